/*
 * Gives the rendering tests a world with art and, unless told otherwise, a camera, plus a backend
 * that stores uploads instead of drawing. A test adds sprites and objects, changes or steps the
 * world, then calls Build(), which draws into the one DrawList the fixture holds. Masks, screen
 * commands and camera values of that frame are read from List afterwards.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

/// <summary>A world with a camera at the origin and helpers to make art and objects.</summary>
internal sealed class RenderFixture
{
    public readonly World World = new(new WorldOptions());
    public readonly DrawList List = new();
    public readonly ArtLibrary Art = ArtLibrary.Empty;

    public RenderFixture(bool camera = true)
    {
        World.Rendering.Art = Art;
        // Tests about camera choice pass false, since this camera would be created first and
        // picked before theirs.
        if (camera) World.CreateObject("Camera").AddComponent<Camera>();
    }

    public static Sprite Solid(string name, int w, int h, Vector2? pivot = null)
    {
        var px = new uint[w * h];
        Array.Fill(px, 0xFFFFFFFFu);
        var s = new Sprite(name, w, h, px);
        // Without a pivot argument the sprite keeps the default set by its own constructor.
        if (pivot is { } p) s.Pivot = p;
        return s;
    }

    public Sprite AddSprite(string name, int w = 16, int h = 16, Vector2? pivot = null)
    {
        var s = Solid(name, w, h, pivot);
        // Solid only makes a sprite; adding it here lets code that looks art up by name, such as
        // TileGrid, find it.
        Art.Add(s);
        return s;
    }

    public SpriteRenderer SpriteAt(string name, Vector2 position, Sprite sprite, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        // A local position, so under a parent it is an offset from that parent.
        o.transform.localPosition = new Vector3(position, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    public List<DrawCommand> Build()
    {
        World.Rendering.Build(List);
        return List.World;
    }
}

/// <summary>Records uploads the way a real backend would receive them.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly List<(int Width, int Height, uint[] Pixels)> Textures = new();

    public int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba)
    {
        // The span is valid only during the call, so its pixels are copied. The index returned
        // below serves as the texture id, starting at 0.
        Textures.Add((width, height, rgba.ToArray()));
        return Textures.Count - 1;
    }

    public void Submit(DrawList frame) { }
}
