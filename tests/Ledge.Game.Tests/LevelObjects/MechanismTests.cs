/*
 * Checks the smaller level mechanisms one at a time: trampoline, button, trigger zone, breakable
 * block and swinging light. Except for the light, each is a box that reacts to contact, so Mover
 * supplies weightless bodies that drift into it and the world is stepped until they touch. Results
 * are read from public state, event counters and animator triggers. The light is settled as it is
 * added and needs no steps, so its test varies the world's seed instead.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class MechanismTests
{
    /// <summary>A weightless dynamic box that drifts at <paramref name="velocity"/>, so it can enter and leave triggers.</summary>
    private static GameObject Mover(World world, string name, Vector2 at, Vector2 velocity, string? tag = null)
    {
        var obj = world.Object(name, at, tag);
        obj.Box(new Vector2(0.5f, 0.5f), body: RigidBodyType.Dynamic, gravity: 0f);
        obj.GetComponent<RigidBody>()!.velocity = velocity;
        return obj;
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(-25f, 3f)]
    public void A_body_landing_on_a_trampoline_leaves_at_exactly_ten_up_with_its_sideways_speed(float fall, float sideways)
    {
        var world = LevelFixture.NewWorld();
        var pad = world.Object("Trampoline", Vector2.Zero);
        pad.Box(new Vector2(2, 0.5f), trigger: true);
        pad.Animator(triggers: ["Force"]);
        var trampoline = pad.AddComponent<Trampoline>();
        var crate = Mover(world, "Crate", new Vector2(0, 1.2f), new Vector2(sideways, fall));
        var rb = crate.GetComponent<RigidBody>()!;
        // The loop ends on the frame that sets the trigger, so the speed is read right after the
        // launch. Without gravity nothing else changes it, and both falls must give 10, which
        // means that the old vertical speed is replaced and not added to.
        for (int i = 0; i < 100 && !trampoline.anim!.IsTriggerSet("Force"); i++) world.Step(0.02f);
        Assert.True(trampoline.anim!.IsTriggerSet("Force"));
        Assert.Equal(10f, rb.velocity.Y, 3);
        Assert.Equal(sideways, rb.velocity.X, 3);
    }

    [Fact]
    public void An_object_without_a_body_is_ignored_by_a_trampoline()
    {
        var world = LevelFixture.NewWorld();
        var pad = world.Object("Trampoline", Vector2.Zero);
        // The body sits on the pad here, so the wall that overlaps it has none to throw.
        pad.Box(new Vector2(2, 0.5f), trigger: true, body: RigidBodyType.Dynamic, gravity: 0f);
        pad.Animator(triggers: ["Force"]);
        var trampoline = pad.AddComponent<Trampoline>();
        world.Object("Wall", new Vector2(0, 0.3f)).Box(Vector2.One);
        world.Run(0.2f);
        Assert.False(trampoline.anim!.IsTriggerSet("Force"));
    }

    /// <summary>
    /// The two sprites are separate objects, so a test can tell by reference which one is shown.
    /// </summary>
    private static ButtonObj NewButton(World world)
    {
        var obj = world.Object("Button", Vector2.Zero);
        obj.Box(new Vector2(1, 1), trigger: true);
        var body = obj.AddComponent<SpriteRenderer>();
        var button = new ButtonObj
        {
            body = body,
            downSprite = new Sprite("down", 1, 1, [0u]),
            upSprite = new Sprite("up", 1, 1, [0u]),
        };
        obj.AddComponent(button);
        return button;
    }

    [Fact]
    public void Two_objects_keep_a_button_down_until_both_have_left_and_each_hook_fires_once()
    {
        var world = LevelFixture.NewWorld();
        var button = NewButton(world);
        int downs = 0, ups = 0;
        button.OnDown.AddListener(() => downs++);
        button.OnUp.AddListener(() => ups++);
        var a = Mover(world, "A", new Vector2(0, 0), Vector2.Zero);
        var b = Mover(world, "B", new Vector2(0.2f, 0), Vector2.Zero);
        world.Run(0.1f);
        Assert.True(button.down);
        Assert.Same(button.downSprite, button.body!.sprite);

        // A leaves to the left and B later to the right, so neither pushes the other on its way
        // out. In 0.3 s each covers 6 units, far beyond the button.
        a.GetComponent<RigidBody>()!.velocity = new Vector2(-20, 0);
        world.Run(0.3f);
        Assert.True(button.down);
        b.GetComponent<RigidBody>()!.velocity = new Vector2(20, 0);
        world.Run(0.3f);
        Assert.False(button.down);
        Assert.Same(button.upSprite, button.body.sprite);
        // Two entries and two exits must give one call of each hook: the second entry finds the
        // button down already, and the first exit leaves it held.
        Assert.Equal((1, 1), (downs, ups));
    }

    /// <summary>
    /// In these cases the crate does not move out of the button, so the release cannot depend on a
    /// body travelling away.
    /// </summary>
    [Theory]
    [InlineData("collider off")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void A_button_is_released_when_what_pressed_it_vanishes(string how)
    {
        var world = LevelFixture.NewWorld();
        var button = NewButton(world);
        var crate = Mover(world, "Crate", Vector2.Zero, Vector2.Zero);
        world.Run(0.1f);
        Assert.True(button.down);
        switch (how)
        {
            case "collider off": crate.GetComponent<BoxCollider>()!.enabled = false; break;
            case "hidden": crate.SetActive(false); break;
            default: world.Destroy(crate); break;
        }
        world.Run(0.1f);
        Assert.False(button.down);
        // The button's own record must be emptied too, or a vanished collider would go on counting
        // as a press.
        Assert.Empty(button.colliders);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_trigger_zone_fires_once_or_at_every_entry_with_retry(bool retry, int expected)
    {
        var world = LevelFixture.NewWorld();
        var zone = world.Object("Zone", Vector2.Zero);
        zone.Box(new Vector2(1, 1), trigger: true);
        var trigger = zone.AddComponent<Trigger>();
        trigger.retry = retry;
        int fired = 0;
        trigger.OnEnter.AddListener(() => fired++);
        var player = Mover(world, "Player", new Vector2(-3, 0), Vector2.Zero, Tags.Player);
        // The untagged crate reaches the zone from the other side, and its entry must not be
        // counted.
        Mover(world, "Crate", new Vector2(3, 0), new Vector2(-10, 0));
        var rb = player.GetComponent<RigidBody>()!;
        // With retry the count is one for each of the three rounds; without it the first entry
        // uses up the zone.
        for (int i = 0; i < 3; i++)
        {
            rb.velocity = new Vector2(10, 0);
            world.Run(0.6f);
            rb.velocity = new Vector2(-10, 0);
            world.Run(0.6f);
        }
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_block_hit_by_a_trap_is_back_at_its_start_with_depth_zero_1_05_s_after_the_first_hit()
    {
        var world = LevelFixture.NewWorld();
        var obj = world.Object("Block", new Vector2(0, 0));
        // Starts at depth 2 and is moved to depth 3 later, so a final depth of 0 can come from
        // neither position.
        obj.transform.position = new Vector3(0, 0, 2);
        obj.Box(Vector2.One);
        obj.Animator(triggers: ["Break"]);
        var block = obj.AddComponent<Block>();
        var trap = Mover(world, "Rocket", new Vector2(-2, 0), new Vector2(20, 0), Tags.Trap);
        for (int i = 0; i < 50 && !block.breaked; i++) world.Step(0.02f);
        Assert.True(block.breaked);
        double hitAt = world.Time.time;
        // Clears the trigger, so that a second break would be visible at the end of the test.
        Assert.True(block.anim!.TookTrigger("Break"));
        obj.transform.position = new Vector3(5, 5, 3);

        // A second trap hit while broken does not restart the routine.
        trap.transform.position = new Vector3(3, 5, 0);
        // The trap now flies at the block's new place and reaches it within a few frames, well
        // inside the broken time.
        trap.GetComponent<RigidBody>()!.velocity = new Vector2(20, 0);
        world.Run(1.0f);
        Assert.True(block.breaked);
        while (block.breaked) world.Step(0.02f);
        // The end is seen in whole frames of 0.02 s, so the tolerance is one frame plus a little
        // for rounding.
        Assert.Equal(hitAt + 1.05, world.Time.time, 0.021);
        Assert.Equal(new Vector3(0, 0, 0), obj.transform.position);
        Assert.False(block.anim!.IsTriggerSet("Break"));
    }

    [Fact]
    public void A_block_touched_by_anything_not_a_trap_never_breaks()
    {
        var world = LevelFixture.NewWorld();
        var obj = world.Object("Block", Vector2.Zero);
        obj.Box(Vector2.One);
        var block = obj.AddComponent<Block>();
        // The box has 1.25 units to cover at 20 units/s, so it touches the block early in the half
        // second.
        Mover(world, "Player", new Vector2(-2, 0), new Vector2(20, 0), Tags.Player);
        world.Run(0.5f);
        Assert.False(block.breaked);
    }

    /// <summary>
    /// The animator gets 100 minus the drawn value, so 27 to 100 gives 0 to 73. For 90 and 40 the
    /// maximum becomes 91, and the result lies between 9 and 10.
    /// </summary>
    [Theory]
    [InlineData(75f, 75f, 25f, 25f)]
    [InlineData(27f, 100f, 0f, 73f)]
    [InlineData(90f, 40f, 9f, 10f)] // a minimum above the maximum widens it to min + 1
    public void A_light_swings_at_a_random_pace_within_its_bounds(float min, float max, float low, float high)
    {
        // The draw depends on the world's seed, so twenty seeds sample the range while the test
        // stays repeatable.
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var world = LevelFixture.NewWorld(seed);
            var lamp = world.CreateObject("Light");
            var child = world.CreateObject("Lamp", lamp.transform);
            // The animator is on a child and must be there before the light is added, because the
            // speed is set at that moment.
            var anim = child.Animator(floats: ["Speed"]);
            lamp.AddComponent(new LightRotation { minRotationRandom = min, maxRotationRandom = max });
            float v = anim.GetFloat("Speed");
            Assert.InRange(v, low - 1e-4f, high + 1e-4f);
        }
    }
}
