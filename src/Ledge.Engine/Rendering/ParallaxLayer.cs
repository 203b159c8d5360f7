using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A background image that scrolls slower than the world and repeats to fill the view.
/// Its anchor is the object's position plus <see cref="offset"/>, moved by the camera × (1 − <see cref="factor"/>).
/// </summary>
public sealed class ParallaxLayer : Renderer, IColored
{
    /// <summary>The image repeated across the view.</summary>
    public Sprite? sprite;
    /// <summary>0: fixed to the camera; 1: moves with the world.</summary>
    public float factor = 0.5f;
    /// <summary>World units added to the anchor.</summary>
    public Vector2 offset;
    /// <summary>Also repeat upwards and downwards; otherwise one row at the anchor.</summary>
    public bool repeatY;
    /// <summary>Tint of the image.</summary>
    public Color color = Color.White;

    Color IColored.color { get => color; set => color = value; }

    /// <summary>Centre of the tile that the anchor sits in, for a camera at <paramref name="cameraCenter"/>.</summary>
    public Vector2 AnchorFor(Vector2 cameraCenter) =>
        transform.position.XY() + offset + cameraCenter * (1f - factor);

    internal override void Emit(RenderSystem rendering, DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        var size = s.WorldSize;
        var anchor = AnchorFor(rendering.ViewCenter);
        float left = rendering.ViewCenter.X - rendering.ViewHalfWidth, right = rendering.ViewCenter.X + rendering.ViewHalfWidth;
        float bottom = rendering.ViewCenter.Y - rendering.ViewHalfHeight, top = rendering.ViewCenter.Y + rendering.ViewHalfHeight;

        // Tile i is centred at anchor + i × size: the first one whose right edge reaches the view, to the last.
        int i0 = (int)MathF.Ceiling((left - anchor.X) / size.X - 0.5f);
        int i1 = (int)MathF.Floor((right - anchor.X) / size.X + 0.5f);
        int j0 = 0, j1 = 0;
        if (repeatY)
        {
            j0 = (int)MathF.Ceiling((bottom - anchor.Y) / size.Y - 0.5f);
            j1 = (int)MathF.Floor((top - anchor.Y) / size.Y + 0.5f);
        }
        else if (MathF.Abs(anchor.Y - rendering.ViewCenter.Y) > rendering.ViewHalfHeight + size.Y * 0.5f) return;

        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            list.World.Add(new DrawCommand
            {
                Texture = s.Texture,
                Source = s.Source,
                Center = new Vector2(anchor.X + i * size.X, anchor.Y + j * size.Y),
                Size = size,
                Tint = color,
                Mask = -1,
            });
        }
    }
}
