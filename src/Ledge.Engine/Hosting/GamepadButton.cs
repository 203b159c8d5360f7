namespace Ledge.Engine;

/// <summary>Gamepad buttons by position (south = the bottom face button).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A on Xbox, cross on PlayStation, B on Nintendo).</summary>
    South,
    /// <summary>Right face button.</summary>
    East,
    /// <summary>Left face button.</summary>
    West,
    /// <summary>Top face button.</summary>
    North,
    /// <summary>The menu (start, options, plus) button.</summary>
    Start,
    /// <summary>The view (select, share, minus) button.</summary>
    Select,
    /// <summary>Direction pad up.</summary>
    DpadUp,
    /// <summary>Direction pad down.</summary>
    DpadDown,
    /// <summary>Direction pad left.</summary>
    DpadLeft,
    /// <summary>Direction pad right.</summary>
    DpadRight,
    /// <summary>Left bumper.</summary>
    LeftShoulder,
    /// <summary>Right bumper.</summary>
    RightShoulder,
    /// <summary>Left stick pushed in.</summary>
    LeftStickPress,
    /// <summary>Right stick pushed in.</summary>
    RightStickPress,
}
