using System.Numerics;

namespace Ledge.Engine;

/// <summary>Where each line of text sits across its box.</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Lays pixel-font text out as quads, for world labels and the user interface alike.</summary>
internal static class TextLayout
{
    /// <summary>Font pixels between two lines.</summary>
    public const int LineSpacing = 1;

    /// <summary>
    /// Adds one command per visible glyph to <paramref name="target"/>. <paramref name="origin"/> is the top of the
    /// first line, at its left end, centre or right end by <paramref name="alignment"/>; each line is aligned on its own.
    /// <paramref name="pixelSize"/> is one font pixel in the target's units. World text grows downwards in y-up
    /// coordinates; screen text (<paramref name="yDown"/>) in y-down reference pixels. Returns the commands added.
    /// </summary>
    public static int Emit(List<DrawCommand> target, PixelFont font, ReadOnlySpan<char> text, Vector2 origin,
        float pixelSize, Color colour, TextAlignment alignment, bool yDown = false, int mask = -1)
    {
        int added = 0;
        float down = yDown ? 1f : -1f;
        float lineStep = (font.LineHeight + LineSpacing) * pixelSize;
        float top = origin.Y;
        while (true)
        {
            int end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            float width = font.MeasureWidth(line) * pixelSize;
            float pen = alignment switch
            {
                TextAlignment.Center => origin.X - width * 0.5f,
                TextAlignment.Right => origin.X - width,
                _ => origin.X,
            };
            float centreY = top + down * font.LineHeight * pixelSize * 0.5f;
            foreach (var c in line)
            {
                if (font.TryGetGlyph(c, out var g))
                {
                    var s = g.Sprite;
                    if (g.Advance > 0)
                    {
                        target.Add(new DrawCommand
                        {
                            Texture = s.Texture,
                            Source = s.Source,
                            Center = new Vector2(pen + g.Advance * pixelSize * 0.5f, centreY),
                            Size = new Vector2(g.Advance * pixelSize, font.LineHeight * pixelSize),
                            Tint = colour,
                            Mask = mask,
                        });
                        added++;
                    }
                    pen += (g.Advance + font.LetterSpacing) * pixelSize;
                }
                else pen += (font.SpaceAdvance + font.LetterSpacing) * pixelSize;
            }
            if (end < 0) break;
            text = text[(end + 1)..];
            top += down * lineStep;
        }
        return added;
    }

    /// <summary>Size of a text block in font pixels: widest line, and lines × line height plus spacing.</summary>
    public static (int Width, int Height) Measure(PixelFont font, ReadOnlySpan<char> text)
    {
        int width = 0, lines = 1;
        while (true)
        {
            int end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            width = Math.Max(width, font.MeasureWidth(line));
            if (end < 0) break;
            text = text[(end + 1)..];
            lines++;
        }
        return (width, lines * font.LineHeight + (lines - 1) * LineSpacing);
    }
}
