/*
 * Drives the dialog system through a miniature level: most tests add a dialog to a StoryWorld,
 * step a frame so it starts, select it with OpenDialogButton or by walking the player into its
 * zone, then press on with NextDialog. The first press opens the box and starts the first part; a
 * later press ends the current part, runs its end hook and starts the next or closes the dialog.
 * So a dialog of n parts takes n + 1 presses. Hook order is read from a HookLog on the dialog's
 * own object, which also notes whether the player was still held.
 */
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Game.Tests.Story;

public class DialogTests
{
    /// <summary>
    /// The target "." is the dialog's own object, so these parts need the HookLog that AddLogged
    /// puts there.
    /// </summary>
    private const string SageParts = """
        { "end": [{ "target": ".", "call": "HookLog.Log", "arg": "part1" }] },
        { "end": [{ "target": ".", "call": "HookLog.Log", "arg": "part2" }] },
        { "end": [{ "target": ".", "call": "HookLog.Log", "arg": "part3" }] }
        """;

    private static Dialog AddSage(StoryWorld w, float timeToEnd = 0f, float x = 0f) =>
        AddLogged(w, "Sage", SageParts, timeToEnd, x);

    /// <summary>
    /// Adds a dialog with a HookLog beside it and an end hook that logs "end". Empty parts give a
    /// dialog with no parts at all, because AddDialog is told to fill in 0 of them.
    /// </summary>
    private static Dialog AddLogged(StoryWorld w, string name, string parts, float timeToEnd = 0f, float x = 0f)
    {
        // Invariant culture keeps the decimal point: a comma from the machine's locale would break
        // the JSON.
        var seconds = timeToEnd.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // This text is spliced into the open Dialog component, so it closes that one and leaves
        // the HookLog open for the template's own closing brace. A brace added at the end would
        // make the JSON invalid.
        var extra = ", \"timeToEnd\": " + seconds + ", \"dialogEnd\": [{ \"target\": \".\", \"call\": \"HookLog.Log\", \"arg\": \"end\" }] }, { \"type\": \"HookLog\" ";
        var d = w.AddDialog(name, 0, x, partsJson: parts, extra: extra);
        return d;
    }

    /// <summary>
    /// Works only for dialogs made by AddLogged or AddSage; others have no HookLog.
    /// </summary>
    private static List<string> Calls(Dialog d) => d.GetComponent<HookLog>()!.Calls;

    /// <summary>
    /// Looks at the child's own active flag, not at whether its parents are shown.
    /// </summary>
    private static bool Visible(StoryWorld w, string child) => w.Dm.transform.Find(child)!.gameObject.activeSelf;

    /// <summary>
    /// The last two frame times are as long as a character's 0.035 s or longer, so the typewriter
    /// must catch up by several characters in one frame to keep the pace.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.035f)]
    [InlineData(0.05f)]
    public void A_twenty_character_text_is_typed_whole_after_0_7_seconds_of_game_time(float frame)
    {
        var w = new StoryWorld();
        var d = w.AddDialog("Sage", 3);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        // The first character appears with the press itself, before a frame has run.
        Assert.Equal("T", w.Shown);
        Assert.True(w.Dm.audioType!.isPlaying, "the typewriter blips");

        // At 0.035 s a character, 0.6 s is enough for about 18 of the 20.
        w.Run(0.6f, frame);
        Assert.True(w.Shown.Length < 20, $"typed {w.Shown.Length} characters at 0.6 s");
        // writeText is set while typing goes on and null once the text is whole.
        Assert.NotNull(w.Dm.writeText);

        // The extra frame absorbs the rounding of the run to whole frames, so at least 0.7 s have
        // passed in total.
        w.Run(0.1f + frame, frame);
        Assert.Equal("Twenty characters ok", w.Shown);
        Assert.Null(w.Dm.writeText);
    }

    /// <summary>
    /// A single space as the name is how a dialog says that nobody speaks; its texts are still
    /// looked up, under "Dialog. .1".
    /// </summary>
    [Theory]
    [InlineData("Sage", "Sage:")]
    [InlineData(" ", "")]
    [InlineData("Twin", "Twin:")]
    public void The_speaker_label_is_the_name_and_a_colon_and_none_for_a_single_space(string name, string label)
    {
        var w = new StoryWorld();
        var d = w.AddDialog(name, 1);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        Assert.Equal(label, w.Speaker);
    }

