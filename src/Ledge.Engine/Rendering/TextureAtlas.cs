namespace Ledge.Engine;

/// <summary>Packs sprites into a few square textures with a transparent pixel between neighbours.</summary>
internal static class TextureAtlas
{
    public const int DefaultPageSize = 2048;
    public const int Padding = 1;

    /// <summary>
    /// Shelf packing, tallest first: uploads each page (pageSize wide, the last one only as tall as it is filled) and sets every sprite's <see cref="Sprite.Texture"/> and
    /// <see cref="Sprite.Source"/>. A sprite larger than a page gets a page of its own. Returns the page ids.
    /// </summary>
    public static IReadOnlyList<int> Pack(IReadOnlyList<Sprite> sprites, IRenderBackend backend, int pageSize = DefaultPageSize)
    {
        var order = new Sprite[sprites.Count];
        for (int i = 0; i < order.Length; i++) order[i] = sprites[i];
        Array.Sort(order, static (a, b) =>
            a.Height != b.Height ? b.Height.CompareTo(a.Height) : string.CompareOrdinal(a.Name, b.Name));

        var pages = new List<int>();
        var placed = new List<Sprite>();
        uint[]? pixels = null;
        int x = Padding, y = Padding, shelf = 0;

        void Flush()
        {
            if (placed.Count == 0) return;
            // The last page is cut to the rows in use (a power of two): the game's art fills a fifth of one page,
            // and converting and uploading the empty rest was most of the window's start-up.
            int height = pageSize;
            while (height / 2 >= y + shelf + Padding && height / 2 >= Padding) height /= 2;
            int id = backend.CreateTexture(pageSize, height, pixels.AsSpan(0, pageSize * height));
            foreach (var s in placed) s.Texture = id;
            pages.Add(id);
            placed.Clear();
            pixels = null;
            x = Padding; y = Padding; shelf = 0;
        }

        foreach (var s in order)
        {
            if (s.Width + 2 * Padding > pageSize || s.Height + 2 * Padding > pageSize)
            {
                int w = s.Width + 2 * Padding, h = s.Height + 2 * Padding;
                var own = new uint[w * h];
                Blit(s, own, w, Padding, Padding);
                s.Source = new PixelRect(Padding, Padding, s.Width, s.Height);
                s.Texture = backend.CreateTexture(w, h, own);
                pages.Add(s.Texture);
                continue;
            }
            if (x + s.Width + Padding > pageSize) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + s.Height + Padding > pageSize) Flush();
            pixels ??= new uint[pageSize * pageSize];
            Blit(s, pixels, pageSize, x, y);
            s.Source = new PixelRect(x, y, s.Width, s.Height);
            placed.Add(s);
            x += s.Width + Padding;
            shelf = Math.Max(shelf, s.Height);
        }
        Flush();
        return pages;
    }

    private static void Blit(Sprite s, uint[] page, int pageWidth, int x, int y)
    {
        for (int row = 0; row < s.Height; row++)
            Array.Copy(s.Pixels, row * s.Width, page, (y + row) * pageWidth + x, s.Width);
    }
}
