/*
 * Tests the engine's physics in small scenes. Many tests place objects, step the world and compare
 * heights, contact logs or query results with numbers worked out from box sizes and gravity.
 * Others hold the engine against the Aether library beneath it, to the bit: proxy ids, static
 * moves through Sim, rays and overlaps through AetherRay and AetherOverlap. Some count the bytes
 * allocated while stepping. A size, parent or position changed by code reaches the queries at a
 * later step, so the tests step between a change and a query.
 */
using System.Numerics;
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    private sealed class Cells(string[] rowsTopFirst) : ITileCells
    {
        /// <summary>
        /// The first row sets the width, so there must be at least one row and no row may be
        /// shorter than the first, or At would index past its end.
        /// </summary>
        public int width => rowsTopFirst[0].Length;
        public int height => rowsTopFirst.Length;
        public bool IsSolid(int x, int y) => At(x, y) == '#';
        public bool IsPlatform(int x, int y) => At(x, y) == '=';
        /// <summary>
        /// Rows are written top first while y counts upwards, so the index is turned round: with
        /// four rows, y = 0 reads row 3 and y = 3 reads row 0. Cells outside the grid count as
        /// empty.
        /// </summary>
        private char At(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? '.' : rowsTopFirst[height - 1 - y][x];
    }

    /// <summary>
    /// The position is the lower left corner of the grid, not its centre: three rows of ten cells
    /// at (-5, -3) fill x from -5 to 5 and y from -3 to 0.
    /// </summary>
    private static GameObject Terrain(PhysicsFixture f, Vector2 position, params string[] rows)
    {
        var o = f.World.CreateObject("Terrain");
        o.layer = f.Layer("Ground");
        o.transform.position = new Vector3(position, 0);
        // The cells are set before the collider joins the object, so it has its grid from the
        // start.
        var grid = new TileGridCollider { cells = new Cells(rows) };
        o.AddComponent(grid);
        return o;
    }

    [Fact]
    public void A_falling_box_lands_flat_on_the_ground_with_two_contact_points()
    {
        var f = new PhysicsFixture();
        f.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var player = f.Body("Player", new Vector2(0.25f, 3), Vector2.One);
        var log = player.AddComponent<ContactLog>();

        // Two seconds are ample: the drop of 2 units takes about 0.53 s, and the rest lets the box
        // settle.
        f.Steps(100);

        // The ground's top is at 0.5 and the box is 1 high, so its centre rests at 1.0.
        Assert.Equal(1.0f, player.transform.position.Y, 0.03f);
        Assert.Equal(0f, player.GetComponent<RigidBody>()!.velocity.Y, 0.05f);
        Assert.Equal(["collision enter Ground"], log.Events);
        Assert.Equal(2, log.EnterPoints.Count);
        // Sorted, so that the test doesn't depend on which corner is reported first. The corners
        // lie half a width either side of x = 0.25.
        var xs = log.EnterPoints.Select(p => p.point.X).Order().ToArray();
        Assert.Equal(-0.25f, xs[0], 0.05f);
        Assert.Equal(0.75f, xs[1], 0.05f);
        foreach (var p in log.EnterPoints)
        {
            Assert.Equal(0.5f, p.point.Y, 0.05f);
            Assert.Equal(0f, p.normal.X, 0.01f);
            Assert.Equal(1f, p.normal.Y, 0.01f); // from the ground towards the player
        }
        // After a fall of 2 units the speed is near √(2·14·2) = 7.5. The relative velocity is the
        // other object's minus the player's own, hence positive for a falling player.
        Assert.True(log.EnterRelativeVelocity.Y > 3f); // the ground came up at the falling player
    }

    [Fact]
    public void A_body_takes_about_half_a_second_to_fall_one_and_three_quarter_tiles()
    {
        var f = new PhysicsFixture();
        var o = f.Body("Player", new Vector2(0, 0), Vector2.One);
        f.Steps(25);
        // The exact fall in 0.5 s is 1.75. Stepping velocity before position gives
        // 14·0.02²·(25·26/2) = 1.82, which the tolerance of 0.1 has to cover.
        Assert.Equal(-0.5f * 14f * 0.5f * 0.5f, o.transform.position.Y, 0.1f);
    }

    public enum TriggerEnd { MoveAway, DisableCollider, HideObject, DestroyZone, DestroyVisitor }

    [Theory]
    [InlineData(TriggerEnd.MoveAway)]
    [InlineData(TriggerEnd.DisableCollider)]
    [InlineData(TriggerEnd.HideObject)]
    [InlineData(TriggerEnd.DestroyZone)]
    [InlineData(TriggerEnd.DestroyVisitor)]
    public void A_trigger_contact_ends_when_they_part_or_either_side_goes_away(TriggerEnd how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector2(0, 0), new Vector2(2, 2), "Trigger", trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var visitor = f.Body("Visitor", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        // Without gravity the visitor stays inside the zone until the chosen case ends the touch.
        visitor.GetComponent<RigidBody>()!.gravityScale = 0;
        var visitorLog = visitor.AddComponent<ContactLog>();

        f.Steps(2);
        Assert.Equal(["trigger enter Visitor"], zoneLog.Events);
        Assert.Equal(["trigger enter Zone"], visitorLog.Events);

        // Moving, hiding and destroying act on the visitor, while disabling the collider and
        // destroying the zone act on the other side. The test holds the logs itself, so they can
        // be read even after their object is destroyed.
        switch (how)
        {
            case TriggerEnd.MoveAway: visitor.transform.position = new Vector3(10, 0, 0); break;
            case TriggerEnd.DisableCollider: zone.GetComponent<BoxCollider>()!.enabled = false; break;
            case TriggerEnd.HideObject: visitor.SetActive(false); break;
            case TriggerEnd.DestroyZone: f.World.Destroy(zone); break;
            case TriggerEnd.DestroyVisitor: f.World.Destroy(visitor); break;
        }
        f.Steps(2);

        // A destroyed side hears nothing; the side that is left always does.
        Assert.Equal(how == TriggerEnd.DestroyZone
            ? ["trigger enter Visitor"]
            : ["trigger enter Visitor", "trigger exit Visitor"], zoneLog.Events);
        Assert.Equal(how == TriggerEnd.DestroyVisitor
            ? ["trigger enter Zone"]
            : ["trigger enter Zone", "trigger exit Zone"], visitorLog.Events);
    }

    [Fact]
    public void A_switched_off_trigger_reports_again_when_switched_back_on()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector2.Zero, new Vector2(2, 2), "Trigger", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var visitor = f.Body("Visitor", Vector2.Zero, new Vector2(0.5f, 0.5f));
        visitor.GetComponent<RigidBody>()!.gravityScale = 0;
        f.Steps(1);
        zone.GetComponent<BoxCollider>()!.enabled = false;
        // A step between off and on lets the physics notice the change, so that the exit is
        // reported before the second enter.
        f.Steps(1);
        zone.GetComponent<BoxCollider>()!.enabled = true;
        // A collider switched back on keeps its fixtures: Aether finds the pair at the end of the first step
        // and reports the touch at the next one.
        f.Steps(2);
        Assert.Equal(["trigger enter Visitor", "trigger exit Visitor", "trigger enter Visitor"], log.Events);
    }

    [Fact]
    public void A_circle_inside_merged_ground_finds_it_and_one_above_does_not()
    {
        var f = new PhysicsFixture();
        var terrain = Terrain(f, new Vector2(-5, -3), "##########", "##########", "##########");
        // All 30 cells merge into one rectangle of 10 by 3. The circle in its middle is 1.5 from
        // the nearest edge, so the query must count the inside as solid and not just the outline.
        Assert.Single(terrain.GetComponent<TileGridCollider>()!.SolidRectangles);
        int ground = f.World.Physics.GetMask("Ground", "Platform");

        Assert.Same(terrain.GetComponent<TileGridCollider>(), f.World.Physics.OverlapCircle(new Vector2(0, -1.5f), 0.1f, ground));
        // The top is at y = 0: a centre at 0.05 with radius 0.1 reaches into it, while a centre at
        // 0.5 leaves a gap of 0.4.
        Assert.NotNull(f.World.Physics.OverlapCircle(new Vector2(0, 0.05f), 0.1f, ground)); // touching the top
        Assert.Null(f.World.Physics.OverlapCircle(new Vector2(0, 0.5f), 0.1f, ground));
        Assert.Null(f.World.Physics.OverlapCircle(new Vector2(0, -1.5f), 0.1f, f.World.Physics.GetMask("Enemy")));
    }

    [Fact]
    public void Queries_ignore_triggers_and_layers_outside_the_mask()
    {
        var f = new PhysicsFixture();
        // Each obstacle has a single reason to be passed over: the zone is on the right layer but
        // a trigger, the wall is solid but on another layer.
        f.Box("Zone", new Vector2(0, 2), new Vector2(4, 1), "Ground", trigger: true);
        f.Box("Wall", new Vector2(0, 1), new Vector2(4, 1), "Enemy");
        var ground = f.Box("Ground", new Vector2(0, 0), new Vector2(4, 1));
        var physics = f.World.Physics;
        int mask = physics.GetMask("Ground");

        Assert.Null(physics.OverlapCircle(new Vector2(0, 2), 0.2f, mask));
        Assert.Null(physics.OverlapCircle(new Vector2(0, 1), 0.2f, mask));
        // The ray starts at y = 5 and crosses the zone and the wall before the ground's top at
        // 0.5, which gives the distance of 4.5.
        var hit = physics.Raycast(new Vector2(0, 5), new Vector2(0, -1), 10, mask);
        Assert.True(hit);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(0.5f, hit.point.Y, 0.02f);
        Assert.Equal(4.5f, hit.distance, 0.02f);
        Assert.Equal(1f, hit.normal.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, -1f, 10f, true)]
    [InlineData(0f, -1f, 4f, false)]   // too short to reach
    [InlineData(0f, 1f, 10f, false)]   // pointing away
    [InlineData(0f, 0f, 10f, false)]   // no direction
    public void A_ray_is_blocked_by_the_ground_only_within_its_reach(float dx, float dy, float distance, bool hits)
    {
        var f = new PhysicsFixture();
        // One row at y = -1 has its top at 0, so a ray straight down from y = 5 travels exactly 5.
        // A reach of 4 stops short, and a zero direction must count as a miss.
        Terrain(f, new Vector2(-5, -1), "##########");
        var hit = f.World.Physics.Raycast(new Vector2(0, 5), new Vector2(dx, dy), distance, f.World.Physics.GetMask("Ground"));
        Assert.Equal(hits, hit.hit);
        if (hits) Assert.Equal(5f, hit.distance, 0.02f);
    }

    [Fact]
    public void A_one_way_platform_lets_a_jump_through_from_below_and_holds_the_body_on_top()
    {
        var f = new PhysicsFixture();
        f.Box("Platform", new Vector2(0, 2), new Vector2(6, 0.5f), "Platform"); // top at 2.25
        var player = f.Body("Player", new Vector2(0, 0), Vector2.One);
        var rb = player.GetComponent<RigidBody>()!;
        var log = player.AddComponent<ContactLog>();
        rb.velocity = new Vector2(0, 12); // rises about five tiles

        // The jump peaks at 12²/(2·14) = 5.1, well above the platform. It is over in about a
        // second and a half, so three seconds also prove that the body stays on top.
        f.Steps(150);

        // The platform's top at 2.25 plus half the body's height gives 2.75.
        Assert.Equal(2.75f, player.transform.position.Y, 0.05f);
        Assert.Equal(["collision enter Platform"], log.Events); // passing up through it is no collision
    }

    [Fact]
    public void A_one_way_platform_lets_a_body_pass_from_the_side()
    {
        var f = new PhysicsFixture();
        f.Box("Platform", new Vector2(0, 0), new Vector2(2, 0.5f), "Platform");
        var player = f.Body("Player", new Vector2(-3, 0), Vector2.One);
        var rb = player.GetComponent<RigidBody>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(5, 0);
        // 80 steps are 1.6 s, which at speed 5 carries the body from -3 to about 5. It meets the
        // platform's end squarely, at the same height, so a solid platform would have stopped it.
        f.Steps(80);
        Assert.True(player.transform.position.X > 3f);
        Assert.Equal(0f, player.transform.position.Y, 0.01f);
    }

    [Fact]
    public void A_tile_grid_platform_row_is_one_way()
    {
        var f = new PhysicsFixture();
        Terrain(f, new Vector2(-3, 0), "======", "......", "......", "######"); // platform top at 4, floor top at 1
        var player = f.Body("Player", new Vector2(0, 1.5f), Vector2.One);
        // The rise is 10²/(2·14) = 3.6, from 1.5 to about 5.1. That clears the 4.5 at which the
        // body comes to rest on the platform row.
        player.GetComponent<RigidBody>()!.velocity = new Vector2(0, 10);
        f.Steps(150);
        Assert.Equal(4.5f, player.transform.position.Y, 0.05f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_collision_matrix_lets_ignored_layers_pass_through_each_other(bool ignorePlayerEnemy, bool lands)
    {
        var settings = PhysicsFixture.Settings(ignorePlayerEnemy ? [("Player", "Enemy")] : []);
        var f = new PhysicsFixture(settings);
        f.Box("Enemy", new Vector2(0, 0), new Vector2(4, 1), "Enemy");
        var player = f.Body("Player", new Vector2(0, 2), Vector2.One);
        f.Steps(50);
        // Landing leaves the centre at 1.0. With the pair ignored, one second of free fall takes
        // it from 2 to about -5, so 0.9 separates the two cases clearly.
        Assert.Equal(lands, player.transform.position.Y > 0.9f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_reports_to_both_objects_once()
    {
        var f = new PhysicsFixture();
        f.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var player = f.World.CreateObject("Player");
        player.layer = f.Layer("Player");
        player.transform.position = new Vector3(0, 3, 0);
        var rb = player.AddComponent<RigidBody>();
        rb.fixedRotation = true;
        var bodyLog = player.AddComponent<ContactLog>();
        var feet = f.World.CreateObject("Feet", player.transform);
        feet.layer = f.Layer("Player");
        // The feet's centre is 0.5 below the parent and the box reaches 0.5 further, so the parent
        // rests 1 above the ground's top, at 1.5.
        feet.transform.localPosition = new Vector3(0, -0.5f, 0);
        feet.AddComponent<BoxCollider>().size = new Vector2(1, 1);
        var feetLog = feet.AddComponent<ContactLog>();

        f.Steps(100);

        // The feet have no rigid body of their own, so the collider must find the one on its
        // parent. The contact is then told to the collider's object and to the body's object, once
        // each.
        Assert.Same(rb, feet.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(1.5f, player.transform.position.Y, 0.03f);
        Assert.Equal(["collision enter Ground"], feetLog.Events);
        Assert.Equal(["collision enter Ground"], bodyLog.Events);
    }

    [Fact]
    public void A_still_collider_moved_under_a_body_or_under_a_moved_parent_follows_at_the_next_step()
    {
        var f = new PhysicsFixture();
        var mask = f.World.Physics.GetMask("Ground");
        var holder = f.World.CreateObject("Holder");
        var plank = f.Box("Plank", new Vector2(0, 0), Vector2.One);
        plank.transform.SetParent(holder.transform);
        f.Steps(5);
        // Only the parent moves: the plank's own transform never changes.
        holder.transform.position = new Vector3(5, 0, 0);
        // One step is enough for the plank to be found at its new place and to be gone from the
        // old one.
        f.Steps(1);
        Assert.NotNull(f.World.Physics.OverlapCircle(new Vector2(5, 0), 0.1f, mask));
        Assert.Null(f.World.Physics.OverlapCircle(Vector2.Zero, 0.1f, mask));

        var crate = f.World.CreateObject("Crate");
        crate.transform.position = new Vector3(5, 3, 0);
        var rb = crate.AddComponent<RigidBody>();
        // The crate has no collider and nothing to rest on, so without this it would fall away
        // while the plank changes parents.
        rb.gravityScale = 0;
        f.Steps(2);
        plank.transform.SetParent(crate.transform);
        f.Steps(1);
        // The attached body follows the parent chain: the crate's while the plank hangs under it,
        // none once it is back under the holder, which has no rigid body.
        Assert.Same(rb, plank.GetComponent<BoxCollider>()!.attachedRigidbody);
        plank.transform.SetParent(holder.transform);
        f.Steps(1);
        Assert.Null(plank.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_under_a_hidden_parent_leaves_contacts_and_comes_back_when_moved_out()
    {
        // Reparenting calls no OnEnable or OnDisable: the sync must still notice the collider is hidden, and shown again.
        var f = new PhysicsFixture();
        var mask = f.World.Physics.GetMask("Ground");
        var hidden = f.World.CreateObject("Hidden");
        hidden.SetActive(false);
        var plank = f.Box("Plank", Vector2.Zero, Vector2.One);
        f.Steps(2);
        Assert.NotNull(f.World.Physics.OverlapCircle(Vector2.Zero, 0.1f, mask));
        // The parent was already inactive, so the plank's own active flag never changes; it
        // becomes hidden through its new parent alone.
        plank.transform.SetParent(hidden.transform);
        f.Steps(2);
        Assert.Null(f.World.Physics.OverlapCircle(Vector2.Zero, 0.1f, mask));
        // With no parent the plank counts as shown again, and its collider has to return to the
        // queries without being switched on by hand.
        plank.transform.SetParent(null);
        f.Steps(2);
        Assert.NotNull(f.World.Physics.OverlapCircle(Vector2.Zero, 0.1f, mask));
        // Shown by its parent coming back, after some steps of being skipped as hidden.
        plank.transform.SetParent(hidden.transform);
        f.Steps(3);
        hidden.SetActive(true);
        f.Steps(1);
        Assert.NotNull(f.World.Physics.OverlapCircle(Vector2.Zero, 0.1f, mask));
    }

    [Fact]
    public void A_new_world_pools_contacts_yet_numbers_broadphase_proxies_as_a_fresh_Aether_world()
    {
        // The pool is made by throwaway bodies; if their removal left the broadphase's free ids in another order, pairs
        // would be found, and contacts made and solved, in another order than without them.
        var ours = new PhysicsFixture().World.Physics.Aether.ContactManager.BroadPhase;
        var fresh = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(0, 0)).ContactManager.BroadPhase;
        // The ids are compared in the order they are handed out and given back, so a free list in
        // another order shows up as soon as an id is used again.
        Assert.Equal(ProxyIds(fresh), ProxyIds(ours));

        static List<int> ProxyIds(nkast.Aether.Physics2D.Collision.IBroadPhase bp)
        {
            // The fixed seed gives both broadphases the same adds, removals and moves, so a
            // difference can come only from the state they started in.
            var rnd = new Random(7);
            var ids = new List<int>();
            var live = new List<int>();
            for (int i = 0; i < 300; i++)
            {
                float x = rnd.Next(100), y = rnd.Next(100);
                var box = new nkast.Aether.Physics2D.Collision.AABB(new(x, y), new(x + 1 + rnd.Next(3), y + 1));
                // About two in three turns add a proxy, and so does a turn with none left to
                // remove. A removed id is noted with its sign turned, which tells it from an added
                // one.
                if (rnd.Next(3) < 2 || live.Count == 0) { int id = bp.AddProxy(ref box); ids.Add(id); live.Add(id); }
                else { int k = rnd.Next(live.Count); ids.Add(-live[k]); bp.RemoveProxy(live[k]); live.RemoveAt(k); }
                if (live.Count > 0 && rnd.Next(2) == 0) bp.MoveProxy(live[rnd.Next(live.Count)], ref box, default);
            }
            return ids;
        }
    }

    [Fact]
    public void Moving_a_static_body_our_way_leaves_Aether_exactly_as_its_own_teleport_does()
    {
        // Two worlds, the same bodies: static movers (one made turned, one round) walked about a dynamic body resting on
        // the ground, now and then turned or thrown far; one world moves them with Aether's teleport and looks for
        // pairs by teleporting the last again, the other our way. Transforms, bounds, fat bounds, the contacts in
        // their order and the dynamic body's path must agree to the bit.
        var aether = new Sim(ours: false);
        var ours = new Sim(ours: true);
        var rnd = new Random(11);
        // Both worlds get the same moves in the same order, and the state is compared after each
        // step, so a failure points to the first step where they part.
        for (int step = 0; step < 400; step++)
        {
            for (int m = 0; m < Sim.Movers; m++)
            {
                int roll = rnd.Next(10);
                // Three rolls in ten leave a mover where it is, so steps with none, some or all of
                // them moved occur.
                if (roll < 3) continue;
                float dx = (rnd.Next(21) - 10) * 0.013f, dy = (rnd.Next(21) - 10) * 0.011f, turn = 0f;
                // A throw multiplies the small step: dx can reach 0.13·40 = 5.2 and dy 0.11·10 =
                // 1.1, which takes a mover away from its old neighbours in one go.
                if (roll == 9) { dx *= 40; dy *= 10; }
                // A turn is at most 3·0.07 = 0.21 radians either way.
                if (roll == 8) turn = (rnd.Next(7) - 3) * 0.07f;
                aether.Move(m, dx, dy, turn);
                ours.Move(m, dx, dy, turn);
            }
            aether.Step();
            ours.Step();
            Assert.Equal(aether.State(), ours.State());
        }
        // Guards the test itself: agreement would say little if no contacts were left at the end.
        Assert.True(aether.Contacts > 0);
    }

    /// <summary>
    /// One of the two worlds compared above, built from Aether bodies without game objects. Move
    /// shifts a static body but leaves the search for new pairs to Step, which does it once for all
    /// moves since the last step. The movers stand first in _bodies and the dynamic body last, at
    /// index Movers; State relies on both sims being built in the same order.
    /// </summary>
    private sealed class Sim
    {
        public const int Movers = 3;
        private readonly PhysicsWorld _physics;
        private readonly nkast.Aether.Physics2D.Dynamics.World _aether;
        private readonly bool _ours;
        private readonly List<nkast.Aether.Physics2D.Dynamics.Body> _bodies = new();
        private bool _moved;
        private int _last;

        public Sim(bool ours)
        {
            _ours = ours;
            _physics = new PhysicsFixture().World.Physics;
            // Sim steps this Aether world itself and never calls World.Step, so the engine's own
            // sync takes no part in the comparison.
            _aether = _physics.Aether;
            for (int m = 0; m < Movers; m++)
            {
                // The movers start at x = -1.5, 0 and 1.5. The first is made turned by 0.3 radians
                // and the second gets a circle, so rotation and round shapes are covered too.
                var b = _aether.CreateBody(new(m * 1.5f - 1.5f, 1.2f), m == 0 ? 0.3f : 0f);
                if (m == 1) b.CreateCircle(0.4f, 1f); else b.CreateRectangle(0.8f, 0.5f, 1f, default);
                _bodies.Add(b);
            }
            // The ground's top is at y = 0. This body isn't put in _bodies, so State checks it
            // through its contacts alone.
            _aether.CreateRectangle(20f, 1f, 1f, new(0, -0.5f));
            var player = _aether.CreateBody(new(0, 0.5f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            player.CreateRectangle(0.6f, 0.9f, 1f, default);
            player.FixedRotation = true;
            // A body that fell asleep would drop out of the solving and hide differences.
            player.SleepingAllowed = false;
            // Step adds the pull of gravity by hand, so the world's own must not be added as well.
            player.IgnoreGravity = true;
            _bodies.Add(player);
        }

        public int Contacts => _aether.ContactManager.ContactCount;

        public void Move(int m, float dx, float dy, float turn)
        {
            var b = _bodies[m];
            var at = new nkast.Aether.Physics2D.Common.Vector2(b.Position.X + dx, b.Position.Y + dy);
            float angle = b.Rotation + turn;
            // Neither call looks for new contacts, so both worlds go into Step with that work
            // still to do.
            if (_ours) _physics.MoveStatic(b, ref at, angle);
            else b.SetTransformIgnoreContacts(ref at, angle);
            _moved = true;
            _last = m;
        }

        public void Step()
        {
            if (_moved)
            {
                if (_ours) _physics.FindNewPairs();
                else
                {
                    // The last mover is teleported to where it already stands. Nothing moves; the
                    // call is made because SetTransform also searches for new contacts, which
                    // SetTransformIgnoreContacts left out.
                    var b = _bodies[_last];
                    var at = b.Position;
                    b.SetTransform(ref at, b.Rotation);
                }
                // Without a move in the next round neither world searches for pairs again.
                _moved = false;
            }
            var player = _bodies[Movers];
            // The sideways speed depends on the position, so even a last-bit difference feeds into
            // the following steps. The 0.28 taken off is the gravity of one step, 14·0.02.
            player.LinearVelocity = new(MathF.Sin(player.Position.X * 3f) * 2f, player.LinearVelocity.Y - 0.28f);
            _aether.Step(GameTime.FixedStep);
        }

        public List<int> State()
        {
            var s = new List<int>();
            // Floats are compared by their bits, since an ordinary comparison would take 0 and -0
            // as equal.
            void Add(float x) => s.Add(BitConverter.SingleToInt32Bits(x));
            var bp = _aether.ContactManager.BroadPhase;
            foreach (var b in _bodies)
            {
                var xf = b.GetTransform();
                Add(xf.p.X); Add(xf.p.Y); Add(xf.q.R); Add(xf.q.i); Add(b.Rotation); Add(b.WorldCenter.X); Add(b.WorldCenter.Y);
                foreach (var f in b.FixtureList)
                    for (int k = 0; k < f.ProxyCount; k++)
                    {
                        var p = f.Proxies[k];
                        // The fat bounds are kept by the broadphase under the proxy's id. They
                        // decide which pairs are found, so they can differ while the tight bounds
                        // still agree.
                        bp.GetFatAABB(p.ProxyId, out var fat);
                        s.Add(p.ProxyId);
                        Add(p.AABB.LowerBound.X); Add(p.AABB.LowerBound.Y); Add(p.AABB.UpperBound.X); Add(p.AABB.UpperBound.Y);
                        Add(fat.LowerBound.X); Add(fat.LowerBound.Y); Add(fat.UpperBound.X); Add(fat.UpperBound.Y);
                    }
            }
            foreach (var c in _aether.ContactList)
            {
                // The pair is packed into one number: mover 2 with the player, index 3, gives 203.
                // The ground isn't in the list and counts as -1, so ground and player give -97.
                // Adding them in list order makes the order part of the comparison.
                s.Add(_bodies.IndexOf(c.FixtureA.Body) * 100 + _bodies.IndexOf(c.FixtureB.Body));
                s.Add(c.IsTouching ? 1 : 0);
            }
            return s;
        }
    }

    [Fact]
    public void A_plank_resting_on_more_level_colliders_than_Aether_lists_bodies_is_solved_and_they_leave_cleanly()
    {
        // The level's own static bodies stay out of the list Aether's step walks; an island still takes all 80 tiles
        // under the plank (more than Aether makes room for from its list), and destroyed tiles leave the world.
        var f = new PhysicsFixture();
        var tiles = new List<GameObject>();
        // Tiles of width 0.25 side by side fill x from -10 to 10, with their tops at 0.5.
        for (int i = 0; i < 80; i++) tiles.Add(f.Box("Tile" + i, new Vector2(i * 0.25f - 9.875f, 0), new Vector2(0.25f, 1)));
        var plank = f.Body("Plank", new Vector2(0, 1.5f), new Vector2(19.5f, 0.5f));
        f.Steps(60);
        // The plank is 0.5 high, so its centre rests at 0.5 + 0.25 = 0.75.
        Assert.Equal(0.75f, plank.transform.position.Y, 0.02f);
        // 80 tiles and the plank.
        Assert.Equal(81, f.World.Physics.BodyCount);
        Assert.True(f.World.Physics.Aether.ContactManager.ContactCount >= 80);
        // The ten tiles left cover x from 7.5 to 10, under one end of the plank. It stays level at
        // 0.75 because Body fixes its rotation; otherwise it would tip over.
        foreach (var t in tiles.Take(70)) f.World.Destroy(t);
        f.Steps(60);
        Assert.Equal(11, f.World.Physics.BodyCount);
        Assert.Equal(0.75f, plank.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_mass_set_in_play_is_applied_at_the_next_step()
    {
        // Nothing else about the crate changes: the step must still find its waiting mass.
        var f = new PhysicsFixture();
        f.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = f.Body("Crate", new Vector2(0, 1f), Vector2.One, "Default");
        // The crate is settled and its first mass of 1 long applied, so the later change stands
        // alone.
        f.Steps(30);
        var rb = crate.GetComponent<RigidBody>()!;
        Assert.Equal(1f, rb.Body!.Mass, 4);
        // The setter leaves the new mass waiting, and the step carries it over to the Aether body.
        rb.mass = 5f;
        f.Steps(1);
        Assert.Equal(5f, rb.Body!.Mass, 4);
    }

    [Fact]
    public void A_collider_added_before_its_rigid_body_still_moves_with_it()
    {
        var f = new PhysicsFixture();
        var o = f.Box("Crate", new Vector2(0, 0), Vector2.One, "Default");
        var rb = o.AddComponent<RigidBody>();
        f.Steps(10);
        Assert.Same(rb, o.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Nothing lies below the crate, so 0.2 s of free fall takes it down about 0.28. A collider
        // still treated as static would have stayed at 0.
        Assert.True(o.transform.position.Y < -0.1f);
    }

    [Fact]
    public void A_door_that_shrinks_its_box_lets_the_body_fall_through()
    {
        var f = new PhysicsFixture();
        var door = f.Box("Door", new Vector2(0, 0), new Vector2(4, 1));
        var player = f.Body("Player", new Vector2(0, 2), Vector2.One);
        f.Steps(50);
        Assert.Equal(1f, player.transform.position.Y, 0.03f);

        var box = door.GetComponent<BoxCollider>()!;
        // Three changes come before a single step, so the step must work from the final values:
        // 0.2 wide and 1 high, centred at x = -1.9.
        box.size = new Vector2(4, 0.2f);
        box.offset = new Vector2(-1.9f, 0);
        // The narrow strip left of centre no longer holds a body standing at x = 0.
        box.size = new Vector2(0.2f, 1);
        f.Steps(50);
        // The body spans x from -0.5 to 0.5 and the strip ends at -1.8, so one second of free fall
        // takes the body far below the door.
        Assert.True(player.transform.position.Y < 0f);
    }

    [Fact]
    public void A_door_that_widens_step_by_step_catches_a_body_and_its_steps_allocate_nothing()
    {
        var f = new PhysicsFixture();
        var door = f.Box("Door", new Vector2(0, 0), new Vector2(1, 1)).GetComponent<BoxCollider>()!;
        var player = f.Body("Player", new Vector2(3, 1.5f), Vector2.One);
        player.GetComponent<RigidBody>()!.gravityScale = 0;
        f.Steps(5);
        // The body covers x from 2.5 to 3.5, and the door first reaches under it at width 6, whose
        // half is 3. The top of the door stays 0.5 below the floating body, which then drops onto
        // it.
        for (int w = 2; w <= 8; w++) { door.size = new Vector2(w, 1); f.Steps(1); }
        player.GetComponent<RigidBody>()!.gravityScale = 1;
        f.Steps(50);
        Assert.Equal(1f, player.transform.position.Y, 0.03f);

        int i = 0;
        Assert.Equal(0, Allocations.Least(() =>
        {
            // The width alternates between 7.5 and 8, so each step has a real change to apply.
            // Half of 7.5 is 3.75, still past the body's far edge at 3.5, so the body stays held.
            for (int n = 0; n < 60; n++) { door.size = new Vector2(++i % 2 == 0 ? 8 : 7.5f, 1); f.Steps(1); }
        }));
    }

    /// <summary>
    /// The ways a shape can first appear in play. The box and the crate are hidden before the first
    /// step; the door has been stepped at full width, is shrunk to zero width and then opens again.
    /// </summary>
    public enum FirstShown { StaticBox, BoxOnABody, DoorOpenedFully }

    [Theory]
    [InlineData(FirstShown.StaticBox)]
    [InlineData(FirstShown.BoxOnABody)]
    [InlineData(FirstShown.DoorOpenedFully)]
    public void A_collider_shown_in_play_for_the_first_time_or_a_door_closing_from_nothing_allocates_nothing_and_collides(FirstShown what)
    {
        Play(what); // the first world warms the code up
        Assert.Equal(0, Play(what));

        // Returns the bytes allocated by showing the thing and taking one step. It also checks
        // where the rider ends up, so the warm-up run tests the collision as well.
        static long Play(FirstShown what)
        {
            var f = new PhysicsFixture();
            var ground = f.Box("Ground", new Vector2(0, -0.5f), new Vector2(10, 1));
            var thing = what == FirstShown.BoxOnABody
                ? f.Body("Crate", new Vector2(0, 2), Vector2.One, "Default")
                : f.Box("Bridge", new Vector2(0, 2), new Vector2(4, 1));
            var box = thing.GetComponent<BoxCollider>()!;
            var rider = f.Body("Rider", new Vector2(0, 3.5f), new Vector2(0.5f, 0.5f));
            // The rider floats at 3.5, clear of the thing's top at 2.5, until the bytes have been
            // counted.
            rider.GetComponent<RigidBody>()!.gravityScale = 0;
            if (what == FirstShown.DoorOpenedFully)
            {
                f.Steps(2);
                // A width of zero leaves no area to collide with, so the later widening has to
                // bring the shape back from nothing.
                box.size = new Vector2(0, 1);
            }
            else thing.SetActive(false);
            f.Steps(3);

            // Just the change and one step lie between the two readings, so building the scene and
            // the asserts aren't counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (what == FirstShown.DoorOpenedFully) box.size = new Vector2(4, 1);
            else thing.SetActive(true);
            f.Steps(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Now the rider falls. The bridge's top at 2.5 holds it at 2.75; the crate comes to
            // rest with its top at 1, which holds it at 1.25.
            rider.GetComponent<RigidBody>()!.gravityScale = 1;
            f.Steps(60);
            // The crate lands on the ground and the rider on it; the bridge holds the rider where it is.
            Assert.Equal(what == FirstShown.BoxOnABody ? 1.25f : 2.75f, rider.transform.position.Y, 0.05f);
            return bytes;
        }
    }

    [Fact]
    public void A_negative_scale_mirrors_the_collider_offset()
    {
        var f = new PhysicsFixture();
        var o = f.Box("Spike", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        o.GetComponent<BoxCollider>()!.offset = new Vector2(1, 0);
        // The offset of 1 times the scale of -1 puts the box's centre at x = -1. It is half a unit
        // wide, so the probe at x = 1 finds nothing unless the mirroring fails.
        o.transform.localScale = new Vector3(-1, 1, 1);
        int mask = f.World.Physics.GetMask("Ground");
        f.Steps(1);
        Assert.NotNull(f.World.Physics.OverlapCircle(new Vector2(-1, 0), 0.05f, mask));
        Assert.Null(f.World.Physics.OverlapCircle(new Vector2(1, 0), 0.05f, mask));
    }

    [Fact]
    public void Moving_a_transform_by_code_moves_the_body_and_a_static_collider()
    {
        var f = new PhysicsFixture();
        var trap = f.Box("Trap", new Vector2(0, 0), Vector2.One, "Trap");
        var player = f.Body("Player", new Vector2(0, 10), Vector2.One);
        // With no gravity and no speed the step adds nothing to the new position, which is why it
        // can be compared exactly below.
        player.GetComponent<RigidBody>()!.gravityScale = 0;
        f.Steps(1);

        player.transform.position = new Vector3(5, 5, 0); // a respawn
        trap.transform.position = new Vector3(8, 0, 0);    // an animated spike
        f.Steps(1);

        Assert.Equal(new Vector2(5, 5), player.GetComponent<RigidBody>()!.position);
        int mask = f.World.Physics.GetMask("Trap");
        Assert.NotNull(f.World.Physics.OverlapCircle(new Vector2(8, 0), 0.1f, mask));
        Assert.Null(f.World.Physics.OverlapCircle(new Vector2(0, 0), 0.1f, mask));
    }

    [Fact]
    public void Changing_the_body_type_to_static_stops_it_and_back_to_dynamic_lets_it_fall()
    {
        var f = new PhysicsFixture();
        var o = f.Body("Player", Vector2.Zero, Vector2.One);
        var rb = o.GetComponent<RigidBody>()!;
        rb.bodyType = RigidBodyType.Static;
        f.Steps(20);
        // Compared without tolerance, since a static body isn't moved by gravity at all.
        Assert.Equal(0f, o.transform.position.Y);
        rb.bodyType = RigidBodyType.Dynamic;
        f.Steps(20);
        // 20 steps are 0.4 s, a fall of about ½·14·0.4² = 1.1, so the limit of 0.5 leaves room.
        Assert.True(o.transform.position.Y < -0.5f);
    }

    [Fact]
    public void The_interpolated_position_lies_between_the_last_two_physics_states()
    {
        var f = new PhysicsFixture();
        var o = f.Body("Player", Vector2.Zero, Vector2.One);
        var rb = o.GetComponent<RigidBody>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(10, 0);
        f.Steps(3); // at 0.6 after three steps of 0.2

        Assert.True(rb.TryGetInterpolatedPosition(0.5f, out var mid));
        // The last two states are 0.4 and 0.6, and half way between them is 0.5. A fraction of 1
        // gives the newest state, which is where the transform stands.
        Assert.Equal(0.5f, mid.X, 0.01f);
        Assert.True(rb.TryGetInterpolatedPosition(1f, out var end));
        Assert.Equal(o.transform.position.X, end.X, 0.001f);

        o.transform.position = new Vector3(-4, 0, 0); // moved by code: draw where it is
        // No step has run since the move. The method must return false and hand out the new place,
        // since a blend between 0.6 and -4 would draw the body sliding across.
        Assert.False(rb.TryGetInterpolatedPosition(0.5f, out var moved));
        Assert.Equal(-4f, moved.X);
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_creation_order()
    {
        var f = new PhysicsFixture();
        var order = new List<string>();
        f.Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var logs = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes go from right to left, at x = 6, 3 and 0, so sorting by position would
            // give the opposite order. They all start 0.2 above their resting height and so land
            // in the same step.
            var b = f.Body("Box" + i, new Vector2(6 - 3 * i, 1.2f), Vector2.One);
            logs.Add(b.AddComponent<ContactLog>());
        }
        // The ground was created first and is therefore object 0. Its one log hears all three
        // landings, which shows their order.
        var groundLog = f.World.Objects[0].AddComponent<ContactLog>();
        f.Steps(20);
        Assert.Equal(["collision enter Box0", "collision enter Box1", "collision enter Box2"], groundLog.Events);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_alike()
    {
        static Vector3 Run()
        {
            var f = new PhysicsFixture();
            f.Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
            var o = f.World.CreateObject("Ball");
            o.transform.position = new Vector3(0.3f, 4, 0);
            // Bounces and rolling give rounding many chances to differ over the 200 steps.
            o.AddComponent<CircleCollider>().bounciness = 0.5f;
            o.AddComponent<RigidBody>().velocity = new Vector2(3, 0);
            f.Steps(200);
            return o.transform.position;
        }
        // The positions are compared without tolerance. Each run builds a new world, so state
        // leaking from one world to the next would show here.
        Assert.Equal(Run(), Run());
    }

    /// <summary>What a ray cast through Aether's own world query answers, with the engine's filter and tie-break.</summary>
    private static RaycastHit AetherRay(PhysicsWorld physics, Vector2 origin, Vector2 direction, float distance, int mask)
    {
        var dir = VectorMath.Normalized(direction);
        // The reach is capped, so an infinite distance still gives a finite end point.
        float len = MathF.Min(distance, 10000f);
        var end = origin + dir * len;
        nkast.Aether.Physics2D.Dynamics.Fixture? best = null;
        nkast.Aether.Physics2D.Common.Vector2 point = default, normal = default;
        float nearest = float.MaxValue;
        physics.Aether.RayCast((fx, p, n, fraction) =>
        {
            // Triggers, disabled bodies and layers outside the mask are passed over: -1 tells
            // Aether to go on as if the fixture weren't there.
            if (fx.Tag is not Collider { AppliedTrigger: false } || !fx.Body.Enabled ||
                (unchecked((int)fx.CollisionCategories) & mask) == 0) return -1f;
            // Aether doesn't report fixtures by distance, so the nearest is kept here. At equal
            // distance the collider created first wins, which makes the answer independent of the
            // order of the tree.
            if (fraction < nearest || (fraction == nearest && best is not null &&
                ((Collider)fx.Tag).CreationOrder < ((Collider)best.Tag).CreationOrder))
            {
                best = fx;
                point = p;
                normal = n;
                nearest = fraction;
            }
            // Returning the fraction shortens the ray to this hit, so fixtures further off are cut
            // while nearer ones can still be reported.
            return fraction;
        }, new(origin.X, origin.Y), new(end.X, end.Y));
        // The fraction is a share of the capped length: 0.45 of a ray of 10 is a distance of 4.5.
        return best is null ? default : new RaycastHit((Collider)best.Tag, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), nearest * len);
    }

    /// <summary>What the overlap test answers for the fixtures Aether's own world query reports.</summary>
    private static Collider? AetherOverlap(PhysicsWorld physics, Vector2 center, float radius, int mask)
    {
        Collider? best = null;
        // The square around the circle just gathers candidates. A corner at (0.09, 0.09) from the
        // centre lies in the square for radius 0.1 but is 0.127 away, so the distance is tested as
        // well.
        var box = new nkast.Aether.Physics2D.Collision.AABB(new(center.X - radius, center.Y - radius), new(center.X + radius, center.Y + radius));
        physics.Aether.QueryAABB(fx =>
        {
            if (fx.Tag is Collider { AppliedTrigger: false } c && fx.Body.Enabled && (unchecked((int)fx.CollisionCategories) & mask) != 0 &&
                (best is null || c.CreationOrder < best.CreationOrder) && PhysicsWorld.DistanceToShape(fx, center) <= radius) best = c;
            // The search goes on after a match, since a collider created earlier may still be
            // reported.
            return true;
        }, ref box);
        return best;
    }

    [Theory]
    [InlineData(0)]   // few colliders: each is looked at in turn
    [InlineData(80)]  // many: Aether's tree is walked
    public void Queries_answer_what_Aethers_own_queries_answer_to_the_bit(int farBoxes)
    {
        var f = new PhysicsFixture();
        Terrain(f, new Vector2(-8, -4), "#......#...#....", "##..====..##...#", "################");
        f.Box("Wall", new Vector2(3, 1), new Vector2(0.5f, 3));
        // This box stands on the wall with its lower edge at 2.5, where the wall ends. A circle
        // there touches both, so the rule that the older collider wins is put to use.
        f.Box("Stacked", new Vector2(3, 3.5f), new Vector2(0.5f, 2));
        f.Box("Enemy", new Vector2(-2, 0), new Vector2(1, 1), "Enemy");
        f.Box("Zone", new Vector2(0, 0), new Vector2(6, 6), "Ground", trigger: true);
        var turned = f.Box("Turned", new Vector2(-5, 2), new Vector2(2, 0.4f));
        turned.transform.eulerAngles = new Vector3(0, 0, 30);
        var round = f.World.CreateObject("Round");
        round.layer = f.Layer("Ground");
        round.transform.position = new Vector3(1, 3, 0);
        round.AddComponent<CircleCollider>().radius = 0.6f;
        var pill = f.World.CreateObject("Pill");
        pill.layer = f.Layer("Player");
        pill.transform.position = new Vector3(-1, 2, 0);
        pill.AddComponent<CapsuleCollider>();
        pill.AddComponent<RigidBody>();
        f.Body("Falling", new Vector2(5, 4), Vector2.One, "Enemy");
        // These boxes start at x = 100, while a ray starts within 9 of the middle and reaches at
        // most 15. They can't be hit and serve to raise the number of colliders.
        for (int i = 0; i < farBoxes; i++) f.Box("Far" + i, new Vector2(100 + i * 2, 0), Vector2.One);
        // After 0.14 s the pill and the falling box are still in motion, so the queries also meet
        // bodies that aren't at rest.
        f.Steps(7);
        var physics = f.World.Physics;
        var rnd = new Random(11);
        // The mask -1 has all bits set and lets every layer through.
        int[] masks = [physics.GetMask("Ground"), physics.GetMask("Ground", "Platform", "Player"), physics.GetMask("Enemy", "Player"), -1];
        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            var origin = new Vector2(rnd.NextSingle() * 18 - 9, rnd.NextSingle() * 10 - 5);
            var dir = new Vector2(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1);
            if (i % 4 == 0) dir = new Vector2(MathF.Sign(dir.X), 0); // level rays along the rows of tiles
            float distance = i % 7 == 0 ? 1f : rnd.NextSingle() * 15;
            int mask = masks[i % masks.Length];
            var want = AetherRay(physics, origin, dir, distance, mask);
            var got = physics.Raycast(origin, dir, distance, mask);
            Assert.Equal(want.hit, got.hit);
            // A miss has no collider, point or distance worth comparing.
            if (!want.hit) continue;
            hits++;
            Assert.Same(want.collider, got.collider);
            Assert.Equal(want.point, got.point);
            Assert.Equal(want.normal, got.normal);
            Assert.Equal(want.distance, got.distance);
        }
        // Guards the random scene: there must be plenty of hits and at least 100 misses, or
        // agreement would prove little.
        Assert.InRange(hits, 1000, 3900);
        int found = 0;
        for (int i = 0; i < 4000; i++)
        {
            var center = new Vector2(rnd.NextSingle() * 18 - 9, rnd.NextSingle() * 10 - 5);
            // Every third circle is almost a point, which tests the inside and the very edge of
            // shapes instead of a wide reach.
            float radius = i % 3 == 0 ? 0.008f : rnd.NextSingle() * 0.8f;
            int mask = masks[i % masks.Length];
            var want = AetherOverlap(physics, center, radius, mask);
            // This covers the misses as well, as both sides must then be null.
            Assert.Same(want, physics.OverlapCircle(center, radius, mask));
            if (want is not null) found++;
        }
        Assert.InRange(found, 500, 3900);
    }
}

/// <summary>
/// Counts what a quiet scene allocates per step. The scene runs for a second first, so landing,
/// first contacts and their log entries are over before the count; the counted loop then mixes both
/// kinds of query with ordinary steps.
/// </summary>
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steps_of_a_settled_scene_with_touching_contacts_a_touched_trigger_zone_and_queries_allocate_nothing()
    {
        var f = new PhysicsFixture();
        f.Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        // The zone covers y from 0 to 2, so the player resting at 1 touches it all the time.
        f.Box("Zone", new Vector2(0, 1), new Vector2(4, 2), "Trigger", trigger: true);
        var player = f.Body("Player", new Vector2(0, 1.2f), Vector2.One);
        // The log builds a string for each event, so a contact that wrongly ended and began again
        // during the count would show up as allocated bytes.
        player.AddComponent<ContactLog>();
        var physics = f.World.Physics;
        int mask = physics.GetMask("Ground", "Platform");
        f.Steps(50);

        // Aether's sensor test allocated for every touched zone on every step: zones are not sensors.
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Both queries find the ground, whose top is at 0.5, so the path that returns a
                // hit is measured. The mask leaves out the player standing in the ray's way.
                physics.OverlapCircle(new Vector2(0, 0.4f), 0.1f, mask);
                physics.Raycast(new Vector2(0, 5), new Vector2(0, -1), 10, mask);
                f.World.Step(GameTime.FixedStep);
            }
        }));
    }
}
