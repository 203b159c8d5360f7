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

    /// <summary>The object the component is on.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    /// <summary>The object's transform.</summary>
    public Transform transform => gameObject.transform;
    /// <summary>The world the object lives in.</summary>
    public World World => gameObject.World;
    /// <summary>The object's tag.</summary>
    public string tag => gameObject.tag;
    /// <summary>The object's name.</summary>
    public string name => gameObject.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCallbackState; // true between OnEnable and OnDisable
    internal long Sequence;
    /// <summary>Destroyed: its callbacks no longer run and hooks skip it.</summary>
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

    /// <summary>Enabled, not destroyed, and its object and every parent shown.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Once, when the component is created (before OnEnable), even on a hidden object.</summary>
    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    /// <summary>Every time the component becomes enabled on a shown object.</summary>
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    /// <summary>Once, on the first frame the component is enabled, before its first Update.</summary>
    protected virtual void Start() { }
    internal void CallStart() => Start();
    /// <summary>Every frame while enabled, after the physics steps.</summary>
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    /// <summary>Every fixed physics step (0.02 s of scaled time) while enabled, before the step.</summary>
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    /// <summary>Every frame while enabled, after animation (particles, followers).</summary>
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    /// <summary>On disabling, hiding the object, and before destruction.</summary>
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    /// <summary>Last, when the component or its object is destroyed.</summary>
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

    /// <summary>Stops a routine of this component; null and finished routines are ignored.</summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) World.Routines.Stop(routine); }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>The first live component of type <typeparamref name="T"/> on this object or below it, depth first, or null.</summary>
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    /// <summary>The active object with this tag (earliest created), or null.</summary>
    public GameObject? FindWithTag(string t) => World.FindWithTag(t);

    /// <summary>Destroys an object and its children, now or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(GameObject obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    /// <summary>Copies a template at a position and rotation (degrees) under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        World.Instantiate(template, position, eulerAngles, parent);

    /// <summary>The world's frame and physics time.</summary>
    public GameTime Time => World.Time;

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {gameObject}";
}

/// <summary>Marks a public operation that level data may bind to an event hook. Nothing else is reachable from data.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BindableAttribute : Attribute;
