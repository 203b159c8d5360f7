namespace Ledge.Engine;

/// <summary>
/// What a host's own screen overlay draws with (a client's screen over the menu, say): the same rectangles and
/// pixel-font text the canvas widgets draw, in reference pixels.
/// </summary>
public static class ScreenDraw
{
    /// <summary>Fills <paramref name="rect"/> with <paramref name="sprite"/> stretched over it.</summary>
    public static void Rect(DrawList list, Sprite sprite, in ScreenRect rect, Color tint) =>
        Image.Emit(list, sprite, Image.SourceOf(sprite), rect, tint);

    /// <summary>A nine-sliced panel over <paramref name="rect"/>, its borders at <paramref name="pixelScale"/> reference pixels per art pixel.</summary>
    public static void Sliced(DrawList list, Sprite sprite, in ScreenRect rect, Color tint, int pixelScale) =>
        Image.DrawSliced(list, sprite, rect, tint, pixelScale);

    /// <summary>One block of text laid out in <paramref name="rect"/> as a label would lay it out.</summary>
    public static void Text(DrawList list, PixelFont font, ReadOnlySpan<char> text, in ScreenRect rect, Color tint, int scale,
        TextAlignment align = TextAlignment.Center, VerticalAlignment valign = VerticalAlignment.Top) =>
        UiTextLayout.Draw(list, font, text, rect, tint, scale, align, valign, wrap: false, lineSpacing: 1);
}
