namespace Ledge.Engine;

/// <summary>Gamepad axes: sticks give -1..1 with x right and y up; triggers 0..1.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, right positive.</summary>
    LeftX,
    /// <summary>Left stick, up positive.</summary>
    LeftY,
    /// <summary>Right stick, right positive.</summary>
    RightX,
    /// <summary>Right stick, up positive.</summary>
    RightY,
    /// <summary>Left trigger, 0 at rest.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 at rest.</summary>
    RightTrigger,
}
