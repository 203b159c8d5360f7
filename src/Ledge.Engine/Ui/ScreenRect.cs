using System.Numerics;

namespace Ledge.Engine;

/// <summary>A rectangle on the canvas in reference pixels (1920 x 1080, y down, origin top-left).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole reference canvas.</summary>
    public static readonly ScreenRect Canvas = new(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    /// <summary>Right edge, reference pixels.</summary>
    public float Right => X + Width;
    /// <summary>Bottom edge, reference pixels.</summary>
    public float Bottom => Y + Height;
    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included on the top-left, excluded on the bottom-right, so touching rects never both hit.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    /// <summary>Whether the two rects share any area.</summary>
    public bool Overlaps(in ScreenRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>The shared part (zero size when they do not overlap).</summary>
    public ScreenRect Intersect(in ScreenRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new ScreenRect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}
