using System.Numerics;

namespace Ledge.Engine;

/// <summary>Text placed in the level (a best time over a gate). The object's position is the top of the first line.</summary>
public sealed class TextLabel : Renderer, IColored
{
    /// <summary>The text shown; '\n' breaks lines.</summary>
    public string text = "";
    /// <summary>Null: the world's default font.</summary>
    public PixelFont? font;
    /// <summary>Colour of the letters.</summary>
    public Color color = Color.White;
    /// <summary>Where lines sit against the object's position.</summary>
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>One font pixel is this many art pixels.</summary>
    public int pixelScale = 1;

    Color IColored.color { get => color; set => color = value; }

    internal override void Emit(RenderSystem rendering, DrawList list)
    {
        var f = font ?? World.DefaultFont;
        if (f is null || string.IsNullOrEmpty(text)) return;
        var t = transform;
        // Glyphs start on whole art pixels: a line that starts between two rows loses its top rows when drawn.
        var origin = SnapToArtPixels(t.position.XY() + rendering.DrawOffset(t));
        float px = Math.Max(1, pixelScale) / Sprite.PixelsPerUnit;
        var (w, h) = TextLayout.Measure(f, text);
        // Cull by the block's bounds around the origin, whichever way it is aligned.
        var extent = new Vector2(2 * w * px, 2 * h * px);
        if (!rendering.InView(origin, extent)) return;
        TextLayout.Emit(list.World, f, text, origin, px, color, alignment);
    }

    private static Vector2 SnapToArtPixels(Vector2 p) =>
        new(MathF.Round(p.X * Sprite.PixelsPerUnit) / Sprite.PixelsPerUnit, MathF.Round(p.Y * Sprite.PixelsPerUnit) / Sprite.PixelsPerUnit);
}
