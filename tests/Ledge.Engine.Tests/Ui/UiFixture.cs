using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Ui;

/// <summary>A world with headless input and one canvas, plus helpers to build rects and move a pointer.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessInput Input = new();
    public readonly World World;
    public readonly GameObject CanvasObject;
    public readonly UiSystem Ui;

    public UiFixture()
    {
        World = new World(new WorldOptions { Input = Input });
        CanvasObject = World.CreateObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
        Ui = World.GetService<UiSystem>();
    }

    /// <summary>An object with a rect placed by its top-left corner in its parent.</summary>
    public GameObject Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var obj = World.CreateObject(name, (parent ?? CanvasObject).transform);
        var r = obj.AddComponent<UiRect>();
        r.anchor = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.position = new Vector2(x, y);
        r.size = new Vector2(w, h);
        return obj;
    }

    public Button ButtonAt(string name, float x, float y, float w = 100, float h = 100, GameObject? parent = null)
    {
        var obj = Box(name, x, y, w, h, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Frame() => World.Step(1f / 60f);

    public void Pointer(float x, float y, bool down, int id = 0)
    {
        Input.SetPointer(new PointerState(id, new Vector2(x, y), down));
        Frame();
    }

    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        Ui.DrawScreen(list);
        return list;
    }

    /// <summary>A font whose glyphs are 3 x 5 sprites, advance 3 (plus the usual 1 pixel of spacing).</summary>
    public static PixelFont Font()
    {
        var font = new PixelFont("test", 5, 1);
        for (char c = '!'; c <= '~'; c++)
            font.Add(c, new Glyph(new Sprite("g" + (int)c, 3, 5, new uint[15]) { Texture = c }, 3));
        return font;
    }
}
