using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// Headless frames per second of a level (level 1 unless `--level N`) with the character running and jumping, and bytes allocated per frame.
/// Options: `--level N` (default 1), `--at X Y` (where the character starts), `--frames N` (measured frames, default 20000), `--phases` (bytes per frame idle, running and jumping),
/// `--types` (which types the measured frames allocate, sampled).
/// </summary>
public static class FrameBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 3000;
    private const double WarmUpSeconds = 1.5;
    private const int SettleFrames = 600;
    // The only type Aether's step allocates on its own (see AetherBaseline); the game's code never makes one.
    private const string AetherStepType = "nkast.Aether.Physics2D.Common.Vector2[]";

    /// <summary>The level measured (`--level N`, default 1).</summary>
    private static int LevelIndex = 1;

    /// <summary>Where the character is put once it can move (`--at X Y`), e.g. in a turret's corridor.</summary>
    private static System.Numerics.Vector3? StartAt;

    public static void Run(TextWriter output, string[] args)
    {
        int frames = 20_000;
        bool phases = false, types = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--phases") phases = true;
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--level" && i + 1 < args.Length) LevelIndex = int.Parse(args[++i]);
            else if (args[i] == "--at" && i + 2 < args.Length)
                StartAt = new System.Numerics.Vector3(float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture),
                                                      float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture), 0f);
        }

        var data = Path.Combine(Path.GetTempPath(), "ledge-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Load once to take the JIT out of the figure, then time a second, warm load.
            var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the content folder was not found");
            var sw = Stopwatch.StartNew();
            var content = GameHost.LoadContent(root);
            double contentMs = sw.Elapsed.TotalMilliseconds;
            var warm = Level(content, data, out _, out _);
            var run = Level(content, data, out double bootMs, out double loadMs);
            output.WriteLine($"content load {contentMs:F0} ms (cold); scene 0 boot {bootMs:F1} ms, level {LevelIndex} load {loadMs:F1} ms (warm)");

            // Warm the JIT's second tier up on a throwaway run (the bot may finish the level there), then
            // settle the measured run for a few seconds of play.
            var warmDriver = new Driver(warm.host, warm.input);
            sw.Restart();
            for (int i = 0; i < WarmUpFrames || sw.Elapsed.TotalSeconds < WarmUpSeconds; i++)
            {
                warmDriver.Frame();
                if (warm.host.World.CurrentSceneIndex != LevelIndex) warm = Level(content, data, out _, out _, warmDriver);
            }
            var driver = new Driver(run.host, run.input);
            for (int i = 0; i < SettleFrames; i++) driver.Frame();

            // Only frames that begin and end in the level count: when the bot finishes the level, a fresh run
            // takes over, and its load and settling stay out of the figures.
            driver.ResetCounts();
            int gcs = GC.CollectionCount(0);
            var (bytes, ticks, finishes) = Measure(frames);
            double seconds = ticks / (double)Stopwatch.Frequency;
            gcs = GC.CollectionCount(0) - gcs;

            double perFrame = bytes / (double)frames;
            double fps = frames / seconds;
            output.WriteLine($"level {LevelIndex}, {frames} frames of 1/60 s running and jumping ({driver.Jumps} jumps, {driver.Turns} turns, " +
                             $"{driver.Respawns} respawns, {finishes} times to the finish): {fps:F0} frames/s = {fps * Frame:F0}x real time, {seconds * 1e6 / frames:F1} us/frame");
            output.WriteLine($"allocated {perFrame:F1} bytes/frame ({bytes} bytes in all, {gcs} gen-0 collections)");
            AetherBaseline.Run(output);

            if (types)
            {
                // A separate, longer pass: the sampler's own events would spoil the figures above. The samples also
                // see the reloads after each finish, so "the rest" is an upper bound.
                const int sampled = 300_000;
                using var sampler = new AllocationSampler();
                (bytes, _, _) = Measure(sampled);
                sampler.Dispose();
                sampler.Report(output);
                double share = sampler.Share(AetherStepType);
                output.WriteLine($"  {sampled} frames, {bytes / (double)sampled:F1} bytes/frame: Aether's step ({AetherStepType}) ~{share * bytes / sampled:F1}, " +
                                 $"the rest (with reloads) ~{(1 - share) * bytes / sampled:F1} bytes/frame");
            }
            if (phases) Phases(output, content, data, types);

            (long Bytes, long Ticks, int Finishes) Measure(int count)
            {
                long allocated = 0, elapsed = 0;
                int finished = 0;
                for (int measured = 0; measured < count;)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    driver.Frame();
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    long t1 = Stopwatch.GetTimestamp();
                    if (run.host.World.CurrentSceneIndex == LevelIndex)
                    {
                        measured++;
                        allocated += b1 - b0;
                        elapsed += t1 - t0;
                        continue;
                    }
                    finished++;
                    run = Level(content, data, out _, out _, driver);
                    for (int i = 0; i < SettleFrames; i++) driver.Frame();
                }
                return (allocated, elapsed, finished);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Bytes per frame with the character standing, running into a wall, and jumping in place.</summary>
    private static void Phases(TextWriter output, ContentStore content, string data, bool types)
    {
        foreach (var (name, hold, jump) in new[] { ("idle", Key.None, false), ("running", Key.D, false), ("jumping", Key.None, true), ("running+jumping", Key.D, true) })
        {
            var run = Level(content, data, out _, out _);
            var world = run.host.World;
            var input = run.input;
            if (hold != Key.None) input.SetKey(hold, true);
            long bytes = 0;
            int n = types ? 200_000 : 3000;
            using var sampler = types ? new AllocationSampler() : null;
            for (int i = 0; i < 600 + n; i++)
            {
                if (jump) input.SetKey(Key.W, i % 42 < 3);
                long b = GC.GetAllocatedBytesForCurrentThread();
                run.host.Step(Frame);
                if (i >= 600) bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            }
            output.WriteLine($"  {name,-16} {bytes / (double)n,7:F1} bytes/frame");
            sampler?.Dispose();
            sampler?.Report(output);
        }
    }

    /// <summary>A fresh run: scene 0 booted, the level loaded and its start routine over, so the character can move.</summary>
    private static (GameHost host, HeadlessInput input) Level(ContentStore content, string data, out double bootMs, out double loadMs, Driver? rebind = null)
    {
        var run = Level(content, data, out bootMs, out loadMs);
        rebind?.Rebind(run.host, run.input);
        return run;
    }

    private static (GameHost host, HeadlessInput input) Level(ContentStore content, string data, out double bootMs, out double loadMs)
    {
        var input = new HeadlessInput();
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = content.Root,
            DataDirectory = Path.Combine(data, "data"),
            ConfigDirectory = Path.Combine(data, "config"),
            Input = input,
            Level = LevelIndex,
        }, content);
        var sw = Stopwatch.StartNew();
        host.Boot();
        host.Step(Frame); // the first frame starts scene 0 and asks for the level
        bootMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        host.Step(Frame); // the load happens at the end of this frame
        loadMs = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 60 * 10; i++)
        {
            if (host.Find<Player>(Tags.Player) is { active: true } ready)
            {
                input.SetKey(Key.E, false);
                if (StartAt is { } at) ready.transform.position = at;
                return (host, input);
            }
            // Press through the level's intro: one press opens the skip window, the next ones turn the slides.
            input.SetKey(Key.E, host.Find<Intro>(Tags.Intro) is { active: true } && i % 2 == 0);
            host.Step(Frame);
        }
        throw new InvalidOperationException($"the character never became controllable in level {LevelIndex}");
    }

    /// <summary>Holds a direction, jumps every 0.7 s and turns round when the character stops against a wall.</summary>
    private sealed class Driver(GameHost host, HeadlessInput input)
    {
        public void Rebind(GameHost h, HeadlessInput i)
        {
            host = h;
            input = i;
            _player = null;
            _lastX = float.NaN;
        }

        private Player? _player;
        private Key _hold = Key.D;
        private int _frame, _stuck;
        private float _lastX = float.NaN;

        public int Jumps { get; private set; }
        public int Turns { get; private set; }
        public int Respawns { get; private set; }
        public void ResetCounts() => Jumps = Turns = Respawns = 0;


        public void Frame()
        {
            _player ??= host.Find<Player>(Tags.Player);
            input.SetKey(Key.D, _hold == Key.D);
            input.SetKey(Key.A, _hold == Key.A);
            int inJump = _frame % 42; // 0.7 s
            input.SetKey(Key.W, inJump < 3);
            if (inJump == 0) Jumps++;

            host.Step(FrameBenchmark.Frame);
            _frame++;

            if (_player is null || _player.gameObject.IsDestroyed) { _player = null; return; }
            float x = _player.transform.position.X;
            if (!float.IsNaN(_lastX) && Math.Abs(x - _lastX) > 3f) Respawns++;
            // Against a wall for a quarter of a second: run the other way.
            _stuck = Math.Abs(x - _lastX) < 0.01f ? _stuck + 1 : 0;
            _lastX = x;
            if (_stuck >= 15)
            {
                _hold = _hold == Key.D ? Key.A : Key.D;
                _stuck = 0;
                Turns++;
            }
        }
    }
}
