using System.Numerics;

namespace Ledge.Engine;

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint(Vector2 point, Vector2 normal)
{
    /// <summary>World position of the point.</summary>
    public Vector2 point { get; } = point;
    /// <summary>Unit normal of the surface, pointing from the other collider towards the receiving one.</summary>
    public Vector2 normal { get; } = normal;
}
