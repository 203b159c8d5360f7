using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Engine;

/// <summary>Everything a world needs from its host.</summary>
public sealed class WorldOptions
{
    /// <summary>The content the world reads; none for a world built in code.</summary>
    public ContentStore? Content { get; init; }
    /// <summary>Where the world's logs go.</summary>
    public ILoggerFactory LoggerFactory { get; init; } = NullLoggerFactory.Instance;
    /// <summary>The random seed: the same seed and inputs give the same run.</summary>
    public ulong Seed { get; init; } = 1;
    /// <summary>The devices; headless when not given.</summary>
    public IInputBackend? Input { get; init; }
    /// <summary>The sound device; none plays silently, with the same state.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>Persistent data folder (saves). Created when missing.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "ledge-data");
    /// <summary>Configuration folder (preferences).</summary>
    public string ConfigDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "ledge-config");
    /// <summary>The machine: version, language, network, clock, browser, quitting. Headless when not given.</summary>
    public IDevice? Device { get; init; }
    /// <summary>
    /// Most physics steps one frame may run; time owed beyond them is dropped, so no frame time can make a frame
    /// run unboundedly. Null (tests) steps every step owed.
    /// </summary>
    public int? MaxFixedStepsPerFrame { get; init; }
    /// <summary>Another copy of the game owns the data folder: nothing of the player's may be written.</summary>
    public bool SavingDisabled { get; init; }
}

