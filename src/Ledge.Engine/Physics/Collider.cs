using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ledge.Engine;

/// <summary>
/// A shape that collides or, as a trigger, only reports overlaps. It belongs to the nearest <see cref="RigidBody"/>
/// on its object or an ancestor; without one it is static and follows its object's transform. The fields may
/// change at any time (resizing a door, switching a trigger); the next physics step applies them. Switching the
/// component off or hiding its object removes it from contacts and ends its trigger contacts.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (enter and exit) and never blocks.</summary>
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space (mirrored by a negative scale).</summary>
    public Vector2 offset;
    /// <summary>Friction against other colliders; 0 slides like ice.</summary>
    public float friction = 0.4f;
    /// <summary>0 = no bounce, 1 = keeps all speed.</summary>
    public float bounciness;

    internal readonly List<Fixture> Fixtures = new();
    internal readonly List<int> FixtureLayers = new(); // -1: the object's layer
    internal Body? OwnBody;        // static body when no rigid body owns this collider
    internal RigidBody? Owner;
    internal Body? AppliedBody;
    internal Vector2 AppliedCenter;
    internal float AppliedAngle;
    internal Vector2 AppliedScale;
    internal Vector4 AppliedShape;
    internal bool AppliedTrigger;
    internal float AppliedFriction, AppliedBounce;
    internal int AppliedLayer = -1;
    /// <summary>Switched off: its fixtures stay on the body but touch nothing (cheaper than rebuilding them).</summary>
    internal bool SwitchedOff;
    internal Vector2 OwnBodyPosition;
    internal float OwnBodyRotation;
    /// <summary>The transform clock at the last full sync: a collider whose chain has not moved since is skipped.</summary>
    internal long SyncedAt = -1;
    /// <summary>The owners' key <see cref="Owner"/> was found under; another key looks it up again.</summary>
    internal long OwnerKey = -1;
    internal Vector2 AppliedOffset;

    /// <summary>The rigid body this collider moves with, null when static.</summary>
    public RigidBody? attachedRigidbody => Owner;

    internal long CreationOrder => Sequence;

    /// <summary>The shape's size parameters; a change rebuilds the shape.</summary>
    internal abstract Vector4 ShapeSignature { get; }

    /// <summary>Adds fixtures for the shape centred at <paramref name="center"/> (body space, world units), turned by <paramref name="angle"/> radians.</summary>
    internal abstract void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale);

    /// <summary>Gives the fixtures already on <paramref name="body"/> the shape's new size in place; false when they must be built again.</summary>
    internal virtual bool TryResize(Body body, Vector2 center, float angle, Vector2 scale) => false;

    /// <inheritdoc/>
    protected override void Awake() => World.Physics.Register(this);
    /// <inheritdoc/>
    protected override void OnEnable() => World.Physics.MarkDirty();
    /// <inheritdoc/>
    protected override void OnDisable() => World.Physics.Detach(this);
    /// <inheritdoc/>
    protected override void OnDestroy() => World.Physics.Unregister(this);

    internal Fixture AddFixture(Body body, nkast.Aether.Physics2D.Collision.Shapes.Shape shape, int layerOverride = -1)
    {
        var f = body.CreateFixture(shape);
        f.Tag = this;
        Fixtures.Add(f);
        FixtureLayers.Add(layerOverride);
        return f;
    }
}
