using System.Numerics;

namespace Ledge.Engine;

/// <summary>How a sprite fills its renderer.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size.</summary>
    Simple,
    /// <summary>Stretched over the size, its borders kept.</summary>
    Sliced,
    /// <summary>Repeated over the size from the bottom-left.</summary>
    Tiled,
}

/// <summary>What masks do to a sprite.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks leave it alone.</summary>
    None,
    /// <summary>Drawn only inside the masks' shapes.</summary>
    VisibleInsideMask,
    /// <summary>Drawn only outside the masks' shapes.</summary>
    VisibleOutsideMask,
}

/// <summary>
/// Draws a sprite at its object: placed by the sprite's pivot, scaled by the object's scale (a negative x scale
/// mirrors like <see cref="flipX"/>) and turned by its z angle. Sliced and Tiled draw the sprite over
/// <see cref="size"/> world units: sliced keeps the borders and stretches the middle, tiled repeats the
/// whole sprite from the bottom-left and crops the last row and column.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColored, ISpriteTarget
{
    /// <summary>The picture drawn; none draws nothing.</summary>
    public Sprite? sprite;
    /// <summary>Multiplies the sprite's colours.</summary>
    public Color color = Color.White;
    /// <summary>Mirrored left to right.</summary>
    public bool flipX;
    /// <summary>Mirrored top to bottom.</summary>
    public bool flipY;
    /// <summary>One sprite, sliced, or tiled over <see cref="size"/>.</summary>
    public SpriteDrawMode drawMode;
    /// <summary>Drawn size in world units for Sliced and Tiled (before the object's scale).</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Whether (and how) masks on its object and above it hide the sprite.</summary>
    public SpriteMaskInteraction maskInteraction;

    Color IColored.color { get => color; set => color = value; }
    Sprite? ISpriteTarget.sprite { get => sprite; set => sprite = value; }

    /// <summary>Most commands one Tiled renderer emits, so a mistyped size cannot flood a frame.</summary>
    public const int MaxTiles = 4096;

    // Per-frame placement, shared by the pieces of one sprite.
    private Vector2 _origin, _pivot, _scale, _full;
    private float _rotation;
    private bool _fx, _fy;
    private int _mask;
    // The transform's world values as last read, and the clock they were read at: most sprites never move.
    private long _readAt = -1;
    private Vector2 _position;
    private float _worldRotation;
    private Vector3 _lossy;
    private RenderSystem.NearestBody _body;

    internal override void Emit(RenderSystem rendering, DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        var t = transform;
        if (_readAt < 0 || t.ChangedSince(_readAt))
        {
            _readAt = World.TransformClock;
            _lossy = t.lossyScale;
            _position = t.position.XY();
            _worldRotation = t.rotationZ;
        }
        var lossy = _lossy;
        _origin = _position + rendering.DrawOffset(t, ref _body);
        _rotation = _worldRotation;
        _scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        _fx = flipX ^ (lossy.X < 0);
        _fy = flipY ^ (lossy.Y < 0);
        _full = drawMode == SpriteDrawMode.Simple ? s.WorldSize : size;
        if (_full.X <= 0 || _full.Y <= 0 || _scale.X == 0 || _scale.Y == 0) return;
        _pivot = new Vector2(s.Pivot.X / s.Width * _full.X, s.Pivot.Y / s.Height * _full.Y);

        var centre = Place(_full.X * 0.5f, _full.Y * 0.5f);
        var extent = _full * _scale;
        if (!rendering.InView(centre, extent)) return;
        _mask = rendering.MaskIndex(this, list);

        switch (drawMode)
        {
            case SpriteDrawMode.Simple:
                Piece(list, s, 0, 0, _full.X, _full.Y, new PixelRect(0, 0, s.Width, s.Height));
                break;
            case SpriteDrawMode.Sliced:
                EmitSliced(list, s);
                break;
            case SpriteDrawMode.Tiled:
                EmitTiled(list, s);
                break;
        }
    }

    private void EmitSliced(DrawList list, Sprite s)
    {
        var (l, b, r, top) = s.Border;
        float bl = l / Sprite.PixelsPerUnit, br = r / Sprite.PixelsPerUnit;
        float bb = b / Sprite.PixelsPerUnit, bt = top / Sprite.PixelsPerUnit;
        // Borders shrink together when the size is smaller than both of them.
        if (bl + br > _full.X) { float k = _full.X / (bl + br); bl *= k; br *= k; }
        if (bb + bt > _full.Y) { float k = _full.Y / (bb + bt); bb *= k; bt *= k; }
        Span<float> u = [0, bl, _full.X - br, _full.X];
        Span<float> v = [0, bb, _full.Y - bt, _full.Y];
        Span<int> px = [0, l, s.Width - r, s.Width];
        // Source rows are counted from the top; v from the bottom.
        Span<int> py = [s.Height, s.Height - b, top, 0];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (u[col + 1] - u[col] <= 0 || v[row + 1] - v[row] <= 0) continue;
            int sw = px[col + 1] - px[col], sh = py[row] - py[row + 1];
            if (sw <= 0 || sh <= 0) continue;
            Piece(list, s, u[col], v[row], u[col + 1], v[row + 1], new PixelRect(px[col], py[row + 1], sw, sh));
        }
    }

    private void EmitTiled(DrawList list, Sprite s)
    {
        var tile = s.WorldSize;
        int emitted = 0;
        for (float v0 = 0; v0 < _full.Y - 1e-4f; v0 += tile.Y)
        {
            float v1 = MathF.Min(v0 + tile.Y, _full.Y);
            int sh = Math.Min(s.Height, (int)MathF.Round((v1 - v0) * Sprite.PixelsPerUnit));
            if (sh <= 0) break;
            for (float u0 = 0; u0 < _full.X - 1e-4f; u0 += tile.X)
            {
                float u1 = MathF.Min(u0 + tile.X, _full.X);
                int sw = Math.Min(s.Width, (int)MathF.Round((u1 - u0) * Sprite.PixelsPerUnit));
                if (sw <= 0) break;
                // A cropped tile keeps the sprite's left and bottom part, so the repeat reads continuously.
                Piece(list, s, u0, v0, u1, v1, new PixelRect(0, s.Height - sh, sw, sh));
                if (++emitted >= MaxTiles) return;
            }
        }
    }

    /// <summary>World point of a point given in the sprite's rectangle (world units from its bottom-left).</summary>
    private Vector2 Place(float u, float v)
    {
        var local = new Vector2(u - _pivot.X, v - _pivot.Y);
        if (_fx) local.X = -local.X;
        if (_fy) local.Y = -local.Y;
        return _origin + VectorMath.Rotate(local * _scale, _rotation);
    }

    private void Piece(DrawList list, Sprite s, float u0, float v0, float u1, float v1, PixelRect source)
    {
        var src = s.Source;
        list.World.Add(new DrawCommand
        {
            Texture = s.Texture,
            Source = new PixelRect(src.X + source.X, src.Y + source.Y, source.Width, source.Height),
            Center = Place((u0 + u1) * 0.5f, (v0 + v1) * 0.5f),
            Size = new Vector2((u1 - u0) * _scale.X, (v1 - v0) * _scale.Y),
            Rotation = _rotation,
            Tint = color,
            FlipX = _fx,
            FlipY = _fy,
            Mask = _mask,
        });
    }
}
