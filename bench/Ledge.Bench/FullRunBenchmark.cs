using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// A full-game run replayed headless from its stored recording, against each level's own speedrun recording:
/// frames per second of each. The goal: the full run replays at least as fast as its slowest level does alone
/// (its loads and start state cost nothing per frame). The full run is first played from the levels' speedrun
/// routes, as the tests play it.
/// </summary>
internal static class FullRunBenchmark
{
    public static void Run(TextWriter output)
    {
        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content");
        var content = GameHost.LoadContent(root);
        var data = Directory.CreateTempSubdirectory("ledge-bench-fullrun-").FullName;
        try
        {
            var full = MakeFullRun(root, content, data);
            output.WriteLine($"full run: {full.Frames.Count} frames, {full.Duration:F1} s of play");
            var (fullRate, fullFrames) = Rate(full, root, content, data);
            double slowest = double.MaxValue;
            int slowestLevel = 0;
            for (int level = 1; level < content.Scenes.Count; level++)
            {
                var rec = InputRecording.Load(Path.Combine(root, "replays", $"level{level}_speedrun.rec"));
                var (rate, frames) = Rate(rec, root, content, data);
                output.WriteLine($"  level {level,2} alone: {frames,6} frames, {rate,9:N0} frames/s");
                if (rate < slowest) { slowest = rate; slowestLevel = level; }
            }
            output.WriteLine($"full run replayed: {fullFrames} frames, {fullRate:N0} frames/s; slowest level alone (level {slowestLevel}): {slowest:N0} frames/s"
                + (fullRate >= slowest ? " - ok" : " - SLOWER than its slowest level"));
        }
        finally { BackgroundFiles.Flush(); Directory.Delete(data, recursive: true); }
    }

    /// <summary>Replays twice (the first warms the JIT up) and times the second.</summary>
    private static (double rate, int frames) Rate(InputRecording recording, string root, ContentStore content, string data)
    {
        var dir = Path.Combine(data, "replay");
        Replay.RunHeadless(recording, root, dir, content: content);
        var sw = Stopwatch.StartNew();
        var outcome = Replay.RunHeadless(recording, root, dir, content: content);
        sw.Stop();
        return (outcome.Frames / sw.Elapsed.TotalSeconds, outcome.Frames);
    }

    private static InputRecording MakeFullRun(string root, ContentStore content, string data)
    {
        var input = new HeadlessInput();
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = root, DataDirectory = data, ConfigDirectory = Path.Combine(data, "config"), Input = input,
            Difficulty = GameStats.Difficulty.Normal,
        }, content);
        host.Boot();
        host.Step(1f / 60f);
        host.Speedruns.BeginFullRun(GameStats.Difficulty.Normal);
        host.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        host.Step(1f / 60f);
        // The tests' full run, retry included.
        foreach (var route in RouteScript.FullRunInStride(root, content.Scenes.Count - 1)) route.Drive(host, input);
        return InputRecording.Load(host.Speedruns.PathOf(Speedruns.FullFile(GameStats.Difficulty.Normal)));
    }
}
