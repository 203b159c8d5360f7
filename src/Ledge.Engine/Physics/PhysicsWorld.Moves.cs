using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ledge.Engine;

// Moving a collider's own static body: Aether's teleport does the same steps with work that gives nothing here
// (each fixture's bounds made twice from the same transform and joined, the turn's sine and cosine made again for an
// unchanged turn), and looking for new contacts meant teleporting one moved body a second time.
public sealed partial class PhysicsWorld
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref ATransform BodyTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep BodySweep(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    /// <summary>
    /// What <see cref="Body.SetTransformIgnoreContacts"/> does to a body, bit for bit: the same transform and sweep,
    /// the same bounds handed to the broadphase (a box joined with itself is itself), so the same proxies leave their
    /// fat bounds and are queued for the search of new pairs.
    /// </summary>
    internal void MoveStatic(Body body, ref AVec position, float angle)
    {
        if (_aether.IsLocked) { body.SetTransformIgnoreContacts(ref position, angle); return; }
        ref var xf = ref BodyTransform(body);
        ref var sweep = ref BodySweep(body);
        // A body's turn is always made from its angle (adding it to the world does so too), and the same angle gives the
        // same sine and cosine (both zeros give no turn).
        if (angle != sweep.A) xf.q.Phase = angle;
        xf.p = position;
        sweep.C = ATransform.Multiply(ref sweep.LocalCenter, ref xf);
        sweep.A = angle;
        sweep.C0 = sweep.C;
        sweep.A0 = angle;
        var displacement = xf.p - xf.p;
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var proxies = f.Proxies;
            for (int k = 0; k < f.ProxyCount; k++)
            {
                // Aether joins the bounds into a copy of the proxy: the fixture's stored bounds stay as made.
                f.Shape.ComputeAABB(out AABB box, ref xf, proxies[k].ChildIndex);
                _broadPhase.MoveProxy(proxies[k].ProxyId, ref box, displacement);
            }
        }
    }

    /// <summary>Looks for the pairs of every proxy that left its fat bounds or changed its filter since the last search.</summary>
    internal void FindNewPairs()
    {
        if (_aether.IsLocked) throw new InvalidOperationException("The World is locked.");
        FindNewContacts(_aether.ContactManager);
    }
}
