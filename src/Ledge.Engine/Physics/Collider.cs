using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Ledge.Engine;

/// <summary>
/// A shape that collides or, as a trigger, only reports overlaps. It belongs to the nearest <see cref="RigidBody"/>
/// on its object or an ancestor; without one it is static and follows its object's transform. Its settings may
/// change at any time (resizing a door, switching a trigger); the next physics step applies them. Switching the
/// component off or hiding its object removes it from contacts and ends its trigger contacts.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps (enter and exit) and never blocks.</summary>
    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }
    /// <summary>Centre of the shape in the object's local space (mirrored by a negative scale).</summary>
    public Vector2 offset { get => _offset; set { _offset = value; Changed(); } }
    /// <summary>Friction against other colliders; 0 slides like ice.</summary>
    public float friction { get => _friction; set { _friction = value; Changed(); } }
    /// <summary>0 = no bounce, 1 = keeps all speed.</summary>
    public float bounciness { get => _bounciness; set { _bounciness = value; Changed(); } }

    // The physics step looks only at colliders that something changed: a setting set here, or a transform on the way
    // up to the root moved or shown or hidden (see Transform.Dependents).
    internal PhysicsWorld? Physics;  // while registered
    internal bool Queued;            // waiting for the next sync to look at it
    internal int ShownIndex = -1;    // its place among the colliders the sync keeps looking at, -1 when not among them
    internal Transform[] Chain = [];  // the transforms it is a dependent of, itself first
    internal int ChainLength;

    /// <summary>Something that may change its fixtures was set or moved: the next physics step looks at it.</summary>
    protected internal void Changed()
    {
        if (!Queued && Physics is { } p) p.Poke(this);
    }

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

    /// <summary>
    /// Fixtures on no body, kept for the placement and shape they were made for: made ahead while the collider was
    /// hidden (a turret's rocket, a bridge not yet grown), or taken off when it shrank to nothing or lost its body.
    /// Putting them on a body costs no allocation; it is exactly what making them there would do.
    /// </summary>
    // Room for a box's one fixture from the start: a door that opens fully hands its box over in play.
    internal readonly List<Fixture> Spare = new(1);
    internal readonly List<int> SpareLayers = new(1);
    internal bool HasSpare;
    internal Vector2 SpareCenter;
    internal float SpareAngle;
    internal Vector2 SpareScale;
    internal Vector4 SpareShape;
    private bool _intoSpare;

    /// <summary>The rigid body this collider moves with, null when static.</summary>
    public RigidBody? attachedRigidbody => Owner;

    internal long CreationOrder => Sequence;

    /// <summary>The shape's size parameters; a change rebuilds the shape.</summary>
    internal abstract Vector4 ShapeSignature { get; }

    /// <summary>Adds fixtures for the shape centred at <paramref name="center"/> (body space, world units), turned by <paramref name="angle"/> radians.</summary>
    internal abstract void BuildFixtures(Body body, Vector2 center, float angle, Vector2 scale);

    /// <summary>Gives the fixtures already on <paramref name="body"/> the shape's new size in place; false when they must be built again.</summary>
    internal virtual bool TryResize(Body body, Vector2 center, float angle, Vector2 scale) => false;

    /// <summary>Gives the spare fixtures the shape's size at a new place in place, for <paramref name="body"/>; false when they do not fit.</summary>
    internal virtual bool TryReshapeSpare(Body body, Vector2 center, float angle, Vector2 scale) => false;

    /// <summary>Makes the fixtures for this placement without putting them on a body.</summary>
    internal void PrepareSpare(Vector2 center, float angle, Vector2 scale)
    {
        Spare.Clear();
        SpareLayers.Clear();
        _intoSpare = true;
        try { BuildFixtures(null!, center, angle, scale); }
        finally { _intoSpare = false; }
        KeepSparePlacement(center, angle, scale, ShapeSignature);
        Fixtures.EnsureCapacity(Spare.Count);
        FixtureLayers.EnsureCapacity(Spare.Count);
    }

    /// <summary>Keeps the fixtures just taken off a body as spares for the placement they had.</summary>
    internal void KeepAsSpare(List<Fixture> removed)
    {
        Spare.Clear();
        SpareLayers.Clear();
        Spare.AddRange(removed);
        SpareLayers.AddRange(FixtureLayers);
        KeepSparePlacement(AppliedCenter, AppliedAngle, AppliedScale, AppliedShape);
    }

    private void KeepSparePlacement(Vector2 center, float angle, Vector2 scale, Vector4 shape)
    {
        HasSpare = true;
        SpareCenter = center;
        SpareAngle = angle;
        SpareScale = scale;
        SpareShape = shape;
    }

    /// <summary>Puts the spare fixtures on <paramref name="body"/> when they are this placement's; false when they must be built.</summary>
    internal bool TryAttachSpare(Body body, Vector2 center, float angle, Vector2 scale, Vector4 shape)
    {
        if (!HasSpare) return false;
        bool same = SpareCenter == center && SpareAngle == angle && SpareScale == scale && SpareShape == shape;
        if (!same && !TryReshapeSpare(body, center, angle, scale)) return false;
        for (int i = 0; i < Spare.Count; i++)
        {
            body.Add(Spare[i]);
            Fixtures.Add(Spare[i]);
            FixtureLayers.Add(SpareLayers[i]);
        }
        Spare.Clear();
        SpareLayers.Clear();
        HasSpare = false;
        return true;
    }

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
        // What Body.CreateFixture does, with the fixture kept off the body when it is made ahead.
        var f = new Fixture(shape) { Tag = this };
        if (_intoSpare)
        {
            Spare.Add(f);
            SpareLayers.Add(layerOverride);
            return f;
        }
        body.Add(f);
        Fixtures.Add(f);
        FixtureLayers.Add(layerOverride);
        return f;
    }
}
