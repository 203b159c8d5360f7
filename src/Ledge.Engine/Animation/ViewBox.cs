using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// The part of the world the camera may show this frame, widened by a margin the camera cannot cross in a frame:
/// animators that only change how things look are not written outside it. No camera: everything counts as seen.
/// </summary>
internal readonly struct ViewBox
{
    /// <summary>World units beyond the view that still count: the camera follows after animation, and drawing culls with a margin too.</summary>
    public const float Margin = 4f;

    private readonly Vector2 _center, _half;
    private readonly bool _everything;

    private ViewBox(Vector2 center, Vector2 half, bool everything)
    {
        _center = center;
        _half = half;
        _everything = everything;
    }

    public static ViewBox Of(Camera? camera)
    {
        if (camera is null) return new ViewBox(default, default, true);
        float h = camera.orthographicSize;
        return new ViewBox(camera.transform.position.XY(), new Vector2(h * RenderSystem.Aspect + Margin, h + Margin), false);
    }

    public bool Reaches(Vector2 at, float reach) =>
        _everything || (MathF.Abs(at.X - _center.X) <= _half.X + reach && MathF.Abs(at.Y - _center.Y) <= _half.Y + reach);
}
