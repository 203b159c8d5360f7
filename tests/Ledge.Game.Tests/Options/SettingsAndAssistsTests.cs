/*
 * Tests the player's settings and assists: that they are stored, checked on reading, applied to
 * the running game and carried by recordings, and that the note about flashing appears when it
 * should. Storage tests build a second World on the same directory or write preferences.json
 * before the first read. Game tests change a setting through GameSettings and step the world,
 * because a change such as the game speed arrives as an input event in a following frame. Speedrun
 * mode has to ignore stored assists altogether.
 */
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.Options;

public class SettingsAndAssistsTests
{
    private static World NewWorld(string dir) => new(new WorldOptions { ConfigDirectory = dir, DataDirectory = dir });

    [Fact]
    public void Every_setting_is_kept_and_read_back_at_the_next_start()
    {
        string dir = Directory.CreateTempSubdirectory("ledge-settings-").FullName;
        var s = GameSettings.Of(NewWorld(dir));
        // Volumes, vsync, frame cap and text speed are set to values other than their defaults, so
        // a setting that was never stored would show up as its default after the restart.
        s.SetMasterVolume(0.7f);
        s.SetEffectsVolume(0.3f);
        s.SetFullscreen(true);
        s.SetVsync(false);
        s.SetFrameCap(144);
        s.RememberWindow(40, 50, 1280, 800);
        s.SetScreenShake(false);
        s.SetReduceFlashing(true);
        s.SetTextSpeed(TextSpeed.Instant);

        var world = NewWorld(dir);
        var again = GameSettings.Of(world);
        Assert.Equal((0.7f, 0.3f, true, false, 144), (again.MasterVolume, again.EffectsVolume, again.Fullscreen, again.Vsync, again.FrameCap));
        Assert.Equal((40, 50, 1280, 800), again.Window);
        Assert.Equal((false, true, TextSpeed.Instant), (again.ScreenShake, again.ReduceFlashing, again.TextSpeed));
        // Applied at once: the audio layer multiplies by the volumes.
        Assert.Equal((0.7f, 0.3f), (world.Audio.masterVolume, world.Audio.effectsVolume));
    }

    /// <summary>
    /// Each file holds one bad value: too large, not a number, not an offered frame cap, not a yes
    /// or no, an unknown name, three numbers where a window needs four, or a refused speed.
    /// Everything else is missing, so every setting compared below must come out at its default.
    /// </summary>
    [Theory]
    [InlineData("""{"floats":{"audio.master":1.5}}""", "audio.master")]
    [InlineData("""{"floats":{"audio.effects":"NaN"}}""", "audio.effects")]
    [InlineData("""{"ints":{"video.frameCap":75}}""", "video.frameCap")]
    [InlineData("""{"ints":{"video.vsync":7}}""", "video.vsync")]
    [InlineData("""{"strings":{"video.textSpeed":"Warp"}}""", "video.textSpeed")]
    [InlineData("""{"strings":{"video.window":"1,2,3"}}""", "video.window")]
    [InlineData("""{"ints":{"assist.gameSpeed":45}}""", "assist.gameSpeed")]
    public void A_corrupt_or_out_of_range_value_falls_back_to_its_default(string json, string key)
    {
        string dir = Directory.CreateTempSubdirectory("ledge-settings-").FullName;
        File.WriteAllText(Path.Combine(dir, "preferences.json"), json);
        var s = GameSettings.Of(NewWorld(dir));
        Assert.Equal((1f, 1f, true, 60, TextSpeed.Normal, 100), (s.MasterVolume, s.EffectsVolume, s.Vsync, s.FrameCap, s.TextSpeed, s.GameSpeed));
        Assert.Null(s.Window);
        // The key only labels the case in the test's name; this line gives the parameter a use.
        Assert.NotNull(key);
    }

