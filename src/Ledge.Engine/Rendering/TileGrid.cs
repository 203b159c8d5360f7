using System.Runtime.InteropServices;
using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Level terrain as rows of characters, one per cell of one world unit, top row first; the legend maps each
/// character to a tileset (<c>"#=ground"</c>). Cell (x, y), y = 0 being the bottom row, covers
/// position + (x, y) to position + (x + 1, y + 1). Each cell draws the tileset's sprite for the mask of its
/// same-tileset neighbours (up 1, right 2, down 4, left 8), a variant chosen by the cell's position and
/// inner-corner overlays. Tilesets whose name starts with "platform" are one-way platforms, not solid.
/// </summary>
public sealed class TileGrid : Renderer, ITileCells
{
    /// <summary>The terrain, one character per cell, top row first; '.' or a space is empty.</summary>
    public string[] rows = [];
    /// <summary>Entries <c>"c=tileset"</c>: the character <c>c</c> draws and collides as that tileset.</summary>
    public string[] legend = [];
    /// <summary>Tint of every tile (a darker copy of a tileset makes a back wall).</summary>
    public Color color = Color.White;
    /// <summary>
    /// Drawn only: the bottom row repeats this many rows further down, and the first and last columns this many
    /// columns outwards, so the camera never sees past the ground or the walls. Solid terrain only; the cells,
    /// and so the colliders, stay as the rows give them.
    /// </summary>
    public int extendDown, extendLeft, extendRight;

    /// <summary>Bits of the neighbour mask that picks a cell's sprite.</summary>
    public const int Up = 1, Right = 2, Down = 4, Left = 8;
    /// <summary>Tilesets named so are one-way platforms.</summary>
    public const string PlatformPrefix = "platform";

