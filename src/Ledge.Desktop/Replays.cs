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

        public void Save(string path)
        {
            try { Backend.Recording.Save(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"ledge: could not write the recording {path}: {e.Message}");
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
        };
        return new Recorder(new InputRecorder(devices, recording));
    }

    public static int Play(string file, bool headless, string? dataDir, ILoggerFactory logs)
    {
        if (!File.Exists(file)) return Cli.Fail($"replay {file}: no such file");
        InputRecording recording;
        try { recording = InputRecording.Load(file); }
        catch (InvalidDataException e) { return Cli.Fail($"replay {file}: not a readable recording ({e.Message})"); }
        catch (IOException e) { return Cli.Fail($"replay {file}: {e.Message}"); }

        var content = ContentStore.FindRoot();
        if (content is null) return Cli.Fail("the content folder was not found");
        // A replay never touches the player's own save unless asked to.
        var data = dataDir is not null ? Path.GetFullPath(dataDir) : Directory.CreateTempSubdirectory("ledge-replay-").FullName;
        try
        {
            if (headless)
            {
                var outcome = Replay.RunHeadless(recording, content, data, logs);
                Console.WriteLine(outcome.ToString());
                return 0;
            }
            var input = new ReplayInput(recording);
            var options = Replay.OptionsFor(recording, content, data, input, logs);
            return DesktopGame.Run(options, new WindowOptions
            {
                FrameSource = () => input.Finished ? null : input.NextFrameSeconds,
            }, logs, wrapInput: _ => input);
        }
        catch (InvalidDataException e) { return Cli.Fail($"replay {file}: {e.Message}"); }
        finally
        {
            if (dataDir is null) TryDelete(data);
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
