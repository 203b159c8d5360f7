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

    /// <summary>The world the object lives in.</summary>
    public World World { get; }
    /// <summary>The object's name; child paths and animation tracks find objects by it.</summary>
    public string name
    {
        get => _name;
        set
        {
            _name = value;
            World.StructureClock++;
        }
    }
    private string _name = "";
    /// <summary>Position, rotation, scale and parent.</summary>
    public Transform transform { get; }

    /// <summary>Physics layer index (see <see cref="PhysicsWorld.NameToLayer"/>).</summary>
    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; World.Physics.MarkDirty(); }
    }
    private int _layer;

    /// <summary>The tag that <see cref="World.FindWithTag"/> finds the object by ("Untagged" by default).</summary>
    public string tag
    {
        get => _tag;
        set { if (_tag == value) return; World.Tags.Retag(this, _tag, value); _tag = value; }
    }

    /// <summary>Whether the object has tag <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => _tag == t;

    /// <summary>Creation order; every per-frame list runs in this order.</summary>
    internal long Sequence { get; }

    /// <summary>Destroyed: gone from the world's lists.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept across scene loads (<see cref="World.DontDestroyOnLoad"/>).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The scene this object belongs to (-1 for persistent objects).</summary>
    internal int SceneGeneration { get; set; }

    /// <summary>The object's own shown flag, whatever its parents say.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Shown: the object and every parent are active and it is not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.ActiveSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Shows or hides the object; its components and those of its children are enabled or disabled to follow.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        SetActiveSilently(value);
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActive(this, nowActive);
    }

    /// <summary>Sets the flag without callbacks: used while an object is built, before any Awake.</summary>
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = transform.ActiveSelf = value;
        transform.PokeDependents();
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component of that type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> here or below, depth first, or null.</summary>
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

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="into"/>, without allocating.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; its <c>Awake</c> runs at once, its <c>Start</c> on the next frame.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T(), runAwake: true);

    /// <summary>Adds a component made by code; its <c>Awake</c> runs at once, its <c>Start</c> on the next frame.</summary>
    public Component AddComponent(Component component) => World.AddComponent(this, component, runAwake: true);

    /// <inheritdoc/>
    public override string ToString() => transform.Path;
}
