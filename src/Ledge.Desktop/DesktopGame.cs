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
    /// <summary>Start in a window whatever the kept setting says (--windowed).</summary>
    public bool Windowed { get; init; }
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
    /// <summary>The exit code of a run that stopped on an error, after its crash report was written.</summary>
    public const int CrashExitCode = 3;

    /// <param name="prepared">the devices and the game host, made while the window opened (<see cref="Prepare"/>);
    /// null to make them here</param>
    /// <param name="textures">the texture pages <paramref name="prepared"/> packs, uploaded as soon as they are in</param>
    public static int Run(GameHostOptions gameOptions, WindowOptions window, GameLogs logs,
        Func<RaylibInput, IInputBackend>? wrapInput = null, Action? onExit = null, ContentStart? content = null,
        Task<WindowStart>? prepared = null, PendingTextures? textures = null)
    {
        UnhandledExceptionEventHandler elsewhere = (_, e) =>
            CrashScreen.Report(logs, e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), "another thread");
        AppDomain.CurrentDomain.UnhandledException += elsewhere;
        var crash = new CrashScreen();
        try { return RunWindow(gameOptions, window, logs, crash, wrapInput, onExit, content, prepared, textures); }
        catch (Exception e)
        {
            // The window is still open: the player sees where the report is, not just a vanished game.
            var report = CrashScreen.Report(logs, e, e is TuneSynthesisException ? "the background tune synthesis" : "the main loop");
            crash.Show(report, window, logs.CreateLogger("Desktop"));
            return CrashExitCode;
        }
        finally { AppDomain.CurrentDomain.UnhandledException -= elsewhere; }
    }

    private static int RunWindow(GameHostOptions gameOptions, WindowOptions window, GameLogs logs, CrashScreen crash,
        Func<RaylibInput, IInputBackend>? wrapInput, Action? onExit, ContentStart? content, Task<WindowStart>? prepared,
        PendingTextures? textures)
    {
        var log = logs.CreateLogger("Desktop");
        // Broken content is named first, as it is without a window.
        if (!Raylib.IsWindowReady() && OpenWindow() is { } noWindow) return ContentFault(content) ?? Cli.Fail(noWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the menu action, never quit
        Raylib.SetWindowMinSize(RaylibRenderer.ArtWidth, RaylibRenderer.ArtHeight);
        CrashScreen.SetWindowIcon();
        GamepadMappings.Load(gameOptions.DataDirectory, log);

        var renderer = new RaylibRenderer();
        StartLaps.Lap("renderer");
        if (prepared is not null && textures is not null)
        {
            // The atlas is packed before the menu boots: its pages go up while the boot goes on (nothing after the
            // packing makes a texture).
            Task.WaitAny(textures.WhenPacked, prepared);
            if (textures.WhenPacked.IsCompleted && !prepared.IsFaulted) textures.UploadTo(renderer);
            StartLaps.Lap("waiting for the atlas, its upload");
        }
        var start = prepared?.GetAwaiter().GetResult() ?? Prepare(gameOptions, logs, wrapInput, content, window.Fullscreen, window.Windowed);
        start.Renderer = renderer;
        StartLaps.Lap("waiting for the devices and the game host");
        if (!start.Textures.Uploaded) start.Textures.UploadTo(renderer);
        StartLaps.Lap("atlas upload");
        var (audio, input, host, fault) = (start.Audio, start.Input, start.Host, start.Fault);
        if (host is null)
        {
            // Broken content stops the start with the fault named, never a half-loaded game.
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            return Cli.Fail($"the content cannot be loaded: {fault}");
        }

        var display = new DisplaySettings(GameSettings.Of(host.World), window.Fullscreen, window.Windowed);
        display.ApplyAtStart();
        StartLaps.Lap("display settings");
        (crash.Renderer, crash.Font, crash.Language) = (renderer, host.World.DefaultFont, () => host.World.Localization.CurrentLanguage);
        // A menu that failed to boot fails here, as if on this thread: the crash screen, in the game's own font.
        start.BootFault?.Throw();
        var tunes = start.Tunes;
        CrashTest.Arm(host.World, Environment.GetEnvironmentVariable(CrashTest.Variable));
        StartLaps.Lap("menu boot");

        var frame = new DrawList();
        var overlay = new DebugOverlay();
        bool fullscreenKeyHeld = false, overlayKeyHeld = false;
        int frames = 0;
        int exit = 0;
        var cpu = new Stopwatch();
        // A run being watched: from the command line (the whole session) or asked for in the menu (then back to it).
        Watch? watch = window.Replay is { } replay ? new Watch(host, replay, null, logs) : null;
        GameHost live = host;
        bool backHeld = false;
        using var signals = new QuitSignals(log);
        while (!Raylib.WindowShouldClose() && !host.World.Device.QuitRequested && !signals.Requested)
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
            if (fullscreenKey && !fullscreenKeyHeld) display.ToggleFullscreen();
            fullscreenKeyHeld = fullscreenKey;
            display.Update();
            // Leaving the window pauses a level; posted as an event, so a recording of the run pauses there too.
            if (display.FocusLost()) host.World.Input.Post(PauseController.FocusLostEvent, "");
            bool overlayKey = Raylib.IsKeyDown(KeyboardKey.F3);
            if (overlayKey && !overlayKeyHeld) overlay.Visible = !overlay.Visible;
            overlayKeyHeld = overlayKey;

            renderer.UpdateViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            cpu.Restart();
            if (tunes.IsFaulted) throw new TuneSynthesisException(tunes.Exception!);
            if (watch is not null)
            {
                if (watch.Frame(dt))
                {
                    // Over (or Escape): a watch from the menu hands the window back; from the command line, it ends,
                    // and a screenshot asked for is of its last frame rather than none at all.
                    if (watch.Back is null)
                    {
                        if (window.Screenshot is not null && frames == 0) Console.Error.WriteLine("ledge: the recording has no frames to take a screenshot of");
                        if (window.Screenshot is not null && (frames == 0 || !TakeScreenshot(window.Screenshot, log))) exit = 1;
                        break;
                    }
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
            if (frames == 0) StartLaps.Lap("first step");
            frame.Clear();
            frame.ScreenUnit = renderer.ScreenUnit;
            host.World.Rendering.Build(frame);

            Raylib.BeginDrawing();
            renderer.Submit(frame);
            if (frames == 0) StartLaps.Lap("first draw list and submit");
            // The whole CPU frame, drawing calls included; only the wait for the screen (vsync) is left out.
            cpu.Stop();
            overlay.Draw(host.World, cpu.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();

            frames++;
            if (frames == 1)
            {
                StartLaps.Lap("first swap");
                StartLaps.Report(log);
            }
            if (window.Frames is { } limit && frames >= limit)
            {
                if (window.Screenshot is not null && !TakeScreenshot(window.Screenshot, log)) exit = 1;
                break;
            }
        }
        display.RememberWindow();
        watch?.Dispose();
        live.Speedruns.Close();
        onExit?.Invoke();
        // GPU and audio resources go while the window (and its GL context) still exists.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        StartLaps.Lap("closing");
        StartLaps.Report(log);
        return exit;
    }

    /// <summary>
    /// Makes what the first frame needs that needs no window (the sound device, the input devices, the game host on
    /// the checked content), so the play command can do it on a pool thread while the window opens.
    /// </summary>
    internal static WindowStart Prepare(GameHostOptions gameOptions, ILoggerFactory logs, Func<RaylibInput, IInputBackend>? wrapInput,
        ContentStart? content, bool fullscreen, bool windowed, PendingTextures? textures = null)
    {
        textures ??= new PendingTextures();
        try { return Prepare(gameOptions, logs, wrapInput, content, fullscreen, windowed, new WindowStart { Textures = textures }); }
        finally { textures.Packed(); } // whatever happened, nobody waits for pages that will not come
    }

    private static WindowStart Prepare(GameHostOptions gameOptions, ILoggerFactory logs, Func<RaylibInput, IInputBackend>? wrapInput,
        ContentStart? content, bool fullscreen, bool windowed, WindowStart start)
    {
        // Raylib's own lines below warnings stay off, whichever of the window and the sound device comes first.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        start.Audio = new RaylibAudio();
        StartLaps.Beside("sound device");
        start.Devices = new RaylibInput(start.WindowToCanvas);
        start.Input = wrapInput?.Invoke(start.Devices) ?? start.Devices;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? made = null;
        try
        {
            // The content has been loading meanwhile, and is checked while the host and the atlas are made from it;
            // the menu boots only on content that passed, and broken content is named by its check.
            var store = content?.WaitLoaded();
            StartLaps.Beside("content read");
            if (content is null || store is not null)
            {
                start.Host = new GameHost(gameOptions with { LoggerFactory = logs, Input = start.Input, Audio = start.Audio }, store);
                StartLaps.Beside("game host");
                // Only its upload waits for the window, and not for the rest of this.
                start.Host.World.Rendering.AttachBackend(start.Textures);
                start.Textures.Packed();
                StartLaps.Beside("atlas");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            start.Host = null;
            made = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
        }
        // Content that fails its check is named by it, whatever making the host of it did.
        if (content is not null && content.Wait(out var fault) is null)
        {
            start.Host = null;
            start.Fault = fault;
        }
        else if (made?.SourceException is ContentException or InvalidDataException or DirectoryNotFoundException) start.Fault = made.SourceException.Message;
        else made?.Throw();
        StartLaps.Beside("content checked");
        if (start.Host is { } host) Boot(start, host, fullscreen, windowed);
        StartLaps.Beside("menu boot");
        start.Audio.SayIfSilent(logs.CreateLogger("Audio"));
        return start;
    }

    /// <summary>
    /// Boots the menu, which needs no window either: the kept display settings with the command line's say first (the
    /// menu shows them), then the recording's header, as before its first frame. Sizing the window waits for it.
    /// </summary>
    private static void Boot(WindowStart start, GameHost host, bool fullscreen, bool windowed)
    {
        try
        {
            DisplaySettings.Settle(GameSettings.Of(host.World), fullscreen, windowed);
            if (start.Input is InputRecorder recording) host.WriteRecordingHeader(recording.Recording.Header);
            // Tunes take a fifth of a second each to synthesise: made ahead, the first play of one never stalls a frame.
            start.Tunes = Environment.GetEnvironmentVariable(CrashTest.Variable) == CrashTest.Tunes ? CrashTest.FailingTunes()
                : start.Audio.IsAvailable ? host.Content.Audio.PrepareInBackground() : Task.CompletedTask;
            host.Boot();
        }
        catch (Exception e) { start.BootFault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Lets go of what <see cref="Prepare"/> made for a window that did not open.</summary>
    internal static void Discard(Task<WindowStart> prepared)
    {
        // Whatever failed there never reached the player before this start was made early: it stays unsaid.
        try { prepared.Wait(); }
        catch (AggregateException) { return; }
        prepared.Result.Audio.Dispose();
    }

    /// <summary>Whether a window can be tried at all: on Linux, without a display raylib cannot recover from trying.</summary>
    internal static bool MayHaveDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the game's window (the play command opens it early); why it could not, else null.</summary>
    internal static string? OpenWindow()
    {
        const string noDisplay = "could not open a window: no display (set DISPLAY, or run under Xvfb); `replay --headless` needs none";
        // Raylib cannot recover from a failed window: say so before it tries.
        if (!MayHaveDisplay()) return noDisplay;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Ledge");
        return Raylib.IsWindowReady() ? null : noDisplay;
    }

    /// <summary>The start's failure when the content failed its check, else null.</summary>
    internal static int? ContentFault(ContentStart? content) =>
        content is not null && content.Wait(out var fault) is null ? Cli.Fail($"the content cannot be loaded: {fault}") : null;

    internal static bool TakeScreenshot(string path, ILogger log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ledge: could not write the screenshot {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"ledge: could not write the screenshot {full}");
        return ok;
    }
}

/// <summary>What <see cref="DesktopGame.Prepare"/> made: the devices, and the game host or why there is none.</summary>
internal sealed class WindowStart
{
    public RaylibAudio Audio { get; set; } = null!;
    public RaylibInput Devices { get; set; } = null!;
    public IInputBackend Input { get; set; } = null!;
    public GameHost? Host { get; set; }
    public string? Fault;
    /// <summary>What stopped the menu's boot, thrown again on the main thread.</summary>
    public System.Runtime.ExceptionServices.ExceptionDispatchInfo? BootFault;
    /// <summary>The tunes being synthesised ahead of their first play.</summary>
    public Task Tunes { get; set; } = Task.CompletedTask;
    /// <summary>The game's texture pages, packed and waiting for the window.</summary>
    public PendingTextures Textures { get; init; } = new();
    /// <summary>Set once the window exists; nothing reads a pointer before.</summary>
    public RaylibRenderer? Renderer { get; set; }

    public System.Numerics.Vector2 WindowToCanvas(System.Numerics.Vector2 window) => Renderer!.WindowToCanvas(window);
}
