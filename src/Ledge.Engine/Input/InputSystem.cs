namespace Ledge.Engine;

/// <summary>What the player used last: keys, a pad, or a mouse click or touch.</summary>
public enum InputDevice
{
    /// <summary>A key.</summary>
    Keyboard,
    /// <summary>A pad button or stick.</summary>
    Gamepad,
    /// <summary>A mouse click or a touch.</summary>
    Pointer,
}

/// <summary>
/// The input-action facility of one world. Once per frame it polls the backend, reads every bindable
/// control (devices merged with the on-screen layer, largest magnitude wins), updates the actions of every
/// enabled map and delivers their started, performed and canceled notifications, on the main thread.
/// </summary>
public sealed partial class InputSystem
{
    private readonly float[] _controls = new float[InputControls.Count];
    private readonly float[] _virtual = new float[InputControls.Count];
    private readonly List<InputActionMap> _enabledMaps = new();
    private readonly List<InputActionMap> _iterate = new();

    private readonly bool[] _deviceDown = new bool[InputControls.Count];
    private bool _pointerDown;

    // The devices' whole state at the last update, where the backend can give it at once (headless, replays, tapes).
    private DeviceState _state;
    private bool _stateKnown, _virtualChanged;

    private struct DeviceState
    {
        public UInt128 Keys;
        public uint Buttons;
        public bool Gamepad;
        public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;

        public readonly bool SameAs(in DeviceState o) =>
            Keys == o.Keys && Buttons == o.Buttons && Gamepad == o.Gamepad && Same(LeftX, o.LeftX) && Same(LeftY, o.LeftY)
            && Same(RightX, o.RightX) && Same(RightY, o.RightY) && Same(LeftTrigger, o.LeftTrigger) && Same(RightTrigger, o.RightTrigger);
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Counts updates in which some control's merged value changed: an action read at the same count reads the same.</summary>
    internal long ControlsVersion { get; private set; }

    /// <summary>
    /// Counts updates whose device state may differ from the update before (every update, for a backend that cannot
    /// give its whole state at once): code that reads the devices directly may keep what it read at the same count.
    /// </summary>
    internal long DevicesVersion { get; private set; }

    /// <summary>The input step of a world, reading <paramref name="backend"/>.</summary>
    public InputSystem(IInputBackend backend) { Backend = backend; }

    /// <summary>The device the player pressed something on last: prompts and touch buttons follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>The devices read every frame.</summary>
    public IInputBackend Backend { get; }

    /// <summary>Real seconds since start at the last update.</summary>
    public double CurrentTime { get; private set; }

    /// <summary>Number of updates run so far; an action's "this frame" means the latest one.</summary>
    public long FrameNumber { get; private set; }

    /// <summary>
    /// Sets an on-screen control that acts as the bound device control <paramref name="path"/>
    /// (for example <c>&lt;Gamepad&gt;/leftStick/left</c> with 1). Takes effect at the next update.
    /// </summary>
    public void SetVirtualControl(string path, float value)
    {
        _virtual[Resolve(path)] = value;
        _virtualChanged = true;
    }

    /// <summary>Releases an on-screen control: the device alone drives that path again.</summary>
    public void ReleaseVirtualControl(string path)
    {
        _virtual[Resolve(path)] = 0f;
        _virtualChanged = true;
    }

    /// <summary>The merged value of a control at the last update (0 when nothing drives it).</summary>
    public float ReadControl(string path) => _controls[Resolve(path)];

    internal float Control(int id) => _controls[id];

    private static int Resolve(string path)
    {
        int id = InputControls.Find(path);
        if (id < 0) throw new ArgumentException($"Unknown control path \"{path}\".", nameof(path));
        return id;
    }

    /// <summary>The player's binding overrides, laid over every description of this world (see <see cref="InputOverrides"/>).</summary>
    public InputOverrides Overrides { get; } = new();

    /// <summary>Set by the world while paused: only maps that run while paused are read.</summary>
    public bool Paused
    {
        get => _paused;
        internal set
        {
            if (_paused != value) Touch();
            _paused = value;
        }
    }

    private bool _paused;

    // Counts whatever may change what the actions read or do besides the controls: maps enabled or disabled, sources
    // replaced, pausing, an action that has not yet settled. While neither it nor the controls change, an update has
    // nothing to read.
    private long _epoch;
    private long _quietControls = -1, _quietEpoch = -1;
    private int _quietOverrides = -1;

