namespace Ledge.Engine;

/// <summary>Value actions report a float continuously; button actions perform once per press.</summary>
public enum InputActionType
{
    /// <summary>Reports its value on every change (movement).</summary>
    Value,
    /// <summary>Performs once per press (jump).</summary>
    Button,
}

/// <summary>Where an action is in its press: the order is the order a press goes through.</summary>
public enum InputActionPhase
{
    /// <summary>Its map is disabled.</summary>
    Disabled,
    /// <summary>Enabled and at rest.</summary>
    Waiting,
    /// <summary>Actuated, not yet performed.</summary>
    Started,
    /// <summary>Performed (pressed past the press point, or a value set).</summary>
    Performed,
    /// <summary>Let go, back to rest.</summary>
    Canceled,
}

/// <summary>What a notification handler receives: the action, the phase it entered and its value then.</summary>
public readonly struct CallbackContext
{
    private readonly float _value;

    internal CallbackContext(InputAction action, InputActionPhase phase, float value, double time)
    {
        this.action = action;
        this.phase = phase;
        _value = value;
        this.time = time;
    }

    /// <summary>The action that changed phase.</summary>
    public InputAction action { get; }
    /// <summary>The phase it entered.</summary>
    public InputActionPhase phase { get; }
    /// <summary>Real seconds since start of the update that sent this notification.</summary>
    public double time { get; }
    /// <summary>The action was just actuated.</summary>
    public bool started => phase == InputActionPhase.Started;
    /// <summary>The action has just been performed (a button pressed past the press point, a value changed).</summary>
    public bool performed => phase == InputActionPhase.Performed;
    /// <summary>The action has just been let go (back to zero).</summary>
    public bool canceled => phase == InputActionPhase.Canceled;
    /// <summary>The action's value at the notification: −1..1 for an axis, 0..1 for a button.</summary>
    public float ReadValue() => _value;
    /// <summary>Whether the value was past the press point.</summary>
    public bool ReadValueAsButton() => MathF.Abs(_value) >= InputAction.PressPoint;
}

/// <summary>
/// A named action of a map. Its value is the bound control (or 1-D composite: positive − negative) of
/// largest magnitude this frame. Button actions: started when actuated, performed when pushed past
/// <see cref="PressPoint"/> (once per press), canceled when let go. Value actions: started and performed
/// when leaving zero, performed again on every change, canceled on returning to zero. A button already
/// held when its map is enabled counts only after it is released and pressed again, so a key held across
/// a scene reload does not repeat its action. While disabled the action reports nothing.
/// </summary>
public sealed class InputAction
{
    /// <summary>Actuation (0..1) at which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;
    /// <summary>A pressed button counts as released below this, so a control resting near the press point does not chatter.</summary>
    public const float ReleasePoint = PressPoint * 0.75f;

    internal struct Source
    {
        public int BindingIndex;
        public int Control;          // single binding, or -1 for a composite
        public int[] Negatives;
        public int[] Positives;
        public bool Active;
    }

    internal Source[] Sources = Array.Empty<Source>();
    /// <summary>The sources as the stored description gives them, before filters and overrides.</summary>
    internal Source[] StoredSources = Array.Empty<Source>();
    private float _value;
    private bool _isPressed;
    private bool _ignoreUntilReleased;
    private long _performedFrame = -1, _pressedFrame = -1, _releasedFrame = -1;
    private InputSystem? _system;
    // Read at this controls version through these sources, the action reached a state that the same reading leaves
    // as it is, so until a control or a source changes it is skipped (a state that changed may change again, so it is
    // read once more). Enabling, disabling and notifications start again from reading.
    private long _settledAt = -1;
    private Source[]? _settledSources;
    private int _notices;

    internal InputAction(string name, InputActionType type, string expectedControlType)
    {
        this.name = name;
        this.type = type;
        this.expectedControlType = expectedControlType;
    }

    /// <summary>The action's name in its map ("Jump").</summary>
    public string name { get; }
    /// <summary>Whether it is a value or a button.</summary>
    public InputActionType type { get; }
    /// <summary>The control type the description names ("Axis", "Button").</summary>
    public string expectedControlType { get; }
    /// <summary>The map the action belongs to.</summary>
    public InputActionMap actionMap { get; internal set; } = null!;
    /// <summary>The action's bindings as its description stores them, in order.</summary>
    public IReadOnlyList<InputBinding> bindings { get; internal set; } = Array.Empty<InputBinding>();
    /// <summary>Whether the action's map is enabled.</summary>
    public bool enabled => actionMap.enabled;
    /// <summary>The phase the action is in now.</summary>
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>Raised when the action is first actuated.</summary>
    public event Action<CallbackContext>? started;
    /// <summary>Raised when the action is performed.</summary>
    public event Action<CallbackContext>? performed;
    /// <summary>Raised when the action returns to rest.</summary>
    public event Action<CallbackContext>? canceled;

    /// <summary>The value this frame: −1..1 for an axis, 0..1 for a button; 0 while disabled.</summary>
    public float ReadValue() => enabled ? _value : 0f;

    /// <summary>True while a button (or value) is held past the press point.</summary>
    public bool IsPressed() => enabled && _isPressed;

