using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Ledge.Bench;

/// <summary>
/// Bytes that Aether's own step allocates with none of our code around it, for the cases the level has:
/// nothing touching, a box resting on the ground, a box sliding along it, and a box pressed into a wall.
/// Its garbage is a Vector2[] for each touching contact with no sliding in each step of an awake body.
/// </summary>
internal static class AetherBaseline
{
    public static void Run(TextWriter output)
    {
        output.Write("  Aether alone, bytes/step:");
        foreach (var (name, vx, wall) in new[] { ("falling", 0f, false), ("resting", 0f, false), ("sliding", 5f, false), ("into a wall", 5f, true) })
        {
            var world = new World(new Vector2(0, -30f));
            var ground = world.CreateBody(Vector2.Zero, 0, BodyType.Static);
            ground.CreateRectangle(40, 1, 1, Vector2.Zero);
            if (wall) ground.CreateRectangle(1, 10, 1, new Vector2(3, 5));
            var box = world.CreateBody(new Vector2(0, name == "falling" ? 1000 : 1.1f), 0, BodyType.Dynamic);
            box.FixedRotation = true;
            box.CreateRectangle(0.8f, 1.2f, 1, Vector2.Zero);
            box.SleepingAllowed = false;
            for (int i = 0; i < 200; i++) { box.LinearVelocity = new Vector2(vx, box.LinearVelocity.Y); world.Step(0.02f); }
            const int steps = 5000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++)
            {
                box.LinearVelocity = new Vector2(vx, box.LinearVelocity.Y);
                if (name == "falling") box.Position = new Vector2(0, 1000);
                world.Step(0.02f);
            }
            output.Write($" {name} {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps:F1};");
        }
        output.WriteLine();
    }
}
