/*
 * Copies raylib's keyboard, gamepad, mouse and touch state into fields once per Poll, and answers
 * the engine's queries from those fields alone. Answers therefore hold steady between two polls,
 * and before the first one they read as nothing pressed, no gamepad and no pointers. Two static
 * tables pair the engine's keys and buttons with raylib's; Poll walks them to fill arrays indexed
 * by the engine's enum values. Pointer positions pass through the conversion given to the
 * constructor, so callers receive canvas coordinates rather than raylib's own.
 */
using System.Numerics;
using Ledge.Engine;
using Raylib_cs;
using GamepadButton = Ledge.Engine.GamepadButton;
using GamepadAxis = Ledge.Engine.GamepadAxis;

namespace Ledge.Desktop;

/// <summary>Keyboard, the first gamepad (polled every frame, so it can be plugged in at any time), mouse and touch.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyMap();
    private static readonly (GamepadButton button, Raylib_cs.GamepadButton raylib)[] Buttons =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb),
    };

    /// <summary>
    /// Sized on F12 having the highest Key value: a mapped key numbered above it would make Poll
    /// index past the end. The button and axis arrays rest on their last members in the same way.
    /// </summary>
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.RightStickPress + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    /// <summary>
    /// Poll caps touches at one less than this length, so ten at most; entries from _pointerCount
    /// on may be left over from earlier polls.
    /// </summary>
    private readonly PointerState[] _pointers = new PointerState[11];
    private readonly Func<Vector2, Vector2> _toCanvas;
    private int _pointerCount;
    private int _polls;

    public RaylibInput(Func<Vector2, Vector2> toCanvas) => _toCanvas = toCanvas;

    public bool GamepadConnected { get; private set; }
    public int PointerCount => _pointerCount;
    /// <summary>
    /// Valid for indexes below PointerCount; a higher one still inside the array returns a stale or
    /// default entry instead of failing.
    /// </summary>
    public PointerState GetPointer(int index) => _pointers[index];
    public bool IsKeyDown(Key key) => _keys[(int)key];
    public bool IsGamepadButtonDown(GamepadButton button) => _buttons[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
    public float MouseWheel { get; private set; }
    public string GamepadName { get; private set; } = "";

    public void Poll()
    {
        foreach (var (key, rk) in Keys) _keys[(int)key] = Raylib.IsKeyDown(rk);

        bool was = GamepadConnected;
        GamepadConnected = Raylib.IsGamepadAvailable(0);
        // Asked once per plug-in: the name only picks the prompts' glyph style.
        if (GamepadConnected && !was) GamepadName = Raylib.GetGamepadName_(0);
        else if (!GamepadConnected) GamepadName = "";
        // Without a gamepad every mapped button is written as up, so one held while the pad is
        // unplugged does not stay down.
        foreach (var (button, rb) in Buttons) _buttons[(int)button] = GamepadConnected && Raylib.IsGamepadButtonDown(0, rb);
        if (GamepadConnected)
        {
            // Raylib's stick y grows downwards; ours grows upwards.
            _axes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            _axes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            _axes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            _axes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // Raylib's triggers run from -1 at rest to 1 fully pressed; this maps them to 0 to 1,
            // so a half press of 0 becomes 0.5.
            _axes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f;
            _axes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f;
        }
        else Array.Clear(_axes);

        // Reset ahead of the early return below, so the skipped polls report no pointers.
        _pointerCount = 0;
        // Raylib reports (0, 0) before the window has seen the mouse: skip the first frames, or the jump to the real
        // position would count as the player moving the mouse.
        MouseWheel = 0f;
        // Only the first three polls stop here, with keys and gamepad already read; the fourth is
        // the first to report the wheel and pointers.
        if (_polls < 3) { _polls++; return; }
        MouseWheel = Raylib.GetMouseWheelMove();
        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        int touches = Math.Min(Raylib.GetTouchPointCount(), _pointers.Length - 1);
        // The mouse, numbered 0, is reported only while nothing touches the screen. Touches count
        // from 1, so two fingers give pointers 1 and 2 and no mouse.
        if (touches == 0) _pointers[_pointerCount++] = new PointerState(0, _toCanvas(mouse), mouseDown);
        for (int i = 0; i < touches; i++)
            _pointers[_pointerCount++] = new PointerState(i + 1, _toCanvas(Raylib.GetTouchPosition(i)), true);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The offset arithmetic needs both enums to list the range in the same unbroken order:
        // Key.C is Key.A + 2, which gives KeyboardKey.A + 2. The digits and function keys below
        // rely on this too.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // These keys share no common order, so they are paired by hand. A key missing from the map
        // is never written by Poll and always reads as up.
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftCtrl, KeyboardKey.LeftControl));
        map.Add((Key.RightCtrl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
