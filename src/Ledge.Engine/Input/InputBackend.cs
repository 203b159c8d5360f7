using System.Numerics;

namespace Ledge.Engine;

/// <summary>Keyboard keys the game can bind or read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Gamepad buttons by position (south = the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftStickPress, RightStickPress,
}

/// <summary>Gamepad axes: sticks give -1..1 with x right and y up; triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>One pointer (mouse or touch) in reference canvas pixels (1920 x 1080, origin top-left).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);

/// <summary>
/// The devices of one host, read once per frame. The desktop wraps raylib; tests and replays use
/// <see cref="HeadlessInput"/>.
/// </summary>
public interface IInputBackend
{
    /// <summary>Reads the devices for this frame. Called once per frame before any query.</summary>
    void Poll();
    bool IsKeyDown(Key key);
    bool GamepadConnected { get; }
    bool IsGamepadButtonDown(GamepadButton button);
    float GetGamepadAxis(GamepadAxis axis);
    /// <summary>Pointers this frame (mouse first, then touches).</summary>
    int PointerCount { get; }
    PointerState GetPointer(int index);
    /// <summary>Mouse-wheel notches turned this frame, positive away from the player (up).</summary>
    float MouseWheel => 0f;
    /// <summary>The name the pad reports (picks the style of the button glyphs); empty when unknown.</summary>
    string GamepadName => "";
}

/// <summary>Input with no device: state set by code (tests) or by a recording.</summary>
public class HeadlessInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.RightStickPress + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private readonly List<PointerState> _pointers = new(4);

    public virtual void Poll() { }
    public bool IsKeyDown(Key key) => _keys[(int)key];
    public bool GamepadConnected { get; set; }
    public bool IsGamepadButtonDown(GamepadButton button) => _buttons[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
    public int PointerCount => _pointers.Count;
    public PointerState GetPointer(int index) => _pointers[index];
    public float MouseWheel { get; set; }
    public string GamepadName { get; set; } = "";

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;
    public void ClearPointers() => _pointers.Clear();
    public void SetPointer(PointerState pointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointer.Id) { _pointers[i] = pointer; return; }
        _pointers.Add(pointer);
    }
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _pointers.Clear();
        MouseWheel = 0f;
    }
}

/// <summary>Questions about a backend's whole state.</summary>
public static class InputBackendExtensions
{
    /// <summary>True while any key, pad button or pointer is down (a screen waits for this to clear before it hands input on).</summary>
    public static bool AnythingDown(this IInputBackend input)
    {
        for (var k = Key.None + 1; k <= Key.F12; k++)
            if (input.IsKeyDown(k)) return true;
        if (input.GamepadConnected)
            for (var b = GamepadButton.South; b <= GamepadButton.RightStickPress; b++)
                if (input.IsGamepadButtonDown(b)) return true;
        for (int i = 0; i < input.PointerCount; i++)
            if (input.GetPointer(i).Down) return true;
        return false;
    }
}
