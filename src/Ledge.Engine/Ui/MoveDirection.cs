namespace Ledge.Engine;

/// <summary>A navigation step from the keyboard arrows, the d-pad or the left stick.</summary>
public enum MoveDirection { None, Up, Down, Left, Right }
