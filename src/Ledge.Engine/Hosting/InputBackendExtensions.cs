namespace Ledge.Engine;

/// <summary>Questions about a backend's whole state.</summary>
public static class InputBackendExtensions
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The keys down now, bit <c>(int)key</c> each, as a recording keeps them.</summary>
    public static UInt128 KeysDown(this IInputBackend input)
    {
        // Headless devices keep the bits already (a key "none" set by hand is no key).
        if (input is HeadlessInput headless) return headless.KeyBits & ~UInt128.One;
        UInt128 keys = 0;
        foreach (var k in AllKeys)
            if (k != Key.None && input.IsKeyDown(k)) keys |= UInt128.One << (int)k;
        return keys;
    }

    /// <summary>The pad buttons down now, bit <c>(int)button</c> each, as a recording keeps them.</summary>
    public static uint ButtonsDown(this IInputBackend input)
    {
        if (input is HeadlessInput headless) return headless.ButtonBits;
        uint buttons = 0;
        foreach (var b in AllButtons)
            if (input.IsGamepadButtonDown(b)) buttons |= 1u << (int)b;
        return buttons;
    }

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
