using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The game-services client of the desktop: no online account, a local profile. Sign-in always succeeds;
/// achievement progress and the best score per board live in <c>services.json</c> in the data folder.
/// Answers wait for the next frame and run right after input, on the main thread, each exactly once.
/// The leaderboard screen is a screen overlay that any key, pad button or click closes.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient, IAfterInput, IScreenDrawer
{
    public const string FileName = "services.json";

    private readonly World _world;
    private readonly ILogger _log;
    private readonly string _path;
    private readonly bool _savingDisabled;
    private readonly Dictionary<string, double> _achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _boards = new(StringComparer.Ordinal);
    private readonly List<(Action<bool> Done, bool Result, long AskedIn)> _pending = new();
    private readonly List<(Action<bool> Done, bool Result, long AskedIn)> _delivering = new();
    private bool _signedIn;

    // The leaderboard screen: its text is made when it opens, so drawing it allocates nothing.
    private bool _showing;
    private bool _armed;
    private bool _releasing;
    private string _boardTitle = "";
    private string _boardTime = "";
    private string _boardClose = "";

    public LocalGameServices(World world)
    {
        _world = world;
        _log = world.Logger("GameServices");
        _path = Path.Combine(world.DataDirectory, FileName);
        _savingDisabled = world.Options.SavingDisabled;
        Load();
    }

    /// <summary>The profile file: data folder + "/services.json".</summary>
    public string FilePath => _path;
    public bool SignedIn => _signedIn;
    /// <summary>The leaderboard screen is open.</summary>
    public bool ShowingLeaderboard => _showing && !_releasing;

    /// <summary>The board screen's title, in the language it was opened in.</summary>
    public string BoardTitle => _boardTitle;
    /// <summary>Drawn over the menu's canvas (100).</summary>
    public int ScreenOrder => 1000;

    /// <summary>Stored progress of an achievement, 0 to 100; 0 when never reported.</summary>
    public double ProgressOf(string achievement) => _achievements.GetValueOrDefault(achievement);

    /// <summary>Best (lowest) score reported to a board, or null when none was.</summary>
    public long? BestScoreOf(string leaderboard) => _boards.TryGetValue(leaderboard, out long s) ? s : null;

    public void SetDebugLog(bool on) => _log.LogInformation("Game services debug log {State}.", on ? "on" : "off");

    public void Activate() => _log.LogInformation("Local game services active.");

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _signedIn = true;
        _log.LogInformation("Signed in to the local game-services profile.");
        _pending.Add((done, true, _world.Time.frameCount));
    }

    public void ReportProgress(string achievement, double progress, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_signedIn || string.IsNullOrEmpty(achievement) || !double.IsFinite(progress))
        {
            _log.LogInformation("Achievement {Achievement} not recorded: {Reason}.", achievement, _signedIn ? "not a valid report" : "signed out");
            _pending.Add((done, false, _world.Time.frameCount));
            return;
        }
        progress = Math.Clamp(progress, 0.0, 100.0);
        bool ok = true;
        if (progress > _achievements.GetValueOrDefault(achievement))
        {
            _achievements[achievement] = progress;
            ok = Write();
        }
        _log.LogInformation("Achievement {Achievement} at {Progress}%.", achievement, _achievements.GetValueOrDefault(achievement));
        _pending.Add((done, ok, _world.Time.frameCount));
    }

    public void ReportScore(long score, string leaderboard, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_signedIn || string.IsNullOrEmpty(leaderboard) || score < 0)
        {
            _log.LogInformation("Score {Score} for {Board} not recorded: {Reason}.", score, leaderboard, _signedIn ? "not a valid report" : "signed out");
            _pending.Add((done, false, _world.Time.frameCount));
            return;
        }
        bool ok = true;
        // Every board of this game ranks times: lower is better.
        if (!_boards.TryGetValue(leaderboard, out long best) || score < best)
        {
            _boards[leaderboard] = score;
            ok = Write();
        }
        _log.LogInformation("Score {Score} reported to {Board}; best {Best}.", score, leaderboard, _boards[leaderboard]);
        _pending.Add((done, ok, _world.Time.frameCount));
    }

    public void ShowLeaderboard()
    {
        if (!_signedIn)
        {
            _log.LogInformation("Leaderboard not shown: signed out.");
            return;
        }
        // The game has one board, the all-levels time.
        string board = GPS.leaderboard_the_shortest_time_to_complete_all_levels;
        _boardTitle = _world.Localization.GetOr("Board.AllLevels", "All levels: shortest time");
        _boardTime = BestScoreOf(board) is { } best ? FormatTime(best) : _world.Localization.GetOr("Board.NoTime", "No time yet");
        _boardClose = _world.Localization.GetOr("Board.Close", "Press any key");
        _showing = true;
        // The press that opened the screen must be let go before a press can close it.
        _armed = false;
        _world.GetService<UiSystem>().inputBlocked = true;
        _log.LogInformation("Leaderboard {Board} shown: {Time}.", board, _boardTime);
    }

    public void SignOut()
    {
        _signedIn = false;
        _log.LogInformation("Signed out of the local game-services profile.");
    }

    /// <summary>Hundredths of a second as m:ss.cc (minutes not capped).</summary>
    public static string FormatTime(long hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        long minutes = hundredths / 6000;
        long seconds = hundredths / 100 % 60;
        long cc = hundredths % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{cc:00}");
    }

    public void AfterInput()
    {
        if (_showing) WatchClose();
        if (_pending.Count == 0) return;
        // An answer comes in a frame after the one that asked, as a real service's would; answers asked for while
        // these run wait for a later frame too.
        long now = _world.Time.frameCount;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].AskedIn < now) _delivering.Add(_pending[i]);
        if (_delivering.Count == 0) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].AskedIn < now) _pending.RemoveAt(i);
        try
        {
            for (int i = 0; i < _delivering.Count; i++) _delivering[i].Done(_delivering[i].Result);
        }
        finally { _delivering.Clear(); }
    }

    public void DrawScreen(DrawList list)
    {
        if (!_showing || _releasing) return;
        var white = UiSystem.WhiteSprite;
        // The menu's own veil and panel, so the board reads as one of its windows.
        ScreenDraw.Rect(list, white, ScreenRect.Canvas, Veil);
        var panel = new ScreenRect(360f, 320f, 1200f, 440f);
        if (_world.Content.Art.GetSprite(PanelSprite) is { } frame) ScreenDraw.Sliced(list, frame, panel, Color.White, 6);
        else ScreenDraw.Rect(list, white, panel, Ink);
        var font = _world.DefaultFont;
        if (font is null) return;
        ScreenDraw.Text(list, font, _boardTitle, Line(400f), Gold, 7);
        ScreenDraw.Text(list, font, _boardTime, Line(520f), Cream, 10);
        ScreenDraw.Text(list, font, _boardClose, Line(670f), Dim, 4);
    }

    private const string PanelSprite = "menu_panel";
    private static readonly Color Veil = new Color(0.055f, 0.039f, 0.094f, 0.8f);
    private static readonly Color Ink = new Color(0.149f, 0.11f, 0.208f, 1f);
    private static readonly Color Gold = new Color(1f, 0.82f, 0.4f, 1f);
    private static readonly Color Cream = new Color(0.957f, 0.914f, 0.757f, 1f);
    private static readonly Color Dim = new Color(0.604f, 0.561f, 0.722f, 1f);

    /// <summary>A line across the panel with its top at <paramref name="top"/>, its text centred.</summary>
    private static ScreenRect Line(float top) => new(360f, top, 1200f, 120f);

    private void WatchClose()
    {
        bool down = _world.Input.Backend.AnythingDown();
        if (_releasing)
        {
            // The menu gets its input back only once the closing press is over, so that press never reaches it.
            if (down) return;
            _releasing = false;
            _showing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            return;
        }
        if (!_armed)
        {
            if (!down) _armed = true;
            return;
        }
        if (!down) return;
        _releasing = true;
        _log.LogInformation("Leaderboard closed.");
    }

    // ---- the profile file ----------------------------------------------------------------------

    private void Load()
    {
        if (!File.Exists(_path)) return;
        if (!AtomicFile.IsPlainFile(_path))
        {
            _log.LogWarning("Game-services profile {Path} is not a plain file; it is left as it is and the profile starts empty.", _path);
            return;
        }
        try
        {
            var profile = JsonSerializer.Deserialize(File.ReadAllBytes(_path), ServicesJson.Default.ServicesProfile)
                ?? throw new FormatException("the file holds null");
            if (profile.Achievements is null || profile.Leaderboards is null) throw new FormatException("a section is missing");
            foreach (var (id, progress) in profile.Achievements)
            {
                if (!double.IsFinite(progress) || progress < 0 || progress > 100) throw new FormatException($"progress of \"{id}\" is out of range");
                _achievements[id] = progress;
            }
            foreach (var (id, score) in profile.Leaderboards)
            {
                if (score < 0) throw new FormatException($"score of \"{id}\" is negative");
                _boards[id] = score;
            }
            _log.LogInformation("Local game-services profile loaded from {Path}.", _path);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            _achievements.Clear();
            _boards.Clear();
            try
            {
                string aside = AtomicFile.MoveAside(_path, "unreadable", DateTime.UtcNow);
                _log.LogWarning("Game-services profile {Path} is unreadable ({Message}); kept it as {Aside} and started empty.", _path, e.Message, aside);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("Game-services profile {Path} is unreadable ({Message}) and could not be moved aside; starting empty.", _path, e.Message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Could not read the game-services profile {Path}: {Message}", _path, e.Message);
        }
    }

    private bool Write()
    {
        if (_savingDisabled) return false;
        var profile = new ServicesProfile(1, new Dictionary<string, double>(_achievements), new Dictionary<string, long>(_boards));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path)) ?? ".");
            AtomicFile.Write(_path, s => JsonSerializer.Serialize(s, profile, ServicesJson.Default.ServicesProfile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not write the game-services profile {Path}: {Message}", _path, e.Message);
            return false;
        }
    }
}

/// <summary>The file <c>services.json</c>: achievement progress (0 to 100) and the best score per board.</summary>
internal sealed record ServicesProfile(int Version, Dictionary<string, double>? Achievements, Dictionary<string, long>? Leaderboards);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(ServicesProfile))]
internal sealed partial class ServicesJson : JsonSerializerContext;
