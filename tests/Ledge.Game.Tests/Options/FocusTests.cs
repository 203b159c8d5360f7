using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.Options;

/// <summary>
/// The focus in every window, as drawn for a 1280 x 800 screen: a ring of the focus colour frames the focused control
/// (and only it), with at least 3:1 contrast against the dark edges that part it from anything around; and no text of the window has lowercase letters under 9 screen pixels.
/// </summary>
public class FocusTests
{
    /// <summary>Screen pixels per reference pixel at 1280 x 800 (the canvas scaled by a whole 4 of its 320 art pixels).</summary>
    internal const float Unit = 4f * 320f / 1920f;

    public static TheoryData<string> MenuWindows => new()
    {
        "Canvas/Main", "Canvas/SettingsWindow", "Canvas/DifficultyWindow", "Canvas/SkinsWindow", "Canvas/LevelsWindow",
        "Canvas/ChildTestWindow", "Canvas/ResetWindow",
    };

    private static GameFixture Menu()
    {
        var game = new GameFixture();
        game.World.Preferences.SetString(UIMenu.BirthTimeKey, "1990-01-01 00:00:00");
        game.Boot();
        game.Step(20);
        return game;
    }

    [Theory]
    [MemberData(nameof(MenuWindows))]
    public void The_focused_control_of_a_menu_window_is_framed_by_the_focus_ring(string window)
    {
        using var game = Menu();
        var obj = game.Object(window);
        // The level list opens from Play, which puts the focus on the first level.
        if (window == "Canvas/LevelsWindow") game.Object("Canvas/Main/Play").GetComponent<Button>()!.Press();
        else if (obj.GetComponent<Window>() is { } w) w.Open();
        game.Step(3);
        if (window != "Canvas/LevelsWindow") game.Press(Key.DownArrow);
        var ui = game.World.GetService<UiSystem>();
        var focused = ui.selected;
        Assert.NotNull(focused);
        Assert.True(window == "Canvas/Main" || focused.transform.Path.StartsWith(window + "/"), $"the focus {focused.transform.Path} is in {window}");
        var list = Draw(game);
        AssertRingAround(list, focused.GetComponent<UiRect>()!.rect, UiSystem.FocusEdge);
        AssertContrast(list);
        AssertLegible(list);
    }

    [Fact]
    public void Moving_with_the_arrows_in_a_level_never_puts_the_focus_on_the_HUD()
    {
        using var game = FlatLevel.Start();
        game.Press(Key.RightArrow);
        game.Press(Key.UpArrow);
        Assert.Null(game.World.GetService<UiSystem>().selected);
        int rings = 0;
        foreach (var c in Draw(game).Screen) if (c.Tint == UiSystem.FocusColor) rings++;
        Assert.Equal(0, rings);
    }

    [Theory]
    [InlineData(OptionsScreen.Page.Pause)]
    [InlineData(OptionsScreen.Page.Settings)]
    [InlineData(OptionsScreen.Page.Controls)]
    public void The_focused_row_of_a_screen_is_framed_and_only_it(OptionsScreen.Page page)
    {
        using var game = FlatLevel.Start();
        game.Press(Key.P);
        var screen = OptionsScreen.Of(game.World);
        if (page == OptionsScreen.Page.Settings) screen.OpenSettings();
        if (page == OptionsScreen.Page.Controls) screen.OpenControls();
        game.Step(2);
        game.Press(Key.DownArrow);
        Assert.Equal(page, screen.Current);
        var list = Draw(game);
        int rings = 0;
        foreach (var c in list.Screen) if (c.Tint == UiSystem.FocusColor) rings++;
        Assert.Equal(4, rings);
        AssertLegible(list);
    }

    private static DrawList Draw(GameFixture game)
    {
        var list = new DrawList { ScreenUnit = Unit };
        game.World.Rendering.Build(list);
        return list;
    }

    /// <summary>Four quads of the focus colour just outside the rect's dark edge, nothing else in that colour.</summary>
    private static void AssertRingAround(DrawList list, ScreenRect r, float edge)
    {
        var outer = new ScreenRect(r.X - edge - UiSystem.FocusRing, r.Y - edge - UiSystem.FocusRing,
            r.Width + 2 * (edge + UiSystem.FocusRing), r.Height + 2 * (edge + UiSystem.FocusRing));
        int found = 0;
        foreach (var c in list.Screen)
        {
            if (c.Tint != UiSystem.FocusColor) continue;
            found++;
            var q = new ScreenRect(c.Center.X - c.Size.X / 2, c.Center.Y - c.Size.Y / 2, c.Size.X, c.Size.Y);
            Assert.True(q.X >= outer.X - 0.01f && q.Right <= outer.Right + 0.01f && q.Y >= outer.Y - 0.01f && q.Bottom <= outer.Bottom + 0.01f,
                $"a ring piece {q} lies outside {outer}");
        }
        Assert.Equal(4, found);
    }

    /// <summary>The ring against the dark edges on both its sides, which part it from whatever the window shows.</summary>
    private static void AssertContrast(DrawList list)
    {
        Assert.True(Contrast(UiSystem.FocusColor, UiSystem.FocusEdgeColor) >= 3f);
        int edges = 0;
        foreach (var c in list.Screen) if (c.Tint == UiSystem.FocusEdgeColor) edges++;
        Assert.True(edges >= 8, "dark edges inside and outside the ring");
    }

    /// <summary>No glyph of a lowercase letter (4 font pixels tall) drawn under 9 screen pixels.</summary>
    internal static void AssertLegible(DrawList list)
    {
        foreach (var c in list.Screen)
        {
            if (c.Size.Y <= 0 || c.Source.Height != 8) continue; // a glyph of the 8-pixel font
            float fontPixel = c.Size.Y / 8f * Unit;
            Assert.True(fontPixel * 4f >= 9f - 0.01f, $"a glyph drawn at {fontPixel} screen pixels per font pixel");
            Assert.True(MathF.Abs(fontPixel - MathF.Round(fontPixel)) < 0.01f, $"a glyph at a non-integer {fontPixel} screen pixels per font pixel");
        }
    }

    private static float Luminance(Color c)
    {
        static float L(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.r) + 0.7152f * L(c.g) + 0.0722f * L(c.b);
    }

    private static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
