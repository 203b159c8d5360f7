using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using System.Runtime.CompilerServices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut here (world units): Aether needs finite end points.</summary>
    private const float MaxRayDistance = 10000f;

    // The broadphase is asked directly, through callbacks made once: Aether's own world queries pass every leaf through
    // a wrapper, and cast the ray against the shape of every leaf before our filter could refuse it.
    private readonly IBroadPhase _broadPhase;
    private readonly BroadPhaseRayCastCallback _rayCallback;
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int _queryMask;
    private Vector2 _queryCenter;
    private float _queryRadius;
    private Collider? _queryBest;
    private Fixture? _rayFixture;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>
    /// The solid collider on a layer of <paramref name="layerMask"/> that overlaps the circle (world units),
    /// including one that contains it entirely; the earliest created when several do. Triggers are ignored.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask)
    {
        if (_dirty) Sync();
        _queryMask = layerMask;
        _queryCenter = center;
        _queryRadius = MathF.Max(radius, 0f);
        _queryBest = null;
        var box = new AABB(new AVec(center.X - _queryRadius, center.Y - _queryRadius),
                           new AVec(center.X + _queryRadius, center.Y + _queryRadius));
        _broadPhase.Query(_queryCallback, ref box);
        var found = _queryBest;
        _queryBest = null;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OnQueryLeaf(int proxyId)
    {
        var f = _broadPhase.GetProxy(proxyId).Fixture;
        if (!Accepts(f, _queryMask)) return true;
        var c = (Collider)f.Tag;
        if (_queryBest is not null && _queryBest.CreationOrder <= c.CreationOrder) return true;
        if (DistanceToShape(f, _queryCenter) <= _queryRadius) _queryBest = c;
        return true;
    }

    /// <summary>Distance from a point to a fixture's filled shape; 0 inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float DistanceToShape(Fixture f, Vector2 worldPoint)
    {
        var body = f.Body;
        var bp = body.Position;
        float rot = body.Rotation;
        // Into the body's frame. Unturned (nearly every body here), the turn by cos 0 = 1 and sin -0 = -0 gives the
        // same point, a zero's sign aside, which no distance below can tell.
        var d = new Vector2(worldPoint.X - bp.X, worldPoint.Y - bp.Y);
        var p = d;
        if (rot != 0f)
        {
            float cs = MathF.Cos(-rot), sn = MathF.Sin(-rot);
            p = new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
        }
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var cp = circle.Position;
                return MathF.Max(0f, Vector2.Distance(p, new Vector2(cp.X, cp.Y)) - circle.Radius);
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                var normals = poly.Normals;
                bool inside = true;
                for (int i = 0; i < v.Count; i++)
                {
                    var n = normals[i];
                    if ((p.X - v[i].X) * n.X + (p.Y - v[i].Y) * n.Y > 0) { inside = false; break; }
                }
                if (inside) return 0f;
                float best = float.MaxValue;
                for (int i = 0; i < v.Count; i++)
                {
                    var a = new Vector2(v[i].X, v[i].Y);
                    var b = new Vector2(v[(i + 1) % v.Count].X, v[(i + 1) % v.Count].Y);
                    best = MathF.Min(best, DistanceToSegment(p, a, b));
                }
                return best;
            }
            default:
                return float.MaxValue;
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The nearest solid collider on a layer of <paramref name="layerMask"/> along the ray, up to
    /// <paramref name="distance"/> world units. A direction of zero length hits nothing. Triggers are ignored.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var dir = VectorMath.Normalized(direction);
        if (dir == Vector2.Zero || !(distance > 0f)) return default;
        if (_dirty) Sync();
        float len = MathF.Min(distance, MaxRayDistance);
        var end = origin + dir * len;
        _queryMask = layerMask;
        _rayFixture = null;
        _rayFraction = float.MaxValue;
        var input = new RayCastInput { MaxFraction = 1f, Point1 = new AVec(origin.X, origin.Y), Point2 = new AVec(end.X, end.Y) };
        _broadPhase.RayCast(_rayCallback, ref input);
        var f = _rayFixture;
        _rayFixture = null;
        if (f is null) return default;
        return new RaycastHit((Collider)f.Tag, new Vector2(_rayPoint.X, _rayPoint.Y),
            new Vector2(_rayNormal.X, _rayNormal.Y), _rayFraction * len);
    }

    /// <summary>
    /// One leaf the ray's box meets: what Aether's world ray cast does for it, with the filter first. A refused fixture
    /// told the tree -1 there too (look past it), so casting against its shape changed nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float OnRayLeaf(ref RayCastInput input, int proxyId)
    {
        var proxy = _broadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, _queryMask)) return -1f; // look past it
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        float fraction = output.Fraction;
        var point = (1.0f - fraction) * input.Point1 + fraction * input.Point2;
        return OnRayHit(f, point, output.Normal, fraction);
    }

    private float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        // Equal distance: the earlier collider wins, whatever order the tree reports them in.
        if (fraction < _rayFraction || (fraction == _rayFraction && _rayFixture is not null &&
            ((Collider)f.Tag).CreationOrder < ((Collider)_rayFixture.Tag).CreationOrder))
        {
            _rayFixture = f;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }
        return fraction; // clip the ray to the nearest so far
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Accepts(Fixture f, int layerMask)
    {
        if (f.Tag is not Collider { AppliedTrigger: false }) return false;
        if (!f.Body.Enabled) return false;
        return (unchecked((int)f.CollisionCategories) & layerMask) != 0;
    }
}
