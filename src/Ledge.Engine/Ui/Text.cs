namespace Ledge.Engine;

/// <summary>
/// A label in a pixel font. The characters live in a reusable buffer: <see cref="SetChars"/>, <see cref="Append"/>
/// and <see cref="Clear"/> change it without allocating, and <see cref="text"/> builds a string only when read.
/// </summary>
public sealed class Text : Component, IColored, IUiGraphic
{
    private char[] _chars = new char[32];
    private int _length;
    private string? _string = string.Empty;

    /// <summary>The font; null uses the world's <see cref="World.DefaultFont"/>.</summary>
    public PixelFont? font;
    /// <summary>Colour of the letters.</summary>
    public Color color { get; set; } = Color.White;
    /// <summary>Where lines sit across the rect.</summary>
    public TextAlignment alignment = TextAlignment.Left;
    /// <summary>Where the block of lines sits down the rect.</summary>
    public VerticalAlignment verticalAlignment = VerticalAlignment.Top;
    /// <summary>Reference pixels per font pixel.</summary>
    public int pixelScale = 6;
    /// <summary>Break lines at spaces to stay within the rect's width.</summary>
    public bool wrap;
    /// <summary>Empty font pixels between lines.</summary>
    public int lineSpacing = 1;
    /// <summary>Labels let pointer hits through by default, so a button's caption never hides the button.</summary>
    public bool raycastTarget;

    /// <summary>The characters as a string (built once after a change). Setting the same string does nothing.</summary>
    public string text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _string) || chars.SequenceEqual(value)) { _string ??= value; return; }
            Copy(value);
            _string = value;
        }
    }

    /// <summary>The current characters, without building a string (valid until the next change).</summary>
    public ReadOnlySpan<char> chars => new(_chars, 0, _length);

    /// <summary>How many characters there are.</summary>
    public int length => _length;

    /// <summary>Copies <paramref name="value"/> into the buffer; no string is built. Equal characters change nothing.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (chars.SequenceEqual(value)) return;
        Copy(value);
        _string = null;
    }

    /// <summary>Adds one character (dialogs type text this way); allocates only when the buffer must grow.</summary>
    public void Append(char c)
    {
        if (_length == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[_length++] = c;
        _string = null;
    }

    /// <summary>Empties the text.</summary>
    public void Clear()
    {
        if (_length == 0) return;
        _length = 0;
        _string = string.Empty;
    }

    /// <summary>Makes room for <paramref name="capacity"/> characters, so later appends never allocate.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _chars.Length) Array.Resize(ref _chars, capacity);
    }

    /// <summary>The font drawn with: this label's own, else the default.</summary>
    public PixelFont? resolvedFont => font ?? World.DefaultFont;

    bool IUiGraphic.RaycastTarget => raycastTarget;

    /// <inheritdoc/>
    protected override void Awake() => UiRect.Ensure(gameObject);

    void IUiGraphic.Draw(DrawList list, in ScreenRect rect)
    {
        var f = resolvedFont;
        if (f is null) return;
        UiTextLayout.Draw(list, f, chars, rect, color, pixelScale, alignment, verticalAlignment, wrap, lineSpacing);
    }

    private void Copy(ReadOnlySpan<char> value)
    {
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
    }
}
