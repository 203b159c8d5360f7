/*
 * Checks the medal, the finish line and the speedrun gate by teleporting the player onto them and
 * stepping the game until the contact is handled. The medal's claim and save flags are followed
 * through pick-up, loss and finish; the finish must then write progress to the save and change
 * scene after a fixed delay. The player turning inactive is the sign that the finish was reached.
 * Gate tests edit the save before the level loads, since the gate's state is read from it.
 */
using System.Globalization;
using System.Numerics;
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.LevelFlow;

public class MedalTests
{
    private static GameObject Effect(GameFixture game) => game.Object("CarriedMedal");

    [Fact]
    public void Touching_the_medal_twice_picks_it_up_once()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var medal = game.Medal;
        var spy = TriggerSpy.For(game.World, medal.anim!.controller!);
        medal.anim = spy.Animator;
        Assert.False(Effect(game).activeSelf);

        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        // Contact counts on entering, so the player is moved 5 units away and back to make a
        // second one. The spy then has to show a single Claim.
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal + new Vector2(5, 0));
        game.Step(3);
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);

        Assert.True(medal.claim);
        Assert.Equal(1, spy.Count("Claim"));
        Assert.True(Effect(game).activeSelf);
    }

    [Fact]
    public void A_lost_medal_hides_its_carried_effect_two_seconds_later_and_can_be_picked_up_again()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var medal = game.Medal;
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        medal.Back();
        Assert.False(medal.claim);
        // The effect's hiding is bracketed: still shown 1.9 s after the loss, gone at 2.1 s.
        game.Run(1.9f);
        Assert.True(Effect(game).activeSelf);
        game.Run(0.2f);
        Assert.False(Effect(game).activeSelf);

        // The player must leave before the medal returns, so that coming back is a new contact.
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal + new Vector2(5, 0));
        game.Run(1.5f); // the medal's return clip
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        Assert.True(medal.claim);
        Assert.True(Effect(game).activeSelf);
    }

    [Fact]
    public void A_medal_picked_up_again_within_two_seconds_of_a_loss_keeps_its_carried_effect_shown()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var medal = game.Medal;
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        // Standing clear before Back makes the later teleport a fresh contact, and the medal is
        // taken again about 1 s after the loss.
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal + new Vector2(5, 0));
        game.Step(3);
        medal.Back();
        game.Run(1f);
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        Assert.True(medal.claim);

        // This goes to about 3 s after the loss, past the 2 s at which the effect would be hidden,
        // so a hide left over from Back would show up here.
        game.Run(2f);
        Assert.True(Effect(game).activeSelf);
    }

    [Fact]
    public void A_secured_medal_ignores_Back()
    {
        using var game = FlatLevel.Start();
        var medal = game.Medal;
        FlatLevel.Teleport(game.Player, FlatLevel.AtMedal);
        game.Step(3);
        // Save has to come before Back: once save is set, Back must neither clear claim nor play
        // the lost sound.
        medal.Save();
        medal.Back();
        Assert.False(medal.audioLost!.isPlaying);
        Assert.True(medal.claim);
        Assert.True(medal.save);
    }

    [Fact]
    public void Finishing_a_speedrun_never_secures_a_carried_medal()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, speedRun: true, level: 1).Boot();
        var p = game.UntilPlayerActive();
        var medal = game.Medal;
        // A speedrun normally disables the medal's collider, so without this the player could not
        // claim it and the test would have nothing to prove.
        FinishTests.KeepInPlay(medal);
        FlatLevel.Teleport(p, new Vector2(88.5f, 17.0f));
        game.Step(3);
        Assert.True(medal.claim);
        FlatLevel.Teleport(p, new Vector2(115f, 2.3f));
        game.RunUntil(() => !p.active, 1f, "the finish");
        Assert.False(medal.save);
    }
}

/// <summary>
/// Covers the finish line: what it records, how long it takes to leave the level, and that neither
/// a second contact nor a late respawn disturbs it. The medal tests above borrow KeepInPlay from
/// here.
/// </summary>
public class FinishTests
{
    internal static readonly Vector2 Level1Finish = new(115f, 2.3f);
    private static readonly Vector2 Level1Medal = new(88.5f, 17.0f);

    /// <summary>Makes a fixture of the level's medal: level data that would leave it live in a speedrun.</summary>
    internal static void KeepInPlay(BonusMedal medal)
    {
        // The animator is stopped and the collider switched on by hand, so touching the medal
        // claims it although a speedrun starts with that collider off. Call it once the player is
        // active and before the teleport.
        medal.anim!.enabled = false;
        medal.GetComponent<CircleCollider>()!.enabled = true;
    }

