namespace Ledge.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// Hiding an object disables its components (and those of its children) and stops their timed routines.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    internal GameObject(World world, string name)
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
        Sequence = world.NextSequence();
    }

    public World World { get; }
    public string name { get; set; }
    public Transform transform { get; }

    /// <summary>Physics layer index (see <see cref="PhysicsLayers"/>).</summary>
    public int layer { get; set; }

    public string tag
    {
        get => _tag;
        set { if (_tag == value) return; World.Tags.Retag(this, _tag, value); _tag = value; }
    }

    public bool CompareTag(string t) => _tag == t;

    /// <summary>Creation order; every per-frame list runs in this order.</summary>
    internal long Sequence { get; }

    public bool IsDestroyed { get; internal set; }
    public bool IsPersistent { get; internal set; }

    /// <summary>The scene this object belongs to (-1 for persistent objects).</summary>
    internal int SceneGeneration { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.ActiveSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = transform.ActiveSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActive(this, nowActive);
    }

    /// <summary>Sets the flag without callbacks: used while an object is built, before any Awake.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = transform.ActiveSelf = value;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; its <c>Awake</c> runs at once, its <c>Start</c> on the next frame.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T(), runAwake: true);

    public Component AddComponent(Component component) => World.AddComponent(this, component, runAwake: true);

    public override string ToString() => transform.Path;
}
