/*
 * Tests the frame build as a whole, not one kind of renderer: that a warmed-up build allocates
 * nothing, that screen drawers add to a list apart from the world's, and that draw order follows
 * later changes. The tests call Build repeatedly on one fixture, because reused lists and an order
 * kept between frames are what they examine.
 */
using System.Numerics;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Rendering;

public class RenderSystemTests
{
    [Fact]
    public void Building_a_busy_frame_allocates_nothing_once_warmed_up()
    {
        var f = new RenderFixture();
        // One sprite for each of the 16 neighbour masks, so that whatever shape the terrain has,
        // its cells find their art.
        for (int m = 0; m < 16; m++) f.AddSprite($"ground_{m}");
        f.AddSprite("ground_inner_ne");
        var s = f.AddSprite("s");
        var shape = f.AddSprite("circle", 32, 32);
        var font = new PixelFont("pixel", 7, 2);
        font.Add('1', new Glyph(RenderFixture.Solid("one", 3, 7), 3));
        f.Art.Add(font);
        f.World.Rendering.AttachBackend(new RecordingBackend());

        var grid = f.World.CreateObject("Terrain").AddComponent<TileGrid>();
        grid.legend = ["#=ground"];
        grid.rows = ["####....####", "############"];
        grid.transform.localPosition = new Vector3(-6, -5, 0);
        var player = f.World.CreateObject("Player");
        player.AddComponent<SpriteMask>().sprite = shape;
        var body = f.SpriteAt("Body", Vector2.Zero, s, player.transform);
        // The mask sits on the parent, so building this sprite includes the search through its
        // ancestors.
        body.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var door = f.SpriteAt("Door", new Vector2(3, 0), s);
        door.drawMode = SpriteDrawMode.Tiled;
        // A height of 3.5 units over tiles of 1 makes the build crop a last tile as well.
        door.size = new Vector2(1, 3.5f);
        var panel = f.SpriteAt("Panel", new Vector2(-3, 0), s);
        panel.drawMode = SpriteDrawMode.Sliced;
        panel.size = new Vector2(2, 2);
        var sky = f.World.CreateObject("Sky").AddComponent<ParallaxLayer>();
        sky.sprite = s;
        sky.repeatY = true;
        sky.sortingOrder = -10;
        var label = f.World.CreateObject("Best").AddComponent<TextLabel>();
        label.text = "111";
        var dust = f.World.CreateObject("Dust").AddComponent<ParticleSystem>();
        dust.rate = 30;
        dust.loop = true;
        // The 200 steps below last 4 seconds, so no particle dies before the measurement.
        dust.lifetime = 100;
        f.World.Step(0.01f);
        dust.Play();
        for (int i = 0; i < 200; i++) f.World.Step(0.02f); // the pool fills up
        // The first builds may grow lists and fill caches; these run before counting starts.
        for (int i = 0; i < 5; i++) f.Build();

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++) f.Build();
        });

        // Guards the zero below: a frame that drew next to nothing would pass without proving
        // anything.
        Assert.True(f.List.World.Count > 200);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Screen_drawers_add_their_commands_after_the_world()
    {
        var f = new RenderFixture();
        f.SpriteAt("s", Vector2.Zero, f.AddSprite("s"));
        // Asking for the service is what brings the overlay into this world; nothing else here
        // registers it.
        f.World.GetService<Overlay>();

        f.Build();

        Assert.Single(f.List.World);
        Assert.Equal(new Vector2(960, 540), Assert.Single(f.List.Screen).Center);
    }

    private sealed class Overlay(World world) : IWorldService, IScreenDrawer
    {
        public World World { get; } = world;
        public int ScreenOrder => 0;
        /// <summary>
        /// A Mask of -1 means unmasked, whereas 0 would point at the first entry of the frame's
        /// masks.
        /// </summary>
        public void DrawScreen(DrawList list) => list.Screen.Add(new DrawCommand { Center = new Vector2(960, 540), Mask = -1 });
    }

    [Fact]
    public void Renderers_are_drawn_again_in_order_after_one_changes_its_order_or_comes_back()
    {
        var f = new RenderFixture();
        var s = f.AddSprite("s");
        var a = f.SpriteAt("A", new Vector2(-2, 0), s);
        var b = f.SpriteAt("B", new Vector2(0, 0), s);
        var c = f.SpriteAt("C", new Vector2(2, 0), s);
        // Each renderer stands at its own X, so the list of centres reads as the draw order: -2 is
        // A, 0 is B and 2 is C. Every call builds a new frame, so a change made since the last
        // call has to show.
        float[] Order() => f.Build().Select(x => x.Center.X).ToArray();

        Assert.Equal([-2f, 0f, 2f], Order());
        a.sortingOrder = 5; // changed after the list was sorted
        Assert.Equal([0f, 2f, -2f], Order());
        a.sortingOrder = 0;
        Assert.Equal([-2f, 0f, 2f], Order()); // ties in creation order again
        b.enabled = false;
        Assert.Equal([-2f, 2f], Order());
        b.enabled = true; // comes in at the end of the list, drawn in its place
        Assert.Equal([-2f, 0f, 2f], Order());
        c.sortingOrder = -1;
        // C goes first with -1; A and B tie at 0 and keep their creation order.
        Assert.Equal([2f, -2f, 0f], Order());
    }
}
