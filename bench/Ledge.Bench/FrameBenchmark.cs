using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// Play of every level as it is really played: each level's recordings (content/replays/levelN_*.rec) are replayed
/// headless in a loop until at least `--frames` (default 10,000) frames in the level have been measured. A frame
/// counts when it begins and ends in the level at least <see cref="SettleFrames"/> after its load. Per level: time per
/// frame, times real time, the 99th percentile frame, bytes per frame, gen-0 collections during the measured frames,
/// and the engine's time per physics step against a bare Aether world cloned from the level, stepped alone.
/// Options: `--level N` (one level), `--frames N`, `--types` (which types the measured frames allocate, sampled),
/// `--phases` (the measured frames' time split by the parts of a frame).
/// </summary>
public static class FrameBenchmark
{
    private const int SettleFrames = 120; // 2 s after each load
    private const int CloneEvery = 1000;   // measured frames between two bare-world clones
    private const int CloneSteps = 300;

    public static void Run(TextWriter output, string[] args)
    {
        int frames = 10_000;
        int? only = null;
        bool types = false, phases = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--level" && i + 1 < args.Length) only = int.Parse(args[++i]);
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--phases") phases = true;
        }

        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the content folder was not found");
        var data = Directory.CreateTempSubdirectory("ledge-bench-").FullName;
        try
        {
            var sw = Stopwatch.StartNew();
            var content = GameHost.LoadContent(root);
            double contentMs = sw.Elapsed.TotalMilliseconds;
            var runs = Directory.EnumerateFiles(Path.Combine(root, "replays"), "level*.rec").Order(StringComparer.Ordinal)
                .Select(f => (name: Path.GetFileNameWithoutExtension(f), rec: InputRecording.Load(f)))
                .GroupBy(r => r.rec.StartScene).OrderBy(g => g.Key).ToList();

            // The first load of a level in this process (JIT included), then a warm one.
            var (coldBoot, coldLoad) = TimeLoad(content, data, runs[0].First().rec);
            var (_, warmLoad) = TimeLoad(content, data, runs[0].First().rec);
            output.WriteLine($"content load {contentMs:F0} ms (cold); first scene 0 boot {coldBoot:F1} ms, first level load {coldLoad:F1} ms (cold), {warmLoad:F1} ms (warm)");

            // Warm the JIT's optimised tier up on throwaway passes, for at least 1.5 s.
            // Every recording once first: a level's own code (an enemy's rays, a storm's bolts) would otherwise still run
            // unoptimised through its measured window, which a player's longer session never sees.
            var warmFor = Stopwatch.StartNew();
            foreach (var r in runs.SelectMany(g => g)) Replay.RunHeadless(r.rec, root, Fresh(data), content: content);
            var warm = runs.SelectMany(g => g).OrderByDescending(r => r.rec.Frames.Count).First();
            while (warmFor.Elapsed.TotalSeconds < 1.5) Replay.RunHeadless(warm.rec, root, Fresh(data), content: content);
            Thread.Sleep(300); // the optimising compiler works in the background

            output.WriteLine("level  frames   us/frame   x real   p99 us   B/frame  gen0   us/step  (in Aether)  bare Aether  ÷ bare  ÷ own");
            foreach (var level in runs)
            {
                if (only is { } n && level.Key != n) continue;
                var split = phases ? new long[FramePhases.Count] : null;
                var r = MeasureLevel(level.Key, level.Select(x => x.rec).ToList(), frames, content, root, data, types ? output : null, split);
                output.WriteLine($"{level.Key,5} {r.Frames,7} {r.UsPerFrame,10:F1} {1e6 / 60 / r.UsPerFrame,8:F0} {r.P99,8:F1} {r.BytesPerFrame,9:F2} {r.Gen0,5} " +
                                 $"{r.UsPerStep,9:F1} {r.InAetherUsPerStep,12:F1} {r.AetherUsPerStep,12:F1} {r.UsPerStep / r.AetherUsPerStep,7:F2} {r.UsPerStep / r.InAetherUsPerStep,6:F2}");
                if (split is not null) output.WriteLine("       us/frame: " + string.Join(", ",
                    Enum.GetValues<FramePhase>().Select(p => $"{p} {split[(int)p] * 1e6 / Stopwatch.Frequency / r.Frames:F2}")));
            }
        }
        finally
        {
            BackgroundFiles.Flush(); // the game writes its save and runs off the game thread
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private sealed record LevelFigures(int Frames, double UsPerFrame, double P99, double BytesPerFrame, int Gen0, double UsPerStep, double InAetherUsPerStep, double AetherUsPerStep);

    private static LevelFigures MeasureLevel(int level, List<InputRecording> recordings, int wanted, ContentStore content, string root, string data, TextWriter? types, long[]? split)
    {
        var before = new long[FramePhases.Count];
        var ticks = new List<long>(wanted + 1000);
        long bytes = 0, steps = 0, stepTicks = 0, inAether = 0;
        int gen0 = 0;
        double aetherUs = 0;
        int clones = 0;
        // Only play is measured: from each recording's finish on (its save, a best run's copy, the blackout, the next
        // load) nothing counts, and the sampler stops a frame before it.
        var leaves = recordings.Select(r => EndOfPlay(r, level, content, root, data)).ToList();
        using var sampler = types is null ? null : new AllocationSampler();
        sampler?.Pause();
        for (int pass = 0; ticks.Count < wanted; pass++)
        {
            var recording = recordings[pass % recordings.Count];
            int leave = leaves[pass % recordings.Count];
            var input = new ReplayInput(recording);
            sampler?.Pause();
            var host = new GameHost(Replay.OptionsFor(recording, root, Fresh(data), input), content);
            host.Boot();
            int scene = -1, since = 0;
            var physics = host.World.Physics;
            physics.TimesAether = true;
            host.World.Phases.Enabled = split is not null;
            while (!input.Finished && ticks.Count < wanted)
            {
                if (input.FramesPlayed + 1 >= leave) sampler?.Pause();
                float seconds = input.NextFrameSeconds;
                long s0 = physics.StepCount, a0 = physics.AetherTicks;
                int g0 = GC.CollectionCount(0);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                if (split is not null) host.World.Phases.Ticks.CopyTo(before, 0);
                long t0 = Stopwatch.GetTimestamp();
                host.Step(seconds);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                int g1 = GC.CollectionCount(0);
                int now = host.World.CurrentSceneIndex;
                if (now != scene) { scene = now; since = 0; sampler?.Pause(); continue; }
                if (now != level || ++since < SettleFrames || input.FramesPlayed >= leave) continue;
                if (since == SettleFrames) { sampler?.Resume(); continue; } // the sampler wakes up in this frame
                ticks.Add(t1 - t0);
                bytes += b1 - b0;
                if (split is not null)
                    for (int p = 0; p < split.Length; p++) split[p] += host.World.Phases.Ticks[p] - before[p];
                gen0 += g1 - g0;
                long s = physics.StepCount - s0;
                steps += s;
                stepTicks += t1 - t0;
                inAether += physics.AetherTicks - a0;
                if (ticks.Count % CloneEvery == 0)
                {
                    sampler?.Pause(); // the clone's own allocations are not the game's
                    aetherUs += BareAether.StepMicroseconds(physics, CloneSteps);
                    sampler?.Resume();
                    clones++;
                }
            }
        }
        sampler?.Dispose();
        sampler?.Report(types!);
        var (mean, p99) = MeanAndP99(ticks);
        double us = 1e6 / Stopwatch.Frequency;
        return new LevelFigures(ticks.Count, mean, p99, bytes / (double)ticks.Count, gen0,
            stepTicks * us / Math.Max(1, steps), inAether * us / Math.Max(1, steps), clones == 0 ? double.NaN : aetherUs / clones);
    }

    /// <summary>The mean and the 99th percentile of frame times given in stopwatch ticks, in microseconds (sorts them).</summary>
    internal static (double MeanUs, double P99Us) MeanAndP99(List<long> ticks)
    {
        ticks.Sort();
        double us = 1e6 / Stopwatch.Frequency;
        double total = 0;
        foreach (var t in ticks) total += t;
        return (total * us / ticks.Count, ticks[(int)(ticks.Count * 0.99)] * us);
    }

    /// <summary>The number of the frame in which a recording's run reaches the finish of <paramref name="level"/> or leaves it.</summary>
    private static int EndOfPlay(InputRecording recording, int level, ContentStore content, string root, string data)
    {
        var input = new ReplayInput(recording);
        var host = new GameHost(Replay.OptionsFor(recording, root, Fresh(data), input), content);
        host.Boot();
        bool entered = false;
        Finish? finish = null;
        while (!input.Finished)
        {
            host.Step(input.NextFrameSeconds);
            if (host.World.CurrentSceneIndex == level)
            {
                if (!entered)
                {
                    entered = true;
                    foreach (var o in host.World.Objects)
                        if (o.GetComponent<Finish>() is { } f) { finish = f; break; }
                }
                if (finish is { active: false }) return input.FramesPlayed;
            }
            else if (entered) return input.FramesPlayed;
        }
        return int.MaxValue;
    }

    private static (double bootMs, double loadMs) TimeLoad(ContentStore content, string data, InputRecording recording)
    {
        var input = new ReplayInput(recording);
        var host = new GameHost(Replay.OptionsFor(recording, content.Root, Fresh(data), input), content);
        var sw = Stopwatch.StartNew();
        host.Boot();
        host.Step(input.NextFrameSeconds); // the first frame starts scene 0 and asks for the level
        double boot = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        host.Step(input.NextFrameSeconds); // the load happens at the end of this frame
        return (boot, sw.Elapsed.TotalMilliseconds);
    }

    private static string Fresh(string data) => Directory.CreateDirectory(Path.Combine(data, Guid.NewGuid().ToString("N"))).FullName;
}