    private string[]? _parsedRows, _parsedLegend;
    private string[] _tilesets = [];
    private short[] _cells = []; // tileset index per cell, -1 empty; row-major from the bottom row
    private int _width, _height;
    private RenderSystem? _resolvedFor;
    private int _resolvedVersion = -1;
    private Sprite?[] _cellSprite = [];
    private Sprite?[] _cellOverlay = []; // four per cell: ne, nw, se, sw
    private byte[] _cellCorners = []; // which of the four overlays a cell has, so most cells skip them
    // The drawn cells: the grid's own with the extension around it, the own cell (0, 0) at (_left, _down).
    private short[] _drawn = [];
    private int _drawnWidth, _drawnHeight, _left, _down;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // Picking every cell's sprite allocates: do it as the level loads, hidden grids too, not at the first
        // drawing in play (a grid shown later, like a ladder that appears). Headless, nothing is ever drawn.
        if (World.Rendering.Backend is not null) Resolve(World.Rendering);
    }

    /// <summary>Cells across.</summary>
    public int width { get { EnsureParsed(); return _width; } }
    /// <summary>Cells up.</summary>
    public int height { get { EnsureParsed(); return _height; } }

    /// <summary>The cell holds terrain that blocks from every side (not a one-way platform). Outside the grid: false.</summary>
    public bool IsSolid(int x, int y)
    {
        var ts = TilesetAt(x, y);
        return ts is not null && !ts.StartsWith(PlatformPrefix, StringComparison.Ordinal);
    }

    /// <summary>The cell holds a one-way platform.</summary>
    public bool IsPlatform(int x, int y)
    {
        var ts = TilesetAt(x, y);
        return ts is not null && ts.StartsWith(PlatformPrefix, StringComparison.Ordinal);
    }

    /// <summary>The tileset of a cell, null when empty or outside the grid.</summary>
    public string? TilesetAt(int x, int y)
    {
        EnsureParsed();
        int i = IndexAt(x, y);
        return i < 0 ? null : _tilesets[i];
    }

    /// <summary>Neighbour mask of a cell: which of its four neighbours hold the same tileset.</summary>
    public int MaskAt(int x, int y)
    {
        EnsureParsed();
        int ts = IndexAt(x, y);
        return ts < 0 ? 0 : NeighbourMask(_cells, _width, _height, x, y, ts);
    }

    /// <summary>Inner corners of a cell as flags ne 1, nw 2, se 4, sw 8: both sides the same tileset, the diagonal not.</summary>
    public int InnerCornersAt(int x, int y)
    {
        EnsureParsed();
        int ts = IndexAt(x, y);
        return ts < 0 ? 0 : InnerCorners(_cells, _width, _height, x, y, ts, MaskAt(x, y));
    }

    /// <summary>The sprite drawn for a cell with the given art, or null (empty cell, or the tileset lacks it).</summary>
    public Sprite? SpriteAt(int x, int y)
    {
        Resolve(World.Rendering);
        int i = DrawnIndex(x + _left, y + _down);
        return i < 0 ? null : _cellSprite[i];
    }

    /// <summary>Where the drawn terrain ends, in cells of the grid (the extension included): left, bottom, right and top, exclusive at the right and top.</summary>
    public (int Left, int Bottom, int Right, int Top) DrawnBounds
    {
        get { EnsureParsed(); return (-_left, -_down, _drawnWidth - _left, _drawnHeight - _down); }
    }

    /// <summary>The lowest drawn cell of column <paramref name="x"/> (the extension included), or null when it draws nothing.</summary>
    public int? DrawnBottomAt(int x)
    {
        EnsureParsed();
        for (int y = 0; y < _drawnHeight; y++)
            if (DrawnAt(x + _left, y) >= 0) return y - _down;
        return null;
    }

    /// <summary>Makes the grid read <see cref="rows"/> and <see cref="legend"/> again after they were changed in place.</summary>
    public void Refresh()
    {
        _parsedRows = null;
        _resolvedVersion = -1;
    }

    private int CellIndex(int x, int y) => (uint)x < (uint)_width && (uint)y < (uint)_height ? y * _width + x : -1;

    private int IndexAt(int x, int y)
    {
        int i = CellIndex(x, y);
        return i < 0 ? -1 : _cells[i];
    }

    // The grid is read when first used, after the file that set it is out of reach: the object path names it.
    private ContentException Fault(string field, string problem) => new("", transform.Path, "TileGrid." + field, problem);

    private int DrawnIndex(int x, int y) => (uint)x < (uint)_drawnWidth && (uint)y < (uint)_drawnHeight ? y * _drawnWidth + x : -1;

    private int DrawnAt(int x, int y) => At(_drawn, _drawnWidth, _drawnHeight, x, y);

    private static int At(short[] cells, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? cells[y * width + x] : -1;

    private static int NeighbourMask(short[] cells, int width, int height, int x, int y, int ts)
    {
        int mask = 0;
        if (At(cells, width, height, x, y + 1) == ts) mask |= Up;
        if (At(cells, width, height, x + 1, y) == ts) mask |= Right;
        if (At(cells, width, height, x, y - 1) == ts) mask |= Down;
        if (At(cells, width, height, x - 1, y) == ts) mask |= Left;
        return mask;
    }

    private static int InnerCorners(short[] cells, int width, int height, int x, int y, int ts, int m)
    {
        int corners = 0;
        if ((m & (Up | Right)) == (Up | Right) && At(cells, width, height, x + 1, y + 1) != ts) corners |= 1;
        if ((m & (Up | Left)) == (Up | Left) && At(cells, width, height, x - 1, y + 1) != ts) corners |= 2;
        if ((m & (Down | Right)) == (Down | Right) && At(cells, width, height, x + 1, y - 1) != ts) corners |= 4;
        if ((m & (Down | Left)) == (Down | Left) && At(cells, width, height, x - 1, y - 1) != ts) corners |= 8;
        return corners;
    }

    /// <summary>The own cells with the extension: edge cells of solid terrain copied outwards and downwards.</summary>
    private void BuildDrawn()
    {
        _left = Math.Max(0, extendLeft);
        _down = Math.Max(0, extendDown);
        int right = Math.Max(0, extendRight);
        _drawnWidth = _width == 0 ? 0 : _width + _left + right;
        _drawnHeight = _height == 0 ? 0 : _height + _down;
        _drawn = new short[_drawnWidth * _drawnHeight];
        for (int y = 0; y < _drawnHeight; y++)
        for (int x = 0; x < _drawnWidth; x++)
        {
            int ox = Math.Clamp(x - _left, 0, _width - 1), oy = Math.Max(0, y - _down);
            bool own = x - _left == ox && y - _down == oy;
            short v = _cells[oy * _width + ox];
            if (!own && v >= 0 && _tilesets[v].StartsWith(PlatformPrefix, StringComparison.Ordinal)) v = -1;
            _drawn[y * _drawnWidth + x] = v;
        }
    }

    private void EnsureParsed()
    {
        if (ReferenceEquals(_parsedRows, rows) && ReferenceEquals(_parsedLegend, legend)) return;
        var map = new Dictionary<char, short>();
        var names = new List<string>();
        foreach (var entry in legend)
        {
            if (entry.Length < 3 || entry[1] != '=' || entry[0] is '.' or ' ')
                throw Fault("legend", $"entry '{entry}' is not 'C=tileset'");
            var name = entry[2..].Trim();
            int idx = names.IndexOf(name);
            if (idx < 0) { idx = names.Count; names.Add(name); }
            if (!map.TryAdd(entry[0], (short)idx))
                throw Fault("legend", $"defines '{entry[0]}' twice");
        }
        int w = 0;
        foreach (var r in rows) w = Math.Max(w, r.Length);
        int h = rows.Length;
        var cells = new short[w * h];
        for (int row = 0; row < h; row++)
        {
            var line = rows[row];
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                char c = x < line.Length ? line[x] : '.';
                short v = -1;
                if (c is not ('.' or ' ') && !map.TryGetValue(c, out v))
                    throw Fault($"rows[{row}]", $"column {x + 1}: '{c}' is not in the legend");
                cells[y * w + x] = v;
            }
        }
        _tilesets = names.ToArray();
        _cells = cells;
        _width = w;
        _height = h;
        _parsedRows = rows;
        _parsedLegend = legend;
        BuildDrawn();
        _resolvedVersion = -1;
    }

    private void Resolve(RenderSystem rendering)
    {
        EnsureParsed();
        if (_resolvedFor == rendering && _resolvedVersion == rendering.ArtVersion) return;
        var art = rendering.Art;
        int n = _drawnWidth * _drawnHeight;
        _cellSprite = new Sprite?[n];
        _cellOverlay = new Sprite?[n * 4];
        _cellCorners = new byte[n];
        var choices = new Dictionary<(int, int), Sprite[]>();
        var inner = new Sprite?[_tilesets.Length * 4];
        for (int t = 0; t < _tilesets.Length; t++)
        {
            inner[t * 4 + 0] = art.GetSprite(_tilesets[t] + "_inner_ne");
            inner[t * 4 + 1] = art.GetSprite(_tilesets[t] + "_inner_nw");
            inner[t * 4 + 2] = art.GetSprite(_tilesets[t] + "_inner_se");
            inner[t * 4 + 3] = art.GetSprite(_tilesets[t] + "_inner_sw");
        }
        for (int y = 0; y < _drawnHeight; y++)
        for (int x = 0; x < _drawnWidth; x++)
        {
            int i = y * _drawnWidth + x;
            int ts = _drawn[i];
            if (ts < 0) continue;
            int mask = NeighbourMask(_drawn, _drawnWidth, _drawnHeight, x, y, ts);
            if (!choices.TryGetValue((ts, mask), out var options))
                choices[(ts, mask)] = options = Choices(art, _tilesets[ts], mask);
            if (options.Length > 0) _cellSprite[i] = options[(int)(CellHash(x - _left, y - _down) % (uint)options.Length)];
            int corners = InnerCorners(_drawn, _drawnWidth, _drawnHeight, x, y, ts, mask);
            for (int k = 0; k < 4; k++)
                if ((corners & (1 << k)) != 0 && inner[ts * 4 + k] is { } o)
                {
                    _cellOverlay[i * 4 + k] = o;
                    _cellCorners[i] |= (byte)(1 << k);
                }
        }
        _resolvedFor = rendering;
        _resolvedVersion = rendering.ArtVersion;
    }

    /// <summary>The sprite for a mask and its variants; a tileset lacking the mask falls back to its inner tile, then to a plain sprite.</summary>
    private static Sprite[] Choices(ArtLibrary art, string tileset, int mask)
    {
        var baseSprite = art.GetSprite($"{tileset}_{mask}") ?? art.GetSprite($"{tileset}_15") ?? art.GetSprite(tileset);
        if (baseSprite is null) return [];
        var list = new List<Sprite> { baseSprite };
        for (int k = 1; ; k++)
        {
            var v = art.GetSprite($"{tileset}_var_{mask}_{k}");
            if (v is null) break;
            list.Add(v);
        }
        return list.ToArray();
    }

    /// <summary>A stable hash of a cell, so variants look random but never change between frames or runs.</summary>
    public static uint CellHash(int x, int y)
    {
        uint h = (uint)x * 73856093u ^ (uint)y * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }

    internal override void Emit(RenderSystem rendering, DrawList list)
    {
        Resolve(rendering);
        if (_drawnWidth == 0 || _drawnHeight == 0) return;
        var origin = transform.position.XY() - new Vector2(_left, _down);
        var c = rendering.ViewCenter;
        float hw = rendering.ViewHalfWidth + 1, hh = rendering.ViewHalfHeight + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - hw - origin.X));
        int x1 = Math.Min(_drawnWidth - 1, (int)MathF.Floor(c.X + hw - origin.X));
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - hh - origin.Y));
        int y1 = Math.Min(_drawnHeight - 1, (int)MathF.Floor(c.Y + hh - origin.Y));
        if (x1 < x0 || y1 < y0) return;
        // Each row is written in place into room for the most it can draw (a sprite and four corners a cell); the
        // count is then set back to what was written, so the list grows only by what is drawn.
        var world = list.World;
        int n = world.Count, most = (x1 - x0 + 1) * 5;
        var tint = color;
        for (int y = y0; y <= y1; y++)
        {
            CollectionsMarshal.SetCount(world, n + most);
            var commands = CollectionsMarshal.AsSpan(world);
            for (int x = x0; x <= x1; x++)
            {
                int i = y * _drawnWidth + x;
                var centre = new Vector2(origin.X + x + 0.5f, origin.Y + y + 0.5f);
                var s = _cellSprite[i];
                if (s is not null) Put(ref commands[n++], s, centre, tint);
                int corners = _cellCorners[i];
                if (corners == 0) continue;
                for (int k = 0; k < 4; k++)
                    if ((corners & (1 << k)) != 0) Put(ref commands[n++], _cellOverlay[i * 4 + k]!, centre, tint);
            }
            CollectionsMarshal.SetCount(world, n);
        }
    }

    private static void Put(ref DrawCommand c, Sprite s, Vector2 centre, Color tint)
    {
        c.Texture = s.Texture;
        c.Source = s.Source;
        c.Center = centre;
        c.Size = s.WorldSize;
        c.Rotation = 0;
        c.Tint = tint;
        c.FlipX = false;
        c.FlipY = false;
        c.Mask = -1;
    }
}
