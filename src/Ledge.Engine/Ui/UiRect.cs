using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Where a UI object sits inside its parent rect (the nearest ancestor's UiRect, or the whole canvas).
/// All lengths are reference pixels of the 1920 x 1080 canvas, y down.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Point of the parent rect the object hangs from, 0..1 each way; (0,0) = top-left.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Point of this rect placed on the anchor, 0..1 each way; (0,0) = top-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 position;
    /// <summary>Size in reference pixels; along a stretched axis, what is added to the parent's size.</summary>
    public Vector2 size = new(100, 100);
    /// <summary>The width follows the parent's width (plus <c>size.X</c>), for panels and backgrounds.</summary>
    public bool stretchWidth;
    /// <summary>The height follows the parent's height (plus <c>size.Y</c>).</summary>
    public bool stretchHeight;

    private ScreenRect _rect;

    /// <summary>The rect computed by the last layout pass (input or drawing), in reference pixels.</summary>
    public ScreenRect rect
    {
        get
        {
            // Headless frames place the rects only when one is read.
            if (gameObject is { } go) go.World.TryGetService<UiSystem>()?.PlaceIfStale();
            return _rect;
        }
        internal set => _rect = value;
    }

    /// <summary>This rect placed inside <paramref name="parent"/>.</summary>
    public ScreenRect Place(in ScreenRect parent)
    {
        float w = stretchWidth ? parent.Width + size.X : size.X;
        float h = stretchHeight ? parent.Height + size.Y : size.Y;
        float px = parent.X + anchor.X * parent.Width + position.X;
        float py = parent.Y + anchor.Y * parent.Height + position.Y;
        return new ScreenRect(px - pivot.X * w, py - pivot.Y * h, MathF.Max(0, w), MathF.Max(0, h));
    }

    /// <summary>The UiRect of <paramref name="obj"/>, added with default values when it has none.</summary>
    public static UiRect Ensure(GameObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();
}
