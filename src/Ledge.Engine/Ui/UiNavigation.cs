namespace Ledge.Engine;

/// <summary>The user interface's own controls: moving the focus, submit and cancel.</summary>
public enum UiCommand
{
    /// <summary>Focus up.</summary>
    Up,
    /// <summary>Focus down.</summary>
    Down,
    /// <summary>Focus left, or a slider down.</summary>
    Left,
    /// <summary>Focus right, or a slider up.</summary>
    Right,
    /// <summary>Uses the focused control.</summary>
    Submit,
    /// <summary>Closes a list or goes back (the newest window's <c>onCancel</c>).</summary>
    Cancel,
}

/// <summary>
/// Which keys (up to two) and which pad button give each <see cref="UiCommand"/>. The event system reads them every
/// frame, so a rebinding takes effect at once; the pad's d-pad and left stick always navigate too.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Keys each command can have.</summary>
    public const int KeysPerCommand = 2;
    private const int Commands = (int)UiCommand.Cancel + 1;

    private readonly Key[] _keys = new Key[Commands * KeysPerCommand];
    private readonly GamepadButton?[] _buttons = new GamepadButton?[Commands];

    /// <summary>The defaults: arrows, Enter or Space, Escape; d-pad, south and east on a pad.</summary>
    public UiNavigation() => ResetToDefaults();

    /// <summary>Every command, in order.</summary>
    public static readonly UiCommand[] All = [UiCommand.Up, UiCommand.Down, UiCommand.Left, UiCommand.Right, UiCommand.Submit, UiCommand.Cancel];

    /// <summary>Key <paramref name="slot"/> (0 or 1) of a command; <see cref="Key.None"/> when unset.</summary>
    public Key KeyOf(UiCommand c, int slot) => _keys[(int)c * KeysPerCommand + slot];
    /// <summary>The pad button of a command, or null.</summary>
    public GamepadButton? ButtonOf(UiCommand c) => _buttons[(int)c];

    /// <summary>Sets key <paramref name="slot"/> (0 or 1) of a command.</summary>
    public void SetKey(UiCommand c, int slot, Key key)
    {
        _keys[(int)c * KeysPerCommand + slot] = key;
        Version++;
    }

    /// <summary>Sets the pad button of a command (null for none).</summary>
    public void SetButton(UiCommand c, GamepadButton? button)
    {
        _buttons[(int)c] = button;
        Version++;
    }

    /// <summary>Counts changes of the keys and buttons: what they read is the same while it and the devices stay.</summary>
    internal int Version { get; private set; }

    /// <summary>Back to the default keys and buttons.</summary>
    public void ResetToDefaults()
    {
        Set(UiCommand.Up, Key.UpArrow, Key.None, GamepadButton.DpadUp);
        Set(UiCommand.Down, Key.DownArrow, Key.None, GamepadButton.DpadDown);
        Set(UiCommand.Left, Key.LeftArrow, Key.None, GamepadButton.DpadLeft);
        Set(UiCommand.Right, Key.RightArrow, Key.None, GamepadButton.DpadRight);
        Set(UiCommand.Submit, Key.Enter, Key.Space, GamepadButton.South);
        Set(UiCommand.Cancel, Key.Escape, Key.None, GamepadButton.East);
    }

    private void Set(UiCommand c, Key a, Key b, GamepadButton button)
    {
        SetKey(c, 0, a);
        SetKey(c, 1, b);
        SetButton(c, button);
    }

    /// <summary>True while a key or the pad button of <paramref name="c"/> is down.</summary>
    public bool IsDown(IInputBackend input, UiCommand c)
    {
        for (int i = 0; i < KeysPerCommand; i++)
        {
            var k = KeyOf(c, i);
            if (k != Key.None && input.IsKeyDown(k)) return true;
        }
        return ButtonOf(c) is { } b && input.IsGamepadButtonDown(b);
    }
}
