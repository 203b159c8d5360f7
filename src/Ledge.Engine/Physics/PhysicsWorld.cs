using System.Numerics;

namespace Ledge.Engine;

// STUB: replaced by the physics work.
public sealed class PhysicsWorld
{
    public PhysicsWorld(World world, PhysicsSettings settings) { }
    internal void BeginStep() { }
    internal void Simulate(float dt) { }
    internal void DispatchContacts() { }
    internal void ForgetDestroyed() { }
}

public sealed class PhysicsSettings
{
    public Vector2 Gravity { get; init; } = new(0, -9.81f);
    public static PhysicsSettings FromContent(System.Text.Json.Nodes.JsonNode? physics) => new();
}

public abstract class Collider : Component { public bool isTrigger; }
public sealed class Collision { public GameObject gameObject = null!; }
