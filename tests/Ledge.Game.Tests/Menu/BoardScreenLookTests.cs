using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>The records server's board as drawn for a 1280-wide screen, in both languages.</summary>
public sealed class BoardScreenLookTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void The_board_is_framed_legible_and_every_tab_and_button_label_fits_its_box(string language)
    {
        using var game = new GameFixture().Boot();
        var loc = game.World.Localization;
        loc.CurrentLanguage = language;
        var font = game.World.DefaultFont!;
        string[] buttons = [loc.Get("Records.Watch"), loc.Get("Records.Race"), loc.Get("Records.Browser"), loc.Get("Records.Close")];
        string[] tabs = [loc.Get("Settings.Difficulty.Easy"), loc.Get("Settings.Difficulty.Normal"), loc.Get("Settings.Difficulty.Advanced"), loc.Get("Settings.Difficulty.Hardcore")];
        var screen = new BoardScreen(11);
        screen.Open(1, buttons, _ => loc.Get("Board.AllLevels"), tabs);
        screen.Say(loc.Get("Records.Watch"));

        var list = new DrawList { ScreenUnit = Options.FocusTests.Unit };
        screen.Draw(list, font, game.World.Content.Art.GetSprite(OverlayStyle.PanelSprite));
        Options.FocusTests.AssertLegible(list);
        // The focus starts on the board row: one ring.
        int ring = 0;
        foreach (var c in list.Screen) if (c.Tint == UiSystem.FocusColor) ring++;
        Assert.Equal(4, ring);

        // Four boxes of 315 across, four tabs of 320, at 4.5 reference pixels per font pixel on that screen.
        float step = MathF.Round(4 * Options.FocusTests.Unit) / Options.FocusTests.Unit;
        foreach (var label in buttons) Assert.True(font.MeasureWidth(label) * step <= 1300f / 4 - 10f, $"\"{label}\" is wider than its button");
        foreach (var label in tabs) Assert.True(font.MeasureWidth(label) * step <= 320f, $"\"{label}\" is wider than its tab");
    }
}
