using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The speedrun tools of one game: every attempt is recorded in memory from its level's load, a new best is written
/// to the data folder with its start state, content hash and ghost track, full-game runs are kept level to level,
/// and a timer program is told about them. Lives beside the world (not in a scene), so it sees every scene change;
/// the host hands it the input tape it records from.
/// </summary>
public sealed class Speedruns : IWorldService, IAfterInput
{
    public const string RunsFolder = "runs";
    private readonly World _world;
    private readonly ILogger _log;
    private InputTape? _tape;
    private readonly Task<string> _contentHash;
    private FullRunRecords? _records;

    private SpeedrunStart? _resume;
    private SpeedrunStart? _levelStart;
    private SpeedrunStart? _runStart;
    private int _levelFrom;
    private GhostTrack _live = new();
    private GhostTrack.Section? _liveSection;
    private SpriteRenderer? _liveRenderer;
    private Player? _livePlayer;
    private bool _clockRunning;
    private bool _pausedByPlayer;
    private readonly Dictionary<string, GhostTrack?> _ghosts = new(StringComparer.Ordinal);

    public Speedruns(World world)
    {
        _world = world;
        _log = world.Logger("Speedrun");
        _contentHash = Game.ContentHash.Of(world.Content);
        world.SceneLoading += OnSceneLoading;
    }

    /// <summary>The full-game run being played, or null.</summary>
    public FullRun? Full { get; private set; }

    /// <summary>The last full-game run that reached its end (for the results screen and tests).</summary>
    public FullRun? LastCompleted { get; private set; }

    /// <summary>The timer program link; null until the host or the settings switch it on.</summary>
    public LiveSplitClient? LiveSplit { get; set; }

    /// <summary>True while a full run's results are on screen: the last level's finish waits for them.</summary>
    public bool ResultsShowing { get; set; }

    /// <summary>The attempt recorder; without one (a bare world) nothing is recorded.</summary>
    public void Attach(InputTape tape) => _tape = tape;

    public InputTape? Tape => _tape;

    public string ContentHash => _contentHash.GetAwaiter().GetResult();

    public FullRunRecords Records => _records ??= new FullRunRecords(_world.DataDirectory, _log);

    public static string LevelFile(int level, GameStats.Difficulty d) => Path.Combine(RunsFolder, $"level{level}-{d}.rec");

    public static string FullFile(GameStats.Difficulty d) => Path.Combine(RunsFolder, $"full-{d}.rec");

    public static string GhostFileOf(string recordingFile) => Path.ChangeExtension(recordingFile, ".ghost");

    public string PathOf(string relative) => Path.Combine(_world.DataDirectory, relative);

    /// <summary>A stored run (data-folder relative) the player asked to watch; the window host takes it.</summary>
    public string? WatchRequest { get; set; }

    public void RequestWatch(string relativeRecording) => WatchRequest = relativeRecording;

    /// <summary>A downloaded run the player races as the ghost of its level, until the menu loads again.</summary>
    public (int Level, GameStats.Difficulty Difficulty, string File)? Race { get; private set; }

    /// <summary>Races <paramref name="relativeRecording"/> as the ghost the next time its level is played on its difficulty.</summary>
    public void RaceAgainst(int level, GameStats.Difficulty difficulty, string relativeRecording) =>
        Race = (level, difficulty, relativeRecording);

    /// <summary>Connects to the timer program, or lets it go, as the preferences say.</summary>
    public void ApplyLiveSplitSettings()
    {
        var prefs = _world.Preferences;
        if (!LiveSplitSettings.Enabled(prefs))
        {
            LiveSplit?.Dispose();
            LiveSplit = null;
            return;
        }
        string host = LiveSplitSettings.Host(prefs);
        int port = LiveSplitSettings.Port(prefs);
        if (LiveSplit is { } old && old.Host == host && old.Port == port) return;
        LiveSplit?.Dispose();
        LiveSplit = new LiveSplitClient(host, port, _world.Logger("LiveSplit"));
    }

