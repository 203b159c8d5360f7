namespace Ledge.Engine;

/// <summary>Input with no device: state set by code (tests) or by a recording.</summary>
public class HeadlessInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.RightStickPress + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private readonly List<PointerState> _pointers = new(4);
    // The same keys and buttons as bits, bit (int)key each, so a frame's whole state compares in a few instructions.
    private UInt128 _keyBits;
    private uint _buttonBits;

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
    public void SetKey(Key key, bool down)
    {
        _keys[(int)key] = down;
        var bit = UInt128.One << (int)key;
        _keyBits = down ? _keyBits | bit : _keyBits & ~bit;
    }

    /// <summary>Holds a pad button down (true) or lets it go.</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        _buttons[(int)button] = down;
        uint bit = 1u << (int)button;
        _buttonBits = down ? _buttonBits | bit : _buttonBits & ~bit;
    }

    /// <summary>The keys down, bit <c>(int)key</c> each (<see cref="Key.None"/> included when it was set).</summary>
    internal UInt128 KeyBits => _keyBits;
    /// <summary>The pad buttons down, bit <c>(int)button</c> each.</summary>
    internal uint ButtonBits => _buttonBits;
    /// <summary>Every axis, in <see cref="GamepadAxis"/> order.</summary>
    internal ReadOnlySpan<float> Axes => _axes;

    /// <summary>Holds exactly the keys of <paramref name="keys"/> and the buttons of <paramref name="buttons"/>, touching only those that change.</summary>
    internal void SetDown(UInt128 keys, uint buttons)
    {
        for (var changed = keys ^ _keyBits; changed != 0; changed &= changed - 1)
        {
            int k = (int)UInt128.TrailingZeroCount(changed);
            _keys[k] = (keys & (UInt128.One << k)) != 0;
        }
        _keyBits = keys;
        for (uint changed = buttons ^ _buttonBits; changed != 0; changed &= changed - 1)
        {
            int b = System.Numerics.BitOperations.TrailingZeroCount(changed);
            _buttons[b] = (buttons & (1u << b)) != 0;
        }
        _buttonBits = buttons;
    }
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
        _keyBits = 0;
        _buttonBits = 0;
        Array.Clear(_axes);
        _pointers.Clear();
        MouseWheel = 0f;
    }
}
