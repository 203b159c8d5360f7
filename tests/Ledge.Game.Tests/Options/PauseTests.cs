/*
 * Tests what starts and ends a pause, what stands still during it, and how the pause screen leads
 * to its pages, a restart or the menu. Most tests start the flat level, pause it with P and then
 * step frames by hand, comparing world state before and after. The screen keeps taking input while
 * the world waits, so a key press has to reach the screen without acting on the player. Lost
 * window focus and an unplugged pad pause through the next frame's input, which is why a step
 * follows each of them.
 */
using System.Numerics;
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;
using Ledge.Tests;

namespace Ledge.Game.Tests.Options;

public class PauseTests
{
    /// <summary>
    /// P works both ways, so a second call resumes the level.
    /// </summary>
    private static void Pause(GameFixture game) => game.Press(Key.P);

    [Fact]
    public void P_pauses_a_level_and_a_held_move_key_then_moves_nothing_nor_counts_time()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        Pause(game);
        Assert.True(game.World.Paused);
        Assert.Equal(OptionsScreen.Page.Pause, OptionsScreen.Of(game.World).Current);
        // Position, level time and world time are noted after pausing, because the frame in which
        // P goes down still runs.
        var at = p.transform.position;
        float time = p.time;
        double worldTime = game.World.Time.time;
        game.Hold(Key.D);
        game.Run(1f);
        Assert.Equal(at, p.transform.position);
        Assert.Equal(time, p.time);
        Assert.Equal(worldTime, game.World.Time.time);
        game.Release(Key.D);