    [Fact]
    public void A_speaker_talks_while_its_part_is_typed_and_stands_idle_otherwise()
    {
        var w = new StoryWorld();
        // The first brace closes the Dialog component and the Speaker is left open for the
        // template to close, as in AddLogged.
        var d = w.AddDialog("Sage", 2, extra: """ }, { "type": "SpriteRenderer", "sprite": "speaker_mira_idle_0" }, { "type": "Animator", "controller": "speaker_mira" }, { "type": "Speaker" """);
        var anim = d.GetComponent<Animator>()!;
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        // Selecting the dialog is not enough to make the speaker talk; the flag waits for the
        // first press.
        Assert.False(anim.GetBool(Ledge.Game.Speaker.TalkFlag));
        w.Dm.NextDialog();
        // The flag is read after a frame has run, not straight after the press.
        w.Step();
        Assert.True(anim.GetBool(Ledge.Game.Speaker.TalkFlag));
        w.Run(1f); // "Twenty characters ok" is typed whole after 0.7 s
        Assert.False(anim.GetBool(Ledge.Game.Speaker.TalkFlag));
        w.Dm.NextDialog();
        w.Step();
        Assert.True(anim.GetBool(Ledge.Game.Speaker.TalkFlag));
    }

    [Theory]
    [InlineData("English", "Sage", "Old Sage:")]
    [InlineData("Russian", "Sage", "Старый мудрец:")]
    [InlineData("Russian", "Twin", "Twin:")] // no name in the table: the dialog's own
    public void The_speaker_label_shows_the_name_from_the_table_in_the_current_language(string language, string name, string label)
    {
        // The name is looked up as "Speaker." plus the dialog's nameDialog. Twin has no such row,
        // so its label falls back to nameDialog itself, in Russian too.
        var w = new StoryWorld();
        w.World.Localization.Set("English", "Speaker.Sage", "Old Sage");
        w.World.Localization.Set("Russian", "Speaker.Sage", "Старый мудрец");
        w.World.Localization.CurrentLanguage = language;
        var d = w.AddDialog(name, 1);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        Assert.Equal(label, w.Speaker);
    }

    [Fact]
    public void A_speaker_label_made_as_the_level_loads_follows_a_later_change_of_language()
    {
        var w = new StoryWorld();
        w.World.Localization.Set("English", "Speaker.Sage", "Old Sage");
        w.World.Localization.Set("Russian", "Speaker.Sage", "Старый мудрец");
        var d = w.AddDialog("Sage", 2);
        w.Step();
        // The dialog has already started under the earlier language, so a label text stored at
        // that time would come out as the English one here.
        w.World.Localization.CurrentLanguage = "Russian"; // after the level loaded
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        Assert.Equal("Старый мудрец:", w.Speaker);
        w.World.Localization.CurrentLanguage = "English";
        // SpeakerLabel is asked directly: this checks that a label made now is in the new
        // language, not that the one on screen is rewritten.
        Assert.Equal("Old Sage:", w.Dm.SpeakerLabel("Sage"));
    }

    /// <summary>
    /// Alpha 0 marks a colour as unset, whatever its other channels: [1, 0, 0, 0] is not red but a
    /// pass to the next level. The -1 in the last row is this test's own sign for the presenter's
    /// colour.
    /// </summary>
    [Theory]
    [InlineData("[1, 0, 0, 1]", "[0, 1, 0, 1]", 1f, 0f, 0f)]  // the part's own colour
    [InlineData("[1, 0, 0, 0]", "[0, 1, 0, 1]", 0f, 1f, 0f)]  // part unset: the dialog's
    [InlineData("[1, 0, 0, 0]", "[0, 1, 0, 0]", -1f, -1f, -1f)] // both unset: the presenter's
    public void A_part_takes_its_colour_else_the_dialogs_else_the_presenters(string part, string dialog, float r, float g, float b)
    {
        var w = new StoryWorld();
        // With two dollar signs only double braces are filled in, so the JSON's single braces stay
        // literal. StandartColor lands inside the Dialog component, next to its parts.
        var d = w.AddDialog("Sage", 0, partsJson: $$"""{ "color": {{part}} }""", extra: ", \"StandartColor\": " + dialog);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        // The presenter's colour is read from the DialogManager, so the test holds whatever the
        // HUD template sets.
        var expected = r < 0 ? w.Dm.StandartColor : new Color(r, g, b, 1f);
        Assert.Equal(expected, w.Dm.text!.color);
    }

