/*
 * Pins down how a SpriteRenderer turns into draw commands: placement, tiling, slicing, order,
 * culling, choice of camera, masks and motion between physics steps. Tests set up renderers, build
 * a frame and compare the commands in world units, where 16 image pixels make one unit. Pivots are
 * given in pixels from the bottom left, but Source rectangles count their rows from the top.
 * Several tests change a renderer and build again, so a command remembered from an earlier frame
 * would fail them. The last test uses a physics fixture and its own DrawList, as it needs a moving
 * body.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private const float Tol = 1e-4f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        // Compared per axis with a small tolerance, since scaling and turning leave rounding
        // errors in floats.
        Assert.InRange(actual.X, expected.X - Tol, expected.X + Tol);
        Assert.InRange(actual.Y, expected.Y - Tol, expected.Y + Tol);
    }

    [Fact]
    public void A_sprite_is_placed_by_its_pivot_and_mirrored_about_it_by_a_negative_scale()
    {
        var f = new RenderFixture();
        // 16 x 32 pixels = 1 x 2 units, pivot at the bottom-left quarter point.
        var s = f.AddSprite("tall", 16, 32, new Vector2(4, 0));
        var r = f.SpriteAt("hero", new Vector2(2, 1), s);

        var cmd = Assert.Single(f.Build());
        // The sprite's middle is 8 - 4 = 4 pixels right of the pivot and 16 above it, that is 0.25
        // and 1 unit from (2, 1).
        Near(new Vector2(2 + 0.25f, 2), cmd.Center);
        Near(new Vector2(1, 2), cmd.Size);
        Assert.False(cmd.FlipX);
        Assert.Equal(-1, cmd.Mask);

        r.transform.localScale = new Vector3(-1, 1, 1);
        cmd = Assert.Single(f.Build());
        // The mirrored image swings to the other side of the pivot, so its centre is now 0.25 to
        // the left.
        Near(new Vector2(2 - 0.25f, 2), cmd.Center);
        Assert.True(cmd.FlipX);

        // flipX on a mirrored object mirrors it back.
        r.flipX = true;
        Assert.False(Assert.Single(f.Build()).FlipX);
    }

    [Fact]
    public void A_turned_sprite_turns_about_its_pivot()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("bar", 32, 16, new Vector2(0, 8));
        var r = f.SpriteAt("bar", Vector2.Zero, s);
        r.transform.localEulerAngles = new Vector3(0, 0, 90);

        var cmd = Assert.Single(f.Build());
        // The bar is 2 units long with its pivot at the left end, so its centre lies 1 unit to the
        // right; a quarter turn counter-clockwise carries that to 1 unit up.
        Near(new Vector2(0, 1), cmd.Center);
        Assert.Equal(90, cmd.Rotation, 3);
    }

    [Fact]
    public void A_tiled_sprite_repeats_over_its_size_and_crops_the_last_tile()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("chain", 16, 16, Vector2.Zero);
        var r = f.SpriteAt("chain", Vector2.Zero, s);
        r.drawMode = SpriteDrawMode.Tiled;
        // Two whole tiles and half of a third.
        r.size = new Vector2(2.5f, 1);

        var cmds = f.Build();

        Assert.Equal(3, cmds.Count);
        Near(new Vector2(0.5f, 0.5f), cmds[0].Center);
        Near(new Vector2(1.5f, 0.5f), cmds[1].Center);
        // The last tile covers 2 to 2.5, so its centre is at 2.25.
        Near(new Vector2(2.25f, 0.5f), cmds[2].Center);
        Near(new Vector2(0.5f, 1), cmds[2].Size);
        // The source is cut along with the size, 8 of 16 pixels for half a unit, so the image is
        // cropped and not squeezed.
        Assert.Equal(8, cmds[2].Source.Width);
        Assert.Equal(16, cmds[2].Source.Height);
    }

    [Fact]
    public void A_shrinking_tiled_door_draws_fewer_tiles()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("door", 16, 16, new Vector2(8, 0));
        var r = f.SpriteAt("door", Vector2.Zero, s);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(1, 4);
        Assert.Equal(4, f.Build().Count);
        // One whole tile and half of a second, which keeps 8 of its 16 rows.
        r.size = new Vector2(1, 1.5f);
        var cmds = f.Build();
        Assert.Equal(2, cmds.Count);
        Assert.Equal(8, cmds[1].Source.Height);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("panel", 16, 16, Vector2.Zero);
        // Four pixels on all sides, or 0.25 units.
        s.Border = (4, 4, 4, 4);
        var r = f.SpriteAt("panel", Vector2.Zero, s);
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(3, 2);

        var cmds = f.Build();

        // The pieces start at the bottom-left corner and end at the top-right one, with the centre
        // as the fifth.
        Assert.Equal(9, cmds.Count);
        // Bottom-left corner: 4 px = 0.25 units square, from the bottom rows of the image.
        Near(new Vector2(0.25f, 0.25f), cmds[0].Size);
        Near(new Vector2(0.125f, 0.125f), cmds[0].Center);
        // Source rows count from the top, so the bottom four of 16 rows start at 12.
        Assert.Equal(new PixelRect(0, 12, 4, 4), cmds[0].Source);
        // Centre piece stretched to what the borders leave.
        Near(new Vector2(2.5f, 1.5f), cmds[4].Size);
        Near(new Vector2(1.5f, 1), cmds[4].Center);
        Assert.Equal(new PixelRect(4, 4, 8, 8), cmds[4].Source);
        // Top-right corner from the top rows.
        Assert.Equal(new PixelRect(12, 0, 4, 4), cmds[8].Source);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_creation_order_and_disabled_ones_not_at_all()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("s");
        var a = f.SpriteAt("a", new Vector2(1, 0), s);
        var b = f.SpriteAt("b", new Vector2(2, 0), s);
        var c = f.SpriteAt("c", new Vector2(3, 0), s);
        a.sortingOrder = 5;
        c.sortingOrder = -1;

        var cmds = f.Build();
        // The X positions tell the sprites apart: c at 3 has order -1, b at 2 has 0 and a at 1 has
        // 5.
        Assert.Equal([3f, 2f, 1f], [cmds[0].Center.X, cmds[1].Center.X, cmds[2].Center.X]);

        c.enabled = false;
        b.gameObject.SetActive(false);
        // A disabled component and an inactive object are both left out, which leaves a.
        Assert.Equal(1f, Assert.Single(f.Build()).Center.X);

        // Re-enabled, it takes its creation place again, not the end of the list.
        b.gameObject.SetActive(true);
        a.sortingOrder = 0;
        cmds = f.Build();
        Assert.Equal([1f, 2f], [cmds[0].Center.X, cmds[1].Center.X]);
    }

    [Fact]
    public void Sprites_outside_the_view_are_culled()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("s");
        // The view reaches 10 units sideways and 5.625 up. This sprite spans 9.5 to 10.5 and so
        // crosses the edge, while the next one starts at 11.5, outside.
        f.SpriteAt("near", new Vector2(10, 0), s);
        f.SpriteAt("far", new Vector2(12, 0), s);
        f.SpriteAt("above", new Vector2(0, 8), s);
        // Spans 5.5 to 6.5 and crosses the top edge; the sprite before it starts at 7.5.
        f.SpriteAt("top edge", new Vector2(0, 6), s);

        var cmds = f.Build();

        Assert.Equal(2, cmds.Count);
        Assert.DoesNotContain(cmds, c => c.Center.X > 11 || c.Center.Y > 7);
    }

    [Fact]
    public void The_view_is_the_first_enabled_camera_including_its_parent_and_shake_child()
    {
        // Built without the fixture's camera, which would otherwise be the first enabled one.
        var f = new RenderFixture(camera: false);
        var rig = f.World.CreateObject("MainCamera");
        rig.transform.localPosition = new Vector3(5, 2, -10);
        var shake = f.World.CreateObject("Shake", rig.transform);
        shake.transform.localPosition = new Vector3(0.25f, 0, 0);
        var cam = shake.AddComponent<Camera>();
        cam.orthographicSize = 4;
        cam.backgroundColor = new Color(0.2f, 0.3f, 0.4f);
        var other = f.World.CreateObject("Other").AddComponent<Camera>();
        // Its different size shows which of the two cameras a frame used.
        other.orthographicSize = 9;

        f.Build();
        // The shake child's 0.25 is added to the rig's 5, so moving either of them moves the view.
        Near(new Vector2(5.25f, 2), f.List.CameraCenter);
        Assert.Equal(4, f.List.CameraHalfHeight);
        Assert.Equal(cam.backgroundColor, f.List.ClearColor);

        cam.enabled = false;
        f.Build();
        Assert.Equal(9, f.List.CameraHalfHeight);
    }

    [Fact]
    public void A_sprite_outside_the_mask_gets_the_nearest_enabled_mask_of_its_object_or_ancestors()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("body");
        var shape = f.AddSprite("circle", 32, 32);
        var player = f.World.CreateObject("Player");
        player.transform.localPosition = new Vector3(1, 1, 0);
        var mask = player.AddComponent<SpriteMask>();
        var body = f.SpriteAt("Body", Vector2.Zero, s, player.transform);
        var arm = f.SpriteAt("Arm", Vector2.Zero, s, body.transform);
        // Keeps its default interaction, so it stays unmasked although the mask is on its parent.
        var hat = f.SpriteAt("Hat", Vector2.Zero, s, player.transform);
        body.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        arm.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;

        // No shape hides nothing.
        Assert.All(f.Build(), c => Assert.Equal(-1, c.Mask));
        Assert.Empty(f.List.Masks);

        mask.sprite = shape;
        var cmds = f.Build();
        // Body and arm find the same mask and use it in the same way, so they share one entry.
        var m = Assert.Single(f.List.Masks);
        Assert.True(m.VisibleOutside);
        Near(new Vector2(1, 1), m.Center);
        // The shape is 32 pixels across, 2 units, and is centred on the player at (1, 1).
        Near(new Vector2(2, 2), m.Size);
        Assert.Equal([0, 0, -1], [cmds[0].Mask, cmds[1].Mask, cmds[2].Mask]);

        // A disabled mask nearer the sprite is passed over.
        body.gameObject.AddComponent<SpriteMask>().enabled = false;
        cmds = f.Build();
        Assert.Equal(0, cmds[0].Mask);
        Assert.Single(f.List.Masks);

        // Inside and outside of one mask are two shapes.
        hat.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        cmds = f.Build();
        Assert.Equal(2, f.List.Masks.Count);
        // Looked up through the hat's own command, so the test does not depend on the order of the
        // mask entries.
        Assert.False(f.List.Masks[cmds[2].Mask].VisibleOutside);
    }

    [Fact]
    public void A_sprite_without_a_sprite_or_with_no_size_draws_nothing()
    {
        var f = new RenderFixture();
        // A renderer may have no sprite at all; it is then skipped and does not fail the build.
        var r = f.SpriteAt("empty", Vector2.Zero, null!);
        Assert.Empty(f.Build());
        r.sprite = f.AddSprite("s");
        r.drawMode = SpriteDrawMode.Tiled;
        // One side of zero is enough, even though the other is 3.
        r.size = new Vector2(0, 3);
        Assert.Empty(f.Build());
    }

    [Fact]
    public void A_sprite_drawn_again_follows_its_parent_moving_a_body_added_above_it_and_that_body_switched_off()
    {
        var f = new Ledge.Engine.Tests.Physics.PhysicsFixture();
        f.World.CreateObject("Camera").AddComponent<Camera>();
        var parent = f.Box("Parent", Vector2.Zero, Vector2.One);
        var child = f.World.CreateObject("Child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.AddComponent<SpriteRenderer>().sprite = RenderFixture.Solid("s", 16, 16);
        var list = new DrawList();
        Vector2 Drawn()
        {
            f.World.Rendering.Build(list);
            // Single also fails if the sprite is drawn twice or not at all.
            return Assert.Single(list.World).Center;
        }

        Near(new Vector2(1, 0), Drawn());
        parent.transform.position = new Vector3(2, 1, 0);
        Near(new Vector2(3, 1), Drawn());

        var rb = parent.AddComponent<RigidBody>();
        // Without gravity the body moves along X alone.
        rb.gravityScale = 0;
        rb.velocity = new Vector2(10, 0);
        f.Steps(3);
        f.World.Step(GameTime.FixedStep * 0.5f); // half a step since the last one: drawn between the last two
        Assert.True(rb.TryGetInterpolatedPosition(f.World.Time.fixedAlpha, out var between));
        // If both positions were equal, the next check could not tell whether drawing uses the
        // interpolated one.
        Assert.NotEqual(parent.transform.position.X, between.X);
        // The child has no body of its own; its offset of 1 is added to the place where its parent
        // is drawn.
        Near(new Vector2(between.X + 1, between.Y), Drawn());

        rb.enabled = false;
        // With the body off there is nothing to interpolate, so the sprite returns to the parent's
        // plain transform.
        Near(parent.transform.position.XY() + new Vector2(1, 0), Drawn());
    }
}
