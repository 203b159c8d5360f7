/*
 * Drives booted games through scripted moments and checks the state left behind. The first two
 * tests run on after the moment itself, so a delayed action that still changes the player or the
 * buttons would show. The third checks the medal as soon as the finish has stopped the player.
 */
using System.Numerics;
using Ledge.Engine;

using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.LevelFlow;

public class MendedFaultTests
{
    [Fact]
    public void A_fatal_hit_on_the_finish_line_never_hands_control_back_after_the_end()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Hardcore);
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.AboveTrap);
        game.RunUntil(() => p.hp == 0, 2f, "the fatal hit");
        // End is called while hp is still 0, so the death and the ending overlap; the 4.5 s that
        // follow give a delayed return of control time to show.
        p.End();
        var at = p.transform.position;
        game.Run(4.5f);
        Assert.False(p.active);
        Assert.Equal(at.X, p.transform.position.X, 2);
    }

    [Fact]
    public void A_dialog_shorter_than_a_second_leaves_the_touch_buttons_shown()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        hud.InputButtonsSetActive(false);
        game.Run(0.5f);
        hud.InputButtonsSetActive(true);
        // This puts the check 2 s after the hide, late enough to catch a hide that was still
        // pending when the buttons came back.
        game.Run(1.5f);
        Assert.True(hud.inputButtons!.gameObject.activeSelf);
        Assert.True(game.Player.active);
    }

    [Fact]
    public void Finishing_a_speedrun_never_secures_a_carried_medal()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, speedRun: true, level: 1).Boot();
        var p = game.UntilPlayerActive();
        var medal = game.Medal;
        FinishTests.KeepInPlay(medal);
        FlatLevel.Teleport(p, new Vector2(88.5f, 17.0f));
        game.Step(3);
        Assert.True(medal.claim);
        FlatLevel.Teleport(p, new Vector2(115f, 2.3f));
        game.RunUntil(() => !p.active, 1f, "the finish");
        Assert.False(medal.save);
    }
}
