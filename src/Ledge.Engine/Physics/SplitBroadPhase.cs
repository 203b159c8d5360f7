using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ledge.Engine;

/// <summary>
/// Aether's broadphase with the same answers, kept in two parts: a tree of the static proxies that never left their fat
/// bounds (the level's ground and walls), and a short flat list of everything else (the bodies that move by physics,
/// and static colliders that are moved: flyers, bells, bees). In Aether's single tree each moved static collider that
/// left its fat bounds was taken out and put back in, and then searched the whole level for partners; here it only
/// updates its bounds and is paired against the list's few bodies that move by physics, as a pair of two bodies neither
/// of which is dynamic never makes a contact.
/// <para>
/// What Aether sees is the same to the bit: the proxy ids (handed out and taken back as Aether's tree numbers its
/// nodes, inner nodes included), every fat bounds, which proxies are searched for new pairs, and the new pairs in their
/// order (sorted, without the pairs Aether's contact manager refuses unseen). Queries and ray casts report the same
/// proxies in another order; the engine's own queries do not depend on it.
/// </para>
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;
    private const int InList = -2;
    private const int Unused = -3;

    // Per proxy id.
    private AABB[] _fat = new AABB[256];
    private FixtureProxy[] _data = new FixtureProxy[256];
    private int[] _node = new int[256];   // its node in the settled tree, InList or Unused
    private int[] _listAt = new int[256]; // where it sits in _list
    private bool[] _dynamic = new bool[256]; // its body's type as last told (a change of type touches the proxies)

    private readonly DynamicTree<int> _settled = new();
    private int[] _list = new int[256];
    private int _listCount;

    // Ids as Aether's tree gives them: a free stack over fresh numbers, and one inner node taken per proxy beyond the
    // first, which ids are given back where Aether frees the removed leaf's parent and then the leaf.
    private int[] _free = new int[256];
    private int _freeCount;
    private int _fresh;
    private int[] _inner = new int[256];
    private int _innerCount;
    private int _proxyCount;

    // The list and the move buffer have room for every proxy (static colliders join the list as they first move, and
    // a group of spikes may all move in one step), made as the level loads: growing them in play allocated.
    private int[] _moves = new int[256];
    private int _moveCount;
    private Pair[] _pairs = new Pair[256];
    private int _pairCount;
    private int _queryProxy;

    private readonly BroadPhaseQueryCallback _pairLeaf;
    private readonly BroadPhaseQueryCallback _queryLeaf;
    private readonly BroadPhaseRayCastCallback _rayLeaf;
    private BroadPhaseQueryCallback? _queryCallback;
    private BroadPhaseRayCastCallback? _rayCallback;
    private AABB _queryBox;
    private float _rayFraction;
    private bool _stopped;

    public SplitBroadPhase()
    {
        Array.Fill(_node, Unused);
        _pairLeaf = OnPairLeaf;
        _queryLeaf = OnQueryLeaf;
        _rayLeaf = OnRayLeaf;
    }

    public int ProxyCount => _proxyCount;

    /// <summary>Proxies kept in the flat list (tests and measurement).</summary>
    internal int ListedCount => _listCount;

    public int AddProxy(ref AABB aabb)
    {
        int id = TakeId();
        if (_proxyCount > 0) Push(ref _inner, ref _innerCount, TakeId());
        _proxyCount++;
        _fat[id] = Fattened(aabb);
        _data[id] = default;
        _dynamic[id] = true;
        // Listed until its fixture is known: a static one goes to the tree then.
        AddToList(id);
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = NullProxy;
        _proxyCount--;
        if (_node[proxyId] == InList) RemoveFromList(proxyId);
        else _settled.RemoveProxy(_node[proxyId]);
        _node[proxyId] = Unused;
        _data[proxyId] = default;
        if (_proxyCount > 0) Push(ref _free, ref _freeCount, _inner[--_innerCount]);
        Push(ref _free, ref _freeCount, proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        ref var fat = ref _fat[proxyId];
        if (fat.Contains(ref aabb)) return;
        // Aether's new fat bounds, to the bit: room all round, and more on the side it moves to.
        var b = Fattened(aabb);
        AVec d = Settings.AABBMultiplier * displacement;
        if (d.X < 0.0f) b.LowerBound.X += d.X; else b.UpperBound.X += d.X;
        if (d.Y < 0.0f) b.LowerBound.Y += d.Y; else b.UpperBound.Y += d.Y;
        fat = b;
        // A static collider that moves: it stays in the list from now on.
        if (_node[proxyId] >= 0) Unsettle(proxyId);
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        // Aether touches a body's proxies when its type changes: a body that may now move leaves the tree.
        _dynamic[proxyId] = IsDynamic(proxyId);
        if (_node[proxyId] >= 0 && !IsStatic(proxyId)) Unsettle(proxyId);
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _data[proxyId] = proxy;
        _dynamic[proxyId] = IsDynamic(proxyId);
        if (_node[proxyId] == InList && IsStatic(proxyId))
        {
            RemoveFromList(proxyId);
            var box = _fat[proxyId];
            int node = _settled.AddProxy(ref box);
            _settled.SetUserData(node, proxyId);
            _node[proxyId] = node;
        }
    }

    public FixtureProxy GetProxy(int proxyId) => _data[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            int q = _moves[j];
            if (q == NullProxy) continue;
            _queryProxy = q;
            ref var fat = ref _fat[q];
            bool dynamic = _dynamic[q];
            // The tree holds static proxies only: one of them pairs with a dynamic proxy, never with any other.
            if (dynamic)
            {
                _queryBox = fat;
                _settled.Query(_pairLeaf, ref _queryBox);
            }
            for (int i = 0; i < _listCount; i++)
            {
                int p = _list[i];
                if (p == q || (!dynamic && !_dynamic[p])) continue;
                if (AABB.TestOverlap(ref _fat[p], ref fat)) AddPair(p, q);
            }
        }
        _moveCount = 0;

        Array.Sort(_pairs, 0, _pairCount);
        int k = 0;
        while (k < _pairCount)
        {
            var primary = _pairs[k];
            callback(primary.ProxyIdA, primary.ProxyIdB);
            k++;
            while (k < _pairCount && _pairs[k].ProxyIdA == primary.ProxyIdA && _pairs[k].ProxyIdB == primary.ProxyIdB) k++;
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        _queryCallback = callback;
        _queryBox = aabb;
        _stopped = false;
        _settled.Query(_queryLeaf, ref _queryBox);
        _queryCallback = null;
        if (_stopped) return;
        for (int i = 0; i < _listCount; i++)
        {
            int p = _list[i];
            if (AABB.TestOverlap(ref _fat[p], ref aabb) && !callback(p)) return;
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        _rayCallback = callback;
        _rayFraction = input.MaxFraction;
        _stopped = false;
        _settled.RayCast(_rayLeaf, ref input);
        _rayCallback = null;
        if (_stopped) return;
        var p1 = input.Point1;
        var p2 = input.Point2;
        for (int i = 0; i < _listCount; i++)
        {
            int p = _list[i];
            if (!SegmentMeets(ref _fat[p], p1, p2, _rayFraction)) continue;
            var sub = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = _rayFraction };
            float value = callback(ref sub, p);
            if (value == 0f) return;
            if (value > 0f) _rayFraction = value;
        }
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        for (int id = 0; id < _fresh; id++)
        {
            if (_node[id] == Unused) continue;
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
        }
        _settled.ShiftOrigin(newOrigin);
    }

    private bool OnPairLeaf(int node)
    {
        int p = _settled.GetUserData(node);
        // The tree's own bounds are fattened once more: the exact test is ours.
        if (p != _queryProxy && AABB.TestOverlap(ref _fat[p], ref _fat[_queryProxy])) AddPair(p, _queryProxy);
        return true;
    }

    private bool OnQueryLeaf(int node)
    {
        int p = _settled.GetUserData(node);
        if (!AABB.TestOverlap(ref _fat[p], ref _queryBox)) return true;
        if (_queryCallback!(p)) return true;
        _stopped = true;
        return false;
    }

    private float OnRayLeaf(ref RayCastInput input, int node)
    {
        int p = _settled.GetUserData(node);
        if (!SegmentMeets(ref _fat[p], input.Point1, input.Point2, input.MaxFraction)) return -1f;
        float value = _rayCallback!(ref input, p);
        if (value == 0f) _stopped = true;
        else if (value > 0f) _rayFraction = value;
        return value;
    }

    /// <summary>Whether the segment, cut at <paramref name="fraction"/>, meets the box's bounds (a superset of hits).</summary>
    private static bool SegmentMeets(ref AABB box, AVec p1, AVec p2, float fraction)
    {
        var t = p1 + fraction * (p2 - p1);
        return MathF.Min(p1.X, t.X) <= box.UpperBound.X && MathF.Max(p1.X, t.X) >= box.LowerBound.X &&
               MathF.Min(p1.Y, t.Y) <= box.UpperBound.Y && MathF.Max(p1.Y, t.Y) >= box.LowerBound.Y;
    }

    private bool IsStatic(int proxyId) => _data[proxyId].Fixture?.Body is { BodyType: BodyType.Static };

    // A proxy whose fixture is not known yet pairs as a dynamic one would: nothing is left out for it.
    private bool IsDynamic(int proxyId) => _data[proxyId].Fixture?.Body is not { } body || body.BodyType == BodyType.Dynamic;

    private void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount].ProxyIdA = Math.Min(a, b);
        _pairs[_pairCount].ProxyIdB = Math.Max(a, b);
        _pairCount++;
    }

    /// <summary>Aether's fat bounds of a new proxy: its bounds with room all round.</summary>
    private static AABB Fattened(in AABB aabb)
    {
        var r = new AVec(Settings.AABBExtension, Settings.AABBExtension);
        return new AABB { LowerBound = aabb.LowerBound - r, UpperBound = aabb.UpperBound + r };
    }

    /// <summary>Takes a proxy out of the tree into the list.</summary>
    private void Unsettle(int proxyId)
    {
        _settled.RemoveProxy(_node[proxyId]);
        AddToList(proxyId);
    }

    private void BufferMove(int proxyId) => Push(ref _moves, ref _moveCount, proxyId);

    private void AddToList(int proxyId)
    {
        _node[proxyId] = InList;
        _listAt[proxyId] = _listCount;
        Push(ref _list, ref _listCount, proxyId);
    }

    private void RemoveFromList(int proxyId)
    {
        int at = _listAt[proxyId];
        int last = _list[--_listCount];
        _list[at] = last;
        _listAt[last] = at;
    }

    private int TakeId()
    {
        if (_freeCount > 0) return _free[--_freeCount];
        int id = _fresh++;
        if (id == _fat.Length)
        {
            int size = _fat.Length * 2;
            Array.Resize(ref _fat, size);
            Array.Resize(ref _data, size);
            Array.Resize(ref _listAt, size);
            Array.Resize(ref _dynamic, size);
            if (_list.Length < size) Array.Resize(ref _list, size);
            if (_moves.Length < size) Array.Resize(ref _moves, size);
            int old = _node.Length;
            Array.Resize(ref _node, size);
            Array.Fill(_node, Unused, old, size - old);
        }
        return id;
    }

    private static void Push(ref int[] stack, ref int count, int value)
    {
        if (count == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[count++] = value;
    }

    private struct Pair : IComparable<Pair>
    {
        public int ProxyIdA;
        public int ProxyIdB;

        // Aether's order: by the second id, then the first.
        public readonly int CompareTo(Pair other) =>
            ProxyIdB != other.ProxyIdB ? ProxyIdB.CompareTo(other.ProxyIdB) : ProxyIdA.CompareTo(other.ProxyIdA);
    }
}
