/*
 * Drives the HUD in a running game and checks its health bar, menu and retry fills, speedrun
 * texts, result animation and touch buttons. Tests either call the Hud's methods directly or press
 * keys through the fixture, then advance game time and read the fill amounts, flags and scene
 * index. Most timing checks bracket a moment, with one assertion just before it and one just
 * after. Where a trigger matters, a TriggerSpy's animator replaces the HUD's own before the call
 * under test. Tests that compare formatted times set the thread's culture and put it back in a
 * finally block.
 */
using System.Globalization;
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;
using Ledge.Tests;

namespace Ledge.Game.Tests.LevelFlow;

public class HudTests
{
    [Fact]
    public void The_bar_glides_by_twice_the_frame_time_and_stops_within_0_005_of_its_goal()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        var bar = hud.hpImage!;
        // With a maximum of 4, SetHP(2) makes the goal 2 / 4 = 0.5. The fill is forced to 1 first
        // so the glide starts from a known place.
        hud.SetMaxHP(4f);
        bar.fillAmount = 1f;
        hud.SetHP(2f);
        Assert.True(hud.hpSet);
        Assert.True(hud.hpAnim!.GetBool("SetHP"));

        float prev = 1f;
        int frames = 0;
        // The 600-frame cap ends the loop if the bar never settles; the check of hpSet after the
        // loop then fails instead of the test hanging.
        while (hud.hpSet && frames++ < 600)
        {
            // hpSet is still true here, so the gap left by the last frame must be over the
            // tolerance; a bar that kept gliding after coming within 0.005 would fail.
            Assert.True(Math.Abs(prev - 0.5f) > 0.005f);
            game.Step();
            // Each frame closes a share of the remaining gap, so the bar slows as it nears the
            // goal. With a frame of 0.02 s, the first step would go from 1 to 1 + (0.5 - 1) * 2 *
            // 0.02 = 0.98.
            Assert.Equal(prev + (0.5f - prev) * 2f * GameFixture.Frame, bar.fillAmount, 1e-5f);
            prev = bar.fillAmount;
        }
        Assert.False(hud.hpSet);
        Assert.True(Math.Abs(bar.fillAmount - 0.5f) <= 0.005f);
        Assert.False(hud.hpAnim.GetBool("SetHP"));
    }

    [Fact]
    public void A_second_hit_while_the_bar_is_busy_fires_SetHPNew_and_retargets_it()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        var spy = TriggerSpy.For(game.World, hud.hpAnim!.controller!);
        // The spy has to be in place before the first SetHP, because the test also proves that a
        // hit on an idle bar fires no SetHPNew.
        hud.hpAnim = spy.Animator;
        hud.SetMaxHP(4f);
        hud.SetHP(3f);
        Assert.Equal(0, spy.Count("SetHPNew"));
        // Five frames leave the bar still gliding towards 3 / 4 = 0.75, so the next hit finds it
        // busy and must move the goal to 2 / 4 = 0.5.
        game.Step(5);
        float fill = hud.hpImage!.fillAmount;
        hud.SetHP(2f);
        Assert.Equal(1, spy.Count("SetHPNew"));
        Assert.Equal(0.5f, hud.hpNew);
        game.Step();
        Assert.True(hud.hpImage.fillAmount < fill && hud.hpImage.fillAmount > 0.5f);
    }

    [Fact]
    public void Five_menu_presses_over_one_second_leave_0_7_then_drain_to_0_1_and_drop_to_0()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        var fill = hud.menuImage!;
        // A press adds 0.2 and the fill drains 0.3 a second, so each 0.25 s wait costs 0.075: 0.2,
        // 0.325, 0.45, 0.575, 0.7.
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) game.Host.Step(0.25f);
            hud.MenuPad();
        }
        Assert.Equal(0.7f, fill.fillAmount, 1e-3f);
        Assert.True(hud.menuGoG);

        // Draining from 0.7 to 0.1 takes 0.6 / 0.3 = 2 s. After 1.95 s the fill is 0.115, and 0.2
        // s later it has passed 0.1 and dropped straight to 0.
        game.Run(1.95f);
        Assert.True(fill.fillAmount > 0.1f && fill.fillAmount < 0.12f);
        game.Run(0.2f);
        Assert.Equal(0f, fill.fillAmount);
        Assert.False(hud.menuGoG);
        // A confirmed menu action changes scene about 3 s later, so a 4 s wait shows that none was
        // started.
        game.Run(4f);
        Assert.Equal(1, game.World.CurrentSceneIndex);
    }

    [Fact]
    public void The_menu_key_adds_a_fifth_per_press()
    {
        using var game = FlatLevel.Start();
        game.Press(Key.Escape);
        Assert.Equal(0.2f, game.Hud.menuImage!.fillAmount, 0.01f);
    }

    [Fact]
    public void Holding_the_menu_button_confirms_after_about_a_second_and_releasing_at_0_9_s_empties_it()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        hud.Menu(true);
        game.Run(0.9f);
        // Holding fills about 1 a second, unlike the steps of 0.2 from presses. Letting go sets
        // the fill to 0 at once, with no drain.
        Assert.Equal(0.9f, hud.menuImage!.fillAmount, 0.02f);
        hud.Menu(false);
        Assert.Equal(0f, hud.menuImage.fillAmount);
        game.Run(4f);
        Assert.Equal(1, game.World.CurrentSceneIndex);

        hud.Menu(true);
        // menuGo turning false marks the confirmation. The scene must then change between 2.9 and
        // 3.1 s later, which the next two runs bracket.
        game.RunUntil(() => !hud.menuGo, 1.2f, "the held menu to confirm");
        game.Run(2.9f);
        Assert.Equal(1, game.World.CurrentSceneIndex);
        game.Run(0.2f);
        Assert.Equal(0, game.World.CurrentSceneIndex);
    }

    [Fact]
    public void In_normal_play_the_retry_button_and_speedrun_texts_are_hidden_and_retry_does_nothing()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        Assert.False(hud.retryButton!.activeSelf);
        Assert.False(hud.speedRunTimeText!.gameObject.activeSelf);
        Assert.False(hud.speedRunBackTimeText!.gameObject.activeSelf);
        Assert.False(hud.speedRunNeedTimeText!.gameObject.activeSelf);
        Assert.False(hud.speedrunAnim!.gameObject.activeSelf);

        // Three presses are enough to reload the level in a speedrun, so the same input proves
        // that retry is ignored here; Retry(true) covers the held button as well.
        for (int i = 0; i < 3; i++) game.Press(Key.R);
        hud.Retry(true);
        game.Run(2f);
        Assert.Equal(0f, hud.retryImage!.fillAmount);
        Assert.False(hud.retryGo);
        Assert.False(hud.retryGoG);
        Assert.Equal(1, game.World.CurrentSceneIndex);
    }

    [Theory]
    [InlineData(GameStats.Difficulty.Easy, 4)]
    [InlineData(GameStats.Difficulty.Normal, 3)]
    [InlineData(GameStats.Difficulty.Hardcore, 1)]
    public void The_bar_is_marked_into_one_segment_per_hit_point(GameStats.Difficulty difficulty, int segments)
    {
        using var game = FlatLevel.Start(difficulty);
        Assert.Equal(segments, global::Ledge.Game.Player.HitPointsFor(difficulty));
        var marks = game.Hud.hpAnim!.transform.Find("Segments")!;
        var shown = new List<float>();
        for (int i = 0; i < marks.childCount; i++)
            if (marks.GetChild(i).gameObject.activeSelf) shown.Add(marks.GetChild(i).gameObject.GetComponent<UiRect>()!.position.X + 3f);
        var width = marks.gameObject.GetComponent<UiRect>()!.size.X;
        // The marks sit between segments, so n segments need n - 1 marks: with 4 they stand at
        // 1/4, 2/4 and 3/4 of the width, and with 1 the list must be empty.
        Assert.Equal(Enumerable.Range(1, segments - 1).Select(i => width * i / segments), shown);
    }

    /// <summary>
    /// Boots without a level so that the best time is in the save before level 1 loads and its HUD
    /// reads it. Index 1 is the level's number. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    private static GameFixture SpeedrunLevel1(float best = 0f)
    {
        var game = new GameFixture(speedRun: true).Boot();
        game.Save.lvlSpeedrunTime1[1] = best;
        game.Scenes.GoTo(1);
        game.Step(2);
        return game;
    }

    [Fact]
    public void In_a_speedrun_three_quick_retry_presses_reload_the_level_with_speedrun_still_on()
    {
        using var game = SpeedrunLevel1();
        var hud = game.Hud;
        Assert.True(hud.retryButton!.activeSelf);
        var p = game.Player;
        for (int i = 0; i < 3; i++) game.Press(Key.R);
        // The scene index is 1 before and after a reload, so a new Player object is the sign that
        // it happened.
        game.RunUntil(() => game.Host.Find<Player>(Tags.Player) != p, 2f, "the reload");
        Assert.Equal(1, game.World.CurrentSceneIndex);
        Assert.True(game.Stats.speedRun);
    }

    [Fact]
    public void In_a_speedrun_the_menu_action_goes_to_the_menu_with_speedrun_off()
    {
        using var game = SpeedrunLevel1();
        // The fill drains between presses, so five quick presses fall just short: a sixth confirms.
        for (int i = 0; i < 5; i++) game.Press(Key.Escape);
        Assert.True(game.Hud.menuImage!.fillAmount is > 0.9f and < 1f);
        game.Press(Key.Escape);
        game.RunUntil(() => game.World.CurrentSceneIndex == 0, 4f, "the menu");
        Assert.False(game.Stats.speedRun);
    }

    [Theory]
    [InlineData(0f, false, "")]
    [InlineData(23.45678f, true, "23.45678")]
    public void The_speedrun_HUD_shows_the_target_with_00_and_the_best_time_in_full_or_hides_it(float best, bool shown, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The best time is written with the current culture's separator, so the expected
        // "23.45678" needs a culture with a point. The target keeps its comma, "32,00", even under
        // this culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = SpeedrunLevel1(best);
            var hud = game.Hud;
            Assert.Equal("32,00", hud.speedRunNeedTimeText!.text);
            Assert.Equal(shown, hud.speedRunBackTimeText!.gameObject.activeSelf);
            if (shown) Assert.Equal(text, hud.speedRunBackTimeText.text);
            game.UntilPlayerActive();
            game.Step(30);
            // The expected text comes from the same formatter, so this checks that the clock
            // follows the player's time; the digits themselves are covered by the two format tests
            // below.
            Assert.Equal(TimeFormat.Format(TimeFormat.CutToHundredths(game.Player.time)), hud.speedRunTimeText!.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The limit counts significant digits, not decimals: 1234567.8 has eight and is rounded to
    /// 1234568, while 23.45678 has seven and stays whole.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "", "0.1")]
    [InlineData(12.5f, "", "12.5")]
    [InlineData(12.5f, "de-DE", "12,5")]
    [InlineData(12f, "", "12")]
    [InlineData(1234567.8f, "", "1234568")]
    [InlineData(23.45678f, "", "23.45678")]
    public void Times_are_written_with_at_most_seven_digits_and_the_locales_separator(float value, string cultureName, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        try { Assert.Equal(expected, TimeFormat.Format(value)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The time is cut, not rounded: 12.349 gives 12.34 and 0.999 gives 0.99, so the clock never
    /// shows a time that hasn't been reached. Trailing zeros are dropped.
    /// </summary>
    [Theory]
    [InlineData(12.349f, "12.34")]
    [InlineData(12.3f, "12.3")]
    [InlineData(12f, "12")]
    [InlineData(0.999f, "0.99")]
    public void The_clock_shows_the_time_cut_to_hundredths(float time, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = FlatLevel.Start();
            game.Hud.TimeUpd(time);
            Assert.Equal(expected, game.Hud.speedRunTimeText!.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_clock_text_allocates_nothing_while_its_value_stays_the_same()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        // The first call writes the text, so the measured ones find it in place. They run from
        // 10.001 to 10.00199, which all cut to 10, so none may build a new string.
        hud.TimeUpd(10.001f);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++) hud.TimeUpd(10.001f + i * 0.00001f);
        }));
    }

    /// <summary>
    /// Level 1's target is 32 s and the comparison is strict: exactly 32 gives Break.
    /// </summary>
    [Theory]
    [InlineData(31.99f, "Finish")]
    [InlineData(32f, "Break")]
    [InlineData(40f, "Break")]
    public void The_result_shows_Finish_only_below_the_target_time(float time, string expected)
    {
        using var game = new GameFixture(level: 1).Boot();
        game.Step();
        var hud = game.Hud;
        var spy = TriggerSpy.For(game.World, hud.speedrunAnim!.controller!);
        hud.speedrunAnim = spy.Animator;
        game.Player.time = time;
        hud.End();
        spy.Collect();
        // The whole log is compared, so a second trigger fails the test just as a wrong one does.
        Assert.Equal(new[] { expected }, spy.Log);
    }
}

/// <summary>
/// Covers how a dialog hides and shows the touch buttons, and how pointer input decides whether
/// they are drawn. Being active and being drawn are separate states here.
/// </summary>
public class TouchButtonTests
{
    [Fact]
    public void A_dialog_hides_the_touch_buttons_after_a_second_and_frees_the_player_when_it_ends()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        var p = game.Player;
        var buttons = hud.inputButtons!.gameObject;
        Assert.True(p.active);

        // The player is frozen at once but the buttons go only after about 1 s, bracketed at 0.9
        // and 1.1 s. Showing them again has no delay for either.
        hud.InputButtonsSetActive(false);
        Assert.False(p.active);
        game.Run(0.9f);
        Assert.True(buttons.activeSelf);
        game.Run(0.2f);
        Assert.False(buttons.activeSelf);

        hud.InputButtonsSetActive(true);
        Assert.True(p.active);
        Assert.True(buttons.activeSelf);
    }

    [Fact]
    public void Touch_buttons_stay_active_whether_or_not_they_are_drawn()
    {
        using var game = FlatLevel.Start();
        var ui = game.World.GetService<UiSystem>();
        Assert.False(ui.lastInputWasPointer);
        var list = new DrawList();
        game.World.Rendering.Build(list);
        // The count with no pointer input yet is the baseline. activeSelf is true in both states,
        // so only the size of the draw list can show the difference.
        int keyboardOnly = list.Screen.Count;

        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(900, 500), false));
        game.Step();
        // A click (not a mere move) brings the touch buttons out.
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(950, 520), true));
        game.Step();
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(950, 520), false));
        game.Step();
        Assert.True(ui.lastInputWasPointer);
        list.Clear();
        game.World.Rendering.Build(list);
        Assert.True(list.Screen.Count > keyboardOnly, "the touch buttons are drawn after pointer input");
        Assert.True(game.Hud.inputButtons!.gameObject.activeSelf);
    }

    [Fact]
    public void A_dialog_shorter_than_a_second_leaves_the_touch_buttons_shown()
    {
        using var game = FlatLevel.Start();
        var hud = game.Hud;
        hud.InputButtonsSetActive(false);
        game.Run(0.5f);
        hud.InputButtonsSetActive(true);
        // This ends 2 s after the hide request, well past the 1 s at which it would have acted, so
        // a hide still pending after the dialog's end would be caught.
        game.Run(1.5f);
        Assert.True(hud.inputButtons!.gameObject.activeSelf);
        Assert.True(game.Player.active);
    }
}
