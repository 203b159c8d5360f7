/*
 * Checks how CrashScreen.Wrap breaks the long paths and sentences of a crash notice, using a font
 * built in the test so that widths can be counted by hand.
 */
using Ledge.Engine;

namespace Ledge.Desktop.Tests;

public sealed class CrashScreenTests
{
    [Theory]
    [InlineData("/home/игрок/.local/share/ledge/logs/crash-20261225T052328Z.txt", 20)]
    [InlineData(@"C:\Users\Player One\AppData\Roaming\ledge\logs\crash-20261225T052328Z.txt", 24)]
    [InlineData("Escape closes the game. Enter opens the report's folder.", 30)]
    [InlineData("averyveryverylongfilenamewithoutanyplacetobreakitatall.txt", 16)]
    public void A_long_notice_line_is_broken_to_fit_after_a_separator_and_nothing_is_lost(string text, int maxWidth)
    {
        // With one-pixel glyphs, a space of one and no letter spacing, a row's width is its
        // character count: a limit of 20 means twenty characters.
        var font = new PixelFont("test", 8, 2) { SpaceAdvance = 1, LetterSpacing = 0 };
        foreach (var c in text.Distinct().Where(c => c != ' '))
            font.Add(c, new Glyph(new Sprite(c.ToString(), 1, 8, new uint[8]), 1));

        var rows = CrashScreen.Wrap(font, text, maxWidth);

        Assert.All(rows, r => Assert.True(font.MeasureWidth(r) <= maxWidth, $"'{r}' is wider than {maxWidth}"));
        // Spaces are left out on both sides, since a break may swallow the one it falls on; a
        // lost, doubled or reordered character still shows.
        Assert.Equal(text.Replace(" ", ""), string.Concat(rows).Replace(" ", ""));
        // Up to the file name, every break falls after a folder's separator; only a name wider than a line is cut.
        int lastSeparator = text.LastIndexOfAny(['/', '\\']), at = 0;
        // Without a separator lastSeparator is -1, so the sentence row skips the break check.
        foreach (var row in rows)
        {
            at = text.IndexOf(row, at, StringComparison.Ordinal) + row.Length;
            if (at <= lastSeparator) Assert.True(row[^1] is '/' or '\\' or ' ', $"'{row}' breaks inside a folder name");
        }
    }
}
