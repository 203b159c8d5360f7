using System.Numerics;

namespace Ledge.Engine;

/// <summary>One pointer (mouse or touch) in reference canvas pixels (1920 x 1080, origin top-left).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);
