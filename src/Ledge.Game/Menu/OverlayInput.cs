/*
 * Turns raw device state into one-frame events for a screen drawn over the menu. Read shifts the
 * last frame's keys, buttons, pointer and stick into the previous set and then samples the current
 * one, and the query properties compare the two. They stay constant between reads, so a second
 * Read in one frame would wipe out that frame's presses. Arm must run when a screen opens, because
 * the stored state may be stale by then.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>What a screen over the menu reads: presses (down this frame, up the last) of keys, pad buttons and the pointer.</summary>
internal sealed class OverlayInput
{
    private UInt128 _keys;
    private uint _buttons;
    private bool _pointer;
    private UInt128 _keysNow;
    private uint _buttonsNow;
    private bool _pointerNow;
    private float _stickX, _stickY, _lastStickX, _lastStickY;

    public System.Numerics.Vector2 PointerPosition { get; private set; }

    /// <summary>Reads this frame's state; call once a frame before asking.</summary>
    public void Read(IInputBackend input)
    {
        _keys = _keysNow;
        _buttons = _buttonsNow;
        _pointer = _pointerNow;
        _lastStickX = _stickX;
        _lastStickY = _stickY;
        _keysNow = 0;
        // A key's enum value is its bit number in the mask, so values have to stay below 128; the
        // button loop uses a 32-bit mask the same way.
        for (var k = Key.None + 1; k <= Key.F12; k++)
            if (input.IsKeyDown(k)) _keysNow |= UInt128.One << (int)k;
        _buttonsNow = 0;
        _stickX = _stickY = 0f;
        if (input.GamepadConnected)
        {
            for (var b = GamepadButton.South; b <= GamepadButton.RightStickPress; b++)
                if (input.IsGamepadButtonDown(b)) _buttonsNow |= 1u << (int)b;
            _stickX = input.GetGamepadAxis(GamepadAxis.LeftX);
            _stickY = input.GetGamepadAxis(GamepadAxis.LeftY);
        }
        _pointerNow = false;
        for (int i = 0; i < input.PointerCount; i++)
        {
            var p = input.GetPointer(i);
            // The first pointer gives the hover position, but a pressed one overrides it, the last
            // if several are down. With no pointers the old position stays.
            if (i == 0) PointerPosition = p.Position;
            if (p.Down) { _pointerNow = true; PointerPosition = p.Position; }
        }
    }

    /// <summary>Starts with everything held now counted as old, so the press that opened a screen does nothing in it.</summary>
    public void Arm(IInputBackend input)
    {
        // The first call samples the devices and the second copies that sample into the previous
        // set, so a held key reads as old until it is released and pressed again.
        Read(input);
        Read(input);
    }

    public bool Pressed(Key key) => (_keysNow & (UInt128.One << (int)key)) != 0 && (_keys & (UInt128.One << (int)key)) == 0;
    public bool Pressed(GamepadButton b) => (_buttonsNow & (1u << (int)b)) != 0 && (_buttons & (1u << (int)b)) == 0;
    public bool Clicked => _pointerNow && !_pointer;
    public bool AnyHeld => _keysNow != 0 || _buttonsNow != 0 || _pointerNow;
    public bool Shift => (_keysNow & ((UInt128.One << (int)Key.LeftShift) | (UInt128.One << (int)Key.RightShift))) != 0;

    /// <summary>
    /// The stick counts only on the frame it crosses half way: -0.4 then -0.6 gives one Left, and
    /// staying at -0.6 gives no more.
    /// </summary>
    public bool Left => Pressed(Key.LeftArrow) || Pressed(GamepadButton.DpadLeft) || (_stickX < -0.5f && _lastStickX >= -0.5f);
    public bool Right => Pressed(Key.RightArrow) || Pressed(GamepadButton.DpadRight) || (_stickX > 0.5f && _lastStickX <= 0.5f);
    public bool Up => Pressed(Key.UpArrow) || Pressed(GamepadButton.DpadUp) || (_stickY > 0.5f && _lastStickY <= 0.5f);
    public bool Down => Pressed(Key.DownArrow) || Pressed(GamepadButton.DpadDown) || (_stickY < -0.5f && _lastStickY >= -0.5f);
    public bool Confirm => Pressed(Key.Enter) || Pressed(GamepadButton.South);
    public bool Back => Pressed(Key.Escape) || Pressed(GamepadButton.East);
}