    /// <summary>Whether the action was performed in this frame's input step.</summary>
    public bool WasPerformedThisFrame() => enabled && _system is not null && _performedFrame == _system.FrameNumber;
    /// <summary>Whether a button went past the press point in this frame's input step.</summary>
    public bool WasPressedThisFrame() => enabled && _system is not null && _pressedFrame == _system.FrameNumber;
    /// <summary>Whether a button was let go in this frame's input step.</summary>
    public bool WasReleasedThisFrame() => enabled && _system is not null && _releasedFrame == _system.FrameNumber;

    /// <inheritdoc/>
    public override string ToString() => actionMap is null ? name : actionMap.name + "/" + name;

    internal void OnMapEnabled(InputSystem system)
    {
        system.Touch();
        _settledAt = -1;
        _notices++;
        _system = system;
        phase = InputActionPhase.Waiting;
        _value = 0f;
        _isPressed = false;
        _ignoreUntilReleased = type == InputActionType.Button;
    }

    internal void OnMapDisabled()
    {
        _system?.Touch();
        _settledAt = -1;
        _notices++;
        var was = phase;
        phase = InputActionPhase.Disabled;
        _value = 0f;
        _isPressed = false;
        if (was is InputActionPhase.Started or InputActionPhase.Performed)
            canceled?.Invoke(new CallbackContext(this, InputActionPhase.Canceled, 0f, _system?.CurrentTime ?? 0));
    }

    internal void Evaluate(InputSystem system)
    {
        var sources = Sources;
        long version = system.ControlsVersion;
        if (_settledAt == version && ReferenceEquals(_settledSources, sources)) return;
        var phaseWas = phase;
        float valueWas = _value;
        bool pressedWas = _isPressed, ignoringWas = _ignoreUntilReleased;
        int noticesWas = _notices;
        Read(system, sources);
        bool settled = _notices == noticesWas && phase == phaseWas && _isPressed == pressedWas && _ignoreUntilReleased == ignoringWas
            && BitConverter.SingleToInt32Bits(_value) == BitConverter.SingleToInt32Bits(valueWas);
        _settledAt = settled ? version : -1;
        _settledSources = sources;
        if (!settled) system.Touch();
    }

    private void Read(InputSystem system, Source[] sources)
    {
        float best = 0f;
        for (int i = 0; i < sources.Length; i++)
        {
            ref readonly var s = ref sources[i];
            if (!s.Active) continue;
            float v = s.Control >= 0 ? system.Control(s.Control) : MaxOf(system, s.Positives) - MaxOf(system, s.Negatives);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        if (type == InputActionType.Button) EvaluateButton(system, best);
        else EvaluateValue(system, best);
    }

    private static float MaxOf(InputSystem system, int[] controls)
    {
        float best = 0f;
        for (int i = 0; i < controls.Length; i++)
        {
            float v = system.Control(controls[i]);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private void EvaluateValue(InputSystem system, float value)
    {
        float previous = _value;
        _value = value;
        bool pressedNow = MathF.Abs(value) >= (_isPressed ? ReleasePoint : PressPoint);
        UpdatePressed(system, pressedNow);
        if (phase == InputActionPhase.Waiting)
        {
            if (value == 0f) return;
            Send(InputActionPhase.Started, started, system);
            if (phase != InputActionPhase.Started) return; // a handler disabled the map
            Perform(system);
        }
        else if (value == 0f)
        {
            Cancel(system);
        }
        else if (value != previous)
        {
            Perform(system);
        }
    }

    private void EvaluateButton(InputSystem system, float value)
    {
        float magnitude = MathF.Abs(value);
        if (_ignoreUntilReleased)
        {
            if (magnitude > 0f) return;
            _ignoreUntilReleased = false;
        }
        _value = value;
        bool pressedNow = magnitude >= (_isPressed ? ReleasePoint : PressPoint);
        bool wasPressed = _isPressed;
        UpdatePressed(system, pressedNow);

        if (phase == InputActionPhase.Waiting && magnitude > 0f)
            Send(InputActionPhase.Started, started, system);
        if (phase == InputActionPhase.Started && pressedNow && !wasPressed)
            Perform(system);
        else if (phase == InputActionPhase.Performed && !pressedNow)
            phase = InputActionPhase.Started; // let go part-way: may press again without a cancel
        if (phase == InputActionPhase.Started && magnitude == 0f)
            Cancel(system);
    }

    private void UpdatePressed(InputSystem system, bool pressedNow)
    {
        if (pressedNow && !_isPressed) _pressedFrame = system.FrameNumber;
        else if (!pressedNow && _isPressed) _releasedFrame = system.FrameNumber;
        _isPressed = pressedNow;
    }

    private void Perform(InputSystem system)
    {
        _performedFrame = system.FrameNumber;
        Send(InputActionPhase.Performed, performed, system);
    }

    private void Cancel(InputSystem system) => Send(InputActionPhase.Canceled, canceled, system);

    private void Send(InputActionPhase to, Action<CallbackContext>? handlers, InputSystem system)
    {
        _notices++;
        phase = to;
        handlers?.Invoke(new CallbackContext(this, to, _value, system.CurrentTime));
        // The handler may have disabled the map; a cancel ends in waiting.
        if (phase == InputActionPhase.Canceled) phase = InputActionPhase.Waiting;
    }
}
