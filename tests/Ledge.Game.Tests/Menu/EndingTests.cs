/*
 * Checks the ending shown in the menu: two slides, then rolling credits. LoadedMenu boots the
 * game, sets or clears Stats.endingDue, passes the age gate and lets two frames run, after which
 * the Ending component has either started or stayed idle. While it shows, the menu's widgets are
 * blocked; keys or elapsed time move it on.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

public class EndingTests
{
    private static (GameFixture game, Ending ending) LoadedMenu(bool due)
    {
        var game = new GameFixture().Boot();
        // The flag must be set before StartGame, because the ending is decided in the frames that
        // follow it.
        game.Stats.endingDue = due;
        game.Find<UIMenu>(Tags.GameCanvas).StartGame(new DateTime(1990, 1, 1));
        game.Step(2);
        return (game, game.Object("Canvas/Ending").GetComponent<Ending>()!);
    }

    private static bool Shown(GameFixture game, string path) => game.Object(path).activeInHierarchy;

    [Fact]
    public void After_the_last_level_the_menu_shows_the_slides_then_the_credits_once_and_E_or_jump_moves_on()
    {
        var (game, ending) = LoadedMenu(due: true);
        // LoadedMenu hands over a running fixture, so the caller has to dispose of it.
        using var _ = game;
        Assert.True(ending.showing);
        // Showing the ending uses up the flag, which is what keeps it to one showing.
        Assert.False(game.Stats.endingDue);
        Assert.True(Shown(game, "Canvas/EndingWindow/Slide1"));
        Assert.True(game.World.GetService<UiSystem>().inputBlocked);

        game.Press(Key.E);
        game.Step();
        Assert.False(Shown(game, "Canvas/EndingWindow/Slide1"));
        Assert.True(Shown(game, "Canvas/EndingWindow/Slide2"));
        game.Press(Key.W);
        game.Step();
        Assert.True(Shown(game, "Canvas/EndingWindow/Credits"));

        game.Run(3f); // the roll rises
        Assert.True(ending.showing);
        game.Press(Key.E);
        game.Step();
        Assert.False(ending.showing);
        Assert.False(Shown(game, "Canvas/EndingWindow"));
        Assert.False(game.World.GetService<UiSystem>().inputBlocked);
    }

    [Fact]
    public void The_slides_move_on_by_themselves_and_the_roll_ends_when_it_has_left_the_screen()
    {
        var (game, ending) = LoadedMenu(due: true);
        using var _ = game;
        // Two slides at slideSeconds each, plus half a second of slack, lands just inside the
        // credits.
        game.Run(ending.slideSeconds * 2 + 0.5f);
        Assert.True(Shown(game, "Canvas/EndingWindow/Credits"));
        game.RunUntil(() => !ending.showing, 60f, "the end of the roll");
    }

    [Fact]
    public void Without_a_just_finished_game_the_menu_shows_no_ending()
    {
        var (game, ending) = LoadedMenu(due: false);
        using var _ = game;
        game.Step(10);
        Assert.False(ending.showing);
        Assert.False(Shown(game, "Canvas/EndingWindow"));
    }
}
