/*
 * Tests the Text widget from its character buffer to the glyphs it draws. The buffer tests use a
 * bare Text with no world and watch allocations, string identity and growth. The layout tests draw
 * a label with the fixture font, where each visible character gives one draw command, and work
 * back from a glyph's centre and size to its left or top edge. Wrapping is tested on
 * UiTextLayout.NextLine alone.
 */
using System.Numerics;
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// At pixelScale 2 a fixture glyph of 3 x 5 font pixels covers 6 x 10 units, and one step to
    /// the next glyph is 8.
    /// </summary>
    private static (UiFixture f, Text text) Label(float w = 600, float h = 100)
    {
        var f = new UiFixture();
        var text = f.Box("Label", 0, 0, w, h).AddComponent<Text>();
        text.font = UiFixture.Font();
        text.pixelScale = 2;
        return (f, text);
    }

    [Fact]
    public void Typing_into_the_buffer_and_clearing_it_allocates_nothing()
    {
        var text = new Text();
        // Room for 256 characters means the 200 appended below never make the buffer grow, which
        // would allocate.
        text.EnsureCapacity(256);
        text.Append('x'); text.Clear(); // warm up
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++) text.Append((char)('a' + i % 26));
            text.SetChars("12.34");
            text.SetChars("12.35");
            text.Clear();
        }));
    }

    [Fact]
    public void The_string_is_built_once_when_read_and_equal_text_changes_nothing()
    {
        var text = new Text();
        text.Append('h');
        text.Append('i');
        var first = text.text;
        Assert.Equal("hi", first);
        // Assert.Same compares references: the second read must return the cached string. Setting
        // equal text, as characters or as a string, must keep that cache too; only a real change
        // such as the '!' builds a new one.
        Assert.Same(first, text.text);
        text.SetChars("hi");
        Assert.Same(first, text.text);
        text.text = "hi";
        Assert.Same(first, text.text);
        text.Append('!');
        Assert.Equal("hi!", text.text);
        // Null is taken as empty text, so a reader never gets null back.
        text.text = null!;
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Appending_past_the_capacity_grows_the_buffer_and_keeps_every_character()
    {
        var text = new Text();
        var expected = new string('q', 1000);
        foreach (var c in expected) text.Append(c);
        Assert.Equal(expected, text.text);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 293f)] // "ab" is 3 + 1 + 3 = 7 font px = 14 reference px
    [InlineData(TextAlignment.Right, 586f)]
    public void Lines_are_aligned_within_the_rect(TextAlignment align, float firstGlyphLeft)
    {
        var (f, text) = Label();
        text.alignment = align;
        text.text = "ab";
        var screen = f.Draw().Screen;
        Assert.Equal(2, screen.Count);
        float left = screen[0].Center.X - screen[0].Size.X / 2;
        Assert.Equal(firstGlyphLeft, left);
        Assert.Equal(8f, screen[1].Center.X - screen[1].Size.X / 2 - left); // advance 3 + spacing 1, at scale 2
    }

    [Fact]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_cuts_a_word_longer_than_a_line()
    {
        var font = UiFixture.Font();
        // Glyphs of 3 px with 1 px spacing: a 14 px line holds three letters (11 px) but not four (15 px).
        ReadOnlySpan<char> s = "aa bb cccccc";
        int next = 0, lines = 0;
        var found = new List<string>();
        while (next < s.Length)
        {
            int start = next;
            // NextLine returns where the following line starts and sets end to the end of this
            // one. After "aa" the space lies between the two, so it belongs to neither line.
            next = UiTextLayout.NextLine(font, s, start, 14, out int end, out _);
            found.Add(s[start..end].ToString());
            // Stops the loop if NextLine ever fails to advance, so the test fails on the
            // comparison instead of hanging.
            if (++lines > 10) break;
        }
        Assert.Equal(["aa", "bb", "ccc", "ccc"], found);
    }

    [Fact]
    public void Vertical_middle_centres_the_block_of_lines_and_newlines_start_new_lines()
    {
        var (f, text) = Label(600, 100);
        text.verticalAlignment = VerticalAlignment.Middle;
        text.text = "a\nb";
        var screen = f.Draw().Screen;
        // Two lines of 5 px with 1 px between: 11 font px = 22 ref px, centred in 100: top at 39.
        Assert.Equal(39f, screen[0].Center.Y - screen[0].Size.Y / 2);
        // The second line starts one line height plus spacing lower, (5 + 1) * 2 = 12 units below
        // 39, and back at the left edge.
        Assert.Equal(51f, screen[1].Center.Y - screen[1].Size.Y / 2);
        Assert.Equal(0f, screen[1].Center.X - screen[1].Size.X / 2);
    }

    [Fact]
    public void A_label_with_no_font_draws_nothing_until_a_default_font_exists()
    {
        var f = new UiFixture();
        var text = f.Box("Label", 0, 0, 100, 100).AddComponent<Text>();
        text.text = "hello";
        f.World.DefaultFont = null;
        Assert.Empty(f.Draw().Screen);
        // The label is not touched between the two draws, so the default font has to be looked up
        // again when drawing.
        f.World.DefaultFont = UiFixture.Font();
        Assert.Equal(5, f.Draw().Screen.Count);
    }
}
