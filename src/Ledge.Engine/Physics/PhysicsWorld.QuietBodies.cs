using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ledge.Engine;

// A collider without a rigid body has a static body of its own: most of a level's bodies are these. Aether's step
// walks its whole body list five times (island flags, island seeds, fixture sync, the time-of-impact reset, forces),
// and a static body only ever gets passed over there. They are kept out of that list, and nothing else changes:
// - island seeds and fixture syncs skip static bodies, and the order of the others in the list stays as it was;
// - a static body's island flag is cleared by every island that took it in, so the flag pass finds it cleared;
// - every body here ignores continuous collision, so the time-of-impact pass never advances a static body and its
//   reset finds nothing to reset; no force is ever applied to a static body;
// - Aether's removal of a body it does not list takes the same steps, the list's aside.
// Only the room Aether sizes from its list (the island's arrays, its search stack) must still count them.
public sealed partial class PhysicsWorld
{
    private readonly List<Body> _quiet = new(256);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodyListItems(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref Body[] IslandStack(AWorld world);

    /// <summary>Takes a collider's own static body, just added, out of the list Aether's step walks.</summary>
    private void Quieten(Body body)
    {
        var list = BodyListItems(_aether.BodyList);
        if (list.Count == 0 || !ReferenceEquals(list[^1], body) || body.BodyType != BodyType.Static || !body.IgnoreCCD) return;
        list.RemoveAt(list.Count - 1);
        _quiet.Add(body);
        EnsureIslandRoom();
    }

    /// <summary>Removes a body from Aether, listed or quiet.</summary>
    private void RemoveBody(Body body)
    {
        _quiet.Remove(body);
        _aether.Remove(body);
    }

    /// <summary>Every body in the simulation, quiet ones first (measurement clones the world from it).</summary>
    internal IEnumerable<Body> AllBodies => _quiet.Concat(_aether.BodyList);

    /// <summary>An island can hold every body there is: Aether sizes its arrays from its own list only.</summary>
    private void EnsureIslandRoom()
    {
        int total = BodyCount;
        var island = _aether.Island;
        if (island.Bodies is null || island.Bodies.Length < total) island.Reset(total, 0, 0, _aether.ContactManager);
        ref var stack = ref IslandStack(_aether);
        if (stack.Length < total) stack = new Body[Math.Max(stack.Length * 2, total)];
    }
}