    /// <summary>
    /// The game is closing: a full run still going is reset on the timer, what is queued for the timer goes out and
    /// every best run still being written reaches the disk.
    /// </summary>
    public void Close()
    {
        if (Full is { Started: true, Completed: false }) LiveSplit?.Send("reset");
        Full = null;
        LiveSplit?.Dispose();
        LiveSplit = null;
        BackgroundFiles.Flush();
    }

    /// <summary>A replay that starts mid-game: <paramref name="start"/> is set back when its level is next built.</summary>
    public void ResumeFrom(SpeedrunStart start) => _resume = start;

    /// <summary>Starts a full-game run on <paramref name="difficulty"/>; the first level is entered next.</summary>
    public void BeginFullRun(GameStats.Difficulty difficulty)
    {
        int last = _world.SceneCount - 1;
        Full = new FullRun(difficulty, last) { Best = Records.Best(difficulty) };
        _world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>()?.SetSpeedrun(true);
    }

    // ---- scene changes -------------------------------------------------------------------------

    private void OnSceneLoading(int index)
    {
        if (index == 0) Race = null;
        if (_resume is { } resume && resume.Level == index)
        {
            _resume = null;
            resume.Apply(_world);
            if (resume.FullRun) Full = new FullRun(resume.Difficulty, _world.SceneCount - 1) { Best = Records.Best(resume.Difficulty) };
        }
        var stats = _world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        bool continuing = false;
        if (Full is { } run) continuing = FullRunSceneChange(run, index, stats);
        if (!continuing) _tape?.Stop();
        _livePlayer = null;
        _liveRenderer = null;
        _liveSection = null;
        _clockRunning = false;
        if (index < 1 || stats is null || !stats.speedRun) return;

        // A level is about to be built in speedrun mode: an attempt begins here.
        _levelStart = SpeedrunStart.Capture(_world, index, fullRun: false);
        if (!continuing)
        {
            _tape?.Begin();
            _live = new GhostTrack();
            _runStart = Full is { } r ? _levelStart with { FullRun = true } : null;
        }
        _levelFrom = _tape?.Count ?? 0;
        _liveSection = _live.Restart(index);
    }

    /// <summary>Keeps the full run's books at a scene change; true when the run goes on (and so does its recording).</summary>
    private bool FullRunSceneChange(FullRun run, int index, GameStats? stats)
    {
        if (!run.Started && index == run.Level)
        {
            run.Started = true;
            stats?.SetSpeedrun(true);
            LiveSplit?.Send("starttimer", "initgametime", "pausegametime");
            return false; // the run's recording begins with this level
        }
        if (run.Started && !run.LevelDone && index == run.Level)
        {
            // A retry: the time spent so far stays counted.
            run.Carry += run.Player?.time ?? 0f;
            run.Player = null;
            LiveSplit?.Send("pausegametime", "setgametime " + LiveSplitClient.Time(run.Total));
            return true;
        }
        if (run.LevelDone && !run.Completed && index == run.Level + 1)
        {
            run.Level = index;
            run.LevelDone = false;
            run.Carry = 0;
            run.Player = null;
            // The finish switched speedrun mode off; the next level is built in it again.
            stats?.SetSpeedrun(true);
            return true;
        }
        if (!run.Completed)
        {
            _log.LogInformation("The full run ended at level {Level} without finishing.", run.Level);
            LiveSplit?.Send("reset");
        }
        Full = null;
        return false;
    }

    // ---- per frame -----------------------------------------------------------------------------

    /// <summary>
    /// Watches the full run's level clock so the timer program pauses exactly while it stands: at loads and finishes,
    /// and while the player has the game paused (its game time set to the run's at that moment).
    /// </summary>
    public void AfterInput()
    {
        if (Full is not { Started: true } run || LiveSplit is null) return;
        var p = run.Player;
        if (p is null) return;
        if (_world.Paused)
        {
            if (_clockRunning && !_pausedByPlayer)
            {
                _pausedByPlayer = true;
                LiveSplit.Send("pausegametime", "setgametime " + LiveSplitClient.Time(run.Total));
            }
            return;
        }
        if (_pausedByPlayer)
        {
            _pausedByPlayer = false;
            if (_clockRunning) LiveSplit.Send("unpausegametime");
        }
        if (p.goTime && !_clockRunning)
        {
            _clockRunning = true;
            LiveSplit.Send("unpausegametime");
        }
    }

