/*
 * Covers where rects end up and in which order things are drawn. Placement is tested directly
 * through UiRect.Place and also through whole frames, where a child is placed inside its nearest
 * ancestor with a rect. The drawing tests give each image its own colour and read the tints back
 * from the draw list, so the order of colours shows the order of drawing. The last test checks
 * that inactive objects neither draw nor receive clicks.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// On each axis the result is parent size * anchor + position - own size * pivot. For the row
    /// with position (-30, 40), x = 1920 * 1 - 30 - 200 * 1 = 1690. The last row gives x = -200: a
    /// rect may hang outside its parent and is not pushed back in.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> Placements => new()
    {
        // anchor x, y, pivot x, y, position x, y -> rect x, y (size 200 x 100 inside 1920 x 1080)
        { 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 10, 20, 10, 20 },
        { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 860, 490 },
        { 1, 1, 1, 1, 0, 0, 1720, 980 },
        { 1, 0, 1, 0, -30, 40, 1690, 40 },
        { 0.5f, 1, 0.5f, 1, 0, -50, 860, 930 },
        { 0, 0.5f, 1, 0.5f, 0, 0, -200, 490 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rect_hangs_its_pivot_on_its_anchor_point_plus_the_offset(float ax, float ay, float px, float py, float ox, float oy, float x, float y)
    {
        var r = new UiRect { anchor = new(ax, ay), pivot = new(px, py), position = new(ox, oy), size = new(200, 100) };
        var placed = r.Place(ScreenRect.Canvas);
        Assert.Equal(new ScreenRect(x, y, 200, 100), placed);
    }

    [Fact]
    public void A_stretched_rect_follows_its_parent_size_plus_its_own()
    {
        // When stretched, size is added to the parent's size instead of replacing it: 300 - 20 =
        // 280 wide and 100 + 0 = 100 high. The 20 units lost are split between both sides, which
        // puts x at 100 + 10 = 110.
        var r = new UiRect { stretchWidth = true, stretchHeight = true, size = new(-20, 0) };
        Assert.Equal(new ScreenRect(110, 200, 280, 100), r.Place(new ScreenRect(100, 200, 300, 100)));
    }

    [Fact]
    public void Children_are_placed_inside_the_nearest_ancestor_rect_and_a_root_canvas_covers_the_screen()
    {
        var f = new UiFixture();
        f.CanvasObject.AddComponent<UiRect>().size = new Vector2(10, 10);
        var panel = f.Box("Panel", 100, 50, 400, 300);
        var group = f.World.CreateObject("Group", panel.transform); // no rect: passes its parent's on
        var leaf = f.Box("Leaf", 0, 0, 40, 40, group);
        var r = leaf.GetComponent<UiRect>()!;
        r.anchor = new Vector2(1, 1);
        r.pivot = new Vector2(1, 1);
        f.Frame();
        // The 10 x 10 size set on the root canvas's own rect has no effect.
        Assert.Equal(ScreenRect.Canvas, f.CanvasObject.GetComponent<UiRect>()!.rect);
        // The panel's bottom-right corner is at (500, 350), and the leaf hangs its own
        // bottom-right corner there: 500 - 40 = 460 and 350 - 40 = 310.
        Assert.Equal(new ScreenRect(460, 310, 40, 40), r.rect);
    }

    [Fact]
    public void A_headless_frame_places_the_rects_when_one_is_read()
    {
        var f = new UiFixture();
        var r = f.Box("Box", 10, 20, 30, 40).GetComponent<UiRect>()!;
        f.Frame();
        r.position = new Vector2(50, 60);
        // The position changed after the frame but before the first read, and that read already
        // sees it, so placing waits until a rect is asked for.
        Assert.Equal(new ScreenRect(50, 60, 30, 40), r.rect);
        r.position = new Vector2(70, 80); // placed once a frame: the next frame sees it
        Assert.Equal(new ScreenRect(50, 60, 30, 40), r.rect);
        f.Frame();
        Assert.Equal(new ScreenRect(70, 80, 30, 40), r.rect);
    }

    [Fact]
    public void A_nested_canvas_draws_in_hierarchy_order_children_over_parents_and_later_siblings_over_earlier()
    {
        var f = new UiFixture();
        var back = f.Box("Back", 0, 0, 1920, 1080).AddComponent<Image>();
        var inner = f.Box("Inner", 100, 100, 800, 600);
        inner.AddComponent<Canvas>().sortingOrder = -50; // nested: drawn as part of its parent, order ignored
        var a = f.Box("A", 10, 10, 50, 50, inner).AddComponent<Image>();
        var b = f.Box("B", 20, 20, 50, 50, inner).AddComponent<Image>();
        var front = f.Box("Front", 0, 0, 10, 10).AddComponent<Image>();
        back.color = new Color(1, 0, 0);
        a.color = new Color(0, 1, 0);
        b.color = new Color(0, 0, 1);
        front.color = new Color(1, 1, 0);

        var screen = f.Draw().Screen;

        Assert.Equal(4, screen.Count);
        Assert.Equal([back.color, a.color, b.color, front.color], screen.ConvertAll(c => c.Tint));
        // Offsets add up through the nested canvas: 100 + 10 + 25, half of A's size, is 135 on
        // both axes.
        Assert.Equal(new Vector2(135, 135), screen[1].Center);
        Assert.Equal(new Vector2(50, 50), screen[1].Size);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation()
    {
        var f = new UiFixture();
        f.Box("OnFirst", 0, 0, 10, 10).AddComponent<Image>().color = new Color(1, 0, 0);
        var top = f.World.CreateObject("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        f.Box("OnTop", 0, 0, 10, 10, top).AddComponent<Image>().color = new Color(0, 1, 0);
        // Created last but with the lowest order, so it has to be drawn first; creation order
        // alone would put it on top.
        var low = f.World.CreateObject("Low");
        low.AddComponent<Canvas>().sortingOrder = -5;
        f.Box("OnLow", 0, 0, 10, 10, low).AddComponent<Image>().color = new Color(0, 0, 1);

        var tints = f.Draw().Screen.ConvertAll(c => c.Tint);

        Assert.Equal([new Color(0, 0, 1), new Color(1, 0, 0), new Color(0, 1, 0)], tints);
    }

    [Fact]
    public void Hidden_objects_and_their_children_draw_nothing_and_take_no_pointer_hits()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", 0, 0, 500, 500);
        panel.AddComponent<Image>();
        f.Box("Child", 0, 0, 50, 50, panel).AddComponent<Image>();
        var button = f.ButtonAt("Button", 0, 0, 500, 500, panel);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        panel.SetActive(false);

        Assert.Empty(f.Draw().Screen);
        // A press and release on the same spot inside the button's rect, which would be a click if
        // the panel were active.
        f.Pointer(10, 10, true);
        f.Pointer(10, 10, false);
        Assert.Equal(0, clicks);

        f.CanvasObject.SetActive(true);
        panel.SetActive(true);
        // The panel itself stays active here; hiding its ancestor has to be enough to stop the
        // drawing.
        f.CanvasObject.SetActive(false);
        Assert.Empty(f.Draw().Screen);
    }
}
