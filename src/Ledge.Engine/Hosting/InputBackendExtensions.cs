namespace Ledge.Engine;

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