    /// <summary>The level's player, as the level's ghost sees it on its first step.</summary>
    internal void PlayerAppeared(Player player)
    {
        _livePlayer = player;
        _liveRenderer = player.GetComponent<SpriteRenderer>();
        if (Full is { Started: true } run) run.Player = player;
    }

    /// <summary>One physics step of the attempt's runner into its ghost track (nothing while no attempt records).</summary>
    internal void SampleGhost()
    {
        if (_liveSection is null || _livePlayer is null || _livePlayer.IsDestroyed) return;
        var pos = _livePlayer.transform.position;
        _liveSection.Add(new GhostSample
        {
            X = pos.X, Y = pos.Y, Sprite = _live.SpriteId(_liveRenderer?.sprite), FacingLeft = !_livePlayer.facingRight,
        });
    }

    // ---- finishes ------------------------------------------------------------------------------

    /// <summary>The recording of the level best stored last (it replays on its own), for the records server.</summary>
    public (int Level, GameStats.Difficulty Difficulty, InputRecording Recording)? LevelBest { get; private set; }

    /// <summary>
    /// A level was finished in speedrun mode with <paramref name="time"/> seconds on its clock;
    /// <paramref name="newBest"/> when the save store took it as the level's best.
    /// </summary>

    public void LevelFinished(int level, GameStats.Difficulty difficulty, float time, bool newBest)
    {
        if (newBest && _levelStart is { } start && _tape is { Recording: true } && _liveSection is not null)
        {
            var rec = RecordingOf(start, _levelFrom, _tape.Count);
            WriteRun(LevelFile(level, difficulty), rec, _live.Snapshot(level));
            LevelBest = (level, difficulty, rec);
        }
        if (Full is not { Started: true } run || run.Level != level || run.LevelDone) return;
        run.Splits[level] = run.Carry + time;
        run.LevelDone = true;
        run.Player = null;
        _clockRunning = false;
        LiveSplit?.Send("setgametime " + LiveSplitClient.Time(run.Total), "split", "pausegametime");
        if (level < run.LastLevel) return;
        run.Completed = true;
        LastCompleted = run;
        double total = run.Total;
        _log.LogInformation("Full run on {Difficulty} finished in {Total:0.00} s.", run.Difficulty, total);
        var record = new FullRunRecord(total, (double[])run.Splits.Clone(), ContentHash);
        if (Records.Offer(run.Difficulty, record) && _runStart is { } runStart && _tape is { Recording: true })
        {
            var full = RecordingOf(runStart, 0, _tape.Count);
            WriteRun(FullFile(run.Difficulty), full, _live.Snapshot());
            PersonalBests.OfferFull(_world, run.Difficulty, total, full);
        }
    }

    private InputRecording RecordingOf(SpeedrunStart start, int from, int to)
    {
        var rec = new InputRecording
        {
            Seed = _world.Random.Seed,
            StartScene = start.Level,
            Difficulty = start.Difficulty.ToString(),
            Speedrun = true,
            Language = _world.Localization.CurrentLanguage,
            Clock = _world.Device.Now,
            Network = false,
        };
        start.WriteTo(rec);
        rec.Header[SpeedrunStart.ContentKey] = ContentHash;
        _tape!.CopyTo(rec, from, to);
        return rec;
    }