    [Fact]
    public void A_dialog_runs_part_by_part_then_closes_and_its_zone_no_longer_reacts()
    {
        var w = new StoryWorld();
        var d = AddSage(w);
        w.Step();
        // The zone reaches from x = -1 to 1 and the player starts at -50, so this move is what
        // enters it.
        w.MovePlayerTo(0f);
        Assert.True(w.Dm.isDialog);
        Assert.True(w.Dm.dialogButton!.activeSelf);
        // Entering only selects the dialog; the part number stays at 0 until a press.
        Assert.Equal(0, w.Dm.dialogNumber);

        w.Dm.NextDialog();
        w.Step();
        Assert.Equal("Open", w.Dm.anim!.CurrentState);
        Assert.True(Visible(w, "Box"));
        Assert.True(w.Player.isDialoge);
        Assert.False(w.Player.active);
        // The dialog turns inactive as it opens, not as it ends, which is what later keeps its
        // zone from reacting.
        Assert.False(d.active);
        // The opening press ends no part, so no hook has run.
        Assert.Empty(Calls(d));

        // This press comes while the first text is still being typed: it moves straight on to
        // "Second part." rather than completing the first.
        w.Dm.NextDialog();
        Assert.Equal("S", w.Shown);
        // The part's hook runs while the player is still held.
        Assert.Equal(new[] { "part1 (held)" }, Calls(d));
        w.Dm.NextDialog();
        // Three presses so far: one opened the dialog and two moved on, so the third part is
        // showing.
        Assert.Equal(3, w.Dm.dialogNumber);

        w.Dm.NextDialog();
        w.Step();
        Assert.Equal("Close", w.Dm.anim.CurrentState);
        Assert.False(w.Dm.dialogButton.activeSelf);
        Assert.False(w.Dm.isDialog);
        // The part number goes back to 0 so that the next dialog starts from its first part.
        Assert.Equal(0, w.Dm.dialogNumber);
        // Without a delay the end hook runs before the player is let go.
        Assert.Equal(new[] { "part1 (held)", "part2 (held)", "part3 (held)", "end (held)" }, Calls(d));
        Assert.False(w.Player.isDialoge);
        Assert.True(w.Player.active);

        // Leaving and coming back makes a fresh entry; without it the zone would have nothing to
        // react to.
        w.MovePlayerTo(-20f);
        w.MovePlayerTo(0f);
        Assert.False(w.Dm.isDialog);
        Assert.False(w.Dm.dialogButton.activeSelf);
    }

    [Fact]
    public void Entering_and_leaving_a_zone_shows_and_hides_the_button_without_starting_anything()
    {
        var w = new StoryWorld();
        var d = AddSage(w);
        w.Step();
        w.MovePlayerTo(0f);
        Assert.True(w.Dm.dialogButton!.activeSelf);
        Assert.Same(d, w.Dm.dialogSelect);
        w.MovePlayerTo(-20f);
        Assert.False(w.Dm.dialogButton.activeSelf);
        Assert.False(w.Dm.isDialog);
        // Only a press uses the dialog up; walking through leaves it ready.
        Assert.True(d.active);
        Assert.False(w.Player.isDialoge);
        Assert.Empty(Calls(d));
    }

    [Fact]
    public void With_overlapping_zones_the_last_entered_or_left_is_selected_and_leaving_hides_the_button()
    {
        var w = new StoryWorld();
        // The first zone covers -1 to 1 and the second 0.2 to 2.2, so they overlap between 0.2 and
        // 1. The part counts differ, 3 against 1, to tell the two apart.
        var a = w.AddDialog("Sage", 3, x: 0f);
        var b = w.AddDialog("Twin", 1, x: 1.2f);
        w.Step();
        w.MovePlayerTo(-0.6f); // inside the first only
        Assert.Same(a, w.Dm.dialogSelect);
        w.MovePlayerTo(0.6f);  // inside both: the second was entered last
        Assert.Same(b, w.Dm.dialogSelect);
        Assert.Equal(1, w.Dm.dialogSelectCount);
        Assert.True(w.Dm.isDialog);
        w.MovePlayerTo(1.8f);  // left the first, still inside the second
        // Leaving also selects: the first dialog becomes the selected one as the player walks out
        // of it, and the button hides although the player still stands in the second zone.
        Assert.Same(a, w.Dm.dialogSelect);
        Assert.False(w.Dm.isDialog);
        Assert.False(w.Dm.dialogButton!.activeSelf);
    }

