using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Base of every behaviour. The engine calls, in this order over an object's life:
/// <c>Awake</c> once on creation; <c>OnEnable</c> right after it when active, and on every later enabling;
/// <c>Start</c> once, on the first frame after creation on which the component is enabled;
/// then every frame <c>Update</c> and every physics step <c>FixedUpdate</c> while enabled;
/// contact callbacks after the physics step that caused them; <c>OnDisable</c> on disabling, hiding and
/// before destruction; <c>OnDestroy</c> last. Per-frame calls are opt-in: only overridden ones are called.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCallbackState; // true between OnEnable and OnDisable
    internal long Sequence;
    public bool IsDestroyed { get; internal set; }

    /// <summary>An enabled component of an active object gets its per-frame calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A solid collision with another collider began in the last physics step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A solid collision ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A trigger contact began (one of the two colliders is a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A trigger contact ended, or one side was switched off, hidden or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed routine; its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);

    /// <summary>Runs a stopped or waiting routine again: it resumes at its next step at once.</summary>
    public void ResumeRoutine(Routine routine) => World.Routines.Resume(this, routine);

    public void StopRoutine(Routine? routine) { if (routine is not null) World.Routines.Stop(routine); }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    public GameObject? FindWithTag(string t) => World.FindWithTag(t);

    public void Destroy(GameObject obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        World.Instantiate(template, position, eulerAngles, parent);

    public GameTime Time => World.Time;

    public override string ToString() => $"{GetType().Name} on {gameObject}";
}

/// <summary>Marks a public operation that level data may bind to an event hook. Nothing else is reachable from data.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BindableAttribute : Attribute;
