using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A choice among text options. Clicking or submitting opens a list over everything else; a row is chosen
/// with the pointer or with up, down and submit; cancel or a click beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private int _highlight, _first, _pressRow = -1, _dragFirst;
    private float _pressY;
    private bool _dragged;

    /// <summary>The texts to choose among.</summary>
    public List<string> options = new();
    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;
    /// <summary>Height of one row of the open list, in reference pixels.</summary>
    public float itemHeight = 72f;
    /// <summary>Rows shown at once; the list scrolls to keep the highlighted row in view.</summary>
    public int maxVisibleItems = 7;
    /// <summary>Background of the open list.</summary>
    public Color listColor = new(0.10f, 0.11f, 0.17f, 0.96f);
    /// <summary>Background of the highlighted row.</summary>
    public Color itemHighlightColor = new(0.23f, 0.36f, 0.60f, 1f);
    /// <summary>Colour of the rows' texts.</summary>
    public Color itemTextColor = Color.White;
    /// <summary>The open list's frame; alpha 0 draws none.</summary>
    public Color listBorderColor = new(0f, 0f, 0f, 0f);
    /// <summary>Width of the frame in reference pixels, drawn inside the list's rect.</summary>
    public float listBorderWidth = 6f;
    /// <summary>Font of the list rows; the caption's font (or the default) when not set.</summary>
    public PixelFont? itemFont;
    /// <summary>Reference pixels per font pixel of the rows.</summary>
    public int itemPixelScale = 6;

    /// <summary>The index of the chosen option changed; the argument is the new index.</summary>
    public event Action<int>? onValueChanged;
    /// <summary>Level data's bindings for a change of the chosen option.</summary>
    public EventHook? onValueChangedHook = new();

    /// <summary>Index of the chosen option, kept within the options (0 when there are none); a change notifies.</summary>
    public int value
    {
        get => _value;
        set
        {
            int v = ClampIndex(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            onValueChanged?.Invoke(_value);
            onValueChangedHook?.Invoke();
        }
    }

    /// <summary>Whether the list is open.</summary>
    public bool isOpen => ReferenceEquals(System.openDropdown, this);

    /// <summary>Chooses an option without notifying (loading a setting).</summary>
    public void SetValueWithoutNotify(int v)
    {
        _value = ClampIndex(v);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the choice returns to 0.</summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(List<string> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into <see cref="captionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = _value < options.Count ? options[_value] : string.Empty;
    }

    /// <summary>Opens the list with the chosen option highlighted.</summary>
    [Bindable]
    public void Show()
    {
        if (options.Count == 0 || !IsUsable) return;
        _highlight = ClampIndex(_value);
        _first = 0;
        KeepHighlightVisible();
        System.openDropdown = this;
    }

    /// <summary>Closes the list without choosing.</summary>
    [Bindable]
    public void Hide()
    {
        if (isOpen) System.openDropdown = null;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    internal void ListClosed() => _pressRow = -1;

    internal override bool KeepsDrag => true;

    /// <inheritdoc/>
    protected internal override void Submit()
    {
        if (!isOpen) Show();
    }

    /// <inheritdoc/>
    protected override void PointerPressed(Vector2 p)
    {
        _pressRow = isOpen && ListContains(p) ? RowAt(p) : -1;
        _pressY = p.Y;
        _dragFirst = _first;
        _dragged = false;
    }

    /// <inheritdoc/>
    protected override void PointerDragged(Vector2 p)
    {
        if (_pressRow < 0) return;
        float dy = _pressY - p.Y;
        if (MathF.Abs(dy) > UiSystem.DragThreshold) _dragged = true;
        if (_dragged) _first = Math.Clamp(_dragFirst + (int)(dy / itemHeight), 0, Math.Max(0, options.Count - VisibleRows));
    }

    /// <inheritdoc/>
    protected override void PointerReleased(Vector2 p, bool over)
    {
        if (_pressRow >= 0)
        {
            if (!_dragged && ListContains(p) && RowAt(p) == _pressRow) Choose(_pressRow);
            _pressRow = -1;
            return;
        }
        if (!over) return;
        if (isOpen) Hide(); else Show();
    }

    internal void MoveHighlight(MoveDirection dir)
    {
        if (dir == MoveDirection.Up) _highlight = Math.Max(0, _highlight - 1);
        else if (dir == MoveDirection.Down) _highlight = Math.Min(options.Count - 1, _highlight + 1);
        KeepHighlightVisible();
    }

    internal void ChooseHighlighted() => Choose(_highlight);

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private int VisibleRows => Math.Min(Math.Min(options.Count, Math.Max(1, maxVisibleItems)), RowsThatFit());

    /// <summary>Rows that fit on the roomier side of the control, so a long list never runs off the canvas.</summary>
    private int RowsThatFit()
    {
        if (GetComponent<UiRect>() is not { } ui || itemHeight <= 0f) return int.MaxValue;
        var r = ui.rect;
        float room = MathF.Max(UiSystem.ReferenceHeight - r.Bottom, r.Y);
        return Math.Max(1, (int)(room / itemHeight));
    }

    private void KeepHighlightVisible()
    {
        if (_highlight < _first) _first = _highlight;
        else if (_highlight >= _first + VisibleRows) _first = _highlight - VisibleRows + 1;
    }

    /// <summary>The open list's rect: under the control, or over it when there is no room below.</summary>
    internal ScreenRect ListRect
    {
        get
        {
            var r = GetComponent<UiRect>()!.rect;
            float h = VisibleRows * itemHeight;
            float y = r.Bottom + h <= UiSystem.ReferenceHeight ? r.Bottom : r.Y - h;
            return new ScreenRect(r.X, Math.Clamp(y, 0f, MathF.Max(0f, UiSystem.ReferenceHeight - h)), r.Width, h);
        }
    }

    internal bool ListContains(Vector2 p) => isOpen && ListRect.Contains(p);

    private int RowAt(Vector2 p) => Math.Clamp(_first + (int)((p.Y - ListRect.Y) / itemHeight), 0, options.Count - 1);

    internal void DrawList(DrawList list)
    {
        var area = ListRect;
        var white = UiSystem.WhiteSprite;
        var src = Image.SourceOf(white);
        Image.Emit(list, white, src, area, listColor);
        var f = itemFont ?? captionText?.resolvedFont ?? World.DefaultFont;
        int rows = VisibleRows;
        float pad = itemPixelScale * 2;
        float b = listBorderColor.a > 0f ? MathF.Max(0f, listBorderWidth) : 0f;
        for (int i = 0; i < rows; i++)
        {
            int index = _first + i;
            if (index >= options.Count) break;
            var row = new ScreenRect(area.X, area.Y + i * itemHeight, area.Width, itemHeight);
            if (index == _highlight) Image.Emit(list, white, src, new ScreenRect(row.X + b, row.Y, MathF.Max(0f, row.Width - 2 * b), row.Height), itemHighlightColor);
            if (f is not null)
            {
                var inner = new ScreenRect(row.X + b + pad, row.Y, MathF.Max(0, row.Width - 2 * (b + pad)), row.Height);
                UiTextLayout.Draw(list, f, options[index], inner, itemTextColor, itemPixelScale,
                    TextAlignment.Left, VerticalAlignment.Middle, wrap: false, lineSpacing: 0);
            }
        }
        if (b > 0f)
        {
            Image.Emit(list, white, src, new ScreenRect(area.X, area.Y, area.Width, b), listBorderColor);
            Image.Emit(list, white, src, new ScreenRect(area.X, area.Bottom - b, area.Width, b), listBorderColor);
            Image.Emit(list, white, src, new ScreenRect(area.X, area.Y, b, area.Height), listBorderColor);
            Image.Emit(list, white, src, new ScreenRect(area.Right - b, area.Y, b, area.Height), listBorderColor);
        }
    }

    private int ClampIndex(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
}
