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

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>A solid collision with another collider began in the last physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    /// <summary>A solid collision ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    /// <summary>A trigger contact began (one of the two colliders is a trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    /// <summary>A trigger contact ended, or one side was switched off, hidden or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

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
