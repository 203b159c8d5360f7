namespace Ledge.Engine;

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
