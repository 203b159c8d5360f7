namespace Ledge.Engine;

/// <summary>Merges the marked cells of a grid into few rectangles, so bodies run along the ground without snagging on seams.</summary>
internal static class TileMerge
{
    /// <summary>
    /// Greedy: from the bottom row up, left to right, each unclaimed marked cell starts a rectangle that grows
    /// right as far as it can, then up while the whole row above is marked and unclaimed. Every marked cell ends
    /// in exactly one rectangle; rectangles are listed in the order they start.
    /// </summary>
    public static List<(int x, int y, int w, int h)> Merge(int width, int height, Func<int, int, bool> isMarked)
    {
        var result = new List<(int x, int y, int w, int h)>();
        if (width <= 0 || height <= 0) return result;
        var claimed = new bool[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (claimed[y * width + x] || !isMarked(x, y)) continue;
                int w = 1;
                while (x + w < width && !claimed[y * width + x + w] && isMarked(x + w, y)) w++;
                int h = 1;
                while (y + h < height && RowFree(x, y + h, w)) h++;
                for (int yy = y; yy < y + h; yy++)
                    for (int xx = x; xx < x + w; xx++) claimed[yy * width + xx] = true;
                result.Add((x, y, w, h));
            }
        }
        return result;

        bool RowFree(int x0, int row, int w)
        {
            for (int xx = x0; xx < x0 + w; xx++)
                if (claimed[row * width + xx] || !isMarked(xx, row)) return false;
            return true;
        }
    }

    public static List<(int x, int y, int w, int h)> Merge(bool[,] cells) =>
        Merge(cells.GetLength(0), cells.GetLength(1), (x, y) => cells[x, y]);
}
