using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Ledge.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Most contact points kept per pair of colliders (a box on merged ground has two).</summary>
    private const int MaxPairPoints = 8;

    /// <summary>
    /// How far below a platform's top the bottom of a falling body may be and still land on it (world units),
    /// beyond what the body falls in one step: covers the shapes' skins and the solver's slop.
    /// </summary>
    private const float PlatformTolerance = 0.06f;

    private sealed class Pair
    {
        public Collider A = null!, B = null!; // A created first
        public bool Trigger, Touching;
        public long Stamp;
        public int PointCount;
        public readonly ContactPoint[] Points = new ContactPoint[MaxPairPoints]; // normals point from B to A
        public readonly Collision ForA = new(), ForB = new();
        public Vector2 RelativeVelocity; // B's relative to A's, when the contact began
    }

    private enum EventKind { Enter, Exit }

    private readonly struct ContactEvent(Pair pair, EventKind kind)
    {
        public readonly Pair Pair = pair;
        public readonly EventKind Kind = kind;
    }

    private sealed class EventOrder : IComparer<ContactEvent>
    {
        public static readonly EventOrder Instance = new();
        public int Compare(ContactEvent x, ContactEvent y)
        {
            int c = x.Pair.A.CreationOrder.CompareTo(y.Pair.A.CreationOrder);
            if (c != 0) return c;
            c = x.Pair.B.CreationOrder.CompareTo(y.Pair.B.CreationOrder);
            return c != 0 ? c : ((int)y.Kind).CompareTo((int)x.Kind); // an exit before an enter
        }
    }

    /// <summary>
    /// Room made with the world for this many touching pairs: the recorded runs never hold more than ten at once, so
    /// the first touches of a level take a pair from the pool instead of allocating one.
    /// </summary>
    private const int PairRoom = 32;

    private readonly Dictionary<(long, long), Pair> _pairs = new(PairRoom);
    private readonly List<Pair> _pairList = new(PairRoom);
    private readonly Stack<Pair> _pairPool = new(PairRoom);
    private readonly List<ContactEvent> _events = new(PairRoom);
    private readonly List<Pair> _released = new(PairRoom);
    private long _stamp;

    private void FillPairPool()
    {
        for (int i = 0; i < PairRoom / 2; i++) _pairPool.Push(new Pair());
    }

    private void CollectContacts()
    {
        _stamp++;
        var head = _aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            var ca = ColliderOf(fa);
            var cb = ColliderOf(fb);
            if (ca is null || cb is null || ca == cb) continue;
            bool trigger = ca.AppliedTrigger || cb.AppliedTrigger;
            if (!trigger && !c.Enabled) continue; // a one-way platform let it pass
            bool aFirst = ca.CreationOrder < cb.CreationOrder;
            var pair = GetPair(aFirst ? ca : cb, aFirst ? cb : ca, trigger);
            if (pair.Stamp != _stamp) { pair.Stamp = _stamp; pair.PointCount = 0; }
            if (trigger) continue;
            c.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            // Aether's normal points from fixture A to B; stored pointing from the pair's B to its A.
            var normal = aFirst ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
            int count = c.Manifold.PointCount;
            for (int i = 0; i < count && pair.PointCount < MaxPairPoints; i++)
                pair.Points[pair.PointCount++] = new ContactPoint(new Vector2(points[i].X, points[i].Y), normal);
        }

        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var pair = _pairList[i];
            if (pair.Stamp == _stamp)
            {
                if (!pair.Touching)
                {
                    pair.Touching = true;
                    pair.RelativeVelocity = VelocityOf(pair.B) - VelocityOf(pair.A);
                    _events.Add(new ContactEvent(pair, EventKind.Enter));
                }
                continue;
            }
            pair.PointCount = 0;
            if (pair.Touching) _events.Add(new ContactEvent(pair, EventKind.Exit));
            RemovePairAt(i);
        }
    }

    private Pair GetPair(Collider a, Collider b, bool trigger)
    {
        var key = (a.CreationOrder, b.CreationOrder);
        if (_pairs.TryGetValue(key, out var pair)) return pair;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        pair.Touching = false;
        pair.Stamp = 0;
        pair.PointCount = 0;
        _pairs.Add(key, pair);
        _pairList.Add(pair);
        return pair;
    }

    private void RemovePairAt(int i)
    {
        var pair = _pairList[i];
        _pairs.Remove((pair.A.CreationOrder, pair.B.CreationOrder));
        int last = _pairList.Count - 1;
        _pairList[i] = _pairList[last];
        _pairList.RemoveAt(last);
        _released.Add(pair); // back to the pool once its exit has been reported
    }

    private void ForgetPairsOfDestroyed()
    {
        for (int i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (IsGone(p.A) && IsGone(p.B)) RemovePairAt(i);
        }
    }

    private static Vector2 VelocityOf(Collider c) => c.Owner?.PreStepVelocity ?? Vector2.Zero;

    /// <summary>Calls the contact callbacks of the last step, ordered by the colliders' creation.</summary>
    internal void DispatchContacts()
    {
        if (_events.Count > 0)
        {
            SortEvents();
            // Callbacks may run physics again (a step inside a callback is not possible, but queries are).
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var p = e.Pair;
                bool enter = e.Kind == EventKind.Enter;
                int count = enter ? p.PointCount : 0;
                if (p.Trigger)
                {
                    Deliver(p.A, p.B, enter, null);
                    Deliver(p.B, p.A, enter, null);
                }
                else
                {
                    p.ForA.Set(p.A, p.B, p.Points, count, flip: false, p.RelativeVelocity);
                    Deliver(p.A, p.B, enter, p.ForA);
                    p.ForB.Set(p.B, p.A, p.Points, count, flip: true, -p.RelativeVelocity);
                    Deliver(p.B, p.A, enter, p.ForB);
                }
            }
            _events.Clear();
        }
        foreach (var p in _released)
        {
            p.A = null!;
            p.B = null!;
            _pairPool.Push(p);
        }
        _released.Clear();
    }

    // List.Sort with a comparer makes a delegate of it every call; a step's few events sort in place by insertion
    // (their order is total, so any sort gives the same one).
    private void SortEvents()
    {
        var order = EventOrder.Instance;
        for (int i = 1; i < _events.Count; i++)
        {
            var e = _events[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(_events[j], e) > 0)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }
    }

    private static void Deliver(Collider own, Collider other, bool enter, Collision? collision)
    {
        var obj = own.gameObject;
        Send(obj, other, enter, collision);
        var rb = own.Owner;
        if (rb is not null && rb.gameObject != obj) Send(rb.gameObject, other, enter, collision);
    }

    private static void Send(GameObject obj, Collider other, bool enter, Collision? collision)
    {
        var list = obj.components;
        int n = list.Count; // components added by a callback wait for the next contact
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.IsDestroyed) continue;
            if (collision is null)
            {
                if (enter) comp.CallOnTriggerEnter(other); else comp.CallOnTriggerExit(other);
            }
            else
            {
                if (enter) comp.CallOnCollisionEnter(collision); else comp.CallOnCollisionExit(collision);
            }
        }
    }

    // One-way platforms: solid only for a body above the top surface that is not rising through it.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // A trigger only tells whether it touches: the solver never sees it.
        if (fa.Tag is Collider { AppliedTrigger: true } || fb.Tag is Collider { AppliedTrigger: true })
        {
            contact.Enabled = false;
            return;
        }
        if (_platformLayer < 0) return;
        if (LayerOf(fa) == _platformLayer && fb.Body.BodyType == BodyType.Dynamic) CheckOneWay(contact, fa, fb);
        else if (LayerOf(fb) == _platformLayer && fa.Body.BodyType == BodyType.Dynamic) CheckOneWay(contact, fb, fa);
    }

    private static void CheckOneWay(Contact contact, Fixture platform, Fixture other)
    {
        // The fixtures' stored bounds lag behind; compute them at the bodies' current places.
        platform.Body.GetTransform(out var pt);
        platform.Shape.ComputeAABB(out AABB pa, ref pt, 0);
        other.Body.GetTransform(out var ot);
        other.Shape.ComputeAABB(out AABB oa, ref ot, 0);
        float vy = other.Body.LinearVelocity.Y - platform.Body.LinearVelocity.Y;
        float fall = vy < 0 ? -vy * GameTime.FixedStep : 0f;
        if (vy > 0.01f || oa.LowerBound.Y < pa.UpperBound.Y - PlatformTolerance - fall)
            contact.Enabled = false;
    }
}