    [Fact]
    public void In_a_speedrun_the_medal_is_out_of_play_touched_or_after_a_hit()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, speedRun: true, level: 1).Boot();
        var p = game.UntilPlayerActive();
        var medal = game.Medal;
        var picture = medal.transform.Find("Picture")!.gameObject;
        var effect = game.World.FindWithTag(Tags.BonusMedalParticle);
        Assert.False(medal.GetComponent<CircleCollider>()!.enabled);
        Assert.False(picture.activeSelf);

        FlatLevel.Teleport(p, Level1Medal);
        game.Step(5);
        Assert.False(medal.claim);
        Assert.False(medal.audioSource!.isPlaying);
        // No effect object found counts as hidden, just like one that is inactive.
        Assert.True(effect is null || !effect.activeSelf);

        // A hit's return and a pick-up's trigger leave it where it is.
        medal.anim!.SetTrigger("Back");
        game.Step(40);
        medal.anim.SetTrigger("Claim");
        game.Step(40);
        Assert.False(picture.activeSelf);
        Assert.False(medal.GetComponent<CircleCollider>()!.enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_finish_records_the_level_the_medal_in_normal_play_and_the_time_in_a_speedrun(bool speedRun, bool withMedal)
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, speedRun: speedRun, level: 1).Boot();
        var p = game.UntilPlayerActive();
        if (withMedal)
        {
            // The real medal is out of play in a speedrun; this one stands for level data that would leave it live.
            if (speedRun) KeepInPlay(game.Medal);
            FlatLevel.Teleport(p, Level1Medal);
            game.Step(2);
            Assert.True(game.Medal.claim);
        }
        FlatLevel.Teleport(p, Level1Finish);
        game.RunUntil(() => !p.active, 1f, "the finish");
        // The time is taken as the player goes inactive and compared ten frames later, which
        // proves that the clock stops with the finish.
        float finalTime = p.time;
        game.Step(10);
        Assert.Equal(finalTime, p.time);
        Assert.False(p.goTime);

        var save = game.Save;
        var d = GameStats.Difficulty.Normal;
        Assert.Equal(1, save.FinishedFor(d));
        // A claimed medal is recorded only in normal play, and a time only in a speedrun; the
        // other entry must keep its default of false or 0.
        Assert.Equal(withMedal && !speedRun, save.MedalsFor(d)![1]);
        Assert.Equal(speedRun ? finalTime : 0f, save.TimesFor(d)![1]);
        // Speedrun mode is already off here, while level 1 is still showing, not only after the
        // next level loads.
        Assert.False(game.Stats.speedRun);
        // The save is written in the background, so the file can be checked only after Flush.
        BackgroundFiles.Flush();
        Assert.True(File.Exists(save.FullPath));
        if (withMedal && !speedRun) Assert.True(game.Medal.save);

        // The pause before the blackout is 2.5 s after a speedrun, else 1 s; then 3 s of blackout.
        float pause = speedRun ? 2.5f : 1f;
        // The change is due 1 + 3 = 4 s after a normal finish and 2.5 + 3 = 5.5 s after a
        // speedrun. This stops just short of it, counting the ten frames already run, and the next
        // 0.4 s goes past it.
        game.Run(pause + 2.8f);
        Assert.Equal(1, game.World.CurrentSceneIndex);
        game.Run(0.4f);
        Assert.Equal(2, game.World.CurrentSceneIndex);
        Assert.False(game.Stats.speedRun);
    }

    [Fact]
    public void Finishing_an_earlier_level_again_keeps_the_progress_and_the_medal_flag()
    {
        using var game = new GameFixture(level: 1).Boot();
        var save = game.Save;
        // The save already has level 2 finished, so finishing level 1 must not lower the value to
        // 1. The medal isn't touched in this run, and its flag must stay true all the same.
        save.lvlFinished1 = 2;
        save.lvlMedalBonus1[1] = true;
        var p = game.UntilPlayerActive();
        FlatLevel.Teleport(p, Level1Finish);
        game.RunUntil(() => !p.active, 1f, "the finish");
        Assert.Equal(2, save.lvlFinished1);
        Assert.True(save.lvlMedalBonus1[1]);
        BackgroundFiles.Flush();
        Assert.True(File.Exists(save.FullPath));
    }

    [Fact]
    public void The_last_level_leads_back_to_the_menu_and_a_second_finish_contact_changes_nothing()
    {
        using var game = FlatLevel.Start(extraObjects: """{ "template": "finish", "name": "Finish", "position": [-80, 0] }""");
        var p = game.Player;
        var spy = TriggerSpy.For(game.World, p.anim!.controller!);
        p.anim = spy.Animator;
        FlatLevel.Teleport(p, new Vector2(-80f, 0.02f));
        game.RunUntil(() => !p.active, 1f, "the finish");
        // Time is measured from the first contact. The player leaves and comes back about half a
        // second later, so a second contact that restarted the sequence would miss the 4 s by far
        // more than the 0.05 s allowed.
        float reached = (float)game.World.Time.time;
        game.Run(0.3f);
        FlatLevel.Teleport(p, new Vector2(-84f, 0.02f));
        game.Run(0.2f);
        FlatLevel.Teleport(p, new Vector2(-80f, 0.02f));
        game.Run(0.2f);
        Assert.Equal(1, spy.Count("Finish"));

        game.RunUntil(() => game.World.CurrentSceneIndex == 0, 5f, "the menu");
        // Four seconds is the 1 s pause of normal play plus the 3 s blackout.
        Assert.Equal(4f, (float)game.World.Time.time - reached, 0.05f);
    }

    [Fact]
    public void A_fatal_hit_on_the_finish_line_never_hands_control_back_after_the_end()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Hardcore);
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.AboveTrap);
        // Hardcore gives a single hit point, so one trap hit is fatal. End is then called by hand
        // while the return from that hit is still to come.
        game.RunUntil(() => p.hp == 0, 2f, "the fatal hit");
        p.End();
        var at = p.transform.position;
        // A respawn during this wait would make the player active or move it, so both are checked
        // against the state at End.
        game.Run(4.5f);
        Assert.False(p.active);
        Assert.Equal(at.X, p.transform.position.X, 2);
    }
}

