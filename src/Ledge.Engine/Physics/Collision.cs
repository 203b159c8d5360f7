using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A solid contact as seen by one of its two colliders. Transient, do not store: the engine reuses the object
/// for later callbacks of the same pair of colliders.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _points = [];
    private bool _flip;

    /// <summary>The other object.</summary>
    public GameObject gameObject { get; private set; } = null!;
    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>The receiving (own) collider.</summary>
    public Collider otherCollider { get; private set; } = null!;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public RigidBody? rigidbody { get; private set; }
    /// <summary>The other object's transform.</summary>
    public Transform transform => gameObject.transform;
    /// <summary>Points of the contact; 0 on exit.</summary>
    public int contactCount { get; private set; }
    /// <summary>Velocity of the other body relative to the own one when the contact began, world units per second.</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>Contact point <paramref name="index"/> (below <see cref="contactCount"/>), its normal pointing from the other collider towards this one.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        var p = _points[index];
        return _flip ? new ContactPoint(p.point, -p.normal) : p;
    }

    internal void Set(Collider own, Collider other, ContactPoint[] points, int count, bool flip, Vector2 relativeVelocity)
    {
        otherCollider = own;
        collider = other;
        gameObject = other.gameObject;
        rigidbody = other.attachedRigidbody;
        _points = points;
        contactCount = count;
        _flip = flip;
        this.relativeVelocity = relativeVelocity;
    }
}
