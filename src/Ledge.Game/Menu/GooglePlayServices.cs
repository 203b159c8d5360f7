using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The game's side of the game-services account, on its persistent object: sign-in state for the whole run,
/// the achievement and the all-levels time board. Talks to the world's <see cref="IGameServicesClient"/>;
/// with none registered every sign-in fails, answered on the next frame like a real client would.
/// </summary>
public sealed class GooglePlayServices : Component
{
    public bool active { get; private set; }
    public string recordTimeBoard = GPS.leaderboard_the_shortest_time_to_complete_all_levels;
    public UIMenu? ui;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Action<bool>? _onSignIn;
    private Action<bool>? _onAchievement;
    private Action<bool>? _onRecordReported;
    private Action<bool>? _onRecordSent;
    // The all-levels time last sent this sign-in, per difficulty (hundredths; -1 none): only a better one goes again.
    private readonly long[] _sent = [-1, -1, -1, -1];

    private IGameServicesClient? Client => World.TryGetService<IGameServicesClient>();

    protected override void Awake()
    {
        _log = World.Logger("GooglePlayServices");
        _onSignIn = SignedIn;
        _onAchievement = static _ => { };
        _onRecordReported = RecordReported;
        _onRecordSent = success => _log.LogInformation("All-levels time report {Result}.", success ? "accepted" : "failed");
    }

    /// <summary>Signs in, then lets the menu load.</summary>
    public void ConnectingGPS()
    {
        FindUI();
        ui?.LoadingWindow?.Open();
        if (active)
        {
            MenuLoaded();
            return;
        }
        var client = Client;
        if (client is null)
        {
            StartRoutine(FailNextFrame(_onSignIn!));
            return;
        }
        client.SetDebugLog(false);
        client.Activate();
        client.Authenticate(_onSignIn!);
    }

    /// <summary>Shows the client's leaderboard screen; signed out, it signs in instead (and shows nothing), never for a child.</summary>
    public void OpenRecordTimeBoard()
    {
        if (active)
        {
            Client?.ShowLeaderboard();
            return;
        }
        FindUI();
        if (ui is { child: true }) return;
        ConnectingGPS();
    }

    /// <summary>
    /// Sends the all-levels time of the current difficulty when signed in, every level has a time and it beats the one
    /// last sent since sign-in: called after a speedrun's best time is kept and at sign-in, so the board needs no
    /// step of the player's. Quiet: no overlay, and a failure is only logged (the next improvement tries again).
    /// </summary>
    public void SendAllLevelsTime()
    {
        if (!active || Client is not { } client || AllLevelsTime() is not { } hundredths) return;
        int d = (int)CurrentDifficulty();
        if ((uint)d >= (uint)_sent.Length) return;
        if (_sent[d] >= 0 && hundredths >= _sent[d]) return;
        _sent[d] = hundredths;
        client.ReportScore(hundredths, recordTimeBoard, _onRecordSent!);
    }

    private GameStats.Difficulty CurrentDifficulty() =>
        FindWithTag(Tags.GameStats)?.GetComponent<GameStats>()?.difficulty
        ?? FindWithTag(Tags.Save)?.GetComponent<Save>()?.difficulty ?? GameStats.Difficulty.Easy;

    /// <summary>Signs out and offers the sign-in button again (never to a child).</summary>
    public void ExitFromGPS()
    {
        FindUI();
        ShowSignedIn(false);
        Client?.SignOut();
        active = false;
    }

    /// <summary>Reports the achievement <paramref name="name"/> as complete; signed out, it signs in instead and reports nothing.</summary>
    public void CompleteAchievement(string name)
    {
        if (!active)
        {
            ConnectingGPS();
            return;
        }
        var client = Client;
        if (client is null) return;
        client.ReportProgress(name, 100.0, _onAchievement!);
    }

    /// <summary>
    /// Reports the best full-game run's total on the current difficulty, in hundredths of a second, to
    /// <see cref="recordTimeBoard"/>. Nothing is reported while signed out or before a full run has been finished. The loading overlay covers the menu until the client answers.
    /// </summary>
    public void ReportRecordTimeBoard()
    {
        if (!active) return;
        FindUI();
        if (AllLevelsTime() is not { } hundredths)
        {
            _log.LogInformation("No all-levels time to report: no full run has been finished on this difficulty.");
            return;
        }
        ui?.LoadingWindow?.Open();
        var client = Client;
        if (client is null)
        {
            StartRoutine(FailNextFrame(_onRecordReported!));
            return;
        }
        client.ReportScore(hundredths, recordTimeBoard, _onRecordReported!);
    }

    /// <summary>
    /// The all-levels time in hundredths of a second: the best full-game run's total on the current difficulty
    /// (records.json), or null when no full run has been finished on it.
    /// </summary>
    internal long? AllLevelsTime()
    {
        var difficulty = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>()?.difficulty
            ?? FindWithTag(Tags.Save)?.GetComponent<Save>()?.difficulty;
        if (difficulty is null) return null;
        if (World.GetService<Speedruns>().Records.Best(difficulty.Value) is not { } best) return null;
        return (long)Math.Round(best.Total * 100.0, MidpointRounding.AwayFromZero);
    }

    private void SignedIn(bool success)
    {
        if (IsDestroyed) return;
        _log.LogInformation("Game services sign-in {Result}.", success ? "succeeded" : "failed");
        // The menu may have been rebuilt while the answer was on its way.
        FindUI();
        if (success)
        {
            active = true;
            MenuLoaded();
            ShowSignedIn(true);
            System.Array.Fill(_sent, -1);
            SendAllLevelsTime();
            return;
        }
        if (ui is null) return;
        ui.GPSError("Connection");
        ShowSignedIn(false);
        MenuLoaded();
    }

    private void RecordReported(bool success)
    {
        if (IsDestroyed) return;
        _log.LogInformation("All-levels time report {Result}.", success ? "accepted" : "failed");
        FindUI();
        if (ui is null) return;
        ui.LoadingWindow?.Close();
        if (!success) ui.GPSError("ReportRecordTimeBoard");
    }

    /// <summary>Signed in: the sign-out button. Signed out: the sign-in button, never for a child.</summary>
    private void ShowSignedIn(bool signedIn)
    {
        if (ui is null) return;
        // The button pressed goes; the focus moves to the one shown in its place, so keys and the pad keep their place.
        var focus = World.GetService<UiSystem>().selected?.gameObject;
        bool focused = focus is not null && (focus == ui.gpsButtonConnect || focus == ui.gpsButtonDisconnect);
        if (signedIn || !ui.child) ui.gpsButtonConnect?.SetActive(!signedIn);
        ui.gpsButtonDisconnect?.SetActive(signedIn);
        if (focused) (signedIn ? ui.gpsButtonDisconnect : ui.gpsButtonConnect)?.GetComponent<Selectable>()?.Select();
    }

    /// <summary>A loaded menu only needs its overlay closed; one still starting finishes loading, which closes it.</summary>
    private void MenuLoaded()
    {
        if (ui is null) return;
        if (ui.active) ui.LoadingWindow?.Close();
        else ui.LoadingGame();
    }

    private void FindUI()
    {
        if (ui is not null && !ui.IsDestroyed) return;
        ui = FindWithTag(Tags.GameCanvas)?.GetComponent<UIMenu>();
    }

    private static IEnumerator<Wait> FailNextFrame(Action<bool> done)
    {
        yield return Wait.NextFrame;
        done(false);
    }
}
