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
    public int BodyCount => 0;
    public int GetMask(params string[] names) => 0;
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask) => null;
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) => default;
}

public sealed class PhysicsSettings
{
    public Vector2 Gravity { get; init; } = new(0, -9.81f);
    public static PhysicsSettings FromContent(System.Text.Json.Nodes.JsonNode? physics) => new();
}

public abstract class Collider : Component { public bool isTrigger; public RigidBody? attachedRigidbody => null; }
public sealed class BoxCollider : Collider { public Vector2 size = Vector2.One; }
public struct RaycastHit { public bool hit; public Collider? collider; public Vector2 point; }
public struct ContactPoint { public Vector2 point; public Vector2 normal; }
public sealed class Collision
{
    public GameObject gameObject = null!;
    public int contactCount;
    public ContactPoint GetContact(int i) => default;
}