/// <summary>
/// Covers the gate that turns a finished level into a speedrun: when it shows, what time it
/// displays and what entering it does.
/// </summary>
public class SpeedrunGateTests
{
    /// <summary>
    /// The gate needs normal play and a finish on the difficulty being played. With no best time it
    /// reads SPEEDRUN; otherwise the time is cut, so 31.999 shows 31.99 and not 32. The Easy case
    /// has a finish and a time, but only on Normal, so the gate stays hidden.
    /// </summary>
    [Theory]
    [InlineData(GameStats.Difficulty.Normal, 0, 0f, false, false, null)]
    [InlineData(GameStats.Difficulty.Normal, 1, 0f, false, true, "SPEEDRUN")]
    [InlineData(GameStats.Difficulty.Normal, 1, 23.456f, false, true, "23.45")]
    [InlineData(GameStats.Difficulty.Normal, 2, 31.999f, false, true, "31.99")]
    [InlineData(GameStats.Difficulty.Easy, 0, 23.456f, false, false, null)] // only Normal has finished it
    [InlineData(GameStats.Difficulty.Normal, 1, 23.456f, true, false, null)]
    public void The_gate_shows_only_in_normal_play_of_a_level_finished_on_this_difficulty_with_the_best_time_cut_to_hundredths(
        GameStats.Difficulty d, int finishedOnNormal, float bestOnNormal, bool speedRun, bool shown, string? text)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // Boots without a level, because progress and best time must be in the save before
            // GoTo loads the level and the gate decides whether to show.
            using var game = new GameFixture(difficulty: d, speedRun: speedRun).Boot();
            game.Save.lvlFinished2 = finishedOnNormal;
            game.Save.lvlSpeedrunTime2[1] = bestOnNormal;
            game.Scenes.GoTo(1);
            game.Step(2);
            var gate = game.Object("Gate");
            Assert.Equal(shown, gate.activeSelf);
            if (text is not null) Assert.Equal(text, game.Object("Gate/Best").GetComponent<TextLabel>()!.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Entering_the_gate_switches_speedrun_on_and_reloads_the_level_at_its_speedrun_start_once()
    {
        using var game = new GameFixture().Boot();
        game.Save.lvlFinished1 = 1;
        game.Scenes.GoTo(1);
        game.Step(2);
        var p = game.UntilPlayerActive();
        var gate = game.Object("Gate").GetComponent<SpeedrunTrigger>()!;
        FlatLevel.Teleport(p, new Vector2(3.5f, 2.1f));
        game.Step(3);
        Assert.True(gate.touch);
        Assert.True(game.Stats.speedRun);
        // The player leaves the gate and enters again while the reload is pending; the second
        // entry must not upset it.
        FlatLevel.Teleport(p, new Vector2(7f, 2.1f));
        game.Step(3);
        FlatLevel.Teleport(p, new Vector2(3.5f, 2.1f));
        // This is read six steps after the first entry, so the 0.15 s tolerance on the 2 s delay
        // has to cover those frames too.
        float entered = (float)game.World.Time.time;

        // The level reloads into the same scene index, so a different Player object is what shows
        // that it happened.
        game.RunUntil(() => game.Host.Find<Player>(Tags.Player) != p, 3f, "the reload");
        Assert.Equal(2f, (float)game.World.Time.time - entered, 0.15f);
        Assert.Equal(1, game.World.CurrentSceneIndex);
        Assert.True(game.Stats.speedRun);
        game.Step(2);
        // With speedrun mode now on, the reloaded level hides its gate.
        Assert.False(game.Object("Gate").activeSelf);
        game.Run(3f);
        Assert.Equal(1, game.World.CurrentSceneIndex);
    }
}
