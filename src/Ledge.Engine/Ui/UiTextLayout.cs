using System.Numerics;

namespace Ledge.Engine;

/// <summary>Lays pixel-font text out in a rect and emits one quad per glyph, without allocating.</summary>
internal static class UiTextLayout
{
    /// <summary>
    /// Finds the line that starts at <paramref name="start"/>: its end (exclusive) and width in font pixels.
    /// Breaks at '\n' and, when <paramref name="maxWidth"/> is exceeded, at the last space (a word longer
    /// than a line is cut). Returns where the next line starts.
    /// </summary>
    public static int NextLine(PixelFont font, ReadOnlySpan<char> text, int start, int maxWidth, out int end, out int width)
    {
        int sp = font.LetterSpacing;
        int w = 0, breakAt = -1, breakW = 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { end = i; width = Trim(w, sp); return i + 1; }
            int adv = Advance(font, c);
            if (c == ' ') { breakAt = i; breakW = w; }
            else if (i > start && Trim(w + adv + sp, sp) > maxWidth)
            {
                if (breakAt >= start) { end = breakAt; width = Trim(breakW, sp); return breakAt + 1; }
                end = i; width = Trim(w, sp); return i;
            }
            w += adv + sp;
        }
        end = text.Length;
        width = Trim(w, sp);
        return text.Length;
    }

    public static int CountLines(PixelFont font, ReadOnlySpan<char> text, int maxWidth)
    {
        int lines = 0;
        for (int s = 0; s < text.Length; lines++) s = NextLine(font, text, s, maxWidth, out _, out _);
        return lines;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> at <paramref name="scale"/> reference pixels per font pixel.</summary>
    public static void Draw(DrawList list, PixelFont font, ReadOnlySpan<char> text, in ScreenRect rect, Color tint, int scale,
        TextAlignment align, VerticalAlignment valign, bool wrap, int lineSpacing)
    {
        if (text.Length == 0 || tint.a <= 0f || scale <= 0) return;
        // One font pixel is a whole number of screen pixels (never fewer than the reference scale gives, rounded).
        float unit = list.ScreenUnit > 0f ? list.ScreenUnit : 1f;
        float step = MathF.Max(1f, MathF.Round(scale * unit)) / unit;
        int maxWidth = wrap ? (int)(rect.Width / step) : int.MaxValue;
        float lineStep = (font.LineHeight + lineSpacing) * step;
        float y = rect.Y;
        if (valign != VerticalAlignment.Top)
        {
            int lines = CountLines(font, text, maxWidth);
            float block = lines * lineStep - lineSpacing * step;
            y = valign == VerticalAlignment.Middle ? rect.Y + (rect.Height - block) * 0.5f : rect.Bottom - block;
        }
        y = Snap(y, unit);
        for (int s = 0; s < text.Length; y += lineStep)
        {
            int next = NextLine(font, text, s, maxWidth, out int end, out int width);
            float x = align switch
            {
                TextAlignment.Center => rect.X + (rect.Width - width * step) * 0.5f,
                TextAlignment.Right => rect.Right - width * step,
                _ => rect.X,
            };
            x = Snap(x, unit);
            for (int i = s; i < end; i++)
            {
                char c = text[i];
                if (font.TryGetGlyph(c, out var g))
                {
                    var spr = g.Sprite;
                    float gw = spr.Width * step, gh = spr.Height * step;
                    list.Screen.Add(new DrawCommand
                    {
                        Texture = spr.Texture,
                        Source = Image.SourceOf(spr),
                        Center = new Vector2(x + gw * 0.5f, y + gh * 0.5f),
                        Size = new Vector2(gw, gh),
                        Tint = tint,
                        Mask = -1,
                    });
                }
                x += (Advance(font, c) + font.LetterSpacing) * step;
            }
            s = next;
        }
    }

    /// <summary>Rounds a reference coordinate to the nearest whole screen pixel.</summary>
    private static float Snap(float v, float unit) => MathF.Round(v * unit) / unit;

    private static int Advance(PixelFont font, char c) => font.TryGetGlyph(c, out var g) ? g.Advance : font.SpaceAdvance;

    private static int Trim(int w, int spacing) => w > 0 ? w - spacing : 0;
}
