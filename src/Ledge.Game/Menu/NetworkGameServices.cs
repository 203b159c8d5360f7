using System.Collections.Concurrent;
using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>Takes a finished run that may be a personal best to the records server.</summary>
public interface IRunSubmitter
{
    /// <summary>Keeps the run in the data folder and sends it when the server can be reached. Never blocks; any thread may call it.</summary>
    void SubmitRun(RunSubmission run);
}

/// <summary>Plays a downloaded run: watching it, or racing it as a ghost. A host that can do so registers one.</summary>
public interface IRunViewer : IWorldService
{
    void Watch(InputRecording recording);
    void Race(InputRecording recording);
}

/// <summary>
/// The game-services client for a records server. Sign-in registers a display name once (an on-screen letter grid)
/// and keeps the account in <see cref="AccountProfile"/>; runs go through <see cref="SubmissionQueue"/>; the
/// leaderboard screen reads the server's boards. Every request runs on the thread pool and every answer, a timeout
/// included, is handed to the game once, after input, on the main thread.
/// </summary>
public sealed class NetworkGameServices : IGameServicesClient, IAfterInput, IScreenDrawer, IRunSubmitter, IDisposable
{
    private readonly World _world;
    private readonly ILogger _log;
    private readonly RecordsApi _api;
    private readonly AccountProfile _profile;
    private readonly SubmissionQueue _queue;
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _kick = new(0, int.MaxValue);
    private readonly Task<string> _contentHash;
    private readonly OverlayInput _input = new();
    private readonly TextEntryWindow _signIn = new();
    private readonly BoardScreen _board;
    private readonly Task _sender;
    // Written on the main thread, read by the sender.
    private volatile AccountCredentials? _account;
    private string _name = "";
    private bool _signedIn;
    private Action<bool>? _pendingSignIn;
    private int _boardAsk;
    private bool _releasing;

    public NetworkGameServices(World world, Uri server, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _world = world;
        _log = world.Logger("GameServices");
        _api = new RecordsApi(server, handler, timeout);
        _profile = new AccountProfile(world.DataDirectory);
        _queue = new SubmissionQueue(world.DataDirectory, _log);
        _board = new BoardScreen(Math.Max(1, world.Content.Scenes.Count - 1));
        if (_profile.Load(server) is { } stored) (_account, _name) = stored;
        var content = world.Content;
        _contentHash = ContentHash.Of(content);
        _sender = Task.Run(SendLoop);
        _log.LogInformation("Records server {Server}; {Account}.", server, _account is null ? "no account yet" : "account " + _account.Id);
    }

    public Uri Server => _api.Server;
    public bool SignedIn => _signedIn;
    public string AccountName => _name;
    public bool HasAccount => _account is not null;
    public SubmissionQueue Queue => _queue;
    /// <summary>The sign-in window is open (asking for a display name).</summary>
    public bool AskingForName => _signIn.IsOpen;
    public bool ShowingLeaderboard => _board.IsOpen;
    internal BoardScreen BoardScreen => _board;
    public int ScreenOrder => 1000;

    public void SetDebugLog(bool on) { }