/// <summary>
/// The running game: objects, components, time, physics, input, animation, sound and scenes.
/// One frame (<see cref="Step"/>): starts, input, physics steps with contacts, updates, routines,
/// animation, due destroys and a pending scene load, in that order, each in creation order.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    // Room for what a level makes in play (rockets, effects) before their Start.
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _startSnapshot = new(64);
    // Made with room: the first enemy to die in a level would otherwise grow it in play.
    private readonly List<(GameObject obj, double at)> _delayedDestroys = new(32);
    private readonly List<Action> _afterCreation = new();
    private readonly List<Component> _iterate = new();
    private long _sequence;
    private double _fixedAccumulator;
    private int _pendingScene = -1;
    private int _creationDepth;
    private bool _listsDirty;
    // Hidden components wait in the start list; it is walked again only when one could have been shown.
    private bool _startsMayRun;
    private long _startsHierarchy;

    internal readonly TagIndex Tags = new();

    /// <summary>A world for a host, with no objects until a scene loads.</summary>
    public World(WorldOptions options)
    {
        Options = options;
        Content = options.Content ?? ContentStore.Empty;
        LoggerFactory = options.LoggerFactory;
        Random = new GameRandom(options.Seed);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this, Content.Settings.Physics);
        Input = new InputSystem(options.Input ?? new HeadlessInput());
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this, options.Audio);
        Rendering = new RenderSystem(this);
        Preferences = new Preferences(Path.Combine(options.ConfigDirectory, "preferences.json"), LoggerFactory.CreateLogger("Preferences"))
        {
            WritesDisabled = options.SavingDisabled,
        };
        DataDirectory = options.DataDirectory;
        Device = options.Device ?? new HeadlessDevice();
    }

    /// <summary>What the host gave the world.</summary>
    public WorldOptions Options { get; }
    /// <summary>Frame and physics time.</summary>
    public GameTime Time { get; } = new();
    /// <summary>The seeded random source: draw every game random number from it, so replays match.</summary>
    public GameRandom Random { get; }
    /// <summary>Where the world's logs go.</summary>
    public ILoggerFactory LoggerFactory { get; }
    internal RoutineScheduler Routines { get; }
    /// <summary>Colliders, bodies, contacts and queries.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Actions and devices.</summary>
    public InputSystem Input { get; }
    internal AnimationSystem Animation { get; }
    /// <summary>Sound sources and volumes.</summary>
    public AudioSystem Audio { get; }
    /// <summary>Cameras, renderers and the draw list the host draws.</summary>
    public RenderSystem Rendering { get; }
    /// <summary>The loaded content.</summary>
    public ContentStore Content { get; }
    /// <summary>The player's stored settings.</summary>
    public Preferences Preferences { get; }
    /// <summary>The machine: version, language, network, clock, browser, quitting.</summary>
    public IDevice Device { get; }
    /// <summary>The font of every label that names none (set by the host once the content is loaded).</summary>
    public PixelFont? DefaultFont { get; set; }
    /// <summary>The localisation table "Localization" (empty when the content has none).</summary>
    public Localization Localization { get; set; } = new("Localization");
    /// <summary>The application's persistent data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;
    /// <summary>How many objects are alive.</summary>
    public int ObjectCount => _objects.Count;

    internal long NextSequence()
    {
        StructureClock++;
        return ++_sequence;
    }

    /// <summary>The clock of transform changes (<see cref="Transform.Stamp"/>).</summary>
    internal long TransformClock;

    /// <summary>Counts reparentings: which rigid body owns a collider can change only with it.</summary>
    internal long HierarchyClock;

    /// <summary>Counts creations, destroys and renames: with <see cref="HierarchyClock"/>, what a path of names or a
    /// component lookup finds can change only with it (animators keep their bindings while neither moves).</summary>
    internal long StructureClock;

    /// <summary>A logger named <paramref name="category"/>.</summary>
    public ILogger Logger(string category) => LoggerFactory.CreateLogger(category);

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>Creates an empty, active object at the origin (under <paramref name="parent"/> when given).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is not null) obj.transform.SetParent(parent, keepWorldPosition: false);
        obj.SceneGeneration = CurrentSceneGeneration;
        _objects.Add(obj);
        Tags.Add(obj);
        return obj;
    }

    internal Component AddComponent(GameObject obj, Component component, bool runAwake)
    {
        component.gameObject = obj;
        component.Sequence = NextSequence();
        obj.components.Add(component);
        _components.Add(component);
        var kind = CallbackKinds.Of(component.GetType());
        if (kind.HasFlag(Callbacks.Update)) _updaters.Add(component);
        if (kind.HasFlag(Callbacks.FixedUpdate)) _fixedUpdaters.Add(component);
        if (kind.HasFlag(Callbacks.LateUpdate)) _lateUpdaters.Add(component);
        _pendingStart.Add(component);
        _startsMayRun = true;
        if (runAwake) AwakeComponent(component);
        return component;
    }

    internal void AwakeComponent(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        c.CallAwake();
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.Awoken) return;
        bool should = c.isActiveAndEnabled;
        if (should == c.EnabledCallbackState) return;
        c.EnabledCallbackState = should;
        if (should && !c.Started) _startsMayRun = true;
        if (should) c.CallOnEnable(); else c.CallOnDisable();
    }

    internal void PropagateActive(GameObject obj, bool nowActive)
    {
        if (!nowActive) Routines.StopAll(obj);
        foreach (var c in obj.components) RefreshEnabled(c);
        // By index: a foreach over the read-only list would box its enumerator at every show and hide.
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) PropagateActive(child, nowActive);
        }
    }

    /// <summary>Destroys an object and its children now, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f) { _delayedDestroys.Add((obj, Time.time + delaySeconds)); return; }
        obj.transform.parent?.DetachChildForDestroy(obj.transform);
        DestroyTree(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first leave; OnDisable runs before the object counts as destroyed.
        var children = obj.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        foreach (var c in obj.components)
        {
            if (c.EnabledCallbackState) { c.EnabledCallbackState = false; c.CallOnDisable(); }
        }
        Routines.StopAll(obj);
        foreach (var c in obj.components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.CallOnDestroy();
        }
        obj.IsDestroyed = true;
        Tags.Remove(obj);
        _listsDirty = true;
        StructureClock++;
    }

    /// <summary>Removes one component.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCallbackState) { c.EnabledCallbackState = false; c.CallOnDisable(); }
        Routines.StopAll(c);
        c.IsDestroyed = true;
        c.CallOnDestroy();
        _listsDirty = true;
        StructureClock++;
    }

    /// <summary>Keeps the object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        obj.transform.SetParent(null);
        MarkPersistent(obj);
    }

    private static void MarkPersistent(GameObject obj)
    {
        obj.IsPersistent = true;
        foreach (var c in obj.transform.children) MarkPersistent(c.gameObject);
    }

    /// <summary>The active object with this tag (earliest created), or null.</summary>
    public GameObject? FindWithTag(string tag) => Tags.Find(tag);

    /// <summary>Adds every active object with this tag to <paramref name="into"/>, in creation order, without allocating.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into) => Tags.FindAll(tag, into);

    /// <summary>Copies a template at a position and rotation (degrees) under a parent; Awake runs for every copy.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent = null)
    {
        _creationDepth++;
        GameObject root;
        try
        {
            root = ObjectFactory.Build(this, template, parent, position, eulerAngles);
        }
        finally { _creationDepth--; }
        if (_creationDepth == 0) RunAfterCreation();
        return root;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once every object now being created (a scene or a template copy)
    /// exists and has run Awake, before any Start. Outside creation it runs at once.
    /// </summary>
    public void AfterCreation(Action action)
    {
        if (_creationDepth == 0 && !_loadingScene) { action(); return; }
        _afterCreation.Add(action);
    }

    private void RunAfterCreation()
    {
        while (_afterCreation.Count > 0)
        {
            var a = _afterCreation[0];
            _afterCreation.RemoveAt(0);
            a();
        }
    }

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (!(frameSeconds >= 0)) frameSeconds = 0; // negative or NaN
        if (Paused) { StepPaused(frameSeconds); return; }
        Time.frameCount++;
        Time.unscaledDeltaTime = frameSeconds;
        float scaled = frameSeconds * Time.timeScale;
        Time.deltaTime = scaled;
        Time.time += scaled;
        Time.realtimeSinceStartup += frameSeconds;

        var phases = Phases;
        bool timed = phases.Enabled;
        long t = timed ? Stopwatch.GetTimestamp() : 0;

        // 1. Start of components added since the last frame.
        RunStarts();
        if (timed) t = phases.Lap(FramePhase.Starts, t);

        // 2. Input.
        Input.Update(Time.realtimeSinceStartup);
        RunAfterInput();
        if (timed) t = phases.Lap(FramePhase.Input, t);

        // 3. Physics steps owed by the accumulated time.
        _fixedAccumulator += scaled;
        const double step = GameTime.FixedStep;
        int stepsLeft = Options.MaxFixedStepsPerFrame ?? int.MaxValue;
        while (_fixedAccumulator >= step - 1e-9)
        {
            if (stepsLeft-- <= 0)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= step;
            Time.deltaTime = GameTime.FixedStep;
            Physics.BeginStep();
            CallAll(_fixedUpdaters, static c => c.CallFixedUpdate());
            if (timed) t = phases.Lap(FramePhase.FixedUpdate, t);
            Physics.Simulate(GameTime.FixedStep, timed ? phases : null);
            if (timed) t = Stopwatch.GetTimestamp();
            Physics.DispatchContacts();
            if (timed) t = phases.Lap(FramePhase.Contacts, t);
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        Time.deltaTime = scaled;
        Time.fixedAlpha = (float)(_fixedAccumulator / step);

        // 4. Update.
        CallAll(_updaters, static c => c.CallUpdate());
        if (timed) t = phases.Lap(FramePhase.Update, t);

        // 5. Timed routines.
        Routines.Tick();
        if (timed) t = phases.Lap(FramePhase.Routines, t);

        // 6. Animation, then late updates (followers that read animated positions).
        Animation.Advance(scaled);
        if (timed) t = phases.Lap(FramePhase.Animation, t);
        CallAll(_lateUpdaters, static c => c.CallLateUpdate());
        Animation.WakeMovedIntoView();
        if (timed) t = phases.Lap(FramePhase.LateUpdate, t);
        Audio.Advance(scaled);
        if (timed) t = phases.Lap(FramePhase.Audio, t);

        // 7. Due destroys and a requested scene load.
        RunDelayedDestroys();
        if (_pendingScene >= 0)
        {
            int target = _pendingScene;
            _pendingScene = -1;
            LoadSceneNow(target, notify: true);
        }
        if (_listsDirty) Compact();
        if (timed) phases.Lap(FramePhase.Destroys, t);
    }

    /// <summary>Where this world's frames spend their time, while switched on (the bench).</summary>
    internal FramePhases Phases { get; } = new();

    /// <summary>
    /// While set, a frame reads input and runs the after-input services (a pause screen) and nothing else: no physics,
    /// updates, routines or animation, scaled time stands still and only music sources keep playing.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Input.Paused = value;
            // Nothing held or pressed before or during the pause acts once the world runs again.
            if (!value) Input.RearmAll();
        }
    }

    private bool _paused;

    private void StepPaused(float frameSeconds)
    {
        Time.frameCount++;
        Time.unscaledDeltaTime = frameSeconds;
        Time.deltaTime = 0f;
        Time.realtimeSinceStartup += frameSeconds;
        Input.Update(Time.realtimeSinceStartup);
        RunAfterInput();
        Audio.AdvancePaused(frameSeconds);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Nothing added, shown or moved under another parent since the last walk: every waiting component is still hidden.
        if (!_startsMayRun && _startsHierarchy == HierarchyClock) return;
        _startsMayRun = false;
        _startsHierarchy = HierarchyClock;
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startSnapshot)
        {
            if (c.IsDestroyed || c.Started) continue;
            if (!c.isActiveAndEnabled) { _pendingStart.Add(c); continue; }
            c.Started = true;
            c.CallStart();
        }
    }

    private void CallAll(List<Component> list, Action<Component> call)
    {
        // Snapshot by index count: components added this frame wait for their Start.
        _iterate.Clear();
        _iterate.AddRange(list);
        foreach (var c in _iterate)
        {
            if (!c.Started || c.IsDestroyed || !c.EnabledCallbackState) continue;
            call(c);
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        for (int i = 0; i < _delayedDestroys.Count;)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.time + RoutineScheduler.TimeTolerance >= at)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(obj);
                continue;
            }
            i++;
        }
    }

    private void Compact()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed || c.gameObject.IsDestroyed);
        foreach (var o in _objects)
            o.components.RemoveAll(static c => c.IsDestroyed);
    }

    [Flags]
    private enum Callbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static class CallbackKinds
    {
        private static readonly Dictionary<Type, Callbacks> Cache = new();

        public static Callbacks Of(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var k)) return k;
                k = Callbacks.None;
                if (Overrides(t, "Update")) k |= Callbacks.Update;
                if (Overrides(t, "FixedUpdate")) k |= Callbacks.FixedUpdate;
                if (Overrides(t, "LateUpdate")) k |= Callbacks.LateUpdate;
                Cache[t] = k;
                return k;
            }
        }

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