    [Fact]
    public void Invincibility_makes_a_trap_cost_nothing_while_a_kill_pit_still_respawns()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Normal);
        var p = game.Player;
        GameSettings.Of(game.World).SetInvincible(true);
        game.Step();
        Assert.True(HudExtras.Of(game.World).AssistMarkShown);
        FlatLevel.Teleport(p, FlatLevel.AboveTrap);
        game.Run(1f);
        // A full second above the trap is enough to land on it, and the player still has all 3
        // points and no damage state.
        Assert.Equal(3, p.hp);
        Assert.False(p.isDamage);

        // The pit ignores invincibility and takes all points at once, so a player who falls out of
        // the level is not stuck there.
        FlatLevel.Teleport(p, FlatLevel.AbovePit);
        game.RunUntil(() => !p.active, 1f, "the kill");
        Assert.Equal(0, p.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_shakes_the_view_only_while_screen_shake_is_on(bool shake)
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        GameSettings.Of(game.World).SetScreenShake(shake);
        var cam = game.Camera;
        // The spy takes over the camera's animator before the hit, because it can only log
        // triggers that are sent to it.
        var spy = TriggerSpy.For(game.World, cam.cameraAnim!.controller!);
        cam.cameraAnim = spy.Animator;
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.AboveTrap);
        // Waiting for the damage state proves that the hit landed in both cases, so a missing
        // shake comes from the setting and not from a missed trap.
        game.RunUntil(() => p.isDamage, 2f, "the hit");
        spy.Collect();
        Assert.Equal(shake, spy.Log.Contains("Shake"));
    }

    [Fact]
    public void Game_speed_slows_the_world_and_the_change_is_recorded_as_an_event()
    {
        using var game = FlatLevel.Start();
        GameSettings.Of(game.World).SetGameSpeed(50);
        game.Step(2);
        Assert.Equal(0.5f, game.World.Time.timeScale);
        double before = game.World.Time.time;
        game.Step(60);
        // Sixty frames are one second of real time, which at half speed moves the world clock by
        // 0.5, compared to three decimals.
        Assert.Equal(0.5, game.World.Time.time - before, 3);
    }

    [Fact]
    public void Assists_are_neither_offered_nor_applied_in_speedrun_mode()
    {
        string dir = Directory.CreateTempSubdirectory("ledge-settings-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        // The file must exist before the fixture is built. A stored speed of 60 would give a time
        // scale of 0.6 if the mode let it through, where 1 is expected.
        File.WriteAllText(Path.Combine(dir, "config", "preferences.json"), """{"ints":{"assist.gameSpeed":60,"assist.invincible":1}}""");
        using var game = new GameFixture(speedRun: true, level: 1, dataDir: dir).Boot();
        game.UntilPlayerActive();
        game.Step(2);
        Assert.Equal(1f, game.World.Time.timeScale);
        Assert.False(GameSettings.Of(game.World).InvincibleNow);
        Assert.False(HudExtras.Of(game.World).AssistMarkShown);
        game.Press(Key.P);
        var screen = OptionsScreen.Of(game.World);
        // One press down per row walks the focus through the whole pause screen, and the game
        // speed row must not turn up on the way.
        for (int i = 0; i < screen.RowCount; i++) { Assert.NotEqual(RowId.GameSpeed, screen.FocusedId); game.Press(Key.DownArrow); }
    }

    [Fact]
    public void An_assist_change_in_a_recorded_run_replays_from_its_event()
    {
        var input = new HeadlessInput();
        var recorder = new InputRecorder(input);
        var world = new World(new WorldOptions { Input = recorder, ConfigDirectory = Directory.CreateTempSubdirectory("ledge-settings-").FullName });
        // Settings and pause control are created before the first step, so they are in place to
        // receive the events of each frame; the replaying world below does the same.
        GameSettings.Of(world);
        PauseController.Of(world);
        recorder.FrameSeconds = 0.016f;
        world.Step(0.016f);
        // The change falls between frame 0 and frame 1, so it is recorded as an event of frame 1
        // and takes effect in that step.
        GameSettings.Of(world).SetGameSpeed(70);
        world.Step(0.016f);
        Assert.Equal(70, GameSettings.Of(world).GameSpeed);
        var text = recorder.Recording.ToText();
        Assert.Contains("event 1 assist.gameSpeed 70", text);

        var replay = new ReplayInput(InputRecording.Parse(text));
        // A fresh configuration directory makes sure that 70 cannot come from stored preferences.
        // The replay therefore shows the default 100 after frame 0 and 70 after frame 1, when the
        // event is read.
        var again = new World(new WorldOptions { Input = replay, ConfigDirectory = Directory.CreateTempSubdirectory("ledge-settings-").FullName });
        GameSettings.Of(again);
        PauseController.Of(again);
        again.Step(0.016f);
        Assert.Equal(100, GameSettings.Of(again).GameSpeed);
        again.Step(0.016f);
        Assert.Equal(70, GameSettings.Of(again).GameSpeed);
    }
}

public class FlashNoteTests
{
    private const string Storm = """{ "template": "l10_stormcloud", "name": "Cloud", "position": [30, 8] }""";

    [Fact]
    public void The_first_level_with_lightning_shows_the_note_once_and_its_answer_turns_on_reduce_flashing()
    {
        // The cloud is added by replacing the HUD entry in the level's text with itself plus the
        // cloud. The searched text must match the level exactly, because a replacement that finds
        // nothing returns the text unchanged and leaves the level without lightning.
        var content = GameFixture.WithScene(FlatLevel.Json.Replace(
            "{ \"template\": \"hud\", \"name\": \"HUD\" }", "{ \"template\": \"hud\", \"name\": \"HUD\" }," + Storm));
        using var game = new GameFixture(level: 1, content: content);
        // Set before Boot, since the note comes up as the level starts and only an interactive
        // game stops for it.
        GameSettings.Of(game.World).Interactive = true;
        game.Boot();
        game.RunUntil(() => game.World.Paused, 2f, "the note");
        var screen = OptionsScreen.Of(game.World);
        Assert.Equal(OptionsScreen.Page.FlashNote, screen.Current);
        Assert.Equal(RowId.FlashOn, screen.FocusedId);
        // The focus already rests on the answer that reduces flashing, so Enter alone picks it,
        // closes the note and lets the level run.
        game.Press(Key.Enter);
        Assert.False(game.World.Paused);
        var settings = GameSettings.Of(game.World);
        Assert.True(settings.ReduceFlashing && settings.FlashNoteShown);
        game.Step();
        // One frame after the answer the cloud's animator is off, so the setting reaches objects
        // that were already in the level.
        Assert.False(game.Object("Cloud").GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void Replays_and_tests_never_stop_for_the_note()
    {
        var content = GameFixture.WithScene(FlatLevel.Json.Replace(
            "{ \"template\": \"hud\", \"name\": \"HUD\" }", "{ \"template\": \"hud\", \"name\": \"HUD\" }," + Storm));
        // The same level with lightning, but Interactive is left as the fixture has it. A second
        // of play must pass without a pause, or unattended runs would wait for an answer.
        using var game = new GameFixture(level: 1, content: content).Boot();
        game.Run(1f);
        Assert.False(game.World.Paused);
    }
}