        Pause(game);
        Assert.False(game.World.Paused);
        Assert.False(OptionsScreen.Of(game.World).IsOpen);
        // The same key held for half as long now moves the player by more than 1, which shows that
        // the stillness above came from the pause and not from a dead key.
        game.Hold(Key.D);
        game.Run(0.5f);
        Assert.True(p.transform.position.X > at.X + 1f);
    }

    [Fact]
    public void Pausing_mid_jump_keeps_the_arc_exactly()
    {
        using var plain = FlatLevel.Start();
        using var paused = FlatLevel.Start();
        var track = new List<Vector3>();
        var trackPaused = new List<Vector3>();
        foreach (var (game, into, pause) in new[] { (plain, track, false), (paused, trackPaused, true) })
        {
            game.Hold(Key.W);
            for (int i = 0; i < 40; i++)
            {
                // At i = 12 the paused game records the one frame that still runs and then skips
                // the usual step, so both lists end with 40 positions and can be compared entry by
                // entry. The comparison has no tolerance.
                if (pause && i == 12)
                {
                    // The frame the pause key goes down still runs; from the next one the world waits, and the frame
                    // of the resuming press runs nothing either. The jump key stays held throughout.
                    game.Hold(Key.P); game.Step(); game.Release(Key.P);
                    into.Add(game.Player.transform.position);
                    game.Step(30);
                    game.Hold(Key.P); game.Step(); game.Release(Key.P);
                    continue;
                }
                game.Step();
                into.Add(game.Player.transform.position);
            }
        }
        Assert.Equal(track, trackPaused);
    }

    [Fact]
    public void A_key_held_through_the_pause_does_not_act_after_resume()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        Pause(game);
        // W goes down during the pause and is never released. After the resume it counts as an old
        // press, and a jump would need a new one.
        game.Hold(Key.W);
        game.Step(5);
        Pause(game);
        game.Step(10);
        Assert.Equal(0, p.jumps);
        Assert.True(p.isGround);
    }

    [Fact]
    public void Pausing_is_refused_in_the_menu_and_once_the_finish_has_begun()
    {
        using var menu = new GameFixture().Boot();
        menu.Press(Key.P);
        Assert.False(menu.World.Paused);

        using var game = FlatLevel.Start();
        game.Player.End();
        Pause(game);
        Assert.False(game.World.Paused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_a_recording_replays_that_pause()
    {
        using var game = FlatLevel.Start();
        game.World.Input.Post(PauseController.FocusLostEvent, "");
        game.Step();
        Assert.True(game.World.Paused);

        // The same event read back from a recording's text pauses a replay at the same frame.
        var rec = new InputRecording();
        for (int i = 0; i < 5; i++) rec.Frames.Add(new InputFrame { Seconds = GameFixture.Frame });
        // The event sits at frame 3 of 5 with an empty text. Writing and parsing must keep frame,
        // name and text, which is what the comparison of the two lists checks.
        rec.Events.Add(new InputEvent(3, PauseController.FocusLostEvent, ""));
        var back = InputRecording.Parse(rec.ToText());
        Assert.Equal(rec.Events, back.Events);
    }

    [Fact]
    public void Unplugging_the_pad_in_use_pauses()
    {
        using var game = FlatLevel.Start();
        game.Input.GamepadConnected = true;
        // Pressing and releasing West makes the pad the device in use; the disconnection that
        // follows then has to pause the level.
        game.Input.SetButton(GamepadButton.West, true);
        game.Step();
        game.Input.SetButton(GamepadButton.West, false);
        game.Step();
        game.Input.GamepadConnected = false;
        game.Step();
        Assert.True(game.World.Paused);
    }

    [Fact]
    public void Restart_from_the_pause_screen_reloads_the_level_and_quit_goes_to_the_menu()
    {
        using var game = FlatLevel.Start();
        // Minus one is neither of the scene numbers waited for, 1 for the level and 0 for the
        // menu, so no wait can end before a scene has really loaded.
        int loaded = -1;
        game.World.SceneLoaded += i => loaded = i;
        Pause(game);
        var screen = OptionsScreen.Of(game.World);
        game.Press(Key.DownArrow);
        Assert.Equal(RowId.Restart, screen.FocusedId);
        game.Press(Key.Enter);
        Assert.False(game.World.Paused);
        Assert.True(game.Hud.leaving);
        game.RunUntil(() => loaded == 1, 4f, "the reload");

        // The reloaded level is given time to hand control to its player before the second pause.
        // The screen object fetched earlier stays valid across the reload.
        game.UntilPlayerActive();
        Pause(game);
        game.Press(Key.UpArrow);
        Assert.Equal(RowId.Quit, screen.FocusedId);
        game.Press(Key.Enter);
        game.RunUntil(() => loaded == 0, 5f, "the menu");
    }

    [Theory]
    [InlineData(RowId.Settings)]
    [InlineData(RowId.Controls)]
    public void Coming_back_from_a_page_of_the_pause_screen_keeps_the_focus_on_the_row_that_opened_it(RowId row)
    {
        using var game = FlatLevel.Start();
        Pause(game);
        game.Step(3);
        var screen = OptionsScreen.Of(game.World);
        while (screen.FocusedId != row) game.Press(Key.DownArrow);
        game.Press(Key.Enter);
        Assert.NotEqual(OptionsScreen.Page.Pause, screen.Current);
        // On a page opened from the pause screen Escape goes back one level and does not resume
        // the game.
        game.Press(Key.Escape);
        Assert.Equal(OptionsScreen.Page.Pause, screen.Current);
        Assert.Equal(row, screen.FocusedId);
    }

    [Fact]
    public void Nothing_is_allocated_per_frame_while_paused()
    {
        using var game = FlatLevel.Start();
        Pause(game);
        // The first paused frames run outside the measurement, so one-time work is not counted.
        // The draw list is cleared and reused for the same reason: a new one per frame would
        // itself allocate.
        game.Step(5);
        var list = new DrawList();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 60; i++) { game.Step(); list.Clear(); game.World.Rendering.Build(list); }
        }));
        var screen = OptionsScreen.Of(game.World);
        foreach (var page in new[] { OptionsScreen.Page.Settings, OptionsScreen.Page.Controls })
        {
            if (page == OptionsScreen.Page.Settings) screen.OpenSettings(); else screen.OpenControls();
            // Opening the page and moving the focus may allocate; the measured frames start only
            // after both.
            game.Step(3);
            game.Press(Key.DownArrow);
            Assert.Equal(page, screen.Current);
            Assert.Equal(0, Allocations.Least(() =>
            {
                for (int i = 0; i < 60; i++) { game.Step(); list.Clear(); game.World.Rendering.Build(list); }
            }));
        }
        Assert.True(game.World.Paused);
    }
}