    /// <summary>
    /// Stores a new best: <paramref name="recording"/> and <paramref name="live"/> (a snapshot of the attempt's track)
    /// are this finish's own copies, which nothing changes any more, so their text is built and written off the game
    /// thread (see <see cref="BackgroundFiles"/>).
    /// </summary>
    private void WriteRun(string relative, InputRecording recording, GhostTrack live)
    {
        string path = PathOf(relative);
        string ghostPath = GhostFileOf(path);
        string content = ContentHash;
        live.Content = content;
        // The stored best's ghost from now on is this one, whether or not its file is on the disk yet.
        _ghosts[ghostPath] = live;
        string folder = Path.GetDirectoryName(path)!;
        var log = _log;
        BackgroundFiles.Enqueue(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                // The file holds only the sprites its samples show, numbered as they first appear.
                var ghost = new GhostTrack { Content = content };
                ghost.CopyAll(live);
                // The ghost first: a recording is never newer than the ghost beside it.
                AtomicFile.WriteAllText(ghostPath, ghost.ToText());
                AtomicFile.WriteAllText(path, recording.ToText());
                log.LogInformation("New best run written to {Path}.", path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError("Could not write the best run {Path}: {Message}", path, e.Message);
            }
        }, log);
    }

    // ---- stored bests --------------------------------------------------------------------------

    /// <summary>The stored best run's ghost track, or null when there is none or it was made on other content.</summary>
    public GhostTrack? BestGhost(string relativeRecording)
    {
        string file = GhostFileOf(PathOf(relativeRecording));
        if (_ghosts.TryGetValue(file, out var cached)) return cached;
        BackgroundFiles.Flush();
        GhostTrack? track = null;
        if (File.Exists(file))
        {
            try { track = GhostTrack.Parse(File.ReadAllText(file)); }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                _log.LogWarning("The ghost track {Path} cannot be read: {Message}", file, e.Message);
            }
        }
        if (track is not null && track.Content != ContentHash) track = null;
        track ??= GhostFromRecording(PathOf(relativeRecording), file);
        _ghosts[file] = track;
        return track;
    }

    /// <summary>The runs this attempt has recorded so far, by level (a replay's ghost comes from here).</summary>
    internal GhostTrack LiveGhost => _live;

    /// <summary>
    /// A stored run without a usable ghost beside it (copied from elsewhere): one headless replay of it makes the
    /// ghost, which is kept beside it. Nothing for a run made on other content, which would not replay the same.
    /// </summary>
    private GhostTrack? GhostFromRecording(string recordingFile, string ghostFile)
    {
        if (_world.Content.Root.Length == 0 || !File.Exists(recordingFile)) return null;
        string? data = null;
        try
        {
            var recording = InputRecording.Load(recordingFile);
            if (!recording.Header.TryGetValue(SpeedrunStart.ContentKey, out var hash) || hash != ContentHash) return null;
            data = Directory.CreateTempSubdirectory("ledge-ghost-").FullName;
            GameHost? replayed = null;
            Replay.RunHeadless(recording, _world.Content.Root, data, afterFrame: h => replayed = h, content: _world.Content);
            if (replayed is null) return null;
            var ghost = new GhostTrack { Content = ContentHash };
            ghost.CopyAll(replayed.Speedruns.LiveGhost);
            AtomicFile.WriteAllText(ghostFile, ghost.ToText());
            _log.LogInformation("Made the ghost of {Path} by replaying it.", recordingFile);
            return ghost;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ContentException)
        {
            _log.LogWarning("No ghost for {Path}: {Message}", recordingFile, e.Message);
            return null;
        }
        finally
        {
            if (data is not null) try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What a stored run file holds: none, one made on this content, or one made on other content.</summary>
    public StoredRun StoredRunOf(string relativeRecording)
    {
        string file = PathOf(relativeRecording);
        BackgroundFiles.Flush();
        if (!File.Exists(file)) return StoredRun.None;
        try
        {
            // The header is enough (a full run's frames run to a megabyte): its content line comes before "frames".
            foreach (var line in File.ReadLines(file))
            {
                if (line.StartsWith("frames", StringComparison.Ordinal)) break;
                if (line.StartsWith(SpeedrunStart.ContentKey + " ", StringComparison.Ordinal))
                    return line[(SpeedrunStart.ContentKey.Length + 1)..] == ContentHash ? StoredRun.ThisContent : StoredRun.OtherContent;
            }
            return StoredRun.OtherContent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return StoredRun.None; }
    }
}

public enum StoredRun { None, ThisContent, OtherContent }
