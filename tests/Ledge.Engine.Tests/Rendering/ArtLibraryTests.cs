/*
 * Feeds ArtLibrary small palettes, sprite sheets and fonts as arrays of lines, then checks the
 * parsed pixels and metrics or the exact place and wording of the ContentException. One test goes
 * through real files with ArtLibrary.Load. Sheets refer to a palette by its file name without the
 * extension, so a palette has to be added before a sheet that uses it.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class ArtLibraryTests
{
    private static readonly string[] Palette =
    [
        "# key  colour   name",
        "k  #1a1c2c  ink",
        "g  #38b764  grass",
        "h  #38b76480  half grass",
    ];

    private static ArtLibrary WithPalette()
    {
        // The tests add to what Empty returns and count its sprites exactly, so each access has to
        // give a separate library.
        var lib = ArtLibrary.Empty;
        lib.AddPalette("main.palette", Palette);
        return lib;
    }

    [Fact]
    public void A_sheet_gives_sprites_with_pivot_border_palette_colours_and_transparent_dots()
    {
        var lib = WithPalette();
        lib.AddSpriteSheet("hero.sprites",
        [
            "# the hero",
            "palette main   # our palette",
            "sprite box 3 2 1 0",
            "border 1 0 1 1",
            "k.g   # first row",
            "",
            ".h.",
            "sprite dot 1 1",
            "k",
        ]);

        var box = lib.GetSprite("box")!;
        Assert.Equal((3, 2), (box.Width, box.Height));
        Assert.Equal(new Vector2(1, 0), box.Pivot);
        Assert.Equal((1, 0, 1, 1), box.Border);
        // Pixels run row by row from the top as 0xRRGGBBAA. Six-digit colours get alpha ff, the
        // eight-digit one keeps its 80, and a dot is 0. The blank line between the rows adds no
        // row.
        Assert.Equal([0x1a1c2cffu, 0u, 0x38b764ffu, 0u, 0x38b76480u, 0u], box.Pixels);

        var dot = lib.GetSprite("dot")!;
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.Pivot);
        Assert.Equal(2, lib.Sprites.Count);
        Assert.Null(lib.GetSprite("missing"));
    }

    public static TheoryData<string[], int, string> BrokenSheets => new()
    {
        { ["palette main", "sprite a 2 1", "kq"], 3, "unknown palette key 'q'" },
        { ["palette main", "sprite a 2 2", "kk", "k"], 4, "has 1 characters, expected 2" },
        { ["palette other"], 1, "unknown palette 'other'" },
        { ["sprite a 1 1", "k"], 1, "'palette' line must come before" },
        { ["palette main", "sprite a 2 2", "kk"], 3, "needs 2 rows, found 1" },
        { ["palette main", "sprite a 0 2"], 2, "positive sizes" },
        { ["palette main", "sprite a 2 2", "border 2 0 1 0", "kk", "kk"], 3, "border" },
        { ["palette main", "sprite a 1 1", "k", "sprite a 1 1", "k"], 4, "already defined in sheet.sprites" },
        { ["palette main", "frame a 1 1"], 2, "expected 'palette' or 'sprite'" },
    };

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void A_broken_sheet_names_the_file_the_line_and_the_problem(string[] lines, int line, string problem)
    {
        var lib = WithPalette();
        var e = Assert.Throws<ContentException>(() => lib.AddSpriteSheet("sheet.sprites", lines));
        Assert.StartsWith($"sheet.sprites: line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("x #12345", "not a colour")]
    [InlineData(". #123456", "not a palette key")]
    [InlineData("ab #123456", "not a palette key")]
    public void A_broken_palette_line_is_reported(string line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => ArtLibrary.Empty.AddPalette("p.palette", ["k #000000", line]));
        Assert.StartsWith("p.palette: line 2: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_sprite_name_used_in_two_files_names_both()
    {
        var lib = WithPalette();
        lib.AddSpriteSheet("a.sprites", ["palette main", "sprite s 1 1", "k"]);
        var e = Assert.Throws<ContentException>(() => lib.AddSpriteSheet("b.sprites", ["palette main", "sprite s 1 1", "k"]));
        Assert.Contains("b.sprites: line 2", e.Message);
        Assert.Contains("a.sprites", e.Message);
    }

    [Fact]
    public void A_font_reads_glyph_rows_that_start_with_ink_and_code_points()
    {
        var lib = ArtLibrary.Empty;
        // A '#' line is a comment outside a glyph but ink within its rows. The number after the
        // glyph's key is its width, while the font's line height of 3 sets how many rows follow.
        lib.AddFont("fonts/pixel.font",
        [
            "# a tiny font",
            "font pixel 3 1",
            "glyph # 3",
            "#.#",
            "###",
            "#.#",
            "glyph U+0416 1",
            "#",
            ".",
            "#",
        ]);
        var font = lib.GetFont("pixel")!;
        Assert.Equal((3, 1), (font.LineHeight, font.Baseline));
        Assert.True(font.TryGetGlyph('#', out var hash));
        Assert.Equal(3, hash.Advance);
        // The top row "#.#" becomes opaque white, clear, opaque white.
        Assert.Equal([0xFFFFFFFFu, 0, 0xFFFFFFFFu], hash.Sprite.Pixels[..3]);
        Assert.True(font.TryGetGlyph('Ж', out var zhe));
        Assert.Equal(0u, zhe.Sprite.Pixels[1]);
        // Glyphs join the sprite list so they are packed into the atlas with everything else.
        Assert.Equal(2, lib.Sprites.Count);
        // Advances of 3 and 1 plus one pixel between the two glyphs; that gap is not part of
        // Advance, which is 3 for '#'.
        Assert.Equal(3 + 1 + 1, font.MeasureWidth("#Ж"));
    }

    [Theory]
    [InlineData(new[] { "font f 2 0", "glyph A 2", "#." }, 3, "needs 2 rows")]
    [InlineData(new[] { "font f 2 0", "glyph A 2", "#x", ".." }, 3, "only '#' and '.'")]
    [InlineData(new[] { "glyph A 1", "#" }, 1, "'font' line must come before")]
    [InlineData(new[] { "font f 2 0", "glyph AB 1", "#", "#" }, 2, "neither one character nor U+XXXX")]
    public void A_broken_font_names_the_line(string[] lines, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => ArtLibrary.Empty.AddFont("f.font", lines));
        Assert.StartsWith($"f.font: line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Load_reads_palettes_sheets_in_subfolders_and_fonts_of_a_folder()
    {
        var dir = Directory.CreateTempSubdirectory("ledge-art").FullName;
        try
        {
            File.WriteAllLines(Path.Combine(dir, "main.palette"), Palette);
            Directory.CreateDirectory(Path.Combine(dir, "player"));
            // The sheet lies in a subfolder but uses the palette from the root, so Load has to
            // register palettes before it parses sheets.
            File.WriteAllLines(Path.Combine(dir, "player", "idle.sprites"), ["palette main", "sprite idle_0 1 1", "k"]);
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            File.WriteAllLines(Path.Combine(dir, "fonts", "pixel.font"), ["font pixel 1 0", "glyph a 1", "#"]);

            var lib = ArtLibrary.Load(dir);

            Assert.NotNull(lib.GetSprite("idle_0"));
            Assert.NotNull(lib.GetFont("pixel"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
