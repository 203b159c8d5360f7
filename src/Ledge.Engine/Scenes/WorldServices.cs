namespace Ledge.Engine;

/// <summary>A per-world service created on first use (the UI's event system, for example).</summary>
public interface IWorldService;

/// <summary>A service called every frame right after input has been read.</summary>
public interface IAfterInput
{
    /// <summary>Called once a frame after input and the event system.</summary>
    void AfterInput();
}

/// <summary>A service that adds screen-space commands to a frame after the world has been drawn.</summary>
public interface IScreenDrawer
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }
    /// <summary>Adds the service's screen commands to the frame.</summary>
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
        AddService(created);
        return created;
    }

    /// <summary>The service registered as <typeparamref name="T"/>, or null when there is none.</summary>
    public T? TryGetService<T>() where T : class, IWorldService =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Registers a service the host made itself (an interface the engine cannot create, such as an online client).
    /// It takes part in the frame like a created one.
    /// </summary>
    public void AddService<T>(T service) where T : class, IWorldService
    {
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"a {typeof(T).Name} service is already registered");
        if (service is IAfterInput a) _afterInput.Add(a);
        if (service is IScreenDrawer d)
        {
            _screenDrawers.Add(d);
            _screenDrawers.Sort(static (x, y) => x.ScreenOrder.CompareTo(y.ScreenOrder));
        }
    }

    /// <summary>Services that draw over the world, in <see cref="IScreenDrawer.ScreenOrder"/>.</summary>
    public IReadOnlyList<IScreenDrawer> ScreenDrawers => _screenDrawers;

    private void RunAfterInput()
    {
        for (int i = 0; i < _afterInput.Count; i++) _afterInput[i].AfterInput();
    }
}
