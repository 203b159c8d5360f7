/*
 * Backs the command-line ways of making and playing input recordings. StartRecording wraps the
 * live devices in a recorder whose Save writes the run out. Play checks a recording against the
 * loaded content, then runs it headless or in a window, while Route turns a route script into a
 * recording by playing it. Play and Route return exit codes, reporting expected failures through
 * Cli.Fail, and both work in a temporary data folder, deleted at the end, unless the caller names
 * one.
 */
using Ledge.Engine;
using Ledge.Game;
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>Recording a run with --record, and playing one back with `replay`.</summary>
internal static class Replays
{
    internal sealed class Recorder(InputRecorder backend)
    {
        public InputRecorder Backend { get; } = backend;

        /// <summary>Writes the recording; false, with one line on stderr, when it could not.</summary>
        public bool Save(string path)
        {
            try
            {
                Backend.Recording.Save(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"ledge: could not write the recording {path}: {e.Message}");
                return false;
            }
        }
    }

    public static Recorder StartRecording(IInputBackend devices, GameHostOptions options)
    {
        var recording = new InputRecording
        {
            Seed = options.Seed,
            StartScene = options.Level ?? 0,
            Difficulty = options.Difficulty?.ToString() ?? "",
            Speedrun = options.SpeedRun,
            Language = options.Language ?? "",
            Clock = options.Device?.Now ?? InputRecording.DefaultClock,
            Network = options.Device?.NetworkReachable ?? false,
        };
        return new Recorder(new InputRecorder(devices, recording));
    }

    /// <summary>
    /// Returns 0 after a headless run, otherwise the window's own exit code or that of Cli.Fail.
    /// The frames and screenshot arguments matter only in a window.
    /// </summary>
    public static int Play(string file, bool headless, string? dataDir, GameLogs logs, int? frames = null, string? screenshot = null)
    {
        if (!File.Exists(file)) return Cli.Fail($"replay {file}: no such file");
        if (!AtomicFile.IsPlainFile(file)) return Cli.Fail($"replay {file}: not a plain file");
        InputRecording recording;
        try { recording = InputRecording.Load(file); }
        catch (InvalidDataException e) { return Cli.Fail($"replay {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Cli.Fail($"replay {file}: {e.Message}"); }

        var content = ContentStore.FindRoot();
        if (content is null) return Cli.Fail("the content folder was not found");
        var store = ContentCheck.Load(content, out var fault);
        if (store is null) return Cli.Fail($"the content cannot be loaded: {fault}");
        // Checked before any temporary folder is made, so a recording that does not fit the
        // content leaves nothing behind.
        if (Replay.Problem(recording, store.Scenes.Count) is { } problem) return Cli.Fail($"replay {file}: {problem}");
        // A replay never touches the player's own save unless asked to.
        var data = dataDir is not null ? Path.GetFullPath(dataDir) : Directory.CreateTempSubdirectory("ledge-replay-").FullName;
        try
        {
            if (headless)
            {
                var outcome = Replay.RunHeadless(recording, content, data, logs, content: store);
                Console.WriteLine(outcome.ToString());
                return 0;
            }
            var input = new ReplayInput(recording);
            var options = Replay.OptionsFor(recording, content, data, input, logs);
            // One ReplayInput serves the options, the window and the input hook; wrapInput ignores
            // the devices it is offered and returns the replay.
            return DesktopGame.Run(options, new WindowOptions
            {
                Replay = input,
                Frames = frames,
                Screenshot = screenshot,
            }, logs, wrapInput: _ => input, content: ContentStart.Of(store));
        }
        catch (InvalidDataException e) { return Cli.Fail($"replay {file}: {e.Message}"); }
        catch (ContentException e) { return Cli.Fail($"the content cannot be loaded: {e.Message}"); }
        finally
        {
            // Runs on failure too, but a folder the caller named is kept.
            if (dataDir is null) TryDelete(data);
        }
    }

    /// <summary>
    /// Least game time between two trace lines, in seconds; Route reads it anew after each line.
    /// </summary>
    internal static double TraceEvery = 0.25;

    public static int Route(string file, string? outFile, bool trace, string? dataDir)
    {
        if (!File.Exists(file)) return Cli.Fail($"route {file}: no such file");
        if (!AtomicFile.IsPlainFile(file)) return Cli.Fail($"route {file}: not a plain file");
        RouteScript script;
        try { script = RouteScript.Load(file); }
        catch (Exception e) when (e is InvalidDataException or FormatException or OverflowException)
        {
            return Cli.Fail($"route {file}: {e.Message}");
        }
        var content = ContentStore.FindRoot();
        if (content is null) return Cli.Fail("the content folder was not found");
        var data = dataDir is not null ? Path.GetFullPath(dataDir) : Directory.CreateTempSubdirectory("ledge-route-").FullName;
        try
        {
            double next = 0;
            // Filled by the callback below, so the latest host can still be reported once Record
            // has returned or thrown.
            GameHost? last = null;
            int frames = 0;
            InputRecording recording;
            try
            {
                recording = script.Record(content, data, host =>
                {
                    last = host;
                    frames++;
                    // Frames are counted before this return, so the total also covers those not
                    // traced.
                    if (!trace || host.World.Time.time < next) return;
                    // Counts on from the actual frame time, not the previous mark: a line at 0.26
                    // puts the next at 0.51 or later.
                    next = host.World.Time.time + TraceEvery;
                    Console.WriteLine(Trace(host));
                });
            }
            catch (InvalidDataException e)
            {
                // Printed even without tracing, to show where the run stood when the script
                // failed. It is null when the failure came before the first callback.
                if (last is not null) Console.WriteLine(Trace(last));
                return Cli.Fail($"route {file}: {e.Message}");
            }
            Console.WriteLine(Replay.OutcomeOf(last!, frames).ToString());
            // Reached only when the whole script played through, so a failed route writes no
            // recording.
            if (outFile is not null) recording.Save(outFile);
            return 0;
        }
        finally
        {
            if (dataDir is null) TryDelete(data);
        }
    }

    /// <summary>
    /// Formats one line with fixed-width time, position and velocity, so successive lines can be
    /// compared by column. Flags print as 1 or 0, a player without a body shows zero velocity, and
    /// a scene without a player gets a shorter line.
    /// </summary>
    private static string Trace(GameHost host)
    {
        var p = host.Find<Player>(Tags.Player);
        if (p is null) return Cli.Invariant($"{host.World.Time.time,7:0.00} scene {host.World.CurrentSceneIndex} no player");
        var pos = p.transform.position;
        var v = p.rb?.velocity ?? default;
        return Cli.Invariant($"{host.World.Time.time,7:0.00} s{host.World.CurrentSceneIndex} pos {pos.X,7:0.00} {pos.Y,6:0.00} vel {v.X,6:0.00} {v.Y,6:0.00} hp {p.hp} ground {(p.isGround ? 1 : 0)} wall {(p.isWall ? 1 : 0)} active {(p.active ? 1 : 0)} face {(p.facingRight ? "R" : "L")} push {p.forceX:0.0} jump {(p.isJump ? 1 : 0)}{(p.isJump2 ? 1 : 0)} t {p.time:0.00}");
    }

    /// <summary>
    /// Best effort: a locked, protected or already missing folder is left as it is, so cleaning up
    /// changes neither the exit code nor an exception on its way out.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