    internal void Touch() => _epoch++;

    /// <summary>Every enabled action waits for its controls to be let go, as after enabling its map.</summary>
    internal void RearmAll()
    {
        for (int m = 0; m < _enabledMaps.Count; m++)
        {
            var actions = _enabledMaps[m].actions;
            for (int a = 0; a < actions.Count; a++) actions[a].OnMapEnabled(this);
        }
    }

    internal void MapEnabled(InputActionMap map)
    {
        Touch();
        if (!_enabledMaps.Contains(map)) _enabledMaps.Add(map);
    }

    internal void MapDisabled(InputActionMap map)
    {
        Touch();
        _enabledMaps.Remove(map);
    }

    /// <summary>Reads and merges every control; true when any control's value changed.</summary>
    private bool ReadControls()
    {
        bool changed = false;
        var all = InputControls.All;
        for (int i = 0; i < all.Length; i++)
        {
            float device = InputControls.Read(Backend, all[i]);
            float screen = _virtual[i];
            float merged = MathF.Abs(screen) > MathF.Abs(device) ? screen : device;
            changed |= !Same(merged, _controls[i]);
            _controls[i] = merged;
            // A key or button pressed (or a stick pushed) on the device itself names the device used last.
            bool down = device >= InputAction.PressPoint;
            if (down && !_deviceDown[i]) LastDevice = all[i].Device == InputDeviceKind.Keyboard ? InputDevice.Keyboard : InputDevice.Gamepad;
            _deviceDown[i] = down;
        }
        return changed;
    }

    /// <summary>The whole device state at once, from backends that keep it so; false for others (the window's devices).</summary>
    private static bool TryReadState(IInputBackend backend, out DeviceState state)
    {
        while (true)
        {
            switch (backend)
            {
                case InputTape tape:
                    if (tape.Muted) { state = default; return true; }
                    backend = tape.Inner;
                    continue;
                case InputRecorder recorder:
                    backend = recorder.Inner;
                    continue;
                case HeadlessInput h:
                    var axes = h.Axes;
                    state = new DeviceState
                    {
                        Keys = h.KeyBits, Buttons = h.ButtonBits, Gamepad = h.GamepadConnected,
                        LeftX = axes[(int)GamepadAxis.LeftX], LeftY = axes[(int)GamepadAxis.LeftY],
                        RightX = axes[(int)GamepadAxis.RightX], RightY = axes[(int)GamepadAxis.RightY],
                        LeftTrigger = axes[(int)GamepadAxis.LeftTrigger], RightTrigger = axes[(int)GamepadAxis.RightTrigger],
                    };
                    return true;
                default:
                    state = default;
                    return false;
            }
        }
    }

    internal void Update(double realTime)
    {
        CurrentTime = realTime;
        FrameNumber++;
        Backend.Poll();
        bool known = TryReadState(Backend, out var state);
        // Devices and on-screen controls as they were: every control reads what it read, nothing to merge.
        bool same = known && _stateKnown && !_virtualChanged && state.SameAs(_state);
        _state = state;
        _stateKnown = known;
        _virtualChanged = false;
        if (!same)
        {
            DevicesVersion++;
            if (ReadControls()) ControlsVersion++;
        }
        bool pointerDown = false;
        for (int i = 0; i < Backend.PointerCount; i++) pointerDown |= Backend.GetPointer(i).Down;
        if (pointerDown && !_pointerDown) LastDevice = InputDevice.Pointer;
        _pointerDown = pointerDown;

        DeliverEvents();

        long epoch = _epoch;
        if (ControlsVersion == _quietControls && epoch == _quietEpoch && Overrides.Version == _quietOverrides) return;
        // A handler may enable or disable maps; walk a copy so the list can change underneath.
        _iterate.Clear();
        _iterate.AddRange(_enabledMaps);
        for (int m = 0; m < _iterate.Count; m++)
        {
            var map = _iterate[m];
            if (!map.enabled) continue;
            if (Paused && !map.runsWhilePaused) continue;
            map.asset.RefreshIfOverridesChanged();
            var actions = map.actions;
            for (int a = 0; a < actions.Count; a++)
                if (map.enabled) actions[a].Evaluate(this);
        }
        _iterate.Clear();
        // Every action read settled and nothing else changed meanwhile: the same controls read the same next time.
        _quietControls = ControlsVersion;
        _quietOverrides = Overrides.Version;
        _quietEpoch = _epoch == epoch ? epoch : -1;
    }
}
