using System.Diagnostics;
using Ledge.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ledge.Bench;

/// <summary>
/// What the physics alone costs: a fresh Aether world with the same bodies, fixtures, filters and velocities as
/// the engine's world at this moment, stepped with nothing else running. The engine's cost per step over this is
/// its overhead.
/// </summary>
internal static class BareAether
{
    public static double StepMicroseconds(PhysicsWorld physics, int steps)
    {
        var world = Clone(physics.AllBodies, physics.gravity);
        for (int i = 0; i < 20; i++) world.Step(GameTime.FixedStep);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) world.Step(GameTime.FixedStep);
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / steps;
    }

    private static AWorld Clone(IEnumerable<Body> source, System.Numerics.Vector2 gravity)
    {
        var world = new AWorld(new AVec(gravity.X, gravity.Y));
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        foreach (var b in source)
        {
            var c = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            c.IgnoreCCD = true;
            c.SleepingAllowed = b.SleepingAllowed;
            c.FixedRotation = b.FixedRotation;
            c.LinearDamping = b.LinearDamping;
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.IgnoreGravity = b.Tag is not RigidBody { gravityScale: not 0 };
            foreach (var f in b.FixtureList)
            {
                var n = c.CreateFixture(f.Shape.Clone());
                // The engine keeps triggers as solid fixtures whose contacts it switches off; alone, they are sensors.
                n.IsSensor = f.IsSensor || f.Tag is Collider { AppliedTrigger: true };
                n.Friction = f.Friction;
                n.Restitution = f.Restitution;
                n.CollisionGroup = f.CollisionGroup;
                n.CollisionCategories = f.CollisionCategories;
                n.CollidesWith = f.CollidesWith;
            }
            if (b.BodyType == BodyType.Dynamic && b.Mass > 0) { c.Mass = b.Mass; if (!b.FixedRotation && b.Inertia > 0) c.Inertia = b.Inertia; }
            c.Enabled = b.Enabled;
        }
        return world;
    }
}
