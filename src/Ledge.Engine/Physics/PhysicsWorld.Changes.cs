namespace Ledge.Engine;

// Which colliders a step must look at. Most colliders are the level's and never change: instead of walking every
// shown collider up to the root each step, a collider is looked at when something that can change its fixtures did:
// a setting set on it, or a move, show or hide of a transform on its way up (each such transform lists it as a
// dependent). Anything else that can change them (a collider shown, hidden, added or removed, a reparenting, a
// layer, a body added or removed) already makes the next step walk every collider. A body whose mass waits has it
// applied through its shown colliders, as the full walk did. The colliders looked at are visited in the order the
// full walk visits them, so fixtures are made, and masses applied, in the same order.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _poked = new(64);
    private bool _chainsStale;
    private long _chainedHierarchy = -1;

    /// <summary>Queues a shown collider for a look at the next step.</summary>
    internal void Poke(Collider c)
    {
        c.Queued = true;
        _poked.Add(c);
    }

    private void SyncPoked()
    {
        foreach (var rb in _bodies)
            if (rb.MassDirty)
                foreach (var c in rb.ShownColliders)
                    if (!c.Queued) Poke(c);
        var poked = _poked;
        int n = poked.Count;
        if (n == 0) return;
        // Insertion sort by place among the shown: there are a few each step, mostly in order already.
        for (int i = 1; i < n; i++)
        {
            var c = poked[i];
            int j = i - 1;
            while (j >= 0 && poked[j].ShownIndex > c.ShownIndex) { poked[j + 1] = poked[j]; j--; }
            poked[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var c = poked[i];
            c.Queued = false;
            // One not among the shown comes back only through a full walk.
            if (c.ShownIndex >= 0) SyncCollider(c);
        }
        poked.Clear();
    }

    /// <summary>After a full walk: which shown colliders each body owns.</summary>
    private void NoteShownOwners()
    {
        foreach (var rb in _bodies) rb.ShownColliders.Clear();
        foreach (var c in _shown)
            if (c.Owner is { } o && c.OwnerKey == OwnersKey) o.ShownColliders.Add(c);
    }

    private void ClearPoked()
    {
        foreach (var c in _poked) c.Queued = false;
        _poked.Clear();
    }

    /// <summary>Makes the collider a dependent of each transform on its way up, and of no other.</summary>
    private static void Rechain(Collider c)
    {
        int depth = 0;
        bool same = true;
        for (var x = c.transform; x is not null; x = x.parent, depth++)
            if (depth >= c.ChainLength || !ReferenceEquals(c.Chain[depth], x)) same = false;
        if (same && depth == c.ChainLength) return;
        Unchain(c);
        if (c.Chain.Length < depth) c.Chain = new Transform[depth];
        int k = 0;
        for (var x = c.transform; x is not null; x = x.parent)
        {
            c.Chain[k++] = x;
            (x.Dependents ??= new List<Collider>(4)).Add(c);
        }
        c.ChainLength = depth;
    }

    private static void Unchain(Collider c)
    {
        for (int i = 0; i < c.ChainLength; i++)
        {
            c.Chain[i].Dependents?.Remove(c);
            c.Chain[i] = null!;
        }
        c.ChainLength = 0;
    }
}
