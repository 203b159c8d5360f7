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

    /// <summary>
    /// Up to this many colliders a ray looks at each one's fixtures instead of walking Aether's tree: the levels with
    /// rays hold 24–48, and a plain loop over them costs less than the tree's walk of a long ray (several times less
    /// while Aether's code still runs unoptimised, as it does for a level's first seconds). A probe circle's small box
    /// is answered faster by the tree.
    /// </summary>
    internal const int RayScanLimit = 64;

    /// <summary>Room around a fixture's bounds for rounding: a ray that could touch the shape is never passed over.</summary>
    private const float RayBoundsMargin = 0.05f;

    // The broadphase is asked directly, through callbacks made once: Aether's own world queries pass every leaf through
    // a wrapper, and cast the ray against the shape of every leaf before our filter could refuse it.
    private readonly SplitBroadPhase _broadPhase;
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
    internal static float DistanceToShape(Fixture f, Vector2 worldPoint)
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
        if (_colliders.Count <= RayScanLimit) RayOverColliders(ref input);
        else _broadPhase.RayCast(_rayCallback, ref input);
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

    /// <summary>
    /// The same answer as the tree's walk: each accepted fixture whose bounds the ray meets is cast against in full, and
    /// the nearest hit wins, the earlier collider at equal distance. The nearest hit is the same whatever the order, as
    /// a shape's fraction does not depend on how far the ray had been clipped when it was tried.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RayOverColliders(ref RayCastInput input)
    {
        var p1 = input.Point1;
        var p2 = input.Point2;
        float minX = MathF.Min(p1.X, p2.X) - RayBoundsMargin, maxX = MathF.Max(p1.X, p2.X) + RayBoundsMargin;
        float minY = MathF.Min(p1.Y, p2.Y) - RayBoundsMargin, maxY = MathF.Max(p1.Y, p2.Y) + RayBoundsMargin;
        // The line's normal, for the separating axis of a box and the segment.
        float nx = p1.Y - p2.Y, ny = p2.X - p1.X;
        float nlen = MathF.Sqrt(nx * nx + ny * ny);
        nx /= nlen;
        ny /= nlen;
        float anx = MathF.Abs(nx), any = MathF.Abs(ny);
        var colliders = _colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var fixtures = colliders[i].Fixtures;
            for (int j = 0; j < fixtures.Count; j++)
            {
                var f = fixtures[j];
                if (!Accepts(f, _queryMask)) continue;
                var proxies = f.Proxies;
                for (int k = 0; k < f.ProxyCount; k++)
                {
                    // The tree's own (fat) bounds: a fixture's copy of its bounds is not kept up to date as its body moves.
                    _broadPhase.GetFatAABB(proxies[k].ProxyId, out var b);
                    if (b.LowerBound.X > maxX || b.UpperBound.X < minX || b.LowerBound.Y > maxY || b.UpperBound.Y < minY) continue;
                    float cx = (b.LowerBound.X + b.UpperBound.X) * 0.5f, cy = (b.LowerBound.Y + b.UpperBound.Y) * 0.5f;
                    float hx = (b.UpperBound.X - b.LowerBound.X) * 0.5f + RayBoundsMargin;
                    float hy = (b.UpperBound.Y - b.LowerBound.Y) * 0.5f + RayBoundsMargin;
                    if (MathF.Abs(nx * (p1.X - cx) + ny * (p1.Y - cy)) > anx * hx + any * hy) continue;
                    if (!f.RayCast(out var output, ref input, proxies[k].ChildIndex)) continue;
                    float fraction = output.Fraction;
                    var point = (1.0f - fraction) * input.Point1 + fraction * input.Point2;
                    OnRayHit(f, point, output.Normal, fraction);
                }
            }
        }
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
