/*
 * Checks TileMerge.Merge against small drawings with an exact list of expected rectangles, and
 * against random grids where the cover of each cell is counted. Rectangles are (x, y, w, h), with
 * y counted upwards from the bottom row.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Physics;

public sealed class TileMergeTests
{
    // Rows top first, as a level is drawn; '#' is solid.
    public static TheoryData<string[], (int, int, int, int)[]> Grids => new()
    {
        { ["...."], [] },
        { ["####"], [(0, 0, 4, 1)] },
        { ["####", "####"], [(0, 0, 4, 2)] },
        { ["#..#"], [(0, 0, 1, 1), (3, 0, 1, 1)] },
        // A step: the floor runs the whole width, the step sits on it.
        { ["..##", "####"], [(0, 0, 4, 1), (2, 1, 2, 1)] },
        // A pillar on the left grows up, not sideways.
        { ["#...", "#...", "####"], [(0, 0, 4, 1), (0, 1, 1, 2)] },
        { ["#.#", "###"], [(0, 0, 3, 1), (0, 1, 1, 1), (2, 1, 1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Solid_cells_merge_into_long_rectangles_from_the_bottom_row_up(string[] rows, (int, int, int, int)[] expected)
    {
        int h = rows.Length, w = rows[0].Length;
        // Flips the drawing: y = 0 reads the last string. In the step grid, (2, 1) reads
        // rows[0][2], the step's left cell.
        var rects = TileMerge.Merge(w, h, (x, y) => rows[h - 1 - y][x] == '#');
        Assert.Equal(expected, rects.Select(r => (r.x, r.y, r.w, r.h)).ToArray());
    }

    [Fact]
    public void Every_solid_cell_is_covered_exactly_once_in_a_random_grid()
    {
        var rng = new Random(7);
        for (int n = 0; n < 50; n++)
        {
            int w = rng.Next(1, 12), h = rng.Next(1, 8);
            var cells = new bool[w, h];
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) cells[x, y] = rng.Next(3) > 0;
            // Counting instead of flagging exposes overlaps as 2 and gaps as 0. It does not check
            // that the rectangles are few or long.
            var cover = new int[w, h];
            foreach (var r in TileMerge.Merge(cells))
                for (int x = r.x; x < r.x + r.w; x++)
                    for (int y = r.y; y < r.y + r.h; y++) cover[x, y]++;
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++) Assert.Equal(cells[x, y] ? 1 : 0, cover[x, y]);
        }
    }
}
