/*
 * Keeps the textures and draws each frame from them. CreateTexture hands out list indices, and
 * draw commands and masks name their textures by those indices. UpdateViewport stores the offset
 * and scale that Submit, ScreenUnit and WindowToCanvas all read, so it has to run whenever the
 * framebuffer size changes. Submit sends both of its passes through DrawQuad, with BeginMask
 * switching on a cut-out shader around masked world quads. Construction, drawing and Dispose all
 * make raylib calls that need its window and graphics context open.
 */
using System.Numerics;
using Ledge.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using EColor = Ledge.Engine.Color;

namespace Ledge.Desktop;

/// <summary>
/// Draws a frame: the world into a 320 x 180 art-pixel target through the camera, scaled by a whole number and
/// letterboxed into the window; then the 1920 x 1080 canvas over the same rectangle.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    public const int ArtWidth = 320;
    public const int ArtHeight = 180;
    /// <summary>
    /// Sets only the grid the camera snaps to. The drawing scale comes from the camera's half
    /// height in Submit, and the two agree at a half height of 5.625 units (180 / 11.25 = 16).
    /// </summary>
    private const float PixelsPerUnit = 16f;

    /// <summary>
    /// A texture's position here is its public id. Entries are only appended until Dispose clears
    /// the list, so an id handed out stays valid.
    /// </summary>
    private readonly List<Texture2D> _textures = new();
    private RenderTexture2D _world;
    private Shader _maskShader;
    private int _locMaskTex, _locMaskRect, _locMaskUv, _locTargetHeight;

    public RaylibRenderer()
    {
        _world = Raylib.LoadRenderTexture(ArtWidth, ArtHeight);
        Raylib.SetTextureFilter(_world.Texture, TextureFilter.Point);
        _maskShader = Raylib.LoadShaderFromMemory(null, MaskFragmentShader);
        _locMaskTex = Raylib.GetShaderLocation(_maskShader, "maskTex");
        _locMaskRect = Raylib.GetShaderLocation(_maskShader, "maskRect");
        _locMaskUv = Raylib.GetShaderLocation(_maskShader, "maskUv");
        _locTargetHeight = Raylib.GetShaderLocation(_maskShader, "targetHeight");
    }

    /// <summary>Screen pixels per reference pixel of the canvas, for laying text out on whole screen pixels.</summary>
    public float ScreenUnit => Viewport.scale * ArtWidth / 1920f;

    /// <summary>Where the game picture sits in the window (pixels) and its whole-number scale.</summary>
    public (Vector2 offset, int scale) Viewport { get; private set; } = (Vector2.Zero, 1);

    public int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba)
    {
        // 0xRRGGBBAA to the bytes R, G, B, A in one vectorised pass: an atlas page is four million pixels.
        int n = width * height;
        // Surplus pixels are cut off. With too few, the zeroed array below leaves the rest
        // transparent black; the uninitialised one is used only when every byte gets overwritten.
        if (rgba.Length > n) rgba = rgba[..n];
        var bytes = rgba.Length == n ? GC.AllocateUninitializedArray<byte>(n * 4) : new byte[n * 4];
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes.AsSpan(0, rgba.Length * 4));
        // A little-endian machine holds 0x11223344 as 44 33 22 11, so reversing each word gives
        // the order 11 22 33 44 that the format expects.
        if (BitConverter.IsLittleEndian) System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba, words);
        else rgba.CopyTo(words);
        Texture2D tex;
        // Pinned because raylib reads the pixels through a raw pointer. The upload copies them to
        // the GPU, so the array may be collected afterwards.
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        _textures.Add(tex);
        return _textures.Count - 1;
    }

    /// <summary>Computes the letterboxed viewport for the framebuffer size.</summary>
    public void UpdateViewport(int framebufferWidth, int framebufferHeight)
    {
        // Integer division rounds down to the largest scale that fits: 1366 x 768 gives min(4, 4)
        // = 4, with offset (43, 24). In a window smaller than 320 x 180 the scale stays 1 and the
        // offset turns negative, which crops the picture evenly around its centre.
        int scale = Math.Max(1, Math.Min(framebufferWidth / ArtWidth, framebufferHeight / ArtHeight));
        var offset = new Vector2((framebufferWidth - ArtWidth * scale) / 2, (framebufferHeight - ArtHeight * scale) / 2);
        Viewport = (offset, scale);
    }

    /// <summary>Window pixels to canvas reference pixels (1920 x 1080).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        // Inverts the mapping Submit uses for the canvas, so the two must change together. Points
        // on the black bars come out beyond the canvas range rather than clamped.
        var (offset, scale) = Viewport;
        float unit = scale * ArtWidth / 1920f;
        return (window - offset) / unit;
    }

    public void Submit(DrawList frame)
    {
        // Whole art pixels for the camera: the world never shimmers as it scrolls.
        var cam = new Vector2(MathF.Round(frame.CameraCenter.X * PixelsPerUnit) / PixelsPerUnit,
                              MathF.Round(frame.CameraCenter.Y * PixelsPerUnit) / PixelsPerUnit);
        float ppu = ArtHeight / (frame.CameraHalfHeight * 2f);

        Raylib.BeginTextureMode(_world);
        Raylib.ClearBackground(ToRaylib(frame.ClearColor));
        var list = frame.World;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // World y points up and target y down, hence the subtraction from the middle. At 16
            // pixels per unit, something one unit right of and above the camera lands at (176,
            // 74).
            var center = new Vector2((c.Center.X - cam.X) * ppu + ArtWidth / 2f, ArtHeight / 2f - (c.Center.Y - cam.Y) * ppu);
            var size = c.Size * ppu;
            if (c.Mask >= 0 && c.Mask < frame.Masks.Count) BeginMask(frame.Masks[c.Mask], cam, ppu);
            // The angle is negated because raylib turns clockwise for positive angles in y-down
            // space. The canvas pass hands its angles over unchanged.
            DrawQuad(c, center, size, -c.Rotation, snap: true);
            // Leaving shader mode draws the queued quad with this mask's values before a later
            // command can replace them.
            if (c.Mask >= 0 && c.Mask < frame.Masks.Count) Raylib.EndShaderMode();
        }
        Raylib.EndTextureMode();

        Raylib.ClearBackground(RColor.Black);
        var (offset, scale) = Viewport;
        // Render textures are stored bottom row first, so the negative height turns the picture
        // upright.
        var src = new Rectangle(0, 0, ArtWidth, -ArtHeight);
        var dst = new Rectangle(offset.X, offset.Y, ArtWidth * scale, ArtHeight * scale);
        Raylib.DrawTexturePro(_world.Texture, src, dst, Vector2.Zero, 0f, RColor.White);

        float unit = scale * ArtWidth / 1920f;
        var screen = frame.Screen;
        for (int i = 0; i < screen.Count; i++)
        {
            var c = screen[i];
            DrawQuad(c, offset + c.Center * unit, c.Size * unit, c.Rotation, snap: false);
        }
    }

    private void DrawQuad(in DrawCommand c, Vector2 center, Vector2 size, float rotation, bool snap)
    {
        if (c.Texture < 0 || c.Texture >= _textures.Count) return;
        // Half pixels, not whole ones, let quads of odd size keep their edges on the pixel grid: a
        // 15-pixel quad centred at 20.3 moves to 20.5 and spans 13 to 28.
        if (snap) center = new Vector2(MathF.Round(center.X * 2f) / 2f, MathF.Round(center.Y * 2f) / 2f);
        var s = c.Source;
        // A negative width or height makes raylib mirror the same source area.
        var source = new Rectangle(s.X, s.Y, c.FlipX ? -s.Width : s.Width, c.FlipY ? -s.Height : s.Height);
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        // With half the size as origin, the destination position means the quad's centre, and the
        // quad turns about it.
        Raylib.DrawTexturePro(_textures[c.Texture], source, dest, size / 2f, rotation, ToRaylib(c.Tint));
    }

    private void BeginMask(in MaskShape mask, Vector2 cam, float ppu)
    {
        if (mask.Texture < 0 || mask.Texture >= _textures.Count) return;
        var tex = _textures[mask.Texture];
        var center = new Vector2((mask.Center.X - cam.X) * ppu + ArtWidth / 2f, ArtHeight / 2f - (mask.Center.Y - cam.Y) * ppu);
        var size = mask.Size * ppu;
        // Left, top, width and height in target pixels, counted from the top. The shader flips
        // gl_FragCoord.y with targetHeight to match, and the mask itself is never rotated.
        var rect = new Vector4(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
        var s = mask.Source;
        var uv = new Vector4(s.X / (float)tex.Width, s.Y / (float)tex.Height, (s.X + s.Width) / (float)tex.Width, (s.Y + s.Height) / (float)tex.Height);
        float h = ArtHeight;
        // The shader goes on first because switching flushes the queued quads, and a flush drops
        // extra texture bindings; a mask texture set earlier would be lost.
        Raylib.BeginShaderMode(_maskShader);
        Raylib.SetShaderValueTexture(_maskShader, _locMaskTex, tex);
        Raylib.SetShaderValue(_maskShader, _locMaskRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_maskShader, _locMaskUv, &uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_maskShader, _locTargetHeight, &h, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128; values outside
    /// 0..1 clamp to 0 or 255.
    /// </summary>
    private static RColor ToRaylib(EColor c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadRenderTexture(_world);
        Raylib.UnloadShader(_maskShader);
    }

    // The mask hides what it covers: a fragment under an opaque pixel of the shape is dropped.
    private const string MaskFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTex;
        uniform vec4 maskRect;
        uniform vec4 maskUv;
        uniform float targetHeight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 p = vec2(gl_FragCoord.x, targetHeight - gl_FragCoord.y);
            vec2 local = (p - maskRect.xy) / maskRect.zw;
            if (local.x >= 0.0 && local.x <= 1.0 && local.y >= 0.0 && local.y <= 1.0)
            {
                vec2 uv = mix(maskUv.xy, maskUv.zw, local);
                if (texture(maskTex, uv).a > 0.5) discard;
            }
            finalColor = c;
        }
        """;
}
