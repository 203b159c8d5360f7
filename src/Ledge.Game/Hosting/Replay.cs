using System.Globalization;
using System.Numerics;
using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game;

/// <summary>Where a replayed run ended.</summary>
public sealed record ReplayOutcome(int Scene, int Frames, Vector2? PlayerPosition, float? Time)
{
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var pos = PlayerPosition is { } p ? string.Create(inv, $"{p.X:0.###} {p.Y:0.###}") : "none";
        var time = Time is { } t ? t.ToString("0.###", inv) : "none";
        return $"scene {Scene.ToString(inv)}\nframes {Frames.ToString(inv)}\nplayer {pos}\ntime {time}";
    }
}

/// <summary>Runs recorded inputs through the game: the same seed, start and frame times give the same run.</summary>
public static class Replay
{
    /// <summary>The start options a recording asks for.</summary>
    public static GameHostOptions OptionsFor(InputRecording recording, string? contentRoot, string dataDirectory, IInputBackend input,
        ILoggerFactory? logs = null)
    {
        if (Problem(recording, null) is { } problem) throw new InvalidDataException(problem);
        GameStats.Difficulty? difficulty = null;
        if (recording.Difficulty.Length > 0)
        {
            StartChoices.Difficulty(recording.Difficulty, out var d);
            difficulty = d;
        }
        var start = Game.SpeedrunStart.ReadFrom(recording);
        return new GameHostOptions
        {
            SpeedrunStart = start,
            ContentRoot = contentRoot,
            DataDirectory = dataDirectory,
            ConfigDirectory = Path.Combine(dataDirectory, "config"),
            Seed = recording.Seed,
            Level = start is null && recording.StartScene > 0 ? recording.StartScene : null,
            Difficulty = start is null ? difficulty : null,
            SpeedRun = start is null && recording.Speedrun,
            Language = string.IsNullOrEmpty(recording.Language) ? null : recording.Language,
            Input = input,
            LoggerFactory = logs ?? NullLoggerFactory.Instance,
            // The machine as it was when the run was recorded, so the menu decides the same way.
            Device = new HeadlessDevice { Now = recording.Clock, NetworkReachable = recording.Network },
            MaxFixedStepsPerFrame = GameHostOptions.PlayFixedSteps,
            RecordedHeader = recording.Header,
        };
    }

    /// <summary>
    /// What is wrong with a recording's start, by the command line's own rules, naming the header line; null when
    /// nothing is. The start scene is checked when the build's number of scenes is given.
    /// </summary>
    public static string? Problem(InputRecording recording, int? scenes)
    {
        if (recording.Difficulty.Length > 0 && StartChoices.Difficulty(recording.Difficulty, out _) is { } d)
            return Line(recording, "difficulty", $"difficulty \"{recording.Difficulty}\": {d}");
        if (recording.Language.Length > 0 && StartChoices.Language(recording.Language) is { } l)
            return Line(recording, "language", $"language \"{recording.Language}\": {l}");
        if (recording.Header.TryGetValue(RecordingStart.SpeedrunKey, out var speedrun) && speedrun is not ("true" or "false"))
            return Line(recording, RecordingStart.SpeedrunKey, $"speedrun \"{speedrun}\": speedrun is true or false");
        if (scenes is { } n && recording.StartScene > 0 && StartChoices.Level(recording.StartScene, n) is { } s)
            return Line(recording, "scene", $"scene {recording.StartScene}: {s}");
        return null;
    }

    private static string Line(InputRecording recording, string key, string problem) =>
        recording.HeaderLine(key) is > 0 and var line ? $"line {line}: {problem}" : problem;

    /// <summary>Plays every frame of a recording without a window; <paramref name="afterFrame"/> sees each frame.</summary>
    public static ReplayOutcome RunHeadless(InputRecording recording, string? contentRoot, string dataDirectory,
        ILoggerFactory? logs = null, Action<GameHost>? afterFrame = null, ContentStore? content = null)
    {
        var input = new ReplayInput(recording);
        var options = OptionsFor(recording, contentRoot, dataDirectory, input, logs);
        content ??= GameHost.LoadContent(contentRoot ?? ContentStore.FindRoot()
            ?? throw new DirectoryNotFoundException("the content folder was not found"));
        if (Problem(recording, content.Scenes.Count) is { } problem) throw new InvalidDataException(problem);
        var host = new GameHost(options, content);
        host.Boot();
        int frames = 0;
        while (!input.Finished)
        {
            host.Step(input.NextFrameSeconds);
            frames++;
            afterFrame?.Invoke(host);
        }
        // The caller may read or remove the data folder next: the run's bests are on the disk first.
        BackgroundFiles.Flush();
        return OutcomeOf(host, frames);
    }

    public static ReplayOutcome OutcomeOf(GameHost host, int frames)
    {
        var player = host.Find<Player>(Tags.Player);
        Vector2? pos = player is null ? null : player.transform.position.XY();
        return new ReplayOutcome(host.World.CurrentSceneIndex, frames, pos, player?.time);
    }
}
