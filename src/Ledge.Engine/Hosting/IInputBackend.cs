namespace Ledge.Engine;

/// <summary>
/// The devices of one host, read once per frame. The desktop wraps raylib; tests and replays use
/// <see cref="HeadlessInput"/>.
/// </summary>
public interface IInputBackend
{
    /// <summary>Reads the devices for this frame. Called once per frame before any query.</summary>
    void Poll();
    /// <summary>Whether the key is held this frame.</summary>
    bool IsKeyDown(Key key);
    /// <summary>Whether a pad is plugged in this frame; pad queries read released without one.</summary>
    bool GamepadConnected { get; }
    /// <summary>Whether the pad button is held this frame.</summary>
    bool IsGamepadButtonDown(GamepadButton button);
    /// <summary>The axis this frame: sticks -1..1 (x right, y up), triggers 0..1.</summary>
    float GetGamepadAxis(GamepadAxis axis);
    /// <summary>Pointers this frame (mouse first, then touches).</summary>
    int PointerCount { get; }
    /// <summary>Pointer <paramref name="index"/> of this frame, 0 ≤ index &lt; <see cref="PointerCount"/>.</summary>
    PointerState GetPointer(int index);
    /// <summary>Mouse-wheel notches turned this frame, positive away from the player (up).</summary>
    float MouseWheel => 0f;
    /// <summary>The name the pad reports (picks the style of the button glyphs); empty when unknown.</summary>
    string GamepadName => "";
}
