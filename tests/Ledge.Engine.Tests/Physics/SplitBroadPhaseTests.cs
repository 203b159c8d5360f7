/*
 * Runs one seeded physics scenario in two Aether worlds that differ only in their broadphase, and
 * demands identical results. Each Sim builds its world from the seed; StepBoth then rolls a single
 * operation, applies it to both Sims and steps both worlds. After each step the tests compare full
 * State snapshots, or box queries and ray casts. A body is identified by its index in its Sim's
 * own list, so both lists must change in the same way at the same time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ledge.Engine.Tests.Physics;

public sealed class SplitBroadPhaseTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_world_on_the_split_broadphase_steps_exactly_as_on_Aethers_own(int seed)
    {
        // The same world twice, one on each broadphase, put through what the game does to it: static colliders moved
        // (a step or a jump), dynamic bodies thrown about, a kinematic one gliding, bodies switched off and on, a
        // static body made dynamic and back, bodies added and removed, sensors. Every body's path, every proxy's id
        // and fat bounds, and the contacts in their order must agree to the bit after each step.
        var theirs = new Sim(new DynamicTreeBroadPhase(), seed);
        var ours = new Sim(new SplitBroadPhase(), seed);
        var rnd = new Random(seed);
        for (int step = 0; step < 600; step++)
        {
            StepBoth(theirs, ours, rnd);
            Assert.Equal(theirs.State(), ours.State());
        }
        // TouchesSeen grows inside State(), so a contact that touches for ten snapshots counts ten
        // times. Without this floor the comparison could pass on a world where nothing ever met.
        Assert.True(theirs.TouchesSeen > 50, "the scenario must make contacts to compare");
        Assert.True(ours.Listed > 0 && ours.Listed < ours.World.ContactManager.BroadPhase.ProxyCount, "movers and bodies are listed, the rest is in the tree");
    }

    [Fact]
    public void Queries_and_rays_meet_the_same_proxies_as_Aethers_own()
    {
        var theirs = new Sim(new DynamicTreeBroadPhase(), 5);
        var ours = new Sim(new SplitBroadPhase(), 5);
        var rnd = new Random(5);
        for (int step = 0; step < 200; step++)
        {
            StepBoth(theirs, ours, rnd);
            // The box's lower corner lies in x -12 to 11.9 and y -2 to 5.9, around the ground
            // strip. The size w is at least 0.1, so the box is never empty or inverted.
            float x = rnd.Next(-120, 120) * 0.1f, y = rnd.Next(-20, 60) * 0.1f, w = rnd.Next(1, 40) * 0.1f;
            var box = new AABB(new AVec(x, y), new AVec(x + w, y + w));
            Assert.Equal(theirs.Query(box), ours.Query(box));
            var from = new AVec(x, y + 3f);
            // The ray starts 3 above y and ends 0.1 to 5.9 below it, so it points downwards and
            // cannot have zero length.
            var to = new AVec(x + rnd.Next(-80, 80) * 0.1f, y - rnd.Next(1, 60) * 0.1f);
            Assert.Equal(theirs.Ray(from, to), ours.Ray(from, to));
        }
    }

    private static void StepBoth(Sim theirs, Sim ours, Random rnd)
    {
        // Rolled once and shared: a roll per Sim would advance the generator twice and hand the
        // worlds different operations.
        var op = Sim.Roll(rnd);
        theirs.Apply(op);
        ours.Apply(op);
        theirs.World.Step(GameTime.FixedStep);
        ours.World.Step(GameTime.FixedStep);
    }

    /// <summary>
    /// A lies within ±0.2 and B within ±0.26; Apply scales them for each kind and reduces Index
    /// modulo the range it picks from.
    /// </summary>
    private readonly record struct Op(int Kind, int Index, float A, float B);

    private sealed class Sim
    {
        /// <summary>
        /// These counts also fix the layout of _bodies: ground 0-23, movers 24-27, dynamics 28-32,
        /// the kinematic body at 33, added bodies from 34. Apply computes indices from them, so the
        /// constructor must create bodies in this order.
        /// </summary>
        private const int Ground = 24, Movers = 4, Dynamics = 5;
        public readonly AWorld World;
        private readonly List<Body> _bodies = new();
        public int TouchesSeen;

        public Sim(IBroadPhase broadPhase, int seed)
        {
            World = new AWorld(broadPhase) { Gravity = new AVec(0, -9.8f) };
            // Derived from the seed alone, so both Sims get the same ground heights, and building
            // them draws nothing from the test's own generator.
            var rnd = new Random(seed * 31 + 1);
            for (int i = 0; i < Ground; i++)
            {
                var b = World.CreateBody(new AVec(i * 1.1f - 13f, rnd.Next(3) * 0.3f - 1f), 0f, BodyType.Static);
                b.CreateRectangle(1f, 0.5f, 1f, default);
                _bodies.Add(b);
            }
            for (int i = 0; i < Movers; i++)
            {
                // Movers are static bodies that move only when Apply sets their transform, so a
                // step alone leaves them in place.
                var b = World.CreateBody(new AVec(i * 3f - 6f, 1.5f), i == 2 ? 0.4f : 0f, BodyType.Static);
                if (i == 1) b.CreateCircle(0.4f, 1f); else b.CreateRectangle(0.7f, 0.4f, 1f, default);
                if (i == 3) b.FixtureList[0].IsSensor = true;
                _bodies.Add(b);
            }
            for (int i = 0; i < Dynamics; i++)
            {
                var b = World.CreateBody(new AVec(i * 2.3f - 5f, 3f + i), 0f, BodyType.Dynamic);
                if (i % 2 == 0) b.CreateCircle(0.3f, 1f); else b.CreateRectangle(0.5f, 0.8f, 1f, default);
                if (i == 4) b.IsBullet = true;
                _bodies.Add(b);
            }
            var k = World.CreateBody(new AVec(-8f, 0.2f), 0f, BodyType.Kinematic);
            k.CreateRectangle(1.5f, 0.3f, 1f, default);
            k.LinearVelocity = new AVec(1.2f, 0f);
            _bodies.Add(k);
        }

        /// <summary>
        /// The cast holds only for a Sim built on SplitBroadPhase; on the other one it throws.
        /// </summary>
        public int Listed => ((SplitBroadPhase)World.ContactManager.BroadPhase).ListedCount;

        public static Op Roll(Random rnd)
        {
            int roll = rnd.Next(100);
            // Cumulative thresholds out of 100: moving all movers gets 55, a jump 15, a throw 8,
            // switching 6, a type change 6, adding 4, removing 6. A roll of 83 gives kind 3.
            int kind = roll < 55 ? 0 : roll < 70 ? 1 : roll < 78 ? 2 : roll < 84 ? 3 : roll < 90 ? 4 : roll < 94 ? 5 : 6;
            return new Op(kind, rnd.Next(1000), (rnd.Next(41) - 20) * 0.01f, (rnd.Next(41) - 20) * 0.013f);
        }

        public void Apply(Op op)
        {
            switch (op.Kind)
            {
                case 0: // every mover steps, as flyers and bells do each frame
                    for (int i = 0; i < Movers; i++)
                    {
                        var b = _bodies[Ground + i];
                        // Each mover goes further than the one before: A = 0.1 shifts them by 0.1,
                        // 0.2, 0.3 and 0.4.
                        var at = new AVec(b.Position.X + op.A * (i + 1), b.Position.Y + op.B);
                        // Updates the proxies but leaves the search for new contacts to the next
                        // step, whereas SetTransform in the jump case searches at once.
                        b.SetTransformIgnoreContacts(ref at, b.Rotation);
                    }
                    break;
                case 1: // one mover jumps far, turned
                {
                    var b = _bodies[Ground + op.Index % Movers];
                    // Reaches x from -60 to 60, well past both ends of the ground.
                    var at = new AVec(op.A * 300f, 1f + op.B * 20f);
                    b.SetTransform(ref at, op.A);
                    break;
                }
                case 2: // a dynamic body is thrown
                {
                    var b = _bodies[Ground + Movers + op.Index % Dynamics];
                    b.LinearVelocity = new AVec(op.A * 40f, 4f + op.B * 30f);
                    break;
                }
                case 3: // any body switched off or back on
                {
                    var b = _bodies[op.Index % _bodies.Count];
                    b.Enabled = !b.Enabled;
                    break;
                }
                case 4: // a ground body becomes dynamic, or goes back to static
                {
                    var b = _bodies[op.Index % Ground];
                    b.BodyType = b.BodyType == BodyType.Static ? BodyType.Dynamic : BodyType.Static;
                    break;
                }
                case 5: // a body is added
                {
                    // An even Index gives a static body, an odd one a dynamic body. Appending it
                    // keeps the fixed slots in front unchanged.
                    var b = World.CreateBody(new AVec(op.A * 50f, 2f + op.B * 10f), 0f, op.Index % 2 == 0 ? BodyType.Static : BodyType.Dynamic);
                    b.CreateRectangle(0.6f, 0.6f, 1f, default);
                    _bodies.Add(b);
                    break;
                }
                case 6: // the newest or an older added body is removed
                {
                    // The 1 is the kinematic body, so first is 34 and the original bodies are
                    // never removed. With 36 bodies and Index 7, at is 34 + 7 % 2 = 35.
                    int first = Ground + Movers + Dynamics + 1;
                    if (_bodies.Count <= first) break;
                    int at = first + op.Index % (_bodies.Count - first);
                    World.Remove(_bodies[at]);
                    _bodies.RemoveAt(at);
                    break;
                }
            }
        }

        public List<int> State()
        {
            var s = new List<int>();
            // Comparing raw bits allows no tolerance, and tells even 0 from -0.
            void Add(float x) => s.Add(BitConverter.SingleToInt32Bits(x));
            var bp = World.ContactManager.BroadPhase;
            foreach (var b in _bodies)
            {
                Add(b.Position.X); Add(b.Position.Y); Add(b.Rotation);
                Add(b.LinearVelocity.X); Add(b.LinearVelocity.Y); Add(b.AngularVelocity);
                s.Add(b.Awake ? 1 : 0);
                foreach (var f in b.FixtureList)
                    for (int k = 0; k < f.ProxyCount; k++)
                    {
                        int id = f.Proxies[k].ProxyId;
                        s.Add(id);
                        // A negative id means there is no proxy to look up; the id itself has
                        // already been recorded.
                        if (id < 0) continue;
                        bp.GetFatAABB(id, out var fat);
                        Add(fat.LowerBound.X); Add(fat.LowerBound.Y); Add(fat.UpperBound.X); Add(fat.UpperBound.Y);
                    }
            }
            // Left in the world's own order, so a different contact order fails the comparison
            // too.
            foreach (var c in World.ContactList)
            {
                // Packs the pair into one number, unique while indices stay below 1000; 600 steps
                // can bring the list to 634 at most.
                s.Add(_bodies.IndexOf(c.FixtureA.Body) * 1000 + _bodies.IndexOf(c.FixtureB.Body));
                s.Add(c.IsTouching ? 1 : 0);
                if (c.IsTouching) TouchesSeen++;
            }
            return s;
        }

        public List<int> Query(AABB box)
        {
            var found = new List<int>();
            World.QueryAABB(f => { found.Add(_bodies.IndexOf(f.Body)); return true; }, ref box);
            // The order of hits may depend on the broadphase's structure, so only the set of
            // bodies is compared.
            found.Sort();
            return found;
        }

        public (int, float) Ray(AVec from, AVec to)
        {
            // A hit's fraction is at most 1, so a result of (-1, 2) means the ray met nothing.
            int best = -1;
            float bestFraction = 2f;
            World.RayCast((f, point, normal, fraction) =>
            {
                int index = _bodies.IndexOf(f.Body);
                // On equal fractions the lower index wins, which makes the result independent of
                // callback order.
                if (fraction < bestFraction || (fraction == bestFraction && index < best)) { best = index; bestFraction = fraction; }
                return 1f; // every hit, so the order they come in cannot matter
            }, from, to);
            return (best, bestFraction);
        }
    }
}
