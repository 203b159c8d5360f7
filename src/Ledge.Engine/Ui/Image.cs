using System.Numerics;

namespace Ledge.Engine;

/// <summary>A picture or a solid-colour quad on the canvas: simple, nine-sliced or partly filled.</summary>
public sealed class Image : Component, IColored, ISpriteTarget, IUiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a solid quad of <see cref="color"/>.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Tint of the picture, or the quad's colour.</summary>
    public Color color { get; set; } = Color.White;
    // Not "type": that key names the component in content files.
    /// <summary>Simple, sliced or filled.</summary>
    public ImageType imageType = ImageType.Simple;
    /// <summary>The side a filled image grows from.</summary>
    public FillOrigin fillOrigin = FillOrigin.Left;
    /// <summary>Pointer hits stop at this image (and go to the nearest button, slider... on or above it).</summary>
    public bool raycastTarget = true;
    /// <summary>Reference pixels per art pixel (6 matches the world's scale at 1920 x 1080).</summary>
    public int pixelScale = 6;

    /// <summary>Share of the rect a filled image covers, always kept within 0..1 (NaN counts as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Set by a button to show its state (normal, highlighted, pressed, disabled); multiplies <see cref="color"/>.</summary>
    internal Color stateTint = Color.White;

    bool IUiGraphic.RaycastTarget => raycastTarget;

    /// <inheritdoc/>
    protected override void Awake() => UiRect.Ensure(gameObject);

    void IUiGraphic.Draw(DrawList list, in ScreenRect rect)
    {
        var tint = color * stateTint;
        if (tint.a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var s = sprite;
        switch (imageType)
        {
            case ImageType.Sliced when s is not null:
                EmitSliced(list, s, rect, tint, pixelScale);
                break;
            case ImageType.Filled:
                DrawFilled(list, s ?? UiSystem.WhiteSprite, s is null, rect, tint);
                break;
            default:
                var w = s ?? UiSystem.WhiteSprite;
                Emit(list, w, SourceOf(w), rect, tint);
                break;
        }
    }

    private void DrawFilled(DrawList list, Sprite s, bool solid, in ScreenRect rect, Color tint)
    {
        if (_fillAmount <= 0f) return;
        var src = SourceOf(s);
        if (fillOrigin == FillOrigin.Left)
        {
            // A picture is cut at whole art pixels so the bar stays crisp; a solid quad needs no cut.
            int cols = solid ? src.Width : (int)MathF.Round(_fillAmount * src.Width);
            float w = solid ? rect.Width * _fillAmount : rect.Width * cols / src.Width;
            if (cols <= 0 || w <= 0f) return;
            Emit(list, s, src with { Width = cols }, new ScreenRect(rect.X, rect.Y, w, rect.Height), tint);
        }
        else
        {
            int rows = solid ? src.Height : (int)MathF.Round(_fillAmount * src.Height);
            float h = solid ? rect.Height * _fillAmount : rect.Height * rows / src.Height;
            if (rows <= 0 || h <= 0f) return;
            var cut = solid ? src : src with { Y = src.Y + src.Height - rows, Height = rows };
            Emit(list, s, cut, new ScreenRect(rect.X, rect.Bottom - h, rect.Width, h), tint);
        }
    }

    private void DrawSliced(DrawList list, Sprite s, ScreenRect rect, Color tint) => EmitSliced(list, s, rect, tint, pixelScale);

    /// <summary>A nine-slice: borders at <paramref name="pixelScale"/> reference pixels per art pixel, the middle stretched.</summary>
    internal static void EmitSliced(DrawList list, Sprite s, ScreenRect rect, Color tint, float pixelScale)
    {
        var (l, b, r, t) = s.Border;
        var src = SourceOf(s);
        int midW = src.Width - l - r, midH = src.Height - t - b;
        // Borders keep their art size unless the rect is too small for both, then they share it.
        float sl = l * pixelScale, sr = r * pixelScale, st = t * pixelScale, sb = b * pixelScale;
        if (sl + sr > rect.Width && sl + sr > 0) { float k = rect.Width / (sl + sr); sl *= k; sr *= k; }
        if (st + sb > rect.Height && st + sb > 0) { float k = rect.Height / (st + sb); st *= k; sb *= k; }
        float dmw = rect.Width - sl - sr, dmh = rect.Height - st - sb;

        Row(src.Y, t, rect.Y, st);
        Row(src.Y + t, midH, rect.Y + st, dmh);
        Row(src.Y + t + midH, b, rect.Y + st + dmh, sb);

        void Row(int sy, int sh, float dy, float dh)
        {
            if (sh <= 0 || dh <= 0f) return;
            Piece(src.X, l, rect.X, sl, sy, sh, dy, dh);
            Piece(src.X + l, midW, rect.X + sl, dmw, sy, sh, dy, dh);
            Piece(src.X + l + midW, r, rect.X + sl + dmw, sr, sy, sh, dy, dh);
        }

        void Piece(int sx, int sw, float dx, float dw, int sy, int sh, float dy, float dh)
        {
            if (sw <= 0 || dw <= 0f) return;
            Emit(list, s, new PixelRect(sx, sy, sw, sh), new ScreenRect(dx, dy, dw, dh), tint);
        }
    }

    /// <summary>Where the sprite sits in its texture; a sprite not yet placed in an atlas is its own texture.</summary>
    internal static PixelRect SourceOf(Sprite s) =>
        s.Source.Width > 0 && s.Source.Height > 0 ? s.Source : new PixelRect(0, 0, s.Width, s.Height);

    internal static void Emit(DrawList list, Sprite s, PixelRect source, in ScreenRect dest, Color tint)
    {
        list.Screen.Add(new DrawCommand
        {
            Texture = s.Texture,
            Source = source,
            Center = dest.Center,
            Size = new Vector2(dest.Width, dest.Height),
            Tint = tint,
            Mask = -1,
        });
    }
}
