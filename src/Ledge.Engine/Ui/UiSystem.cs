using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// The world's user interface: lays out and draws every visible canvas (children over parents, later siblings
/// over earlier, canvases by <see cref="Canvas.sortingOrder"/>), and runs the event system right after input:
/// pointer presses, drags and releases; focus moved along explicit links; submit and cancel.
/// </summary>
public sealed partial class UiSystem : IWorldService, IAfterInput, IScreenDrawer
{
    /// <summary>Width of the reference canvas in pixels; every UI size is in these pixels.</summary>
    public const float ReferenceWidth = 1920f;
    /// <summary>Height of the reference canvas in pixels.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>A 1x1 white picture drawn for images without a sprite; the host uploads it with the other sprites.</summary>
    public static readonly Sprite WhiteSprite = new("ui_white", 1, 1, [0xFFFFFFFFu]);

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Hit> _targets = new(128);

    private readonly record struct Hit(Component Graphic, ScreenRect Rect);

    private bool _gather;

    /// <summary>The event system of <paramref name="world"/> (made by <see cref="World.GetService{T}"/>).</summary>
    public UiSystem(World world) => _world = world;

    /// <summary>The control with keyboard and gamepad focus, or null.</summary>
    public Selectable? selected { get; private set; }

    /// <summary>The last input the interface saw came from a mouse or touch, not keys or a gamepad.</summary>
    public bool lastInputWasPointer { get; private set; }

    /// <summary>Cancel was pressed (Escape, gamepad East) with no drop-down list open.</summary>
    public event Action? cancelPressed;
    /// <summary>Level data's side of <see cref="cancelPressed"/>.</summary>
    public EventHook onCancel = new();

    /// <inheritdoc/>
    public int ScreenOrder => 100;

