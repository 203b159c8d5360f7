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
    public void SetVirtualControl(string path, float value) => _virtual[Resolve(path)] = value;

    /// <summary>Releases an on-screen control: the device alone drives that path again.</summary>
    public void ReleaseVirtualControl(string path) => _virtual[Resolve(path)] = 0f;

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
    public bool Paused { get; internal set; }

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
        if (!_enabledMaps.Contains(map)) _enabledMaps.Add(map);
    }

    internal void MapDisabled(InputActionMap map) => _enabledMaps.Remove(map);

    internal void Update(double realTime)
    {
        CurrentTime = realTime;
        FrameNumber++;
        Backend.Poll();
        var all = InputControls.All;
        for (int i = 0; i < all.Length; i++)
        {
            float device = InputControls.Read(Backend, all[i]);
            float screen = _virtual[i];
            _controls[i] = MathF.Abs(screen) > MathF.Abs(device) ? screen : device;
            // A key or button pressed (or a stick pushed) on the device itself names the device used last.
            bool down = device >= InputAction.PressPoint;
            if (down && !_deviceDown[i]) LastDevice = all[i].Device == InputDeviceKind.Keyboard ? InputDevice.Keyboard : InputDevice.Gamepad;
            _deviceDown[i] = down;
        }
        bool pointerDown = false;
        for (int i = 0; i < Backend.PointerCount; i++) pointerDown |= Backend.GetPointer(i).Down;
        if (pointerDown && !_pointerDown) LastDevice = InputDevice.Pointer;
        _pointerDown = pointerDown;

        DeliverEvents();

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
    }
}
