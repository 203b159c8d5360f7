using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ledge.Engine;

/// <summary>
/// A rigid body for this object's colliders and those of its children without a body of their own.
/// The fields may change at any time; the next physics step applies them.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Dynamic bodies fall and are pushed; kinematic ones move only as code says; static ones stay.</summary>
    public RigidBodyType bodyType = RigidBodyType.Dynamic;
    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float gravityScale = 1f;
    /// <summary>Never turns, whatever hits it (the characters).</summary>
    public bool fixedRotation;
    /// <summary>Mass in kilograms; 0 or less keeps the mass of the colliders' area (density 1).</summary>
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float linearDrag;

    internal Body? Body;
    internal RigidBodyType AppliedType;
    internal bool AppliedFixedRotation;
    internal float AppliedDrag = float.NaN;
    internal float AppliedMass = float.NaN;
    internal bool MassDirty;
    /// <summary>The shown colliders it owned at the last full walk: a mass waiting is applied through them.</summary>
    internal readonly List<Collider> ShownColliders = new(4);
    internal Vector2 LastPosition;     // last position read from or written to the transform
    internal float LastRotation;       // degrees, likewise
    internal Vector2 PreviousState;    // body position after the step before the last
    internal Vector2 CurrentState;     // body position after the last step
    internal bool HasState;
    internal Vector2 PreStepVelocity;
    /// <summary>The transform clock when <see cref="LastPosition"/> was last read: a chain with no newer stamp has not moved.</summary>
    internal long SyncedAt = -1;
    private Vector2 _pendingVelocity;

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get
        {
            if (Body is null) return _pendingVelocity;
            var v = Body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            if (Body is null) { _pendingVelocity = value; return; }
            Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Position of the body in world units (the object's position after the last step).</summary>
    public Vector2 position
    {
        get
        {
            if (Body is null) return transform.position.XY();
            var p = Body.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var z = transform.position.Z;
            transform.position = new Vector3(value, z);
        }
    }

    /// <summary>
    /// Where to draw this object: between the last two physics states by <paramref name="alpha"/> (0..1).
    /// False when there is nothing to interpolate (static, not yet stepped, or moved by code since the step);
    /// then draw at the transform. Drawing only: the simulation never reads it.
    /// </summary>
    public bool TryGetInterpolatedPosition(float alpha, out Vector3 position)
    {
        var now = transform.position;
        if (Body is null || !HasState || AppliedType == RigidBodyType.Static || now.XY() != LastPosition)
        {
            position = now;
            return false;
        }
        var p = Vector2.Lerp(PreviousState, CurrentState, Math.Clamp(alpha, 0f, 1f));
        position = new Vector3(p, now.Z);
        return true;
    }

    internal Vector2 TakePendingVelocity()
    {
        var v = _pendingVelocity;
        _pendingVelocity = Vector2.Zero;
        return v;
    }

    /// <inheritdoc/>
    protected override void Awake() => World.Physics.Register(this);
    /// <inheritdoc/>
    protected override void OnEnable() => World.Physics.MarkDirty();
    /// <inheritdoc/>
    protected override void OnDisable() => World.Physics.MarkDirty();
    /// <inheritdoc/>
    protected override void OnDestroy() => World.Physics.Unregister(this);
}
