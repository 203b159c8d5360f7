using System.Diagnostics;
using Ledge.Engine;
using Ledge.Game;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>What the window run needs beyond the game's own start options.</summary>
internal sealed class WindowOptions
{
    public bool Fullscreen { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A recording to play at its own speed instead of live input (`replay` in the window); Escape quits.</summary>
    public ReplayInput? Replay { get; init; }
    /// <summary>Longest frame the clock may report, in seconds.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;
}

/// <summary>The game in a native window: one loop of update, then draw, until the window is closed.</summary>
internal static class DesktopGame
{
    public static int Run(GameHostOptions gameOptions, WindowOptions window, ILoggerFactory logs,
        Func<RaylibInput, IInputBackend>? wrapInput = null, Action? onExit = null)
    {
        var log = logs.CreateLogger("Desktop");
        // Raylib cannot recover from a failed window: say so before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Cli.Fail("could not open a window: no display (set DISPLAY, or run under Xvfb); `replay --headless` needs none");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Ledge");
        if (!Raylib.IsWindowReady())
            return Cli.Fail("could not open a window: no display (set DISPLAY, or run under Xvfb); `replay --headless` needs none");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the menu action, never quit
        Raylib.SetWindowMinSize(RaylibRenderer.ArtWidth, RaylibRenderer.ArtHeight);
        if (window.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var renderer = new RaylibRenderer();
        var audio = new RaylibAudio(logs.CreateLogger("Audio"));
        var devices = new RaylibInput(renderer.WindowToCanvas);
        var input = wrapInput?.Invoke(devices) ?? devices;

        GameHost host;
        try { host = new GameHost(gameOptions with { LoggerFactory = logs, Input = input, Audio = audio }); }
        catch (Exception e) when (e is ContentException or InvalidDataException or DirectoryNotFoundException)
        {
            // Broken content stops the start with the fault named, never a half-loaded game.
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            return Cli.Fail($"the content cannot be loaded: {e.Message}");
        }

        host.World.Rendering.AttachBackend(renderer);
        // Tunes take a fifth of a second each to synthesise: made ahead, the first play of one never stalls a frame.
        if (audio.IsAvailable) _ = host.Content.Audio.PrepareInBackground();
        host.Boot();

        var frame = new DrawList();
        var overlay = new DebugOverlay();
        bool fullscreenKeyHeld = false, overlayKeyHeld = false;
        int frames = 0;
        var cpu = new Stopwatch();
        // A run being watched: from the command line (the whole session) or asked for in the menu (then back to it).
        Watch? watch = window.Replay is { } replay ? new Watch(host, replay, null, logs) : null;
        GameHost live = host;
        bool backHeld = false;
        while (!Raylib.WindowShouldClose() && !host.World.Device.QuitRequested)
        {
            float dt = Math.Min(Raylib.GetFrameTime(), window.MaxFrameSeconds);
            if (watch is null && live.Speedruns.WatchRequest is { } wanted)
            {
                live.Speedruns.WatchRequest = null;
                watch = Watch.Start(live, wanted, renderer, logs);
                if (watch is not null) host = watch.Host;
            }

            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            bool fullscreenKey = Raylib.IsKeyDown(KeyboardKey.F11) || (alt && Raylib.IsKeyDown(KeyboardKey.Enter));
            if (fullscreenKey && !fullscreenKeyHeld) Raylib.ToggleBorderlessWindowed();
            fullscreenKeyHeld = fullscreenKey;
            bool overlayKey = Raylib.IsKeyDown(KeyboardKey.F3);
            if (overlayKey && !overlayKeyHeld) overlay.Visible = !overlay.Visible;
            overlayKeyHeld = overlayKey;

            renderer.UpdateViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            cpu.Restart();
            if (watch is not null)
            {
                if (watch.Frame(dt))
                {
                    // Over (or Escape): a watch from the menu hands the window back; from the command line, it ends.
                    if (watch.Back is null) break;
                    host = watch.Back;
                    watch.Dispose();
                    watch = null;
                    backHeld = true;
                    continue;
                }
            }
            else if (backHeld && Raylib.IsKeyDown(KeyboardKey.Escape))
            {
                // The key that left the watch is still down: the menu waits, so it does not take it as its own press.
            }
            else
            {
                backHeld = false;
                if (input is InputRecorder recorder) recorder.FrameSeconds = dt;
                host.Step(dt);
            }
            audio.Pump();
            frame.Clear();
            host.World.Rendering.Build(frame);
            cpu.Stop();

            Raylib.BeginDrawing();
            renderer.Submit(frame);
            overlay.Draw(host.World, cpu.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();

            frames++;
            if (window.Frames is { } limit && frames >= limit)
            {
                if (window.Screenshot is not null) TakeScreenshot(window.Screenshot, log);
                break;
            }
        }
        watch?.Dispose();
        live.Speedruns.Close();
        onExit?.Invoke();
        // GPU and audio resources go while the window (and its GL context) still exists.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void TakeScreenshot(string path, ILogger log)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) log.LogError("Could not write the screenshot to {Path}", full);
    }
}