    public void Activate() => _log.LogInformation("Records server client active.");

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (_account is { } account)
        {
            Ask(ct => _api.Me(account, ct), r =>
            {
                if (r.Ok) { _signedIn = true; _name = r.Value!.Name; }
                else if (r.Status == 401)
                {
                    // The server no longer knows the account: the next sign-in asks for a name again.
                    _log.LogWarning("The records server does not know account {Account} any more.", account.Id);
                    _profile.Forget();
                    _account = null;
                }
                else _log.LogWarning("Sign-in failed: {Error}", r.Error);
                done(r.Ok);
            });
            return;
        }
        if (_signIn.IsOpen) { Answer(() => done(false)); return; }
        if (_world.FindWithTag(Tags.GameCanvas)?.GetComponent<UIMenu>() is { child: true })
        {
            // No account is made for a child, whoever asks.
            _log.LogInformation("No records-server sign-in for a child.");
            Answer(() => done(false));
            return;
        }
        _pendingSignIn = done;
        _signIn.Open(L("Records.SignIn.Title", "Choose your name"), L("Records.SignIn.Hint", "Letters, digits, space, _ - . (up to 24)"), "", false, 24);
        Block(true);
    }

    public void ReportProgress(string achievement, double progress, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_signedIn || _account is not { } account) { Answer(() => done(false)); return; }
        Ask(ct => _api.Progress(account, achievement, Math.Clamp(progress, 0, 100), ct), r =>
        {
            if (!r.Ok) _log.LogWarning("Achievement {Achievement} not reported: {Error}", achievement, r.Error);
            done(r.Ok);
        });
    }

    /// <summary>The server ranks only runs it has replayed itself, so a bare score is not sent; the runs behind it are.</summary>
    public void ReportScore(long score, string leaderboard, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        bool ok = _signedIn;
        _log.LogInformation("Score {Score} for {Board}: the records server takes the runs themselves.", score, leaderboard);
        Answer(() => done(ok));
    }

    public void ShowLeaderboard()
    {
        if (!_signedIn) return;
        int difficulty = (int)(_world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>()?.difficulty ?? GameStats.Difficulty.Normal);
        string[] buttons = [L("Records.Watch", "Watch"), L("Records.Race", "Race"), L("Records.Browser", "In browser"), L("Records.Close", "Close")];
        string[] tabs = [L("Settings.Difficulty.Easy", "Easy"), L("Settings.Difficulty.Normal", "Normal"), L("Settings.Difficulty.Advanced", "Advanced"), L("Settings.Difficulty.Hardcore", "Hardcore")];
        _board.Open(difficulty, buttons, b => b == 0 ? L("Board.AllLevels", "All levels: shortest time") : string.Format(CultureInfo.InvariantCulture, L("Records.Level", "Level {0}"), b), tabs);
        Block(true);
        LoadBoard();
    }

    public void SignOut()
    {
        _signedIn = false;
        _log.LogInformation("Signed out of the records server.");
    }

    public void SubmitRun(RunSubmission run)
    {
        _log.LogInformation("Run of {Kind} {Level} on {Difficulty} in {Time} s kept for the records server.", run.Kind, run.Level, run.Difficulty, run.Time);
        // Hashing and writing happen off the main thread; the file is on disk before anything is sent.
        _ = Task.Run(async () =>
        {
            string hash = await _contentHash;
            if (_queue.Add(run with { ContentHash = hash })) _kick.Release();
        });
    }

    /// <summary>Sends what is waiting now (the sender also wakes by itself).</summary>
    public void SendNow() => _kick.Release();

    // ---- the main thread -------------------------------------------------------------------------

    public void AfterInput()
    {
        // Answers that arrived before this frame; one that arrives while these run waits for the next.
        for (int n = _answers.Count; n > 0 && _answers.TryDequeue(out var answer); n--) answer();
        if (!_signIn.IsOpen && !_board.IsOpen && !_releasing) return;
        var backend = _world.Input.Backend;
        _input.Read(backend);
        if (_releasing)
        {
            // The menu gets its input back once the closing press is over.
            if (_input.AnyHeld) return;
            _releasing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            return;
        }
        if (_signIn.IsOpen) UpdateSignIn();
        else if (_board.IsOpen) UpdateBoard();
    }

    private void UpdateSignIn()
    {
        switch (_signIn.Update(_input))
        {
            case LetterGrid.Action.Cancel:
                _signIn.Close();
                Block(false);
                FinishSignIn(false);
                break;
            case LetterGrid.Action.Done:
                Register(_signIn.Text);
                break;
        }
    }

    private void Register(string name)
    {
        if (name.Length == 0 || name[0] == ' ' || name[^1] == ' ')
        {
            _signIn.Say(L("Records.SignIn.Bad", "That name cannot be used"));
            return;
        }
        _signIn.Busy = true;
        _signIn.Say(L("Records.SignIn.Wait", "Signing up..."));
        Ask(ct => _api.Register(name, ct), r =>
        {
            _signIn.Busy = false;
            if (r.Ok)
            {
                var created = r.Value!;
                _account = new AccountCredentials(created.Id, created.Token);
                _name = created.Name;
                try { _profile.Save(_api.Server, _account, _name); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogError("The account could not be kept: {Message}", e.Message); }
                _log.LogInformation("Registered on the records server as account {Account}.", created.Id);
                _signIn.Close();
                Block(false);
                _signedIn = true;
                _kick.Release();
                FinishSignIn(true);
                return;
            }
            if (r.Status == 409) { _signIn.Say(L("Records.SignIn.Taken", "That name is taken")); return; }
            if (r.Status is 400 or 429) { _signIn.Say(r.Status == 429 ? L("Records.SignIn.Later", "Too many tries: wait a little") : L("Records.SignIn.Bad", "That name cannot be used")); return; }
            // Unreachable: a failed sign-in, as the menu handles one.
            _log.LogWarning("Registration failed: {Error}", r.Error);
            _signIn.Close();
            Block(false);
            FinishSignIn(false);
        });
    }

    private void FinishSignIn(bool success)
    {
        var done = _pendingSignIn;
        _pendingSignIn = null;
        done?.Invoke(success);
    }

    private void UpdateBoard()
    {
        switch (_board.Update(_input))
        {
            case BoardScreen.Request.Reload: LoadBoard(); break;
            case BoardScreen.Request.Close: _board.Close(); Block(false); break;
            case BoardScreen.Request.Browser:
                string url = new Uri(_api.Server, "/?difficulty=" + _board.DifficultyName + "#" + _board.BoardName).ToString();
                _world.Device.OpenUrl(url);
                break;
            case BoardScreen.Request.Watch: Fetch(watch: true); break;
            case BoardScreen.Request.Race: Fetch(watch: false); break;
        }
    }

    private void LoadBoard()
    {
        int ask = ++_boardAsk;
        _board.Loading(L("Records.Loading", "Loading..."));
        string board = _board.BoardName, difficulty = _board.DifficultyName;
        var account = _account;
        Ask(ct => _api.Board(account, board, difficulty, BoardScreen.Top, ct), r =>
        {
            if (ask != _boardAsk) return; // an older board's answer
            if (r.Ok)
                _board.Show(r.Value!, L("Records.Empty", "No verified run yet"),
                    o => o is null ? L("Records.OwnNone", "You have no verified run on this board yet")
                        : string.Format(CultureInfo.InvariantCulture, L("Records.Own", "You: #{0}, {1}"), o.Rank, o.Shown));
            else _board.Loading(L("Records.Unreachable", "The records server cannot be reached"));
        });
    }

    private void Fetch(bool watch)
    {
        if (_board.ChosenEntry is not { } entry) return;
        Ask(ct => _api.Recording(entry.Run, ct), r =>
        {
            if (!r.Ok) { _board.Say(L("Records.Unreachable", "The records server cannot be reached")); return; }
            InputRecording recording;
            try { recording = InputRecording.Parse(r.Value!); }
            catch (InvalidDataException e) { _log.LogWarning("Run {Run} is not a readable recording: {Message}", entry.Run, e.Message); return; }
            string path = Path.Combine(_world.DataDirectory, "downloads", $"run-{entry.Run.ToString(CultureInfo.InvariantCulture)}.rec");
            try { recording.Save(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("Could not keep run {Run}: {Message}", entry.Run, e.Message); }
            if (_world.TryGetService<IRunViewer>() is { } viewer)
            {
                _board.Close();
                Block(false);
                if (watch) viewer.Watch(recording); else viewer.Race(recording);
            }
            else _board.Say(string.Format(CultureInfo.InvariantCulture, L("Records.Saved", "Saved as {0} (ledge replay FILE plays it)"), path));
        });
    }

    private void Block(bool on)
    {
        if (on)
        {
            _releasing = false;
            _input.Arm(_world.Input.Backend);
            _world.GetService<UiSystem>().inputBlocked = true;
        }
        else _releasing = true;
    }

    public void DrawScreen(DrawList list)
    {
        var frame = _world.Content.Art.GetSprite(OverlayStyle.PanelSprite);
        if (_signIn.IsOpen) _signIn.Draw(list, _world.DefaultFont, frame);
        else if (_board.IsOpen) _board.Draw(list, _world.DefaultFont, frame);
    }

    private string L(string key, string fallback) => _world.Localization.GetOr(key, fallback);

    // ---- off the main thread ---------------------------------------------------------------------

    /// <summary>Runs <paramref name="work"/> on the thread pool and hands its result to <paramref name="answer"/> on the main thread, exactly once.</summary>
    private void Ask<T>(Func<CancellationToken, Task<ApiResult<T>>> work, Action<ApiResult<T>> answer)
    {
        _ = Task.Run(async () =>
        {
            ApiResult<T> result;
            try { result = await work(_stop.Token); }
            catch (Exception e) { result = ApiResult<T>.Unreachable(e.Message); }
            _answers.Enqueue(() => answer(result));
        });
    }

    private void Answer(Action answer) => _answers.Enqueue(answer);

    private async Task SendLoop()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            var wait = TimeSpan.FromSeconds(30);
            if (_account is { } account)
            {
                try { wait = await _queue.SendDueAsync(run => Send(account, run, stop), DateTime.UtcNow); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("Waiting runs could not be read: {Message}", e.Message); }
            }
            try { await _kick.WaitAsync(wait, stop); }
            catch (OperationCanceledException) { return; }
        }
    }

    private async Task<bool?> Send(AccountCredentials account, RunSubmission run, CancellationToken ct)
    {
        var r = await _api.Submit(account, run, ct);
        if (r.Ok)
        {
            _log.LogInformation("Run of {Kind} {Level} sent to the records server as run {Run}.", run.Kind, run.Level, r.Value!.Id);
            return true;
        }
        _log.LogWarning("Run of {Kind} {Level} not sent ({Status}): {Error}", run.Kind, run.Level, r.Status, r.Error);
        // Refused for good: the run itself is wrong (it would be refused again); anything else is tried later.
        return r.Status is 400 or 413 ? null : false;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _sender.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _api.Dispose();
    }
}