    [Fact]
    public void A_character_hidden_by_its_own_last_line_still_lets_the_player_go_after_the_delay()
    {
        var w = new StoryWorld();
        var d = AddLogged(w, "Twin", "{}", timeToEnd: 1f);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        // One part takes two presses: this one opens the dialog and the next ends it and starts
        // the delay.
        w.Dm.NextDialog();
        w.Dm.NextDialog();
        // The delay is already running here, so letting the player go must not depend on the
        // dialog's object staying active.
        d.gameObject.SetActive(false); // e.g. a part's hook makes the character walk away
        w.Run(1.2f);
        Assert.False(w.Player.isDialoge);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_delayed_end_holds_the_player_for_real_seconds_whatever_the_time_scale(float timeScale)
    {
        var w = new StoryWorld();
        var d = AddLogged(w, "Twin", "{}", timeToEnd: 2f);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        // Set before the closing press, so the whole delay runs under this scale.
        w.World.Time.timeScale = timeScale;
        w.Dm.NextDialog();
        // Two real seconds are 0.5 s of game time at scale 0.25 and 6 s at scale 3, so a delay
        // counted in game time would miss the window of 1.95 to 2.05 s in both cases.
        double start = w.World.Time.realtimeSinceStartup;
        while (w.World.Time.realtimeSinceStartup - start < 1.95) w.Step();
        Assert.True(w.Player.isDialoge);
        Assert.Empty(Calls(d));
        while (w.World.Time.realtimeSinceStartup - start < 2.05) w.Step();
        Assert.False(w.Player.isDialoge);
        // With a delay the player is let go before the end hook runs.
        Assert.Equal(new[] { "end" }, Calls(d));
    }

    [Fact]
    public void A_part_hook_that_makes_the_dialog_active_again_skips_the_end_hook_and_allows_a_replay()
    {
        var w = new StoryWorld();
        // The part's own end hook sets the dialog active again during the press that closes it.
        var d = AddLogged(w, "Twin", """{ "end": [{ "target": ".", "call": "Dialog.SetActive", "arg": true }] }""");
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        w.Dm.NextDialog();
        Assert.True(d.active);
        // The end hook is skipped when the dialog is found active again, yet the player must still
        // be let go.
        Assert.Empty(Calls(d));
        Assert.False(w.Player.isDialoge);
    }

    [Fact]
    public void A_dialog_without_parts_opens_and_ends_in_one_press()
    {
        var w = new StoryWorld();
        // With no part to show, the opening press is also the closing one, and the end hook still
        // runs while the player is held.
        var d = AddLogged(w, "Empty", "");
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        Assert.Equal(new[] { "end (held)" }, Calls(d));
        Assert.Equal(0, w.Dm.dialogNumber);
        Assert.False(w.Player.isDialoge);
    }

    [Fact]
    public void In_speedrun_mode_every_part_hook_then_the_end_fire_at_level_start_and_the_zone_shows_nothing()
    {
        var w = new StoryWorld(speedRun: true);
        var d = AddSage(w, timeToEnd: 3f);
        // Checked before any step: the hooks run as the dialog is placed. None is marked "(held)",
        // since the player is never stopped for them.
        Assert.Equal(new[] { "part1", "part2", "part3", "end" }, Calls(d));
        Assert.False(d.active);
        // The delay of 3 s is set to 0, so nothing waits for the end.
        Assert.Equal(0f, d.timeToEnd);
        w.Step();
        w.MovePlayerTo(0f);
        Assert.False(w.Dm.isDialog);
        Assert.False(w.Dm.dialogButton!.activeSelf);
    }

    [Theory]
    [InlineData(TextSpeed.Normal, 0.35f)]
    [InlineData(TextSpeed.Fast, 0.14f)]
    [InlineData(TextSpeed.Instant, 0f)]
    public void The_text_speed_setting_sets_the_typing_pace(TextSpeed speed, float secondsForTenCharacters)
    {
        var w = new StoryWorld();
        GameSettings.Of(w.World).SetTextSpeed(speed);
        // Texts are found by "Dialog.", the dialog's name and the part's number counted from 1.
        w.World.Localization.Set("English", "Dialog.Ten.1", "abcdefghij");
        var d = w.AddDialog("Ten", 1);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        // Timing starts after the press, which has already put up the first character. The loop
        // gives up after a second of game time, so a stuck typewriter fails the assertion instead
        // of hanging.
        double start = w.World.Time.time;
        while (w.Dm.text!.length < 10 && w.World.Time.time - start < 1) w.Step();
        // The tolerance of 0.04 s covers about two frames, and also the first character, which
        // costs no wait: nine waits of 0.035 s make 0.315 s, not 0.35 s.
        Assert.Equal(secondsForTenCharacters, (float)(w.World.Time.time - start), 0.04f);
    }

    [Fact]
    public void The_typewriter_allocates_nothing_per_character()
    {
        var w = new StoryWorld();
        // 2000 characters take about 70 s at the normal pace, so the text can't run out during the
        // measurement.
        w.World.Localization.Set("English", "Dialog.Long.1", new string('a', 2000));
        var d = w.AddDialog("Long", 1);
        w.Step();
        w.Dm.OpenDialogButton(true, d);
        w.Dm.NextDialog();
        // Past the HUD's button hiding and the player's start, so only the typing goes on.
        w.Step(200);
        int typed = w.Dm.text!.length;
        long allocated = Allocations.Least(() => w.Step(60));
        // Sixty frames are one second, about 28 characters at 0.035 s. Without this check a
        // typewriter that had stopped would pass as one that allocates nothing.
        Assert.True(w.Dm.text.length - typed > 25, "the text kept typing");
        Assert.Equal(0, allocated);
    }
}
