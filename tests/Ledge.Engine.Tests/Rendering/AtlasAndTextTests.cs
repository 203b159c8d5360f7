/*
 * Checks two things that drawing rests on: packing sprites into texture pages, and laying text out
 * as one draw command per visible glyph. The packing tests hand sprites to a RecordingBackend,
 * then compare the Source rectangle written into each sprite with the pixels that were uploaded.
 * The text tests share the small font from Font(); two call TextLayout directly, and the last goes
 * through a world label and a whole frame build.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class AtlasAndTextTests
{
    [Fact]
    public void Attaching_a_backend_packs_every_sprite_apart_and_copies_its_pixels()
    {
        var f = new RenderFixture();
        var sprites = new List<Sprite>();
        // Widths run from 5 to 11 and heights from 3 to 13. The cycles of 7 and 11 repeat together
        // only after 77 sprites, so all 40 sizes differ.
        for (int i = 0; i < 40; i++) sprites.Add(f.AddSprite($"s{i}", 5 + i % 7, 3 + i % 11));
        // One odd colour among white pixels shows later that this sprite's own pixels landed at
        // its Source.
        sprites[7].Pixels[0] = 0x11223344;
        var backend = new RecordingBackend();

        f.World.Rendering.AttachBackend(backend);

        var page = Assert.Single(backend.Textures);
        Assert.Equal(2048, page.Width);
        // Cut to the rows in use, a power of two: every sprite and its padding inside, nothing to spare below.
        Assert.Equal(page.Width * page.Height, page.Pixels.Length);
        int bottom = sprites.Max(s => s.Source.Y + s.Source.Height) + TextureAtlas.Padding;
        // The middle condition rejects a page twice as tall as needed: for 50 rows, 64 passes
        // because 32 < 50, but 128 fails because 64 is not.
        Assert.True(page.Height >= bottom && page.Height / 2 < bottom && (page.Height & (page.Height - 1)) == 0, $"page height {page.Height} for rows up to {bottom}");
        foreach (var a in sprites)
        {
            Assert.Equal(0, a.Texture);
            Assert.Equal((a.Width, a.Height), (a.Source.Width, a.Source.Height));
            foreach (var b in sprites)
            {
                if (ReferenceEquals(a, b)) continue;
                // The + 1 asks for at least one free column or row between two sprites: one
                // covering columns 0 to 4 lets its neighbour start at 6, not at 5.
                bool apart = a.Source.X + a.Source.Width + 1 <= b.Source.X || b.Source.X + b.Source.Width + 1 <= a.Source.X
                    || a.Source.Y + a.Source.Height + 1 <= b.Source.Y || b.Source.Y + b.Source.Height + 1 <= a.Source.Y;
                Assert.True(apart, $"{a} and {b} overlap or touch");
            }
        }
        var s7 = sprites[7].Source;
        Assert.Equal(0x11223344u, page.Pixels[s7.Y * 2048 + s7.X]);
        // The pixel to the left lies in the padding and must stay empty, not take on the sprite's
        // colour.
        Assert.Equal(0u, page.Pixels[s7.Y * 2048 + s7.X - 1]);
        Assert.True(f.World.Rendering.WhitePixel.Texture >= 0);
    }

    [Fact]
    public void Sprites_that_fill_a_page_spill_onto_another()
    {
        var sprites = new List<Sprite>();
        // Two sprites of 40 need 80 pixels in either direction, more than the page's 64, so each
        // one takes a page of its own.
        for (int i = 0; i < 5; i++) sprites.Add(RenderFixture.Solid($"big{i}", 40, 40));
        var backend = new RecordingBackend();
        var pages = TextureAtlas.Pack(sprites, backend, pageSize: 64);
        Assert.Equal(5, pages.Count);
        Assert.Equal(pages.Count, backend.Textures.Count);
        Assert.All(backend.Textures, t => Assert.Equal((64, 64), (t.Width, t.Height)));
    }

    private static PixelFont Font()
    {
        var font = new PixelFont("pixel", 7, 2);
        font.Add('A', new Glyph(RenderFixture.Solid("A", 5, 7), 5));
        font.Add('i', new Glyph(RenderFixture.Solid("i", 1, 7), 1));
        return font;
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, -8.5f)]
    [InlineData(TextAlignment.Right, -17f)]
    public void Text_is_laid_out_glyph_by_glyph_from_its_aligned_origin(TextAlignment alignment, float left)
    {
        var cmds = new List<DrawCommand>();
        // "A iA" is A(5) + 1, space(3) + 1, i(1) + 1, A(5) = 17 pixels wide.
        int n = TextLayout.Emit(cmds, Font(), "A iA", new Vector2(0, 10), 1f, Color.White, alignment);
        // Four characters give three commands, because the space moves the pen on but draws
        // nothing.
        Assert.Equal(3, n);
        float shift = left;
        // The first A covers 0 to 5, the i 10 to 11 and the last A 12 to 17, which puts the
        // centres at 2.5, 10.5 and 14.5 before the alignment shift.
        Assert.Equal(shift + 2.5f, cmds[0].Center.X, 3);
        Assert.Equal(shift + 10.5f, cmds[1].Center.X, 3);
        Assert.Equal(shift + 14.5f, cmds[2].Center.X, 3);
        // The origin is the top of the line, so a glyph 7 tall has its centre 3.5 below it.
        Assert.Equal(10 - 3.5f, cmds[0].Center.Y, 3);
    }

    [Fact]
    public void A_new_line_moves_down_one_line_in_the_world_and_on_the_screen()
    {
        var font = Font();
        var world = new List<DrawCommand>();
        TextLayout.Emit(world, font, "A\nA", Vector2.Zero, 2f, Color.White, TextAlignment.Left);
        // A line advances by the 7 pixels of the glyphs and a gap of 1, times the scale: 16 units,
        // downwards where Y points up.
        Assert.Equal(-(7 + 1) * 2f, world[1].Center.Y - world[0].Center.Y, 3);

        var screen = new List<DrawCommand>();
        TextLayout.Emit(screen, font, "A\nA", Vector2.Zero, 2f, Color.White, TextAlignment.Left, yDown: true);
        Assert.Equal((7 + 1) * 2f, screen[1].Center.Y - screen[0].Center.Y, 3);
        // The widest line sets the width. The height is 7 + 1 + 7, with no gap after the last
        // line.
        Assert.Equal((17, 15), TextLayout.Measure(font, "A iA\nA"));
    }

    [Fact]
    public void A_world_label_uses_the_worlds_default_font_at_art_pixel_scale()
    {
        var f = new RenderFixture();
        var font = Font();
        f.Art.Add(font);
        f.World.DefaultFont = font;
        var label = f.World.CreateObject("Best").AddComponent<TextLabel>();
        label.text = "AA";
        label.pixelScale = 2;
        label.alignment = TextAlignment.Left;

        var cmds = f.Build();

        Assert.Equal(2, cmds.Count);
        // A 5 x 7 glyph at pixelScale 2 covers 10 x 14 art pixels, and 16 of those make one world
        // unit.
        Assert.Equal(new Vector2(10 / 16f, 14 / 16f), cmds[0].Size);
        Assert.Equal((5 + 1) * 2 / 16f, cmds[1].Center.X - cmds[0].Center.X, 4);
    }
}
