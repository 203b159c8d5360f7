/*
 * Checks how a TileGrid reads rows of characters into cells, how it picks a sprite for a cell from
 * its neighbours, and which cells it draws. Most of the tests share the 4 x 3 terrain of Grid()
 * and ask about cells by x and y; the drawing tests add sprites named after the tileset and the
 * mask number, then build a frame. Left is 8 in a mask, Up is 1, and Right and Down together make
 * 6.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class TileGridTests
{
    //   x 0123
    // y=2 ##..
    // y=1 ###-
    // y=0 ####
    private static TileGrid Grid(RenderFixture f, Vector2 at = default)
    {
        var o = f.World.CreateObject("Terrain");
        o.transform.localPosition = new Vector3(at, 0);
        var g = o.AddComponent<TileGrid>();
        g.legend = ["#=ground", "-=platform"];
        // The rows are written from the top down, so the first string is y = 2 and the last is y =
        // 0. A dot is an empty cell and needs no legend entry.
        g.rows = ["##..", "###-", "####"];
        return g;
    }

    [Fact]
    public void The_bottom_row_is_y_zero_and_platforms_are_not_solid()
    {
        var g = Grid(new RenderFixture());
        Assert.Equal((4, 3), (g.width, g.height));
        Assert.True(g.IsSolid(0, 2));
        Assert.False(g.IsSolid(2, 2));
        Assert.False(g.IsSolid(3, 1));
        Assert.True(g.IsPlatform(3, 1));
        Assert.Equal("platform", g.TilesetAt(3, 1));
        Assert.Equal("ground", g.TilesetAt(3, 0));
        // Asking outside the grid is allowed and answers as for an empty cell.
        Assert.Null(g.TilesetAt(-1, 0));
        Assert.False(g.IsSolid(0, 3));
    }

    [Theory]
    [InlineData(0, 2, TileGrid.Right | TileGrid.Down)]
    [InlineData(1, 2, TileGrid.Left | TileGrid.Down)]
    [InlineData(1, 1, 15)]
    [InlineData(2, 1, TileGrid.Left | TileGrid.Down)] // the platform beside it is another tileset
    [InlineData(3, 0, TileGrid.Left)]
    [InlineData(3, 1, 0)]
    [InlineData(2, 2, 0)]
    public void A_cells_mask_counts_same_tileset_neighbours(int x, int y, int mask) =>
        Assert.Equal(mask, Grid(new RenderFixture()).MaskAt(x, y));

    [Fact]
    public void An_inner_corner_is_where_two_sides_are_filled_and_the_diagonal_is_not()
    {
        var g = Grid(new RenderFixture());
        Assert.Equal(1, g.InnerCornersAt(1, 1)); // up and right filled, up-right empty: north-east
        // Here the diagonal (3, 1) is a platform; a different tileset counts as not filled.
        Assert.Equal(1, g.InnerCornersAt(2, 0));
        // The cells above, above left and above right are all ground, so no corner is open.
        Assert.Equal(0, g.InnerCornersAt(1, 0));
    }

    [Fact]
    public void Each_cell_draws_its_mask_sprite_with_inner_corners_and_stable_variants()
    {
        var f = new RenderFixture();
        for (int m = 0; m < 16; m++) f.AddSprite($"ground_{m}");
        f.AddSprite("ground_inner_ne");
        // A second picture for mask 15, the cell with all four sides filled.
        f.AddSprite("ground_var_15_1");
        f.AddSprite("platform_0");
        var g = Grid(f, new Vector2(-2, -1));

        // Filled neighbours to the right and below: 6. The sides at the grid's edge count as
        // empty.
        Assert.Equal("ground_6", g.SpriteAt(0, 2)!.Name);
        Assert.Equal("ground_8", g.SpriteAt(3, 0)!.Name);
        Assert.Equal("platform_0", g.SpriteAt(3, 1)!.Name);
        // Either picture will do, since the test does not fix which variant the cell gets.
        Assert.Contains(g.SpriteAt(1, 1)!.Name, new[] { "ground_15", "ground_var_15_1" });

        var cmds = f.Build();
        // 10 filled cells and the inner corners of (1,1) and (2,0).
        Assert.Equal(12, cmds.Count);
        // Cell (0, 2) starts 2 units above the object's position, and its centre lies half a unit
        // further in on both axes.
        Assert.Contains(cmds, c => c.Center == new Vector2(-2 + 0.5f, -1 + 2.5f));
        // Inner corners are drawn as full-size tiles too, over the cell they belong to.
        Assert.All(cmds, c => Assert.Equal(Vector2.One, c.Size));
    }

    [Fact]
    public void A_drawn_margin_repeats_the_edge_terrain_without_changing_the_cells()
    {
        var f = new RenderFixture();
        for (int m = 0; m < 16; m++) f.AddSprite($"ground_{m}");
        f.AddSprite("platform_0");
        var g = Grid(f);
        g.extendDown = 2;
        g.extendLeft = 1;
        g.extendRight = 3;

        // The cells, and so the colliders built from them, are as the rows give them.
        Assert.Equal((4, 3), (g.width, g.height));
        Assert.False(g.IsSolid(0, -1));
        // The mask still looks at the grid's own cells, so the ground drawn below and to the left
        // does not count here.
        Assert.Equal(TileGrid.Right | TileGrid.Up, g.MaskAt(0, 0));
        // The lower limits are included and the upper ones are not: x runs from -1 to 6, as 4 + 3
        // = 7, and y from -2 to 2.
        Assert.Equal((-1, -2, 7, 3), g.DrawnBounds);
        // The bottom row now has ground under it and beside it: it draws as inner terrain, no bottom edge.
        Assert.Equal("ground_15", g.SpriteAt(0, 0)!.Name);
        // Column 6 is the last one of the right margin and column -1 is the left margin; both go
        // down as far as the columns between them.
        Assert.Equal(-2, g.DrawnBottomAt(6));
        Assert.Equal(-2, g.DrawnBottomAt(-1));
        // A platform is not copied outwards: the last column's row 1 stays open beyond it.
        Assert.Null(g.SpriteAt(4, 1));
        // Ground to the left, right and below but not above: 15 - 1 = 14.
        Assert.Equal("ground_14", g.SpriteAt(4, 0)!.Name);
        // The own 10 cells, the 16 under them and the columns beside them are all drawn.
        Assert.True(f.Build().Count >= 10 + 16 + 3, "the margin is drawn");
    }

    [Fact]
    public void Cells_outside_the_view_are_not_drawn()
    {
        var f = new RenderFixture();
        // There are no numbered sprites here, so the cells fall back to the one named after the
        // tileset.
        f.AddSprite("ground");
        var o = f.World.CreateObject("Terrain");
        var g = o.AddComponent<TileGrid>();
        g.legend = ["#=ground"];
        g.rows = [new string('#', 200)];
        o.transform.localPosition = new Vector3(-100, 0, 0);

        int drawn = f.Build().Count;

        // The grid is 200 cells wide and the view 20 units. The upper limit leaves room for a few
        // cells cut by the edges.
        Assert.InRange(drawn, 20, 24);
    }

    [Fact]
    public void A_character_missing_from_the_legend_is_an_error_naming_the_object_and_row()
    {
        var f = new RenderFixture();
        var g = f.World.CreateObject("Level").AddComponent<TileGrid>();
        g.legend = ["#=ground"];
        g.rows = ["#", "#x"];
        // Cell (0, 0) is the valid first character of rows[1], so the error shows that the rows
        // are checked as a whole at the first query and not cell by cell.
        var e = Assert.Throws<ContentException>(() => g.IsSolid(0, 0));
        Assert.Contains("Level", e.Message);
        Assert.Contains("rows[1]", e.Message);
    }
}
