using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

/// <summary>
/// The world's 2D physics on Aether: one Aether body per <see cref="RigidBody"/> (and one static body per
/// collider without a rigid body), fixtures for colliders, layers as collision categories. Each fixed step:
/// transforms moved by code or animation move their bodies, Aether steps, dynamic bodies write their transforms,
/// and the step's contact begins and ends are reported in a stable order.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float Rad = MathF.PI / 180f;

    private readonly World _world;
    private readonly AWorld _aether;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    // The colliders shown at the last sync that visited them all, in registration order, and those hidden without having
    // heard OnDisable (moved under a hidden parent): any other hidden collider comes back only through OnEnable or a
    // reparenting, and either makes the next sync visit every collider again.
    private readonly List<Collider> _shown = new();
    private long _shownHierarchy = -1;
    private readonly uint[] _layerMasks = new uint[PhysicsSettings.MaxLayers];
    private int _platformLayer;
    private bool _dirty;
    private long _bodiesChanged; // rigid bodies registered or removed
    private bool _findPairs; // a collider moved or resized in this sync: look for its new contacts after it

    /// <summary>The physics of <paramref name="world"/> under <paramref name="settings"/>.</summary>
    internal PhysicsWorld(World world, PhysicsSettings settings)
    {
        _world = world;
        Settings = settings;
        Layers = new PhysicsLayers(settings.Layers);
        ApplySettings(settings);

        _broadPhase = new SplitBroadPhase();
        // Gravity is applied per body (gravity scale); Aether's own stays zero.
        _aether = new AWorld(_broadPhase) { Gravity = new AVec(0, 0) };
        // Single-threaded solving keeps every run bit for bit the same.
        _aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _aether.ContactManager.PreSolve = OnPreSolve;
        _rayCallback = OnRayLeaf;
        _queryCallback = OnQueryLeaf;
        FillPairPool();
        FillContactPool();
    }

    /// <summary>Bodies that make Aether's contact pool: every two of them touch, so 9 leave 36 contacts behind.</summary>
    private const int PoolBodies = 9;

    /// <summary>
    /// Aether keeps the contacts it destroys for the next ones, but starts with none, so a level's first touches allocated
    /// 264 bytes each (the recorded runs hold at most 25 at once). Throwaway bodies piled on one spot make the contacts;
    /// removing them newest first hands the broadphase's proxy ids back in the order a fresh world gives them out, so
    /// nothing made later is numbered, paired or solved otherwise.
    /// </summary>
    private void FillContactPool()
    {
        var at = new AVec(0, 0);
        var pile = new Body[PoolBodies];
        for (int i = 0; i < pile.Length; i++)
        {
            pile[i] = _aether.CreateBody(at, 0f, BodyType.Dynamic);
            pile[i].CreateCircle(0.5f, 1f);
        }
        pile[0].SetTransform(ref at, 0f); // looks for the pairs now
        for (int i = pile.Length - 1; i >= 0; i--) _aether.Remove(pile[i]);
    }

    /// <summary>The Aether world underneath (tests measure it apart from our own work).</summary>
    internal AWorld Aether => _aether;

    /// <summary>Bodies in the simulation now (the debug overlay shows it).</summary>
    public int BodyCount => _aether.BodyList.Count + _quiet.Count;

    /// <summary>Fixed steps simulated since the world began (measurement and the debug overlay).</summary>
    public long StepCount { get; private set; }

    /// <summary>Stopwatch ticks spent inside Aether's own step while <see cref="TimesAether"/> (measurement: the rest is the engine's).</summary>
    internal long AetherTicks;

    /// <summary>Whether each step times Aether's part into <see cref="AetherTicks"/> (off in play: two clock reads a step).</summary>
    internal bool TimesAether;

    /// <summary>Gravity, layers and the collision matrix in force.</summary>
    internal PhysicsSettings Settings { get; private set; }
    /// <summary>Layer names and numbers.</summary>
    internal PhysicsLayers Layers { get; private set; }

    /// <summary>Swaps the settings of a world that has no colliders yet (fixture worlds in tests).</summary>
    internal void UseSettings(PhysicsSettings settings)
    {
        if (_colliders.Count > 0 || _bodies.Count > 0)
            throw new InvalidOperationException("physics settings change only before any body or collider exists");
        Settings = settings;
        Layers = new PhysicsLayers(settings.Layers);
        ApplySettings(settings);
    }

    private void ApplySettings(PhysicsSettings settings)
    {
        for (int i = 0; i < _layerMasks.Length; i++) _layerMasks[i] = settings.CollisionMask(i);
        _platformLayer = Layers.NameToLayer("Platform");
    }

    /// <summary>World units per second squared.</summary>
    public Vector2 gravity => Settings.Gravity;

    /// <summary>The layer number of a name, -1 when there is none.</summary>
    public int NameToLayer(string name) => Layers.NameToLayer(name);
    /// <summary>The mask of one layer, for queries.</summary>
    public int GetMask(string name) => Layers.GetMask(name);
    /// <summary>The mask of two layers.</summary>
    public int GetMask(string a, string b) => Layers.GetMask(a, b);
    /// <summary>The mask of three layers.</summary>
    public int GetMask(string a, string b, string c) => Layers.GetMask(a, b, c);
    /// <summary>The mask of any layers (allocates its array: prefer the span form in per-frame code).</summary>
    public int GetMask(params string[] names) => Layers.GetMask(names);
    /// <summary>The mask of any layers, without allocating.</summary>
    public int GetMask(ReadOnlySpan<string> names) => Layers.GetMask(names);

    // ---- registration -----------------------------------------------------------------------

    internal void MarkDirty() => _dirty = true;

    internal void Register(RigidBody rb)
    {
        var t = rb.transform;
        var p = t.position.XY();
        float rot = t.rotationZ;
        var body = _aether.CreateBody(new AVec(p.X, p.Y), rot * Rad, ToAether(rb.bodyType));
        body.Tag = rb;
        body.SleepingAllowed = false;
        // No continuous collision: nothing here moves fast enough to tunnel through a tile in 0.02 s, and Aether's
        // time-of-impact pass allocates for every resting contact on every step.
        body.IgnoreCCD = true;
        body.IgnoreGravity = true;
        rb.Body = body;
        EnsureIslandRoom();
        rb.AppliedType = rb.bodyType;
        rb.LastPosition = p;
        rb.LastRotation = rot;
        rb.CurrentState = rb.PreviousState = p;
        var v = rb.TakePendingVelocity();
        body.LinearVelocity = new AVec(v.X, v.Y);
        _bodies.Add(rb);
        _bodiesChanged++;
        _dirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.Body is null) return;
        // Colliders it carried fall back to static bodies of their own at the next sync.
        foreach (var c in _colliders)
            if (c.Owner == rb) RemoveFixtures(c);
        _aether.Remove(rb.Body);
        rb.Body = null;
        _bodiesChanged++;
        _dirty = true;
    }

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        // Room for every collider shown at once, made as the level loads: growing it in a sync allocated in play
        // (a storm cloud's bolt shown from its pool took the list past 128).
        _shown.EnsureCapacity(_colliders.Capacity);
        _poked.EnsureCapacity(_colliders.Capacity);
        c.Physics = this;
        _chainsStale = true;
        _dirty = true;
    }

    /// <summary>Takes a switched-off or hidden collider out of contacts now; its contacts end at the next step.</summary>
    internal void Detach(Collider c)
    {
        SwitchOff(c);
        _dirty = true;
    }

    /// <summary>
    /// Keeps the fixtures but lets them touch nothing: spikes and blocks switch their colliders every few seconds,
    /// and rebuilding the fixtures each time allocated. Aether drops the pair's contacts when the filter changes.
    /// A fixture in no category pairs with nothing whatever it collides with, so only the category is cleared: each
    /// filter change queues the fixture for the next search of new pairs, and clearing both queued it twice (the
    /// same pairs, looked for again; switching back on then changes the category alone too).
    /// </summary>
    private static void SwitchOff(Collider c)
    {
        if (c.AppliedBody is null || c.SwitchedOff) return;
        foreach (var f in c.Fixtures) f.CollisionCategories = Category.None;
        c.SwitchedOff = true;
    }

    internal void Unregister(Collider c)
    {
        Unchain(c);
        c.Physics = null;
        RemoveFixtures(c);
        if (c.OwnBody is not null) { RemoveBody(c.OwnBody); c.OwnBody = null; }
        _dirty = true;
    }

    private static void RemoveFixtures(Collider c)
    {
        var body = c.AppliedBody;
        if (body is not null)
            foreach (var f in c.Fixtures) body.Remove(f);
        if (c.Fixtures.Count > 0) c.KeepAsSpare(c.Fixtures);
        c.Fixtures.Clear();
        c.FixtureLayers.Clear();
        c.AppliedBody = null;
        c.SwitchedOff = false;
    }

    /// <summary>Drops what destroyed objects left behind (after a scene's objects are destroyed).</summary>
    internal void ForgetDestroyed()
    {
        foreach (var rb in _bodies) if (IsGone(rb)) Unregister(rb);
        foreach (var c in _colliders) if (IsGone(c)) Unregister(c);
        _bodies.RemoveAll(static b => b.Body is null || IsGone(b));
        _colliders.RemoveAll(static c => IsGone(c));
        ForgetPairsOfDestroyed();
    }

    private static bool IsGone(Component c) => c.IsDestroyed || c.gameObject.IsDestroyed;

    // ---- the step ---------------------------------------------------------------------------

    internal void BeginStep()
    {
        foreach (var rb in _bodies) rb.PreviousState = rb.CurrentState;
    }

    internal void Simulate(float dt, FramePhases? phases = null)
    {
        StepCount++;
        long t = phases is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        Sync();
        if (phases is not null) t = phases.Lap(FramePhase.PhysicsSync, t);
        var g = Settings.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled) continue;
            var v = body.LinearVelocity;
            rb.PreStepVelocity = new Vector2(v.X, v.Y);
            if (body.BodyType == BodyType.Dynamic && rb.gravityScale != 0)
                body.LinearVelocity = new AVec(v.X + g.X * rb.gravityScale * dt, v.Y + g.Y * rb.gravityScale * dt);
        }
        bool timed = TimesAether || phases is not null;
        long t0 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (phases is not null) phases.Ticks[(int)FramePhase.PhysicsSync] += t0 - t;
        _aether.Step(dt);
        long t1 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        AetherTicks += t1 - t0;
        if (phases is not null) phases.Ticks[(int)FramePhase.Aether] += t1 - t0;
        WriteBack();
        CollectContacts();
        if (phases is not null) phases.Lap(FramePhase.PhysicsAfter, t1);
    }

    /// <summary>Brings Aether up to date with components and transforms.</summary>
    private void Sync()
    {
        bool all = _dirty || _shownHierarchy != _world.HierarchyClock;
        if (_dirty)
        {
            _bodies.RemoveAll(static b => b.Body is null || IsGone(b));
            _colliders.RemoveAll(static c => IsGone(c));
            _dirty = false;
        }
        foreach (var rb in _bodies) SyncBody(rb);
        if (all)
        {
            if (_chainsStale || _chainedHierarchy != _world.HierarchyClock)
            {
                foreach (var c in _colliders) Rechain(c);
                _chainsStale = false;
                _chainedHierarchy = _world.HierarchyClock;
            }
            _shown.Clear();
            foreach (var c in _colliders)
            {
                c.ShownIndex = -1;
                if (SyncCollider(c) || c.EnabledCallbackState)
                {
                    c.ShownIndex = _shown.Count;
                    _shown.Add(c);
                }
            }
            _shownHierarchy = _world.HierarchyClock;
            ClearPoked();
            NoteShownOwners();
        }
        else SyncPoked();
        if (_findPairs)
        {
            // What teleporting the last moved body again did: it moved nothing and looked for the new contacts.
            _findPairs = false;
            FindNewPairs();
        }
    }

    private void SyncBody(RigidBody rb)
    {
        var body = rb.Body!;
        // One walk up answers both: is it shown, and did its transform or a parent's change since the last look?
        bool active = rb.enabled && !rb.IsDestroyed && !rb.gameObject.IsDestroyed, moved = false;
        for (var x = rb.transform; x is not null; x = x.parent)
        {
            if (!x.ActiveSelf) active = false;
            if (x.Stamp > rb.SyncedAt) moved = true;
        }
        if (body.Enabled != active) body.Enabled = active;
        if (rb.AppliedType != rb.bodyType)
        {
            body.BodyType = ToAether(rb.bodyType);
            rb.AppliedType = rb.bodyType;
            rb.MassDirty = true;
        }
        if (rb.AppliedFixedRotation != rb.fixedRotation || body.FixedRotation != rb.fixedRotation)
        {
            body.FixedRotation = rb.fixedRotation;
            rb.AppliedFixedRotation = rb.fixedRotation;
        }
        if (rb.AppliedDrag != rb.linearDrag) { body.LinearDamping = rb.linearDrag; rb.AppliedDrag = rb.linearDrag; }
        if (rb.AppliedMass != rb.mass) rb.MassDirty = true;

        // Moved by code or animation since the last step (a respawn, a mover): teleport.
        if (!moved) return;
        var t = rb.transform;
        var p = t.position.XY();
        float rot = t.rotationZ;
        rb.SyncedAt = _world.TransformClock;
        if (p != rb.LastPosition || rot != rb.LastRotation)
        {
            body.SetTransform(new AVec(p.X, p.Y), rot * Rad);
            rb.LastPosition = p;
            rb.LastRotation = rot;
            rb.PreviousState = rb.CurrentState = p;
        }
    }

    /// <summary>Changes when the rigid body owning some collider may have changed.</summary>
    private long OwnersKey => _bodiesChanged + _world.HierarchyClock;

    /// <summary>Applies one collider's changes; false when it is hidden or switched off.</summary>
    private bool SyncCollider(Collider c)
    {
        // One walk up the hierarchy answers both: is it shown, and did anything on the way move since the last sync?
        // Most colliders are the level's, which never move: they cost this walk and a few comparisons.
        var go = c.gameObject;
        bool shown = c.enabled && !c.IsDestroyed && !go.IsDestroyed, moved = false;
        long since = c.SyncedAt;
        for (var x = c.transform; x is not null; x = x.parent)
        {
            if (!x.ActiveSelf) { shown = false; break; }
            if (x.Stamp > since) moved = true;
        }
        if (!shown)
        {
            SwitchOff(c);
            if (c.AppliedBody is null && !c.HasSpare && !c.IsDestroyed && !go.IsDestroyed) Prepare(c);
            return false;
        }
        if (!moved && !c.SwitchedOff && c.AppliedBody is not null && c.OwnerKey == OwnersKey && c.offset == c.AppliedOffset &&
            c.AppliedShape == c.ShapeSignature && c.AppliedTrigger == c.isTrigger && c.AppliedFriction == c.friction &&
            c.AppliedBounce == c.bounciness && c.AppliedLayer == go.layer)
        {
            if (c.Owner is { MassDirty: true } o) ApplyMass(o);
            return true;
        }
        c.SyncedAt = _world.TransformClock;
        c.AppliedOffset = c.offset;
        if (c.SwitchedOff)
        {
            // Back on: the material and filter block below applies the layer's categories again.
            c.SwitchedOff = false;
            c.AppliedLayer = -2;
        }
        var t = c.transform;
        long key = OwnersKey;
        var owner = c.OwnerKey == key ? c.Owner : FindOwner(c);
        c.OwnerKey = key;
        Body body;
        Vector2 center;
        float angle;
        float turn = t.WorldTurn(out var ls);
        var scale = new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
        Placement(c, owner, turn, ls, out center, out angle);
        if (owner is not null) body = owner.Body!;
        else
        {
            var p = t.position.XY();
            float rot = turn;
            if (c.OwnBody is null) MakeOwnBody(c, p, rot);
            else if (!c.OwnBody.Enabled)
            {
                // Made while the collider was hidden: nothing is on it yet, so there are no contacts to look for.
                if (p != c.OwnBodyPosition || rot != c.OwnBodyRotation)
                {
                    var at = new AVec(p.X, p.Y);
                    c.OwnBody.SetTransformIgnoreContacts(ref at, rot * Rad);
                    c.OwnBodyPosition = p;
                    c.OwnBodyRotation = rot;
                }
                c.OwnBody.Enabled = true;
            }
            else if (p != c.OwnBodyPosition || rot != c.OwnBodyRotation)
            {
                // New contacts are looked for once after the whole sync, not after every moved collider.
                var at = new AVec(p.X, p.Y);
                MoveStatic(c.OwnBody, ref at, rot * Rad);
                _findPairs = true;
                c.OwnBodyPosition = p;
                c.OwnBodyRotation = rot;
            }
            body = c.OwnBody!;
        }
        c.Owner = owner;

        var shape = c.ShapeSignature;
        int layer = c.gameObject.layer;
        if (c.AppliedBody == body && c.AppliedCenter == center && c.AppliedAngle == angle && c.AppliedScale == scale &&
            c.AppliedShape != shape && !c.SwitchedOff && c.TryResize(body, center, angle, scale))
        {
            c.AppliedShape = shape;
            // The broadphase takes the new bounds; new contacts are looked for with the moved colliders' after the sync.
            var at = body.Position;
            body.SetTransformIgnoreContacts(ref at, body.Rotation);
            _findPairs = true;
        }
        if (c.AppliedBody != body || c.AppliedCenter != center || c.AppliedAngle != angle ||
            c.AppliedScale != scale || c.AppliedShape != shape)
        {
            // A lost body (its rigid body destroyed) already dropped the fixtures.
            if (c.AppliedBody is not null) RemoveFixtures(c);
            if (!c.TryAttachSpare(body, center, angle, scale, shape)) c.BuildFixtures(body, center, angle, scale);
            c.AppliedBody = body;
            c.AppliedCenter = center;
            c.AppliedAngle = angle;
            c.AppliedScale = scale;
            c.AppliedShape = shape;
            c.AppliedLayer = -2; // apply material and filter below
            if (owner is not null) owner.MassDirty = true;
            if (owner is not null && c.OwnBody is not null) { RemoveBody(c.OwnBody); c.OwnBody = null; }
        }
        if (c.AppliedTrigger != c.isTrigger || c.AppliedFriction != c.friction || c.AppliedBounce != c.bounciness || c.AppliedLayer != layer)
        {
            for (int i = 0; i < c.Fixtures.Count; i++)
            {
                var f = c.Fixtures[i];
                int l = c.FixtureLayers[i] >= 0 ? c.FixtureLayers[i] : layer;
                f.Friction = c.friction;
                f.Restitution = c.bounciness;
                f.CollisionCategories = (Category)unchecked((int)(1u << (l & 31)));
                f.CollidesWith = (Category)unchecked((int)_layerMasks[l & 31]);
            }
            c.AppliedTrigger = c.isTrigger;
            c.AppliedFriction = c.friction;
            c.AppliedBounce = c.bounciness;
            c.AppliedLayer = layer;
        }
        if (owner is not null && owner.MassDirty) ApplyMass(owner);
        return !c.SwitchedOff;
    }

    /// <summary>Where the collider's shape sits on its body: centre in the body's frame and turn against it.</summary>
    private static void Placement(Collider c, RigidBody? owner, float turn, Vector3 ls, out Vector2 center, out float angle)
    {
        var t = c.transform;
        if (owner is null || owner.transform == t)
        {
            center = new Vector2(c.offset.X * ls.X, c.offset.Y * ls.Y);
            angle = 0f;
            return;
        }
        var bodyT = owner.transform;
        float bodyTurn = bodyT.WorldTurn(out var bs);
        center = PointInBodyFrame(t, bodyT, bs, c.offset);
        angle = (turn - bodyTurn) * Rad;
    }

    private void MakeOwnBody(Collider c, Vector2 p, float rot)
    {
        c.OwnBody = _aether.CreateBody(new AVec(p.X, p.Y), rot * Rad, BodyType.Static);
        c.OwnBody.Tag = c;
        c.OwnBody.IgnoreCCD = true;
        Quieten(c.OwnBody);
        c.OwnBodyPosition = p;
        c.OwnBodyRotation = rot;
    }

    /// <summary>
    /// Makes a hidden collider's fixtures (and its static body, switched off) while the level loads, so showing it in
    /// play allocates nothing: a turret's rockets, bridges and ladders that appear later.
    /// </summary>
    private void Prepare(Collider c)
    {
        var t = c.transform;
        var owner = FindOwner(c);
        float turn = t.WorldTurn(out var ls);
        Placement(c, owner, turn, ls, out var center, out var angle);
        c.PrepareSpare(center, angle, new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y)));
        if (owner is null && c.OwnBody is null)
        {
            MakeOwnBody(c, t.position.XY(), turn);
            c.OwnBody!.Enabled = false;
        }
    }

    private static void ApplyMass(RigidBody rb)
    {
        rb.MassDirty = false;
        rb.AppliedMass = rb.mass;
        var body = rb.Body!;
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        if (rb.mass > 0 && body.Mass > 0)
        {
            // Scale the inertia with the mass so the shape's distribution stays.
            float k = rb.mass / body.Mass;
            float inertia = body.Inertia * k;
            body.Mass = rb.mass;
            if (!rb.fixedRotation && inertia > 0) body.Inertia = inertia;
        }
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// A point of <paramref name="t"/>'s local space in the body's frame (its position and rotation, not its
    /// scale), composed from local values only so a moving body gives the same numbers every step.
    /// </summary>
    private static Vector2 PointInBodyFrame(Transform t, Transform bodyT, Vector3 bs, Vector2 p)
    {
        for (var x = t; x != bodyT; x = x.parent!)
        {
            var s = x.localScale;
            p = VectorMath.Rotate(new Vector2(p.X * s.X, p.Y * s.Y), x.localEulerAngles.Z) + x.localPosition.XY();
        }
        return new Vector2(p.X * bs.X, p.Y * bs.Y);
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled) continue;
            var bp = body.Position;
            var p = new Vector2(bp.X, bp.Y);
            rb.CurrentState = p;
            rb.HasState = true;
            if (body.BodyType == BodyType.Static) continue;
            var t = rb.transform;
            if (p != rb.LastPosition) t.position = new Vector3(p, t.position.Z);
            if (!rb.fixedRotation)
            {
                float deg = body.Rotation / Rad;
                if (deg != rb.LastRotation)
                {
                    var e = t.eulerAngles;
                    t.eulerAngles = new Vector3(e.X, e.Y, deg);
                }
            }
            // Read back what the transform holds so parent rounding does not look like a move by code.
            rb.LastPosition = t.position.XY();
            rb.LastRotation = t.rotationZ;
            rb.SyncedAt = _world.TransformClock;
        }
    }

    private static BodyType ToAether(RigidBodyType t) => t switch
    {
        RigidBodyType.Kinematic => BodyType.Kinematic,
        RigidBodyType.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static Collider? ColliderOf(Fixture f) => f.Tag as Collider;

    private static int LayerOf(Fixture f)
    {
        uint bits = unchecked((uint)(int)f.CollisionCategories);
        return bits == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(bits);
    }
}
