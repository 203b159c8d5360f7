using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// The drawing side of a frame of play, which `frames` leaves out: each level's recordings are replayed as `frames`
/// replays them, and after every frame the frame's draw list is built as the window builds it (the same screen unit as
/// a 1280 x 720 window), into a backend that only counts. The measured frames are the ones `frames` measures. Per
/// level: µs per build, the 99th percentile, bytes per build, commands per frame, gen-0 collections, and a hash of every
/// measured frame's commands (texture, source, centre, size, rotation, tint, flips, mask; masks; camera) to tell that a
/// change left the picture as it was. Options: `--level N`, `--frames N`, `--types` (what the builds allocate, sampled),
/// `--hashes FILE` (one line per measured frame: level, pass, frame, commands, hash and bytes, to find the first frame
/// that differs or allocates).
/// </summary>
public static class DrawBenchmark
{
    private const int SettleFrames = 120; // 2 s after each load, as in `frames`
    private const float WindowUnit = 4 * 320 / 1920f; // 1280 x 720: the art scaled by 4

    public static void Run(TextWriter output, string[] args)
    {
        int frames = 10_000;
        int? only = null;
        bool types = false;
        string? hashes = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--level" && i + 1 < args.Length) only = int.Parse(args[++i]);
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--hashes" && i + 1 < args.Length) hashes = args[++i];
        }

        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the content folder was not found");
        var data = Directory.CreateTempSubdirectory("ledge-bench-").FullName;
        using var hashOut = hashes is null ? null : new StreamWriter(hashes);
        try
        {
            var content = GameHost.LoadContent(root);
            var runs = Directory.EnumerateFiles(Path.Combine(root, "replays"), "level*.rec").Order(StringComparer.Ordinal)
                .Select(f => InputRecording.Load(f)).GroupBy(r => r.StartScene).OrderBy(g => g.Key).ToList();
            var backend = new CountingBackend();
            // The atlas is packed once, as the window packs it; every later host draws through the same pages.
            var first = new GameHost(Replay.OptionsFor(runs[0].First(), root, Fresh(data), new ReplayInput(runs[0].First())), content);
            first.World.Rendering.AttachBackend(backend);
            var pages = first.World.Rendering;

            // Warm the JIT up on throwaway passes of every level (each draws things of its own), for at least 1.5 s.
            var warmFor = Stopwatch.StartNew();
            do
            {
                foreach (var level in runs) MeasureLevel(level.Key, [level.First()], 600, content, root, data, pages, backend, null, null);
            } while (warmFor.Elapsed.TotalSeconds < 1.5);

            output.WriteLine("level  frames   us/frame   p99 us   B/frame  gen0  commands  (world, screen)  hash");
            foreach (var level in runs)
            {
                if (only is { } n && level.Key != n) continue;
                var r = MeasureLevel(level.Key, level.ToList(), frames, content, root, data, pages, backend, types ? output : null, hashOut);
                output.WriteLine($"{level.Key,5} {r.Frames,7} {r.UsPerFrame,10:F2} {r.P99,8:F1} {r.BytesPerFrame,9:F1} {r.Gen0,5} " +
                                 $"{r.World + r.Screen,9:F1}  ({r.World,6:F1}, {r.Screen,6:F1})  {r.Hash:x16}");
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private sealed record LevelFigures(int Frames, double UsPerFrame, double P99, double BytesPerFrame, int Gen0, double World, double Screen, ulong Hash);

    private static LevelFigures MeasureLevel(int level, List<InputRecording> recordings, int wanted, ContentStore content, string root,
        string data, RenderSystem pages, CountingBackend backend, TextWriter? types, TextWriter? hashOut)
    {
        var ticks = new List<long>(wanted + 1000);
        long bytes = 0, world = 0, screen = 0;
        int gen0 = 0;
        ulong levelHash = Fnv.Offset;
        var frame = new DrawList { ScreenUnit = WindowUnit };
        using var sampler = types is null ? null : new AllocationSampler();
        sampler?.Pause();
        for (int pass = 0; ticks.Count < wanted; pass++)
        {
            var recording = recordings[pass % recordings.Count];
            var input = new ReplayInput(recording);
            var host = new GameHost(Replay.OptionsFor(recording, root, Fresh(data), input), content);
            host.World.Rendering.ShareBackend(pages);
            host.Boot();
            var rendering = host.World.Rendering;
            int scene = -1, since = 0;
            while (!input.Finished && ticks.Count < wanted)
            {
                host.Step(input.NextFrameSeconds);
                int now = host.World.CurrentSceneIndex;
                bool measured = now == scene && now == level && since + 1 > SettleFrames;
                if (measured) sampler?.Resume(); else sampler?.Pause();
                int g0 = GC.CollectionCount(0);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                frame.Clear();
                frame.ScreenUnit = WindowUnit;
                rendering.Build(frame);
                backend.Submit(frame);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                int g1 = GC.CollectionCount(0);
                sampler?.Pause();
                // The same frames as `frames` counts: in the level, from 2 s after its load, the first of them left out.
                if (now != scene) { scene = now; since = 0; continue; }
                if (now != level || ++since <= SettleFrames) continue;
                ticks.Add(t1 - t0);
                bytes += b1 - b0;
                gen0 += g1 - g0;
                world += frame.World.Count;
                screen += frame.Screen.Count;
                ulong h = Hash(frame);
                levelHash = Fnv.Add(levelHash, h);
                hashOut?.WriteLine($"{level} {pass} {input.FramesPlayed} {frame.World.Count} {frame.Screen.Count} {h:x16} {b1 - b0}");
            }
        }
        sampler?.Dispose();
        sampler?.Report(types!);
        var (mean, p99) = FrameBenchmark.MeanAndP99(ticks);
        int n = ticks.Count;
        return new LevelFigures(n, mean, p99, bytes / (double)n, gen0, world / (double)n, screen / (double)n, levelHash);
    }

    private static ulong Hash(DrawList frame)
    {
        ulong h = Fnv.Offset;
        h = Fnv.Add(h, frame.CameraCenter.X);
        h = Fnv.Add(h, frame.CameraCenter.Y);
        h = Fnv.Add(h, frame.CameraHalfHeight);
        h = Fnv.Add(h, frame.ClearColor);
        h = Fnv.Add(h, (ulong)frame.World.Count);
        foreach (var c in frame.World) h = Fnv.Add(h, c);
        h = Fnv.Add(h, (ulong)frame.Screen.Count);
        foreach (var c in frame.Screen) h = Fnv.Add(h, c);
        foreach (var m in frame.Masks)
        {
            h = Fnv.Add(h, (ulong)m.Texture);
            h = Fnv.Add(h, m.Source);
            h = Fnv.Add(h, m.Center.X);
            h = Fnv.Add(h, m.Center.Y);
            h = Fnv.Add(h, m.Size.X);
            h = Fnv.Add(h, m.Size.Y);
            h = Fnv.Add(h, m.VisibleOutside ? 1UL : 0UL);
        }
        return h;
    }

    /// <summary>FNV-1a over the bits of each field: the same in every process, unlike <see cref="HashCode"/>.</summary>
    private static class Fnv
    {
        public const ulong Offset = 14695981039346656037UL;

        public static ulong Add(ulong h, ulong v)
        {
            for (int i = 0; i < 8; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
            return h;
        }

        public static ulong Add(ulong h, float v) => Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));

        public static ulong Add(ulong h, Color c) => Add(Add(Add(Add(h, c.r), c.g), c.b), c.a);

        public static ulong Add(ulong h, PixelRect r) => Add(Add(Add(Add(h, (ulong)r.X), (ulong)r.Y), (ulong)r.Width), (ulong)r.Height);

        public static ulong Add(ulong h, in DrawCommand c)
        {
            h = Add(h, (ulong)c.Texture);
            h = Add(h, c.Source);
            h = Add(h, c.Center.X);
            h = Add(h, c.Center.Y);
            h = Add(h, c.Size.X);
            h = Add(h, c.Size.Y);
            h = Add(h, c.Rotation);
            h = Add(h, c.Tint);
            h = Add(h, (c.FlipX ? 1UL : 0) | (c.FlipY ? 2UL : 0));
            return Add(h, (ulong)(long)c.Mask);
        }
    }

    /// <summary>Hands out texture ids and takes frames without drawing them: what is measured is the engine's side.</summary>
    private sealed class CountingBackend : IRenderBackend
    {
        private int _textures;
        public long Submitted { get; private set; }

        public int CreateTexture(int width, int height, ReadOnlySpan<uint> rgba) => _textures++;

        public void Submit(DrawList frame) => Submitted += frame.World.Count + frame.Screen.Count;
    }

    private static string Fresh(string data) => Directory.CreateDirectory(Path.Combine(data, Guid.NewGuid().ToString("N"))).FullName;
}
