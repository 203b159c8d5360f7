using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A named place a run of the level passes (the shaft's top, the crown): a plain rectangle centred on its object,
/// with no collider and nothing to do in play, so it costs nothing. Tests and tools read it to follow a run.
/// </summary>
public sealed class Milestone : Component
{
    /// <summary>Width and height in world units.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Passed only while the character stands on something inside it, not while it flies through.</summary>
    public bool standing;

    /// <summary>Whether <paramref name="point"/> (world units) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var centre = transform.position;
        return MathF.Abs(point.X - centre.X) <= size.X / 2 && MathF.Abs(point.Y - centre.Y) <= size.Y / 2;
    }
}
