using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A named image from the pixel art: its pixels, where it sits in a texture once uploaded,
/// its pivot (in pixels from the bottom-left) and, for sliced drawing, its border widths.
/// 16 art pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    /// <summary>Art pixels in one world unit.</summary>
    public const float PixelsPerUnit = 16f;

    /// <summary>A sprite of <paramref name="width"/> x <paramref name="height"/> pixels (0xRRGGBBAA, rows top to bottom), pivot at its centre.</summary>
    public Sprite(string name, int width, int height, uint[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Pivot = new Vector2(width / 2f, height / 2f);
    }

    /// <summary>The sprite's name, as content refers to it.</summary>
    public string Name { get; }
    /// <summary>Width in art pixels.</summary>
    public int Width { get; }
    /// <summary>Height in art pixels.</summary>
    public int Height { get; }
    /// <summary>0xRRGGBBAA per pixel, rows top to bottom.</summary>
    public uint[] Pixels { get; }
    /// <summary>Pivot in pixels from the bottom-left corner.</summary>
    public Vector2 Pivot { get; set; }
    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; set; }
    /// <summary>Texture id once uploaded to a backend, else -1.</summary>
    public int Texture { get; set; } = -1;
    /// <summary>Where the sprite sits in its texture.</summary>
    public PixelRect Source { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
