/*
 * Builds single doors in bare worlds and checks how their width changes over time. A door moves in
 * whole units 0.3 s apart, so the tests run up to just before a step, then over it, and read the
 * sprite's width. SetActive(true) closes a door towards its full width and SetActive(false) opens
 * it towards 0. Particle count and sound tell whether a step was an opening one.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class DoorTests
{
    private static Door NewDoor(World world, float width, bool active = true)
    {
        var obj = world.CreateObject("Door");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.drawMode = SpriteDrawMode.Tiled;
        sprite.size = new Vector2(width, 1);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector2(width, 1);
        obj.Sound();
        var door = new Door { active = active, sprite = sprite, collider = box, particle = obj.Burst() };
        // The door is added last, with its sprite, collider and particle already set; maxXScale
        // can be read right after this, before a step has run.
        obj.AddComponent(door);
        return door;
    }

    private static float Width(Door d) => d.sprite!.size.X;

    [Fact]
    public void A_door_three_wide_opens_a_unit_every_0_3_s_with_effects_and_closes_again_silently()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 3);
        door.SetActive(false);
        var widths = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // At 0.28 s the width is still the old one, and the next 0.02 s frame completes the
            // 0.3 s: 3 becomes 2, then 1, then 0.
            world.Run(0.28f);
            Assert.Equal(3 - i, Width(door));
            world.Run(0.02f);
            widths.Add(Width(door));
            // The clip lasts 0.05 s, so a sound still playing here was started by this step and
            // not by the one 0.3 s earlier.
            Assert.True(door.audioSource!.isPlaying);
            Assert.Equal(new Vector2(Width(door), 1), door.collider!.size);
        }
        Assert.Equal([2f, 1f, 0f], widths);
        Assert.Equal(3, door.particle!.particleCount);
        Assert.False(door.active);
        Assert.Null(door.routine);

        world.Run(0.1f); // the last blip ends
        door.SetActive(true);
        Assert.True(door.active);
        var grow = new List<float>();
        for (int i = 0; i < 3; i++) { world.Run(0.3f); grow.Add(Width(door)); Assert.False(door.audioSource!.isPlaying); }
        Assert.Equal([1f, 2f, 3f], grow);
        Assert.Equal(3, door.particle.particleCount);
        Assert.Null(door.routine);
    }

    [Fact]
    public void A_door_asked_to_open_while_closing_is_one_unit_narrower_0_3_s_later()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 3, active: false);
        world.Run(0.9f);
        Assert.Equal(0f, Width(door));
        door.SetActive(true);
        world.Run(0.6f);
        Assert.Equal(2f, Width(door));
        world.Run(0.1f);
        // The call comes 0.1 s into a closing pause. The pending step to 3 must not happen, and
        // the first opening step waits a full 0.3 s from the call, not the 0.2 s left over.
        door.SetActive(false);
        world.Run(0.28f);
        Assert.Equal(2f, Width(door));
        world.Run(0.02f);
        Assert.Equal(1f, Width(door));
    }

    [Fact]
    public void A_door_asked_to_close_while_closing_takes_its_next_step_at_once_then_keeps_its_pace()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 4, active: false);
        world.Run(1.2f);
        door.SetActive(true);
        world.Run(0.1f);
        Assert.Equal(0f, Width(door));
        door.SetActive(true);
        // No frame runs between the call and this check, so the step from 0 to 1 happens inside
        // SetActive; the following one comes 0.3 s after that call.
        Assert.Equal(1f, Width(door));
        world.Run(0.28f);
        Assert.Equal(1f, Width(door));
        world.Run(0.02f);
        Assert.Equal(2f, Width(door));
    }

    [Fact]
    public void A_door_that_is_where_it_was_asked_to_be_does_nothing()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 2);
        door.SetActive(true);
        // One second would hold three steps, enough to show an unwanted one.
        world.Run(1f);
        Assert.Equal(2f, Width(door));
        Assert.Equal(0, door.particle!.particleCount);
    }

    [Fact]
    public void A_door_authored_open_opens_by_itself_at_the_start_with_its_effects()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 2, active: false);
        world.Run(0.6f);
        Assert.Equal(0f, Width(door));
        Assert.Equal(2, door.particle!.particleCount);
    }

    [Fact]
    public void A_door_authored_3_5_wide_is_three_units_at_most_and_opens_through_2_1_0()
    {
        var world = LevelFixture.NewWorld();
        var door = NewDoor(world, 3.5f);
        Assert.Equal(3, door.maxXScale);
        door.SetActive(false);
        var widths = new List<float>();
        // The fourth 0.3 s has no unit left to remove and shows that the width stops at 0.
        for (int i = 0; i < 4; i++) { world.Run(0.3f); widths.Add(Width(door)); }
        Assert.Equal([2f, 1f, 0f, 0f], widths);
        door.SetActive(true);
        // Three steps need 0.9 s; the spare time shows that closing ends at 3 and does not return
        // to the authored 3.5.
        world.Run(1.5f);
        Assert.Equal(3f, Width(door));
    }
}
