using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The game-services client with no server: a local profile (<see cref="ServicesProfileFile"/>). Sign-in always
/// succeeds; achievement progress and the best score per board live in <c>services.json</c> in the data folder.
/// Answers wait for the next frame and run right after input, on the main thread, each exactly once
/// (<see cref="DeferredAnswers"/>); the leaderboard is a screen over the menu (<see cref="LocalBoardScreen"/>).
/// <see cref="NetworkGameServices"/> is the client for a records server beside it.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient, IAfterInput, IScreenDrawer
{
    public const string FileName = ServicesProfileFile.FileName;

    private readonly World _world;
    private readonly ILogger _log;
    private readonly ServicesProfileFile _profile;
    private readonly DeferredAnswers _answers = new();
    private readonly LocalBoardScreen _board;
    private bool _signedIn;

    public LocalGameServices(World world)
    {
        _world = world;
        _log = world.Logger("GameServices");
        _profile = new ServicesProfileFile(world.DataDirectory, _log, world.Options.SavingDisabled);
        _board = new LocalBoardScreen(world);
    }

    /// <summary>The profile file: data folder + "/services.json".</summary>
    public string FilePath => _profile.Path;
    public bool SignedIn => _signedIn;
    /// <summary>The leaderboard screen is open.</summary>
    public bool ShowingLeaderboard => _board.Open;

    /// <summary>The board screen's title, in the language it was opened in.</summary>
    public string BoardTitle => _board.Title;
    /// <summary>Drawn over the menu's canvas (100).</summary>
    public int ScreenOrder => 1000;

    /// <summary>Stored progress of an achievement, 0 to 100; 0 when never reported.</summary>
    public double ProgressOf(string achievement) => _profile.Achievements.GetValueOrDefault(achievement);

    /// <summary>Best (lowest) score reported to a board, or null when none was.</summary>
    public long? BestScoreOf(string leaderboard) => _profile.Boards.TryGetValue(leaderboard, out long s) ? s : null;

    public void SetDebugLog(bool on) => _log.LogInformation("Game services debug log {State}.", on ? "on" : "off");

    public void Activate() => _log.LogInformation("Local game services active.");

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _signedIn = true;
        _log.LogInformation("Signed in to the local game-services profile.");
        Answer(done, true);
    }

    public void ReportProgress(string achievement, double progress, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_signedIn || string.IsNullOrEmpty(achievement) || !double.IsFinite(progress))
        {
            _log.LogInformation("Achievement {Achievement} not recorded: {Reason}.", achievement, _signedIn ? "not a valid report" : "signed out");
            Answer(done, false);
            return;
        }
        progress = Math.Clamp(progress, 0.0, 100.0);
        bool ok = true;
        if (progress > _profile.Achievements.GetValueOrDefault(achievement))
        {
            _profile.Achievements[achievement] = progress;
            ok = _profile.Write();
        }
        _log.LogInformation("Achievement {Achievement} at {Progress}%.", achievement, _profile.Achievements.GetValueOrDefault(achievement));
        Answer(done, ok);
    }

    public void ReportScore(long score, string leaderboard, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_signedIn || string.IsNullOrEmpty(leaderboard) || score < 0)
        {
            _log.LogInformation("Score {Score} for {Board} not recorded: {Reason}.", score, leaderboard, _signedIn ? "not a valid report" : "signed out");
            Answer(done, false);
            return;
        }
        bool ok = true;
        // Every board of this game ranks times: lower is better.
        if (!_profile.Boards.TryGetValue(leaderboard, out long best) || score < best)
        {
            _profile.Boards[leaderboard] = score;
            ok = _profile.Write();
        }
        _log.LogInformation("Score {Score} reported to {Board}; best {Best}.", score, leaderboard, _profile.Boards[leaderboard]);
        Answer(done, ok);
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
        var loc = _world.Localization;
        string time = BestScoreOf(board) is { } best ? FormatTime(best) : loc.GetOr("Board.NoTime", "No time yet");
        _board.Show(loc.GetOr("Board.AllLevels", "All levels: shortest time"), time, loc.GetOr("Board.Close", "Press any key"));
        _log.LogInformation("Leaderboard {Board} shown: {Time}.", board, time);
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
        if (_board.Showing && _board.WatchClose()) _log.LogInformation("Leaderboard closed.");
        _answers.Deliver(_world.Time.frameCount);
    }

    public void DrawScreen(DrawList list) => _board.Draw(list);

    private void Answer(Action<bool> done, bool result) => _answers.Add(done, result, _world.Time.frameCount);
}