    /// <summary>Every enabled canvas.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(selected, s)) selected = null;
        if (ReferenceEquals(_hovered, s)) _hovered = null;
        if (ReferenceEquals(_openDropdown, s)) _openDropdown = null;
    }

    internal void SetSelected(Selectable? s)
    {
        if (s is not null && (s.IsDestroyed || !s.isActiveAndEnabled)) return;
        selected = s;
        if (s is not null) ScrollRect.RevealInAncestors(s);
    }

    // ---- frame ---------------------------------------------------------------------------------

    private Vector2 _mouseAt;

    /// <summary>While set, widgets get no pointer or key input (a screen of the host's is over them).</summary>
    public bool inputBlocked { get; set; }

    /// <inheritdoc/>
    public void AfterInput()
    {
        var input = _world.Input.Backend;
        bool pointers = !inputBlocked && !PointersStill(input);
        // The rects were placed when the last frame was drawn; headless, nothing draws, so they are placed when first
        // read (most frames read none). Pointer targets are gathered only for a pointer that moved, pressed, let go or
        // turned the wheel.
        if (pointers) Layout(null, gather: true);
        else if (!_drawnSinceInput)
        {
            SortCanvases();
            _rectsStale = true;
        }
        _drawnSinceInput = false;
        if (!inputBlocked)
        {
            if (pointers) UpdatePointers(input);
            // The mouse's hover is where keys and the pad go on from: one focus, never two highlighted controls.
            // Only a mouse that moves does it: a window opened by a click keeps its own first control.
            var mouse = input.PointerCount > 0 ? input.GetPointer(0).Position : _mouseAt;
            bool moved = mouse != _mouseAt;
            _mouseAt = mouse;
            if (moved && _hovered is { IsFocusable: true } h && !ReferenceEquals(h, selected) && _openDropdown is null) selected = h;
            UpdateKeys(input, _world.Time.unscaledDeltaTime);
        }
        // Keys or a pad used again hide the touch buttons, whatever the keys were.
        if (_world.Input.LastDevice != InputDevice.Pointer) lastInputWasPointer = false;
        bool showFocus = !lastInputWasPointer;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            s.ApplyStateTint(ReferenceEquals(s, _hovered), showFocus);
        }
    }

    /// <inheritdoc/>
    public void DrawScreen(DrawList list)
    {
        Layout(list, gather: false);
        _drawnSinceInput = true;
        if (!inputBlocked) DrawFocus(list);
        _openDropdown?.DrawList(list);
    }

    private bool _drawnSinceInput, _rectsStale;

    /// <summary>Places every rect now when this frame's headless placing was put off (a rect is being read).</summary>
    internal void PlaceIfStale()
    {
        if (_rectsStale) Layout(null, gather: false);
    }

    /// <summary>Reference pixels of the focus outline's bright ring and of the dark ring inside it.</summary>
    public const float FocusRing = 6f, FocusEdge = 3f;
    /// <summary>The focus ring: a warm yellow that stands out against the dark panels and, with its dark edge, on light art.</summary>
    public static readonly Color FocusColor = new(1f, 0.84f, 0.12f, 1f);
    /// <summary>The dark ring inside the focus ring.</summary>
    public static readonly Color FocusEdgeColor = new(0.02f, 0.02f, 0.04f, 1f);

    private void DrawFocus(DrawList list)
    {
        var s = selected;
        if (s is null || !s.IsFocusable) return;
        var ui = s.GetComponent<UiRect>();
        if (ui is null || ui.rect.Width <= 0 || ui.rect.Height <= 0 || !InVisibleCanvas(s.transform)) return;
        FocusFrame(list, ui.rect);
    }

    /// <summary>
    /// The focus frame around <paramref name="r"/>: the bright ring between two dark edges, so it stands out at 3:1 or
    /// more against whatever lies on either side of it, light art or dark panels.
    /// </summary>
    public static void FocusFrame(DrawList list, in ScreenRect r)
    {
        Ring(list, r, FocusEdge, FocusEdgeColor);
        var ring = Grow(r, FocusEdge);
        Ring(list, ring, FocusRing, FocusColor);
        Ring(list, Grow(ring, FocusRing), FocusEdge, FocusEdgeColor);
    }

    private static ScreenRect Grow(in ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>A frame of <paramref name="width"/> just outside <paramref name="r"/>.</summary>
    public static void Ring(DrawList list, in ScreenRect r, float width, Color color)
    {
        var w = WhiteSprite;
        ScreenDraw.Rect(list, w, new ScreenRect(r.X - width, r.Y - width, r.Width + 2 * width, width), color);
        ScreenDraw.Rect(list, w, new ScreenRect(r.X - width, r.Bottom, r.Width + 2 * width, width), color);
        ScreenDraw.Rect(list, w, new ScreenRect(r.X - width, r.Y, width, r.Height), color);
        ScreenDraw.Rect(list, w, new ScreenRect(r.Right, r.Y, width, r.Height), color);
    }

    private static bool InVisibleCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<TouchOnly>() is { enabled: true }) return false;
        return true;
    }

    /// <summary>Places every rect; draws when <paramref name="list"/> is given, else gathers pointer targets when asked.</summary>
    private void Layout(DrawList? list, bool gather)
    {
        _rectsStale = false;
        _gather = list is null && gather;
        if (_gather) _targets.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.IsRoot) continue;
            Walk(c.transform, ScreenRect.Canvas, ScreenRect.Canvas, list, root: true);
        }
    }

    private void Walk(Transform t, in ScreenRect parent, in ScreenRect clip, DrawList? list, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.components;
        var rect = parent;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is UiRect r)
            {
                // A root canvas always covers the screen, whatever its own rect says.
                rect = root ? ScreenRect.Canvas : r.Place(parent);
                r.rect = rect;
            }
            else if (c is ScrollRect && c.enabled) clips = true;
            else if (c is TouchOnly && c.enabled && list is not null && !lastInputWasPointer) return;
        }
        // Whole objects outside a scrolled area are culled; partly visible ones draw whole.
        bool visible = clip.Overlaps(rect) || (rect.Width == 0 && rect.Height == 0);
        if (visible)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IUiGraphic g) continue;
                var c = comps[i];
                if (c.IsDestroyed || !c.enabled) continue;
                if (list is not null) g.Draw(list, rect);
                else if (_gather && g.RaycastTarget) _targets.Add(new Hit(c, rect.Intersect(clip)));
            }
        }
        var childClip = clips ? clip.Intersect(rect) : clip;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], rect, childClip, list, root: false);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and nearly free on the already-sorted list of most frames.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.Sequence < b.Sequence;

    /// <summary>The pointer handler under <paramref name="p"/> (the topmost target's nearest handler), or null.</summary>
    internal IPointerHandler? HandlerAt(Vector2 p)
    {
        if (_openDropdown is not null && _openDropdown.ListContains(p)) return _openDropdown;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var hit = _targets[i];
            if (!hit.Rect.Contains(p)) continue;
            if (hit.Graphic.IsDestroyed) continue;
            return HandlerAbove(hit.Graphic.transform, stopAt: null);
        }
        return null;
    }

    private static IPointerHandler? HandlerAbove(Transform? t, Component? stopAt)
    {
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (ReferenceEquals(c, stopAt)) continue;
                if (c is IPointerHandler h && !c.IsDestroyed && c.isActiveAndEnabled) return h;
            }
        }
        return null;
    }

    /// <summary>The selectable that navigation from nothing lands on: the first usable one, in registration order.</summary>
    private Selectable? FirstUsable()
    {
        for (int i = 0; i < _selectables.Count; i++)
            if (_selectables[i].IsFocusable) return _selectables[i];
        return null;
    }
}
