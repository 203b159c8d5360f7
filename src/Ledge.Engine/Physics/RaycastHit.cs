using System.Numerics;

namespace Ledge.Engine;

/// <summary>The nearest hit of a ray cast; <c>hit</c> is false (and the rest default) when nothing was hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        hit = true;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>Whether the ray met a collider.</summary>
    public bool hit { get; }
    /// <summary>The collider met, or null.</summary>
    public Collider? collider { get; }
    /// <summary>World position where the ray met the surface.</summary>
    public Vector2 point { get; }
    /// <summary>Unit normal of the surface that was hit.</summary>
    public Vector2 normal { get; }
    /// <summary>World units from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }
    /// <summary>The transform of the object met, or null.</summary>
    public Transform? transform => collider?.transform;

    /// <summary>True when something was hit, so a cast reads as a condition.</summary>
    public static implicit operator bool(RaycastHit h) => h.hit;
}
