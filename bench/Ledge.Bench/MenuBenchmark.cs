using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// The main menu headless: how long scene 0 takes to reach a loaded menu (level list, skins), frames per second of
/// the loaded menu, and bytes allocated per frame idle and while the level window scrolls.
/// </summary>
internal static class MenuBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run(TextWriter output)
    {
        var content = GameHost.LoadContent(ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content"));
        var data = Directory.CreateTempSubdirectory("ledge-bench-menu-").FullName;
        try
        {
            Loaded(content, data, out _); // warm-up
            var (host, input, menu) = Loaded(content, data, out double loadMs);
            output.WriteLine($"menu: scene 0 to a loaded menu in {loadMs:F1} ms (warm), {menu.lvls} levels, {menu.skins?.players.Length ?? 0} skins");

            for (int i = 0; i < 600; i++) host.Step(Frame); // past the notices' routines
            // The JIT's optimised tier takes over after a second or so of frames; measured before, the figure is its quick tier's.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1.5) host.Step(Frame);
            Measure(output, host, "idle", 100_000);

            menu.LvlsWindow(true);
            input.GamepadConnected = true;
            for (int i = 0; i < 120; i++) host.Step(Frame);
            int frames = 20000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                // Back and forth, so the content stays near the window.
                input.SetAxis(GamepadAxis.RightX, (i / 60) % 2 == 0 ? -0.8f : 0.8f);
                host.Step(Frame);
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"menu scrolling: {frames / sw.Elapsed.TotalSeconds:F0} frames/s, {(double)bytes / frames:F1} bytes/frame");
        }
        finally { BackgroundFiles.Flush(); Directory.Delete(data, recursive: true); }
    }

    private static void Measure(TextWriter output, GameHost host, string what, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(Frame);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"menu {what}: {frames / sw.Elapsed.TotalSeconds:F0} frames/s ({frames / sw.Elapsed.TotalSeconds * Frame:F0}x real time), {(double)bytes / frames:F1} bytes/frame");
    }

    private static (GameHost host, HeadlessInput input, UIMenu menu) Loaded(ContentStore content, string data, out double ms)
    {
        var input = new HeadlessInput();
        var config = Path.Combine(data, "config");
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = content.Root,
            DataDirectory = Path.Combine(data, "data"),
            ConfigDirectory = config,
            Input = input,
        }, content);
        // A returning adult: the stored birth date skips the age window.
        host.World.Preferences.SetString(UIMenu.BirthTimeKey, "1990-01-01 00:00:00");
        var sw = Stopwatch.StartNew();
        host.Boot();
        for (int i = 0; i < 10; i++)
        {
            host.Step(Frame);
            if (host.Find<UIMenu>(Tags.GameCanvas) is { active: true } menu)
            {
                ms = sw.Elapsed.TotalMilliseconds;
                return (host, input, menu);
            }
        }
        throw new InvalidOperationException("the menu never finished loading");
    }
}
