namespace Ledge.Engine;

/// <summary>Input with no device: state set by code (tests) or by a recording.</summary>
public class HeadlessInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.RightStickPress + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private readonly List<PointerState> _pointers = new(4);

    /// <inheritdoc/>
    public virtual void Poll() { }
    /// <inheritdoc/>
    public bool IsKeyDown(Key key) => _keys[(int)key];
    /// <inheritdoc/>
    public bool GamepadConnected { get; set; }
    /// <inheritdoc/>
    public bool IsGamepadButtonDown(GamepadButton button) => _buttons[(int)button];
    /// <inheritdoc/>
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
    /// <inheritdoc/>
    public int PointerCount => _pointers.Count;
    /// <inheritdoc/>
    public PointerState GetPointer(int index) => _pointers[index];
    /// <inheritdoc/>
    public float MouseWheel { get; set; }
    /// <inheritdoc/>
    public string GamepadName { get; set; } = "";

    /// <summary>Holds a key down (true) or lets it go.</summary>
    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    /// <summary>Holds a pad button down (true) or lets it go.</summary>
    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;
    /// <summary>Sets a pad axis: sticks -1..1 (x right, y up), triggers 0..1.</summary>
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;
    /// <summary>Removes every pointer.</summary>
    public void ClearPointers() => _pointers.Clear();
    /// <summary>Adds a pointer, or replaces the one with the same id.</summary>
    public void SetPointer(PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointer.Id) { _pointers[i] = pointer; return; }
        _pointers.Add(pointer);
    }
    /// <summary>Lets go of every key, button, axis and pointer and zeroes the wheel.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _pointers.Clear();
        MouseWheel = 0f;
    }
}
