/*
 * Parses line-based text into palettes, sprites and fonts, and keeps them in dictionaries keyed by
 * name. Load reads palettes first, because a sheet looks up each palette it names among those
 * already added, then sheets, then fonts. The readers walk a file with a line index:
 * AddSpriteSheet passes its index to ReadSprite, which returns the first line it did not consume.
 * Sheet and code-made sprites go through Register, while glyph sprites are reached through their
 * font and join only the ordered list. Bad input goes through Error, which builds the
 * ContentException that ends the load.
 */
using System.Globalization;
using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// All pixel art of the game, read from the text files of one folder: palettes (<c>*.palette</c>),
/// sprite sheets (<c>**/*.sprites</c>) and fonts (<c>fonts/*.font</c>). Sprite names are global.
/// A malformed file throws <see cref="ContentException"/> naming the file, the line and the problem.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>
    /// Compared ordinally, so names are case-sensitive. Font glyphs are not put in here, so
    /// GetSprite does not find a glyph that AddFont made.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a sprite name to the file or source that defined it, so a duplicate can be refused with
    /// the first definition named.
    /// </summary>
    private readonly Dictionary<string, string> _spriteFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a palette name to its keys, each with the packed colour that goes straight into sprite
    /// pixels.
    /// </summary>
    private readonly Dictionary<string, Dictionary<char, uint>> _palettes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelFont> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds glyph sprites as well as named ones, so it can be longer than _sprites.
    /// </summary>
    private readonly List<Sprite> _ordered = new();

    /// <summary>A library with no art (tests, headless runs without content).</summary>
    public static ArtLibrary Empty => new();

    /// <summary>Every sprite, glyphs included, in load order.</summary>
    public IReadOnlyCollection<Sprite> Sprites => _ordered;
    /// <summary>Every font.</summary>
    public IReadOnlyCollection<PixelFont> Fonts => _fonts.Values;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The font of that name, or null.</summary>
    public PixelFont? GetFont(string name) => _fonts.TryGetValue(name, out var f) ? f : null;

    /// <summary>Reads every palette, sprite sheet and font under <paramref name="artDirectory"/>, in path order.</summary>
    public static ArtLibrary Load(string artDirectory)
    {
        var lib = new ArtLibrary();
        // Only a missing root folder is an error; an existing folder without art gives an empty
        // library.
        if (!Directory.Exists(artDirectory))
            throw new ContentException(artDirectory, null, null, "art folder not found");
        foreach (var file in Sorted(Directory.GetFiles(artDirectory, "*.palette", SearchOption.AllDirectories)))
            lib.AddPalette(Shown(artDirectory, file), File.ReadAllLines(file));
        foreach (var file in Sorted(Directory.GetFiles(artDirectory, "*.sprites", SearchOption.AllDirectories)))
            lib.AddSpriteSheet(Shown(artDirectory, file), File.ReadAllLines(file));
        // Unlike the two searches above, this one is optional and does not descend into
        // subfolders.
        var fonts = Path.Combine(artDirectory, "fonts");
        if (Directory.Exists(fonts))
            foreach (var file in Sorted(Directory.GetFiles(fonts, "*.font")))
                lib.AddFont(Shown(artDirectory, file), File.ReadAllLines(file));
        return lib;
    }

    private static string[] Sorted(string[] files)
    {
        // The file system promises no listing order. Sorting ordinally keeps the sprite order, and
        // which of two duplicates is reported, the same on each machine.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Adds a palette named after the file (without extension).</summary>
    public void AddPalette(string file, IReadOnlyList<string> lines)
    {
        // The folder is dropped, so 'a/day.palette' and 'b/day.palette' clash as 'day'.
        var name = Path.GetFileNameWithoutExtension(file);
        if (_palettes.ContainsKey(name)) throw Error(file, 0, $"a palette named '{name}' was already loaded");
        var keys = new Dictionary<char, uint>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (IsBlankOrComment(line)) continue;
            // Two fixed words keep the colour from being taken for a comment: 'k #ff0000 # red'
            // yields 'k' and '#ff0000'.
            var t = Tokens(line, fixedWords: 2);
            if (t.Length < 2) throw Error(file, i + 1, "expected a key and a colour '#rrggbb'");
            // '.' is reserved for an empty pixel and '#' for comments. Length counts UTF-16 units,
            // so a character that needs a surrogate pair is refused too.
            if (t[0].Length != 1 || t[0][0] is '.' or '#' || char.IsWhiteSpace(t[0][0]) || char.IsControl(t[0][0]))
                throw Error(file, i + 1, $"'{t[0]}' is not a palette key (one printable character other than '.' and '#')");
            if (!Color.TryParseHex(t[1], out var colour))
                throw Error(file, i + 1, $"'{t[1]}' is not a colour (#rrggbb or #rrggbbaa)");
            if (!keys.TryAdd(t[0][0], colour.ToRgba32()))
                throw Error(file, i + 1, $"key '{t[0]}' is defined twice");
        }
        // Stored only after the last line has parsed, so a failing file leaves no partial palette
        // behind.
        _palettes[name] = keys;
    }

    /// <summary>Adds the sprites of one sheet; its palettes must be loaded already.</summary>
    public void AddSpriteSheet(string file, IReadOnlyList<string> lines)
    {
        // The current palette holds for the sprites that follow until another 'palette' line
        // replaces it; it does not carry over to the next file.
        Dictionary<char, uint>? palette = null;
        int i = 0;
        while (i < lines.Count)
        {
            var line = lines[i];
            if (IsBlankOrComment(line)) { i++; continue; }
            // Blank lines were skipped above, so there is at least one word and t[0] exists.
            var t = Tokens(line);
            int lineNo = i + 1;
            switch (t[0])
            {
                case "palette":
                    if (t.Length < 2) throw Error(file, lineNo, "'palette' needs a palette name");
                    if (!_palettes.TryGetValue(t[1], out palette))
                        throw Error(file, lineNo, $"unknown palette '{t[1]}'");
                    i++;
                    break;
                case "sprite":
                    if (palette is null) throw Error(file, lineNo, "a 'palette' line must come before the first sprite");
                    // Continues at the line after the sprite's last pixel row.
                    i = ReadSprite(file, lines, i, t, palette);
                    break;
                default:
                    throw Error(file, lineNo, $"expected 'palette' or 'sprite', found '{t[0]}'");
            }
        }
    }

    private int ReadSprite(string file, IReadOnlyList<string> lines, int i, string[] t, Dictionary<char, uint> palette)
    {
        int lineNo = i + 1;
        if (t.Length < 4 || !TryInt(t[2], out int w) || !TryInt(t[3], out int h) || w <= 0 || h <= 0)
            throw Error(file, lineNo, "expected 'sprite NAME WIDTH HEIGHT [PIVOTX PIVOTY]' with positive sizes");
        var name = t[1];
        if (_spriteFiles.TryGetValue(name, out var first))
            throw Error(file, lineNo, $"sprite '{name}' is already defined in {first}");
        // Without a given pivot the centre is used, in pixels and with halves kept: a 5 by 8
        // sprite gets (2.5, 4).
        Vector2 pivot = new(w / 2f, h / 2f);
        if (t.Length >= 6)
        {
            if (!TryFloat(t[4], out float px) || !TryFloat(t[5], out float py))
                throw Error(file, lineNo, $"pivot '{t[4]} {t[5]}' is not two numbers");
            pivot = new Vector2(px, py);
        }
        else if (t.Length == 5) throw Error(file, lineNo, "a pivot needs both x and y");

        i++;
        (int, int, int, int) border = default;
        while (i < lines.Count && IsBlankOrComment(lines[i])) i++;
        // The border line is optional; when the first word is anything else, the index stays put
        // and the line is read as the first pixel row.
        if (i < lines.Count && Tokens(lines[i]) is ["border", ..])
        {
            var b = Tokens(lines[i]);
            // Opposite borders may meet but not overlap: at width 8, left 3 and right 5 pass, 3
            // and 6 fail.
            if (b.Length < 5 || !TryInt(b[1], out int l) || !TryInt(b[2], out int bo) || !TryInt(b[3], out int r) || !TryInt(b[4], out int to)
                || l < 0 || bo < 0 || r < 0 || to < 0 || l + r > w || bo + to > h)
                throw Error(file, i + 1, "expected 'border LEFT BOTTOM RIGHT TOP' within the sprite's size");
            border = (l, bo, r, to);
            i++;
        }

        // Most keys are ASCII: a table lookup per pixel keeps a whole folder loading in milliseconds.
        Span<uint> ascii = stackalloc uint[128];
        // Tells a missing key from one whose colour packs to 0, which the colour table alone could
        // not.
        Span<bool> asciiKnown = stackalloc bool[128];
        foreach (var (key, value) in palette)
            if (key < 128) { ascii[key] = value; asciiKnown[key] = true; }
        // Starts as all zeros, and '.' leaves its pixel that way. Rows are stored in text order,
        // first line first: at width 4, row 2 and column 1 is index 9.
        var pixels = new uint[w * h];
        for (int row = 0; row < h; row++)
        {
            while (i < lines.Count && IsBlankOrComment(lines[i])) i++;
            // The file ended early, so the error points at its last line, and row equals the
            // number of rows already read.
            if (i >= lines.Count) throw Error(file, lines.Count, $"sprite '{name}' needs {h} rows, found {row}");
            var text = RowText(lines[i]);
            if (text.Length != w)
                throw Error(file, i + 1, $"row {row + 1} of sprite '{name}' has {text.Length} characters, expected {w}");
            for (int x = 0; x < w; x++)
            {
                char c = text[x];
                if (c == '.') continue;
                uint rgba;
                // An ASCII character missing from the table also falls through to the dictionary
                // and fails there, so one error covers both cases.
                if (c < 128 && asciiKnown[c]) rgba = ascii[c];
                else if (!palette.TryGetValue(c, out rgba))
                    throw Error(file, i + 1, $"unknown palette key '{c}' in column {x + 1} of sprite '{name}'");
                pixels[row * w + x] = rgba;
            }
            i++;
        }
        // Built only after every row has passed, so a malformed sprite never reaches the library.
        var sprite = new Sprite(name, w, h, pixels) { Pivot = pivot, Border = border };
        Register(sprite, file);
        return i;
    }

    /// <summary>Adds one font; its glyphs become sprites named <c>font:NAME:U+XXXX</c> so they share the atlas.</summary>
    public void AddFont(string file, IReadOnlyList<string> lines)
    {
        PixelFont? font = null;
        int i = 0;
        while (i < lines.Count)
        {
            var line = lines[i];
            if (IsBlankOrComment(line)) { i++; continue; }
            var t = Tokens(line);
            int lineNo = i + 1;
            if (t[0] == "font")
            {
                if (font is not null) throw Error(file, lineNo, "one font per file");
                // The part below the baseline must be smaller than the line height: a height of 10
                // allows 0 to 9.
                if (t.Length < 4 || !TryInt(t[2], out int lh) || !TryInt(t[3], out int below) || lh <= 0 || below < 0 || below >= lh)
                    throw Error(file, lineNo, "expected 'font NAME LINEHEIGHT BELOWBASELINE'");
                if (_fonts.ContainsKey(t[1])) throw Error(file, lineNo, $"font '{t[1]}' is already loaded");
                font = new PixelFont(t[1], lh, below);
                // Registered before its glyphs are read; they are added to this same object as the
                // loop goes on.
                _fonts[font.Name] = font;
                i++;
            }
            else if (t[0] == "glyph")
            {
                if (font is null) throw Error(file, lineNo, "a 'font' line must come before the first glyph");
                if (t.Length < 3 || !TryInt(t[2], out int gw) || gw < 0)
                    throw Error(file, lineNo, "expected 'glyph CHAR WIDTH'");
                if (!TryGlyphChar(t[1], out char c))
                    throw Error(file, lineNo, $"'{t[1]}' is neither one character nor U+XXXX");
                i++;
                // A glyph of width 0 still gets a sprite one pixel wide, left empty, while the
                // Glyph below keeps the width 0. For wider glyphs the buffer width equals gw, so
                // indexing by gw is right.
                var pixels = new uint[Math.Max(gw, 1) * font.LineHeight];
                // Glyph rows may start with '#' (ink), so comments are not recognised inside them.
                for (int row = 0; row < font.LineHeight; row++)
                {
                    if (i >= lines.Count) throw Error(file, lines.Count, $"glyph '{t[1]}' needs {font.LineHeight} rows, found {row}");
                    // Blank lines are not skipped here and count as rows: a glyph of width 0 needs
                    // LineHeight blank lines, and any other glyph fails on one.
                    var text = lines[i].Trim();
                    if (text.Length != gw)
                        throw Error(file, i + 1, $"row {row + 1} of glyph '{t[1]}' has {text.Length} characters, expected {gw}");
                    for (int x = 0; x < gw; x++)
                    {
                        if (text[x] == '#') pixels[row * gw + x] = 0xFFFFFFFF;
                        else if (text[x] != '.') throw Error(file, i + 1, $"glyph rows use only '#' and '.', found '{text[x]}'");
                    }
                    i++;
                }
                // Checked before the sprite joins the ordered list, so a refused duplicate leaves
                // no stray sprite there.
                if (font.TryGetGlyph(c, out _)) throw Error(file, lineNo, $"glyph '{t[1]}' is defined twice");
                // The code is padded to four hex digits: 'A' becomes U+0041.
                var sprite = new Sprite($"font:{font.Name}:U+{(int)c:X4}", Math.Max(gw, 1), font.LineHeight, pixels)
                {
                    Pivot = new Vector2(0, font.Baseline),
                };
                _ordered.Add(sprite);
                font.Add(c, new Glyph(sprite, gw));
            }
            else throw Error(file, lineNo, $"expected 'font' or 'glyph', found '{t[0]}'");
        }
        if (font is null) throw Error(file, 0, "no 'font' line");
    }

    /// <summary>Adds a sprite made in code (tests, generated art).</summary>
    public void Add(Sprite sprite, string source = "code")
    {
        // Register overwrites without asking, so the duplicate check has to come first; ReadSprite
        // makes its own to report the line.
        if (_spriteFiles.TryGetValue(sprite.Name, out var first))
            throw new ContentException(source, null, null, $"sprite '{sprite.Name}' is already defined in {first}");
        Register(sprite, source);
    }

    /// <summary>Adds a font; its glyphs join the sprites.</summary>
    public void Add(PixelFont font)
    {
        // A font of the same name is replaced, not refused. Only the glyphs it has at this moment
        // join the ordered list, so fill the font before adding it.
        _fonts[font.Name] = font;
        foreach (var g in font.Glyphs.Values) _ordered.Add(g.Sprite);
    }

    /// <summary>
    /// Expects a name the caller has already checked, and updates all three collections together so
    /// that they agree.
    /// </summary>
    private void Register(Sprite sprite, string file)
    {
        _sprites[sprite.Name] = sprite;
        _spriteFiles[sprite.Name] = file;
        _ordered.Add(sprite);
    }

    private static bool IsBlankOrComment(string line)
    {
        var s = line.AsSpan().TrimStart();
        return s.IsEmpty || s[0] == '#';
    }

    /// <summary>Whitespace-separated words; a trailing comment starts at the first later word beginning with '#'.</summary>
    private static string[] Tokens(string line, int fixedWords = 1)
    {
        var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // The first words may themselves start with '#': a palette colour, the character of 'glyph #'.
        if (t.Length > 0 && t[0] == "glyph") fixedWords = 2;
        // 'sprite hero 16 16 # idle' yields four words. A '#' inside a word, as in 'a#b', does not
        // start a comment.
        for (int k = fixedWords; k < t.Length; k++)
            if (t[k][0] == '#') return t[..k];
        return t;
    }

    private static string RowText(string line)
    {
        // 'ab.. # note' gives 'ab..', while 'ab ..' comes back whole. Should that length happen to
        // match the width, the space still fails as an unknown key, because AddPalette refuses
        // whitespace keys.
        var s = line.Trim();
        int space = s.IndexOfAny([' ', '\t']);
        if (space < 0) return s;
        var rest = s.AsSpan(space).TrimStart();
        return rest.IsEmpty || rest[0] == '#' ? s[..space] : s; // an inner space makes the width check fail
    }

    private static bool TryGlyphChar(string token, out char c)
    {
        c = '\0';
        // One character stands for itself, so 'U' is the letter; only longer tokens are read as U+
        // and hex digits.
        if (token.Length == 1) { c = token[0]; return true; }
        // The lower bound matters: eight hex digits such as FFFFFFFF parse to a negative int.
        if (token.StartsWith("U+", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(token.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int cp) && cp is >= 0 and <= 0xFFFF)
        {
            c = (char)cp;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the path used in messages, with forward slashes on every platform and 'art/' in front
    /// whatever the folder is really called.
    /// </summary>
    private static string Shown(string artDirectory, string file) =>
        "art/" + Path.GetRelativePath(artDirectory, file).Replace('\\', '/');

    /// <summary>
    /// The invariant culture makes '1.5' read the same on a machine whose decimal separator is a
    /// comma.
    /// </summary>
    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Lines count from 1; passing 0 means the problem concerns the whole file, and the line is
    /// left out.
    /// </summary>
    private static ContentException Error(string file, int line, string problem) =>
        new(file, line > 0 ? $"line {line}" : null, null, problem);
}
