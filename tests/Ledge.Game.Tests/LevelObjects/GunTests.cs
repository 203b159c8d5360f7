/*
 * Tests a turret that fires rockets while its see flag is on, and the rockets it reuses. NewTurret
 * builds the gun from an in-memory rocket template, with a wall to the right if wanted. Rockets
 * are children of the gun: Flying finds one still under way, and Shown counts the visible ones,
 * including those that have hit. A rocket goes from idle to flying, stops at a hit, stays visible
 * for 2 s and becomes idle again, and the tests follow it through that cycle.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class GunTests
{
    /// <summary>
    /// Builds the definition in code with its field values as JSON, so no content is loaded.
    /// Without gravity and rotation a rocket flies straight at constant speed.
    /// </summary>
    private static Template RocketTemplate()
    {
        var root = new ObjectDef { Name = "Rocket", Tag = Tags.Trap };
        var body = new ComponentDef { Type = nameof(RigidBody) };
        body.Fields.Add(("gravityScale", JsonNode.Parse("0")));
        body.Fields.Add(("fixedRotation", JsonNode.Parse("true")));
        var box = new ComponentDef { Type = nameof(BoxCollider) };
        box.Fields.Add(("size", JsonNode.Parse("[0.5, 0.25]")));
        root.Components.Add(body);
        root.Components.Add(box);
        root.Components.Add(new ComponentDef { Type = nameof(Rocket) });
        return Template.FromDef("Rocket", root);
    }

    private static (World world, Gun gun) NewTurret(Gun.Orintation way, float timeToFire = 2f, bool wall = true)
    {
        var world = LevelFixture.NewWorld();
        var obj = world.Object("Gun", Vector2.Zero);
        obj.Animator(triggers: ["Fire1", "Fire2"]);
        var gun = new Gun { rocketTemplate = RocketTemplate(), timeToFire = timeToFire, orintation = way };
        obj.AddComponent(gun);
        // The animator is assigned after the gun has been added, and the tests read its triggers
        // through this field.
        gun.anim = obj.GetComponent<Animator>();
        // One unit wide and centred at x = 6, the wall has its near face at x = 5.5.
        if (wall) world.Object("Wall", new Vector2(6, 0)).Box(new Vector2(1, 4));
        return (world, gun);
    }

    /// <summary>
    /// Returns the first active child rocket without a hit, or null when the rockets are idle or
    /// have all struck something.
    /// </summary>
    private static Rocket? Flying(Gun gun)
    {
        foreach (var child in gun.transform.children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<Rocket>() is { HasHit: false } r) return r;
        return null;
    }

    /// <summary>
    /// Unlike Flying, this also counts rockets that have hit and are still visible.
    /// </summary>
    private static int Shown(Gun gun)
    {
        int n = 0;
        foreach (var child in gun.transform.children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<Rocket>() is not null) n++;
        return n;
    }

    /// <summary>
    /// The direction is up turned counter-clockwise by rot: 90° gives (-1, 0), 180° gives (0, -1)
    /// and -90° gives (1, 0). Vertical turrets use Fire1 and horizontal ones Fire2.
    /// </summary>
    [Theory]
    [InlineData(Gun.Orintation.Up, 0f, 0f, 1f, "Fire1")]
    [InlineData(Gun.Orintation.Left, 90f, -1f, 0f, "Fire2")]
    [InlineData(Gun.Orintation.Down, 180f, 0f, -1f, "Fire1")]
    [InlineData(Gun.Orintation.Right, -90f, 1f, 0f, "Fire2")]
    public void A_turret_fires_rockets_at_eight_units_a_second_the_way_it_points(Gun.Orintation way, float rot, float dx, float dy, string trigger)
    {
        var (world, gun) = NewTurret(way, wall: false);
        Assert.Equal(rot, gun.rot);
        gun.see = true;
        world.Run(2.02f); // 0.02 s frames sum a hair short of 2 s in a float
        var rocket = Flying(gun);
        Assert.NotNull(rocket);
        Assert.True(gun.anim!.IsTriggerSet(trigger));
        Assert.Equal(dx * 8f, rocket!.rb!.velocity.X, 3);
        Assert.Equal(dy * 8f, rocket.rb.velocity.Y, 3);
        var start = rocket.transform.position;
        world.Run(0.5f);
        // Half a second at 8 units/s is 4 units; there is no wall here to stop the rocket early.
        Assert.Equal(dx * 4f, rocket.transform.position.X - start.X, 1);
        Assert.Equal(dy * 4f, rocket.transform.position.Y - start.Y, 1);
    }

    [Fact]
    public void The_player_entering_the_zone_gets_the_first_shot_a_full_period_later()
    {
        var (world, gun) = NewTurret(Gun.Orintation.Right);
        // The zone reaches from x = -6 to x = 6, so the player starts outside it and enters at one
        // unit a frame.
        gun.gameObject.Box(new Vector2(12, 3), trigger: true);
        var player = world.Object("Player", new Vector2(-10, 0), Tags.Player);
        player.Box(new Vector2(0.5f, 0.5f), body: RigidBodyType.Dynamic, gravity: 0f);
        player.GetComponent<RigidBody>()!.velocity = new Vector2(50, 0);
        while (!gun.see) world.Step(0.02f);
        // Stopping the player inside keeps it from running out of the far side before the shot is
        // due.
        player.GetComponent<RigidBody>()!.velocity = Vector2.Zero;
        Assert.Null(Flying(gun));
        world.Run(1.98f);
        Assert.Null(Flying(gun));
        world.Step(0.02f);
        Assert.NotNull(Flying(gun));
    }

    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.7f, 1)] // a long frame past the period fires once and drops the rest
    public void Leaving_the_zone_keeps_the_count_so_the_next_shot_comes_the_rest_of_the_period_after_return(float frame, int shots)
    {
        // Quarter-second frames add up exactly, so the 2 s period is met on the dot.
        var (world, gun) = NewTurret(Gun.Orintation.Right, wall: false);
        gun.see = true;
        // Six frames bring the count to 1.5 s. The 3 s away add nothing, and the first frame after
        // the return makes it 1.75 s, still short of 2 s.
        world.Run(1.5f, 0.25f);
        gun.see = false;
        world.Run(3f, 0.25f);
        Assert.Equal(1.5f, gun.time);
        gun.see = true;
        world.Run(0.25f, 0.25f);
        Assert.Null(Flying(gun));
        // A frame of 0.25 s reaches exactly 2 s. One of 0.7 s reaches 2.45 s, and the 0.45 s too
        // much must not carry over, so both leave the count at 0.
        world.Step(frame);
        Assert.Equal(shots, Shown(gun));
        Assert.Equal(0f, gun.time);
    }

    [Fact]
    public void A_rocket_stops_at_its_first_hit_and_a_reused_one_leaves_like_a_new_copy()
    {
        var (world, gun) = NewTurret(Gun.Orintation.Right);
        gun.see = true;
        world.Run(2.02f); // 0.02 s frames sum a hair short of 2 s in a float
        var rocket = Flying(gun)!;
        // The template has no animator, so one is added to the live rocket before it hits, which
        // makes its Destroy trigger readable.
        var anim = rocket.gameObject.Animator(triggers: ["Destroy"]);
        world.Run(1f); // reaches the wall at x = 5.5
        Assert.True(rocket.HasHit);
        var stoppedAt = rocket.transform.position;
        Assert.InRange(stoppedAt.X, 4.5f, 5.6f);
        Assert.Equal(Vector2.Zero, rocket.rb!.velocity);
        Assert.Equal(RigidBodyType.Kinematic, rocket.rb.bodyType);
        Assert.False(rocket.collider!.enabled);
        Assert.True(anim.IsTriggerSet("Destroy"));
        world.Run(0.5f);
        Assert.Equal(stoppedAt, rocket.transform.position);

        // Gone 2 s after impact; the turret's next shot brings it back as new.
        gun.see = false;
        int rockets = gun.transform.childCount;
        world.Run(2f);
        Assert.False(rocket.gameObject.activeSelf);
        Assert.Equal(rockets, gun.IdleRockets);
        // Clears the time already counted, so the next shot is a full period away.
        gun.time = 0f;
        gun.see = true;
        world.Run(2.02f);
        // The same object must come back with its body, collider, speed and trigger restored,
        // since the hit had changed each of them.
        Assert.Same(rocket, Flying(gun));
        Assert.Equal(rockets, gun.transform.childCount);
        Assert.Equal(RigidBodyType.Dynamic, rocket.rb.bodyType);
        Assert.True(rocket.collider.enabled);
        Assert.Equal(8f, rocket.rb.velocity.X, 3);
        Assert.False(anim.IsTriggerSet("Destroy"));
        // A frame covers 0.16 units, so this range means that the rocket has just left the gun's
        // centre and not resumed from the wall.
        Assert.InRange(rocket.transform.position.X, -0.01f, 0.2f);
        world.Run(1f);
        Assert.True(rocket.HasHit);
    }

    [Fact]
    public void A_vanishing_rocket_releases_the_button_it_pressed()
    {
        var (world, gun) = NewTurret(Gun.Orintation.Right);
        // The button covers x from 5.0 to 5.4, right in front of the wall, so the rocket is still
        // touching it when it hits.
        var pad = world.Object("Button", new Vector2(5.2f, 0));
        pad.Box(new Vector2(0.4f, 2), trigger: true);
        var button = pad.AddComponent<ButtonObj>();
        gun.see = true;
        world.Run(2.02f); // 0.02 s frames sum a hair short of 2 s in a float
        bool pressed = false;
        // The press is brief, so it is collected over the frames. The 1.2 s end less than 2 s
        // after the hit, while the rocket is still visible, so the release must come from the hit
        // itself.
        for (int i = 0; i < 60; i++) { world.Step(0.02f); pressed |= button.down; }
        Assert.True(pressed);
        Assert.False(button.down);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.7f)]
    public void A_turret_has_its_rockets_made_at_load_and_firing_at_a_wall_copies_no_more(float period)
    {
        var (world, gun) = NewTurret(Gun.Orintation.Right, period);
        world.Step(0.02f);
        // Taken after one frame and before the first shot, this is the number of rockets that must
        // suffice for the rest of the test.
        int made = gun.transform.childCount;
        Assert.True(made > 0);
        Assert.Equal(made, gun.IdleRockets);
        Assert.Equal(0, Shown(gun));
        gun.see = true;
        int most = 0;
        // Thirty seconds hold about 15 shots at the slow period and over 40 at the fast one.
        for (int i = 0; i < 1500; i++) { world.Step(0.02f); most = Math.Max(most, Shown(gun)); }
        // A rocket flies for about 0.7 s and stays 2 s after its hit, longer than either period,
        // so at least two must be visible at once. This shows that the reuse was tried under
        // overlap.
        Assert.True(most >= 2);
        Assert.Equal(made, gun.transform.childCount);
    }
}
