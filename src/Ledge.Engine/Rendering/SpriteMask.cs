using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A shape that hides or reveals the sprites on its object and below it that interact with masks
/// (<see cref="SpriteRenderer.maskInteraction"/>). The shape is <see cref="sprite"/>'s opaque pixels,
/// placed like a sprite (pivot, scale); no shape hides nothing.
/// </summary>
public sealed class SpriteMask : Component, ISpriteTarget
{
    /// <summary>The shape's image: its opaque pixels are the shape.</summary>
    public Sprite? sprite;

    Sprite? ISpriteTarget.sprite { get => sprite; set => sprite = value; }

    // Index of this mask's shapes in the frame being built; a stamp tells whether it is this frame's.
    private int _stampInside = -1, _indexInside, _stampOutside = -1, _indexOutside;

    internal int ShapeIndex(RenderSystem rendering, DrawList list, bool visibleOutside)
    {
        var s = sprite;
        if (s is null) return -1;
        int stamp = rendering.BuildStamp;
        if (visibleOutside ? _stampOutside == stamp : _stampInside == stamp)
            return visibleOutside ? _indexOutside : _indexInside;

        var t = transform;
        var scale = t.lossyScale;
        var size = s.WorldSize;
        var pivot = new Vector2(s.Pivot.X / s.Width, s.Pivot.Y / s.Height);
        var local = new Vector2((0.5f - pivot.X) * size.X * scale.X, (0.5f - pivot.Y) * size.Y * scale.Y);
        var centre = t.position.XY() + rendering.DrawOffset(t) + VectorMath.Rotate(local, t.rotationZ);
        list.Masks.Add(new MaskShape
        {
            Texture = s.Texture,
            Source = s.Source,
            Center = centre,
            Size = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)),
            VisibleOutside = visibleOutside,
        });
        int index = list.Masks.Count - 1;
        if (visibleOutside) { _stampOutside = stamp; _indexOutside = index; }
        else { _stampInside = stamp; _indexInside = index; }
        return index;
    }
}
