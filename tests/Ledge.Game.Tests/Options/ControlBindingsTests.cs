/*
 * Tests how control bindings are changed, stored, read back and used, from direct calls on
 * ControlBindings up to the controls screen, a running level and a recording. Restarts are
 * imitated by building a second World on the same directory, so whatever the second one knows must
 * have come from the preferences file. Bindings form a layer over the defaults: two keys and one
 * pad button per action, addressed by the index that A looks up from a path. Conflicts are settled
 * by swapping, so a rebinding can change two actions at once.
 */
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;
using Microsoft.Extensions.Logging;

namespace Ledge.Game.Tests.Options;

public class ControlBindingsTests
{
    /// <summary>
    /// Configuration and data share the given directory, which lets a later world on the same path
    /// read what an earlier one stored. Without a logger factory the messages are dropped.
    /// </summary>
    private static World NewWorld(string dir, ILoggerFactory? logs = null) => new(new WorldOptions
    {
        ConfigDirectory = dir,
        DataDirectory = dir,
        LoggerFactory = logs ?? Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
    });

    private static string TempDir() => Directory.CreateTempSubdirectory("ledge-bindings-").FullName;

    private static int A(string path) => ControlBindings.IndexOf(path);

    // Each case: what the player does, then the bindings of the named actions that result ("key1,key2|button").
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a new jump key replaces the first key, the second stays", ["key Player/Jump 0 Space"], ["Player/Jump=Space,UpArrow|South"] },
        { "a key of another action is swapped, never lost", ["key Player/Jump 0 E"], ["Player/Jump=E,UpArrow|South", "Player/Dialog=W,None|West"] },
        { "a pad button of another action is swapped", ["button Player/Jump West"], ["Player/Jump=W,UpArrow|West", "Player/Dialog=E,None|South"] },
        { "menu commands swap among themselves only", ["key UI/Submit 0 Escape"], ["UI/Submit=Escape,Space|South", "UI/Cancel=Enter,None|East", "Player/Menu=Escape,None|Start"] },
        { "moving left takes a new key, the stick stays", ["key Player/Move/negative 0 J"], ["Player/Move/negative=J,LeftArrow|DpadLeft"] },
        { "reset gives every default back", ["key Player/Jump 0 Space", "button Player/Retry LeftShoulder", "reset"], ["Player/Jump=W,UpArrow|South", "Player/Retry=R,None|North"] },
        { "setting a default again stores no override", ["key Player/Jump 0 Space", "key Player/Jump 0 W"], ["Player/Jump=W,UpArrow|South"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rebinding_swaps_on_conflict_and_survives_a_restart(string why, string[] steps, string[] expected)
    {
        string dir = TempDir();
        var world = NewWorld(dir);
        var b = ControlBindings.Of(world);
        foreach (var step in steps)
        {
            // A step is a verb and its arguments: "key Player/Jump 0 E" puts E into key slot 0 of
            // Player/Jump, and "button Player/Jump West" sets the pad button, which has no slot
            // number. A misspelt key or button name makes the parse throw, so the case fails.
            var w = step.Split(' ');
            switch (w[0])
            {
                case "key": b.RebindKey(A(w[1]), int.Parse(w[2]), Enum.Parse<Key>(w[3])); break;
                case "button": b.RebindButton(A(w[1]), Enum.Parse<GamepadButton>(w[2])); break;
                case "reset": b.ResetToDefaults(); break;
            }
        }
        // A new start reads the stored layer back.
        var again = ControlBindings.Of(NewWorld(dir));
        // The same expectations are checked on the bindings just changed and on those read back,
        // so a swap that worked in memory but was stored for one action only would fail.
        foreach (var bindings in new[] { b, again })
            foreach (var e in expected)
            {
                // The split is at the first equals sign: "Player/Jump=E,UpArrow|South" gives the
                // path Player/Jump and the wanted text E,UpArrow|South, the form rebuilt from the
                // effective binding below.
                var (path, want) = (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]);
                var got = bindings.Effective(A(path));
                Assert.True(want == $"{got.Key1},{got.Key2}|{got.Button}", $"{why}: {path} is {got.Key1},{got.Key2}|{got.Button}");
            }
        // Actions nobody touched keep the stored defaults.
        Assert.Equal(new InputOverride(Key.R, Key.None, GamepadButton.North), again.Effective(A("Player/Retry")));
    }

    [Fact]
    public void The_controls_screen_rebinds_with_the_next_press_and_Escape_or_waiting_cancels()
    {
        using var game = FlatLevel.Start();
        game.Press(Key.P);
        var screen = OptionsScreen.Of(game.World);
        screen.OpenControls();
        game.Step(2);
        // Two presses down reach the row that rebinds the first key of Player/Jump, and Enter
        // makes it listen for the next key.
        game.Press(Key.DownArrow);
        game.Press(Key.DownArrow);
        game.Press(Key.Enter);
        Assert.True(screen.Listening);
        // While the screen listens, Escape ends the listening and is not taken as the new key, so
        // W stays bound.
        game.Press(Key.Escape);
        Assert.False(screen.Listening);
        Assert.Equal(Key.W, ControlBindings.Of(game.World).Effective(A("Player/Jump")).Key1);

        game.Press(Key.Enter);
        // The extra half second takes the wait clearly past the limit, so the result does not hang
        // on the exact frame at which it ends.
        game.Run(OptionsScreen.ListenSeconds + 0.5f);
        Assert.False(screen.Listening);

        game.Press(Key.Enter);
        game.Press(Key.J);
        Assert.False(screen.Listening);
        Assert.Equal(Key.J, ControlBindings.Of(game.World).Effective(A("Player/Jump")).Key1);
        // None of the presses, Escape included, may have closed the pause and let the level run
        // on.
        Assert.True(game.World.Paused);
    }

    [Fact]
    public void A_bad_stored_entry_is_ignored_with_a_log_line_and_the_rest_applies()
    {
        string dir = TempDir();
        // Of the four entries only the first is good, and its empty button part is accepted. The
        // others have an unknown action, an unknown key name and no equals sign, which makes the
        // three warnings counted below; Retry falls back to R.
        File.WriteAllText(Path.Combine(dir, "preferences.json"),
            """{"ints":{},"floats":{},"strings":{"controls.bindings":"Player/Jump=Space|;Player/Fly=Q|;Player/Retry=Nope|North;garbage"}}""");
        var logs = new ListLogs();
        var b = ControlBindings.Of(NewWorld(dir, logs));
        Assert.Equal(Key.Space, b.Effective(A("Player/Jump")).Key1);
        Assert.Equal(Key.R, b.Effective(A("Player/Retry")).Key1);
        Assert.Equal(3, logs.Warnings.Count(l => l.Contains("Ignored the stored control binding")));
    }

    [Fact]
    public void A_rebound_jump_key_jumps_in_a_level_and_the_stored_description_is_unchanged()
    {
        using var game = FlatLevel.Start();
        ControlBindings.Of(game.World).RebindKey(A("Player/Jump"), 0, Key.Space);
        game.Press(Key.Space);
        Assert.Equal(1, game.Player.jumps);
        // A rebinding leaves the input description alone: both the JSON and the action's own list
        // still name w while Space does the jumping. The key in force must therefore be asked of
        // ControlBindings.
        Assert.Contains("<Keyboard>/w", PlayerContolols.Json);
        Assert.Contains(game.Player.input!.Player.Jump.bindings, x => x.path == "<Keyboard>/w");
    }

    [Fact]
    public void The_bindings_in_force_ride_in_a_recording_and_a_replay_uses_them()
    {
        using var game = new GameFixture().Boot();
        ControlBindings.Of(game.World).RebindKey(A("Player/Jump"), 0, Key.Space);
        var rec = new InputRecording();
        game.Host.WriteRecordingHeader(rec.Header);
        // The recording gets one frame by hand, since nothing here records a real run; the header
        // is what matters.
        rec.Frames.Add(new InputFrame { Seconds = 0.016f });
        var back = InputRecording.Parse(rec.ToText());
        Assert.Equal("Player/Jump=Space,UpArrow|South", back.Header[ControlBindings.PrefsKey]);

        // The replay has its own data directory, so Space can reach it only through the
        // recording's header and not through the preferences of the first game.
        var host = new GameHost(Replay.OptionsFor(back, ContentPaths.Root, game.DataDirectory + "/replay", new ReplayInput(back)), GameFixture.Real);
        Assert.Equal(Key.Space, ControlBindings.Of(host.World).Effective(A("Player/Jump")).Key1);
    }

    /// <summary>
    /// One object is both factory and logger, so warnings of every category land in the same list,
    /// already formatted for the text search.
    /// </summary>
    private sealed class ListLogs : ILoggerFactory, ILogger
    {
        public List<string> Warnings { get; } = new();
        public ILogger CreateLogger(string categoryName) => this;
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.Warning) Warnings.Add(formatter(state, exception));
        }
    }
}
