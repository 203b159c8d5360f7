namespace Ledge.Engine;

/// <summary>One character of a pixel font: its image (white ink, tinted when drawn) and how far the pen moves, in font pixels.</summary>
public readonly record struct Glyph(Sprite Sprite, int Advance);

/// <summary>A bitmap font drawn as pixel art; sizes are in font pixels.</summary>
public sealed class PixelFont
{
    private readonly Dictionary<char, Glyph> _glyphs = new();

    /// <summary>An empty font; glyphs are added as the font file is read.</summary>
    public PixelFont(string name, int lineHeight, int baseline)
    {
        Name = name;
        LineHeight = lineHeight;
        Baseline = baseline;
    }

    /// <summary>The font's name, as content refers to it.</summary>
    public string Name { get; }
    /// <summary>Height of a line in font pixels.</summary>
    public int LineHeight { get; }
    /// <summary>Rows below the baseline (descenders), in font pixels.</summary>
    public int Baseline { get; }
    /// <summary>Advance of a space and of characters the font lacks.</summary>
    public int SpaceAdvance { get; set; } = 3;
    /// <summary>Font pixels between two letters.</summary>
    public int LetterSpacing { get; set; } = 1;

    /// <summary>Glyphs by character.</summary>
    public IReadOnlyDictionary<char, Glyph> Glyphs => _glyphs;

    /// <summary>Adds or replaces a character's glyph.</summary>
    public void Add(char c, Glyph glyph) => _glyphs[c] = glyph;

    /// <summary>The glyph of a character, when the font has one.</summary>
    public bool TryGetGlyph(char c, out Glyph glyph) => _glyphs.TryGetValue(c, out glyph);

    /// <summary>Whether the font can show a character (spaces and line breaks always).</summary>
    public bool Covers(char c) => c == ' ' || c == '\n' || _glyphs.ContainsKey(c);

    /// <summary>Width of one line of text in font pixels (no allocation).</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        int width = 0, line = 0;
        foreach (var c in text)
        {
            if (c == '\n') { width = Math.Max(width, line); line = 0; continue; }
            line += (TryGetGlyph(c, out var g) ? g.Advance : SpaceAdvance) + LetterSpacing;
        }
        width = Math.Max(width, line);
        return width > 0 ? width - LetterSpacing : 0;
    }
}
