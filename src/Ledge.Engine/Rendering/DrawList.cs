using System.Numerics;

namespace Ledge.Engine;

/// <summary>An axis-aligned rectangle in whole pixels of a texture.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// One textured quad. World commands are in world units (y up, 16 art pixels per unit);
/// screen commands are in reference pixels of the 1920 x 1080 canvas (y down, origin top-left).
/// </summary>
public struct DrawCommand
{
    /// <summary>Texture id from <see cref="IRenderBackend.CreateTexture"/>.</summary>
    public int Texture;
    /// <summary>Source rectangle in texture pixels (top-left origin).</summary>
    public PixelRect Source;
    /// <summary>Centre of the quad.</summary>
    public Vector2 Center;
    /// <summary>Full size of the quad (world units or reference pixels).</summary>
    public Vector2 Size;
    /// <summary>Rotation about the centre in degrees, counter-clockwise in the world.</summary>
    public float Rotation;
    /// <summary>Multiplies the texture's colours.</summary>
    public Color Tint;
    /// <summary>Mirrored left to right.</summary>
    public bool FlipX;
    /// <summary>Mirrored top to bottom.</summary>
    public bool FlipY;
    /// <summary>Index into <see cref="DrawList.Masks"/>, or -1 for no mask.</summary>
    public int Mask;
}

/// <summary>
/// A sprite mask's shape in the world: the masked quad is drawn only where the shape's pixels are opaque,
/// or, with <see cref="VisibleOutside"/>, only where they are transparent or outside the shape.
/// </summary>
public struct MaskShape
{
    /// <summary>Texture id of the shape's image.</summary>
    public int Texture;
    /// <summary>Source rectangle in texture pixels.</summary>
    public PixelRect Source;
    /// <summary>Centre in world units.</summary>
    public Vector2 Center;
    /// <summary>Full size in world units.</summary>
    public Vector2 Size;
    /// <summary>True: the shape hides what it covers (the death/reveal transition); false: it shows only what it covers.</summary>
    public bool VisibleOutside;
}

/// <summary>
/// Everything one frame draws, rebuilt in place every frame without allocating.
/// The backend draws <see cref="World"/> through the camera at a whole-number scale, then <see cref="Screen"/> over it.
/// </summary>
public sealed class DrawList
{
    /// <summary>The colour behind everything.</summary>
    public Color ClearColor = Color.Black;
    /// <summary>Camera centre in world units.</summary>
    public Vector2 CameraCenter;
    /// <summary>Half the visible height in world units (orthographic size).</summary>
    public float CameraHalfHeight = 5.625f;
    /// <summary>Quads drawn through the camera, in order.</summary>
    public readonly List<DrawCommand> World = new(1024);
    /// <summary>Quads drawn over the world in reference pixels, in order.</summary>
    public readonly List<DrawCommand> Screen = new(256);
    /// <summary>Mask shapes that <see cref="DrawCommand.Mask"/> indexes.</summary>
    public readonly List<MaskShape> Masks = new(8);
    /// <summary>
    /// Screen pixels per reference pixel of the output (set by the host before building). Text is laid out so each
    /// font pixel covers a whole number of screen pixels, for even strokes; 1 (headless) keeps the reference sizes.
    /// </summary>
    public float ScreenUnit = 1f;

    /// <summary>Empties the lists for the next frame, keeping their capacity.</summary>
    public void Clear()
    {
        World.Clear();
        Screen.Clear();
        Masks.Clear();
    }
}
