using Ledge.Engine;
using Ledge.Game;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>
/// A recorded run played in the window at the speed it was played (<see cref="ReplayPacer"/>): Space (or the pad's
/// south button) pauses, Right / Left (or the shoulders) go to 2× and ½×, Escape (or east) goes back.
/// </summary>
internal sealed class Watch : IDisposable
{
    private readonly ReplayPacer _pacer;
    private readonly string? _dataToDelete;
    private readonly ILogger _log;
    private readonly System.Diagnostics.Stopwatch _wall = new();
    private double _played;
    private bool _reported;
    private bool _pauseHeld, _fasterHeld, _slowerHeld, _backHeld = true;
    private double _afterEnd;
    private int _endScene = -1;

    /// <summary>Game seconds the game runs on, hands off, after the recording's last frame: its finish plays out.</summary>
    public const double Epilogue = 6;

    public Watch(GameHost host, ReplayInput input, GameHost? back, ILoggerFactory logs, string? dataToDelete = null)
    {
        _log = logs.CreateLogger("Watch");
        Host = host;
        Back = back;
        _dataToDelete = dataToDelete;
        _pacer = new ReplayPacer(input);
        Host.World.AddService(new WatchOverlay(Host.World) { Pacer = _pacer });
    }

    public GameHost Host { get; }

    /// <summary>The game to return to, or null when the watch is the whole session.</summary>
    public GameHost? Back { get; }

    /// <summary>A stored best of the running game, in a game of its own beside it (same content, window and textures).</summary>
    public static Watch? Start(GameHost live, string relativeRecording, RaylibRenderer renderer, ILoggerFactory logs)
    {
        string file = live.Speedruns.PathOf(relativeRecording);
        InputRecording recording;
        try { recording = InputRecording.Load(file); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            logs.CreateLogger("Desktop").LogError("Cannot watch {File}: {Message}", file, e.Message);
            return null;
        }
        // Its own data folder: watching never touches the player's save or records.
        var data = Directory.CreateTempSubdirectory("ledge-watch-").FullName;
        var input = new ReplayInput(recording);
        var host = new GameHost(Replay.OptionsFor(recording, live.Content.Root, data, input, logs), live.Content);
        host.World.Rendering.ShareBackend(live.World.Rendering);
        host.Boot();
        return new Watch(host, input, live, logs, data);
    }

    /// <summary>Runs one display frame of <paramref name="wallSeconds"/>; true when the watch is over.</summary>
    public bool Frame(float wallSeconds)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        bool pause = Raylib.IsKeyDown(KeyboardKey.Space) || (pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown));
        bool faster = Raylib.IsKeyDown(KeyboardKey.Right) || (pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightTrigger1));
        bool slower = Raylib.IsKeyDown(KeyboardKey.Left) || (pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftTrigger1));
        bool back = Raylib.IsKeyDown(KeyboardKey.Escape) || (pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight));
        if (pause && !_pauseHeld) _pacer.Paused = !_pacer.Paused;
        if (faster && !_fasterHeld) _pacer.Speed = ReplayPacer.NextSpeed(_pacer.Speed, +1);
        if (slower && !_slowerHeld) _pacer.Speed = ReplayPacer.NextSpeed(_pacer.Speed, -1);
        // The press that opened the watch (or a key still held) must be let go before Escape counts.
        bool backPressed = back && !_backHeld;
        (_pauseHeld, _fasterHeld, _slowerHeld, _backHeld) = (pause, faster, slower, back);
        if (backPressed) return true;
        if (_pacer.Finished)
        {
            if (!_reported)
            {
                // How closely the window kept to the recording: game seconds per wall second at 1x.
                _reported = true;
                _log.LogInformation("Played {Played:0.00} s of the recording in {Wall:0.00} s of wall time ({Rate:0.000} x).",
                    _played, _wall.Elapsed.TotalSeconds, _played / Math.Max(1e-9, _wall.Elapsed.TotalSeconds));
            }
            // A stored run ends on its finish: the finish (and a full run's results) are shown before going back.
            if (_endScene < 0) _endScene = Host.World.CurrentSceneIndex;
            if (_pacer.Paused) return false;
            float step = (float)(wallSeconds * _pacer.Speed);
            // A full run's results stay until they close (by themselves, or the finish moves on).
            if (!Host.Speedruns.ResultsShowing) _afterEnd += step;
            Host.Step(step);
            return _afterEnd >= Epilogue || Host.World.CurrentSceneIndex != _endScene;
        }
        if (!_wall.IsRunning) _wall.Start();
        _pacer.Advance(wallSeconds);
        while (_pacer.TryNext(out float seconds))
        {
            Host.Step(seconds);
            _played += seconds;
        }
        return false;
    }

    public void Dispose()
    {
        if (_dataToDelete is null) return;
        BackgroundFiles.Flush();
        try { Directory.Delete(_dataToDelete, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
