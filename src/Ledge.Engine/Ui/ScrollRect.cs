using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A view onto larger content: dragging (or <see cref="ScrollBy"/>) moves <see cref="content"/> within this rect.
/// Objects wholly outside the view are neither drawn nor hit; focus moved onto a control inside scrolls it into view.
/// </summary>
public sealed class ScrollRect : Component, IPointerHandler
{
    /// <summary>The rect that scrolls within this one.</summary>
    public UiRect? content;
    /// <summary>Whether the content moves sideways.</summary>
    public bool horizontal;
    /// <summary>Whether the content moves up and down.</summary>
    public bool vertical = true;

    private Vector2 _origin;
    private bool _hasOrigin;
    private Vector2 _offset;
    private Vector2 _dragStart, _dragOffset;

    /// <summary>How far the content is scrolled, 0..1 each way; (0,0) shows its left and top edges.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var range = Range();
            return new Vector2(range.X > 0 ? _offset.X / range.X : 0, range.Y > 0 ? _offset.Y / range.Y : 0);
        }
        set
        {
            var range = Range();
            SetOffset(new Vector2(Math.Clamp(value.X, 0, 1) * range.X, Math.Clamp(value.Y, 0, 1) * range.Y));
        }
    }

    /// <summary>Scrolls by <paramref name="pixels"/> reference pixels toward the content's end (down, or right when only horizontal).</summary>
    public void ScrollBy(float pixels) =>
        SetOffset(vertical ? _offset + new Vector2(0, pixels) : _offset + new Vector2(pixels, 0));

    /// <inheritdoc/>
    protected override void Awake() => UiRect.Ensure(gameObject);

    /// <summary>How far the content can move, in reference pixels.</summary>
    private Vector2 Range()
    {
        if (content is null) return Vector2.Zero;
        var view = GetComponent<UiRect>()!.rect;
        var c = content.rect;
        float w = c.Width > 0 ? c.Width : content.size.X, h = c.Height > 0 ? c.Height : content.size.Y;
        return new Vector2(horizontal ? MathF.Max(0, w - view.Width) : 0, vertical ? MathF.Max(0, h - view.Height) : 0);
    }

    private void SetOffset(Vector2 offset)
    {
        if (content is null) return;
        if (!_hasOrigin) { _origin = content.position; _hasOrigin = true; }
        var range = Range();
        _offset = new Vector2(Math.Clamp(offset.X, 0, range.X), Math.Clamp(offset.Y, 0, range.Y));
        content.position = _origin - _offset;
    }

    /// <summary>Scrolls so that <paramref name="target"/> (a rect of the last layout) lies inside the view.</summary>
    public void Reveal(in ScreenRect target)
    {
        if (content is null) return;
        var view = GetComponent<UiRect>()!.rect;
        var o = _offset;
        if (vertical)
        {
            if (target.Y < view.Y) o.Y -= view.Y - target.Y;
            else if (target.Bottom > view.Bottom) o.Y += target.Bottom - view.Bottom;
        }
        if (horizontal)
        {
            if (target.X < view.X) o.X -= view.X - target.X;
            else if (target.Right > view.Right) o.X += target.Right - view.Right;
        }
        if (o != _offset) SetOffset(o);
    }

    /// <summary>The nearest enabled scrolled area above <paramref name="t"/>, excluding <paramref name="t"/> itself.</summary>
    internal static ScrollRect? Above(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var s = p.gameObject.GetComponent<ScrollRect>();
            if (s is not null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    internal static void RevealInAncestors(Selectable s)
    {
        var ui = s.GetComponent<UiRect>();
        if (ui is null) return;
        for (var sr = Above(s.transform); sr is not null; sr = Above(sr.transform)) sr.Reveal(ui.rect);
    }

    bool IPointerHandler.KeepsDrag => true;

    void IPointerHandler.PointerDown(Vector2 p)
    {
        _dragStart = p;
        _dragOffset = _offset;
    }

    void IPointerHandler.PointerDrag(Vector2 p)
    {
        var d = p - _dragStart;
        SetOffset(new Vector2(horizontal ? _dragOffset.X - d.X : _offset.X, vertical ? _dragOffset.Y - d.Y : _offset.Y));
    }

    void IPointerHandler.PointerUp(Vector2 p, bool over) { }
}
