namespace Ledge.Engine;

/// <summary>Gamepad axes: sticks give -1..1 with x right and y up; triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
