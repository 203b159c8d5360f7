namespace Ledge.Engine;

/// <summary>A per-world service created on first use (the UI's event system, for example).</summary>
public interface IWorldService;

/// <summary>A service called every frame right after input has been read.</summary>
public interface IAfterInput
{
    void AfterInput();
}

/// <summary>A service that adds screen-space commands to a frame after the world has been drawn.</summary>
public interface IScreenDrawer
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }
    void DrawScreen(DrawList list);
}

public sealed partial class World
{
    private readonly Dictionary<Type, IWorldService> _services = new();
    private readonly List<IAfterInput> _afterInput = new();
    private readonly List<IScreenDrawer> _screenDrawers = new();

    /// <summary>The world's one instance of a service, created (with a World constructor argument) on first use.</summary>
    public T GetService<T>() where T : class, IWorldService
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        _services[typeof(T)] = created;
        if (created is IAfterInput a) _afterInput.Add(a);
        if (created is IScreenDrawer d)
        {
            _screenDrawers.Add(d);
            _screenDrawers.Sort(static (x, y) => x.ScreenOrder.CompareTo(y.ScreenOrder));
        }
        return created;
    }

    public IReadOnlyList<IScreenDrawer> ScreenDrawers => _screenDrawers;

    private void RunAfterInput()
    {
        for (int i = 0; i < _afterInput.Count; i++) _afterInput[i].AfterInput();
    }
}
