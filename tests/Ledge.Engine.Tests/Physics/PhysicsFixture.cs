/*
 * Gives the physics tests a world of their own and a record of the contacts in it. The constructor
 * applies the settings before any object exists, because Box looks up its layer by name. Tests
 * place objects with Box and Body, move time on with Steps, then read positions or the lists a
 * ContactLog has filled.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<ContactPoint> EnterPoints = new();
    public Vector2 EnterRelativeVelocity;

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.name);
    protected override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision enter " + collision.gameObject.name);
        // Events grows over the whole test, but the points and the velocity are those of the
        // latest enter.
        EnterPoints.Clear();
        for (int i = 0; i < collision.contactCount; i++) EnterPoints.Add(collision.GetContact(i));
        EnterRelativeVelocity = collision.relativeVelocity;
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add("collision exit " + collision.gameObject.name);
}

/// <summary>A small headless world with helpers to place boxes and bodies.</summary>
public sealed class PhysicsFixture
{
    /// <summary>The layers these tests name, as a game's content would list them.</summary>
    public static readonly string[] Layers =
        ["Default", "TransparentFX", "Ignore Raycast", "Ground", "Platform", "EnemyPlatform", "Player", "Enemy", "Trap", "Trigger", "UI", "Rocket"];

    /// <summary>World units per second squared: a jump of 7 units/s rises 7²/(2·14) = 1.75 tiles in 0.5 s.</summary>
    public static readonly Vector2 Gravity = new(0, -14f);

    /// <summary>
    /// Called with no pairs, it gives settings in which no two layers ignore each other.
    /// </summary>
    internal static PhysicsSettings Settings(params (string a, string b)[] ignore) => new(Gravity, Layers, ignore);

    public readonly World World;

    internal PhysicsFixture(PhysicsSettings? settings = null)
    {
        World = new World(new WorldOptions());
        World.Physics.UseSettings(settings ?? Settings());
    }

    public int Layer(string name) => World.Physics.NameToLayer(name);

    public GameObject Box(string name, Vector2 position, Vector2 size, string layer = "Ground", bool trigger = false)
    {
        var o = World.CreateObject(name);
        o.layer = Layer(layer);
        // The position is the box's centre: a box of height 1 at y = 0 has its top at 0.5.
        o.transform.position = new Vector3(position, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    public GameObject Body(string name, Vector2 position, Vector2 size, string layer = "Player")
    {
        // The collider is added first and the rigid body after it, so the collider has to join a
        // body that comes later.
        var o = Box(name, position, size, layer);
        var rb = o.AddComponent<RigidBody>();
        // Without rotation a box lands flat and rests half its height above the ground, which the
        // expected heights count on.
        rb.fixedRotation = true;
        return o;
    }

    public void Steps(int n)
    {
        // The tests' sums take a fixed step as 0.02 s, so 50 steps are one second.
        for (int i = 0; i < n; i++) World.Step(GameTime.FixedStep);
    }
}
