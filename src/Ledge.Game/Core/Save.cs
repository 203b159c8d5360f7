using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The player's whole progress, loaded once on creation from the save file and written back whole by
/// <see cref="SaveGame"/>. Per-level arrays are indexed by scene index (entry 0 unused); suffixes 1 to 4 are
/// Easy, Normal, Advanced and Hardcore. The setting operations change memory only; callers follow them with SaveGame.
/// </summary>
public sealed class Save : Component
{
    public GameStats.Difficulty difficulty = GameStats.Difficulty.Easy;
    public bool[] lvlMedalBonus1 = [];
    public bool[] lvlMedalBonus2 = [];
    public bool[] lvlMedalBonus3 = [];
    public bool[] lvlMedalBonus4 = [];
    public float[] lvlSpeedrunTime1 = [];
    public float[] lvlSpeedrunTime2 = [];
    public float[] lvlSpeedrunTime3 = [];
    public float[] lvlSpeedrunTime4 = [];
    public int lvlFinished1;
    public int lvlFinished2;
    public int lvlFinished3;
    public int lvlFinished4;
    public SortedDictionary<int, float>? lvlTime;
    public GameStats? gameStats;
    public string path = "/SaveData.dat";

    // Entries a file holds beyond this build's scenes (a build with more levels wrote it): kept and written back.
    private readonly bool[]?[] _extraMedals = new bool[4][];
    private readonly float[]?[] _extraTimes = new float[4][];

    /// <summary>The last write of the file failed (a read-only folder, a full disk); the next good write clears it.</summary>
    public bool saveFailed;
    /// <summary>When it failed, in real seconds since the start of the run (for how long the notice shows).</summary>
    public double saveFailedAt;

    private ILogger _logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _savingDisabled;
    private string _dataDirectory = "";
    private int? _detachedScenes;

    /// <summary>The save file: the data folder followed by <see cref="path"/>.</summary>
    public string FullPath => _dataDirectory + path;

    protected override void Awake()
    {
        _logger = World.Logger("Save");
        _dataDirectory = World.DataDirectory;
        _savingDisabled = World.Options.SavingDisabled;
        SizeArrays(SceneCount());
        LoadGame();
    }

    protected override void Start()
    {
        gameStats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
    }

    /// <summary>A store outside any world (command line, tests): same file rules, a fixed number of scenes.</summary>
    internal static Save Detached(string dataDirectory, int scenes, ILogger logger)
    {
        var save = new Save { _logger = logger, _dataDirectory = dataDirectory, _detachedScenes = scenes };
        save.SizeArrays(scenes);
        save.LoadGame();
        return save;
    }

    private int SceneCount() =>
        _detachedScenes ?? FindWithTag(Tags.SceneManager)?.GetComponent<Scene>()?.scenes ?? 0;

    private void SizeArrays(int scenes)
    {
        if (scenes < 0) scenes = 0;
        lvlMedalBonus1 = new bool[scenes];
        lvlMedalBonus2 = new bool[scenes];
        lvlMedalBonus3 = new bool[scenes];
        lvlMedalBonus4 = new bool[scenes];
        lvlSpeedrunTime1 = new float[scenes];
        lvlSpeedrunTime2 = new float[scenes];
        lvlSpeedrunTime3 = new float[scenes];
        lvlSpeedrunTime4 = new float[scenes];
        System.Array.Clear(_extraMedals);
        System.Array.Clear(_extraTimes);
    }

    // ---- file ----------------------------------------------------------------------------------

    /// <summary>Reads the save file into the store. A file that is not one whole record is moved aside and nothing is taken.</summary>
    public void LoadGame()
    {
        // A write still on its way (an earlier world's, in this process) is read, not overtaken.
        BackgroundFiles.Flush();
        string file = FullPath;
        if (!File.Exists(file))
        {
            _logger.LogWarning("There is no save data!");
            return;
        }
        if (!AtomicFile.IsPlainFile(file))
        {
            // Opening a FIFO would wait for a writer for good; it is not ours to move either.
            _logger.LogError("The save file {Path} is not a plain file; it is left as it is and progress starts empty.", file);
            return;
        }
        SaveData data;
        try
        {
            data = SaveDataReader.Read(file);
        }
        catch (SaveFileUnreadableException e)
        {
            KeepAside(file, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError("Could not open the save file {Path}: {Message}", file, e.Message);
            return;
        }
        Apply(data);
        _logger.LogInformation("Game data loaded!");
    }

    private void KeepAside(string file, string problem)
    {
        try
        {
            string aside = AtomicFile.MoveAside(file, "unreadable", DateTime.UtcNow);
            _logger.LogError("The save file {Path} is unreadable ({Problem}); it was kept as {Aside} and progress starts empty.", file, problem, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError("The save file {Path} is unreadable ({Problem}) and could not be moved aside: {Message}", file, problem, e.Message);
        }
    }

    private void Apply(SaveData data)
    {
        lvlTime = data.lvlTime;
        lvlFinished1 = data.lvlFinished1;
        lvlFinished2 = data.lvlFinished2;
        lvlFinished3 = data.lvlFinished3;
        lvlFinished4 = data.lvlFinished4;
        for (int d = 0; d < 4; d++) _extraMedals[d] = CopyInto(data.Medals(d), MedalsOf(d));
        for (int d = 0; d < 4; d++) _extraTimes[d] = CopyInto(data.Times(d), TimesOf(d));
        difficulty = data.difficulty;
    }

    // Copies the leading entries; returns the ones that do not fit (or null).
    private static T[]? CopyInto<T>(T[]? from, T[] into)
    {
        if (from is null) return null;
        int n = Math.Min(from.Length, into.Length);
        System.Array.Copy(from, into, n);
        return from.Length > into.Length ? from[into.Length..] : null;
    }

    /// <summary>
    /// Writes the whole store to the save file atomically: a failure (no space, no permission) is logged as an
    /// error, leaves the old file as it was, and returns false.
    /// </summary>
    public bool SaveGame()
    {
        string file = FullPath;
        if (!MaySave(file)) return false;
        // A background write of an older state must not land after this one.
        BackgroundFiles.Flush();
        TakeBackgroundResult();
        if (!Write(SaveFolder, file, ToData(), _logger))
        {
            saveFailed = true;
            saveFailedAt = _detachedScenes is null ? World.Time.realtimeSinceStartup : 0;
            return false;
        }
        saveFailed = false;
        return true;
    }

    /// <summary>
    /// <see cref="SaveGame"/> for a level's finish: the record is taken now and written off the game thread, so the
    /// finish's frame does not wait for the disk. A failure is logged as SaveGame's is and told from the next frame on
    /// (<see cref="TakeBackgroundResult"/>).
    /// </summary>
    public void SaveGameInBackground()
    {
        string file = FullPath;
        if (!MaySave(file)) return;
        var data = Copy(ToData());
        string folder = SaveFolder;
        var log = _logger;
        BackgroundFiles.Enqueue(() =>
            Volatile.Write(ref _backgroundResult, Write(folder, file, data, log) ? BackgroundWritten : BackgroundFailed), log);
    }

    private string SaveFolder => _dataDirectory.Length == 0 ? "." : _dataDirectory;

    private bool MaySave(string file)
    {
        if (!_savingDisabled) return true;
        _logger.LogWarning("Game data not saved: another copy of the game uses {Path}.", file);
        return false;
    }

    /// <summary>Writes <paramref name="data"/> to the save file atomically; a failure is logged and leaves the old file.</summary>
    private static bool Write(string folder, string file, SaveData data, ILogger log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(file, s => SaveDataWriter.Write(s, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.LogError("Could not write the save file {Path}: {Message}", file, e.Message);
            return false;
        }
        log.LogInformation("Game data saved!");
        return true;
    }

    private const int BackgroundWritten = 1, BackgroundFailed = 2;
    private int _backgroundResult;

    /// <summary>Takes the outcome of the background writes finished since the last call into <see cref="saveFailed"/>.</summary>
    internal void TakeBackgroundResult()
    {
        // Asked every frame by the notice: a plain read while nothing came back.
        if (Volatile.Read(ref _backgroundResult) == 0) return;
        switch (Interlocked.Exchange(ref _backgroundResult, 0))
        {
            case BackgroundWritten:
                saveFailed = false;
                break;
            case BackgroundFailed:
                saveFailed = true;
                saveFailedAt = _detachedScenes is null ? World.Time.realtimeSinceStartup : 0;
                break;
        }
    }

    // The store's arrays and map go on changing on the game thread while the copy is written.
    private static SaveData Copy(SaveData d)
    {
        d.lvlMedalBonus1 = (bool[]?)d.lvlMedalBonus1?.Clone();
        d.lvlMedalBonus2 = (bool[]?)d.lvlMedalBonus2?.Clone();
        d.lvlMedalBonus3 = (bool[]?)d.lvlMedalBonus3?.Clone();
        d.lvlMedalBonus4 = (bool[]?)d.lvlMedalBonus4?.Clone();
        d.lvlSpeedrunTime1 = (float[]?)d.lvlSpeedrunTime1?.Clone();
        d.lvlSpeedrunTime2 = (float[]?)d.lvlSpeedrunTime2?.Clone();
        d.lvlSpeedrunTime3 = (float[]?)d.lvlSpeedrunTime3?.Clone();
        d.lvlSpeedrunTime4 = (float[]?)d.lvlSpeedrunTime4?.Clone();
        if (d.lvlTime is { } times) d.lvlTime = new SortedDictionary<int, float>(times);
        return d;
    }

    internal SaveData ToData() => new()
    {
        difficulty = difficulty,
        lvlFinished1 = lvlFinished1,
        lvlFinished2 = lvlFinished2,
        lvlFinished3 = lvlFinished3,
        lvlFinished4 = lvlFinished4,
        lvlMedalBonus1 = Joined(lvlMedalBonus1, _extraMedals[0]),
        lvlMedalBonus2 = Joined(lvlMedalBonus2, _extraMedals[1]),
        lvlMedalBonus3 = Joined(lvlMedalBonus3, _extraMedals[2]),
        lvlMedalBonus4 = Joined(lvlMedalBonus4, _extraMedals[3]),
        lvlSpeedrunTime1 = Joined(lvlSpeedrunTime1, _extraTimes[0]),
        lvlSpeedrunTime2 = Joined(lvlSpeedrunTime2, _extraTimes[1]),
        lvlSpeedrunTime3 = Joined(lvlSpeedrunTime3, _extraTimes[2]),
        lvlSpeedrunTime4 = Joined(lvlSpeedrunTime4, _extraTimes[3]),
        lvlTime = lvlTime,
    };

    private static T[] Joined<T>(T[] head, T[]? tail) => tail is null ? head : [.. head, .. tail];

    /// <summary>Deletes the save file and empties the store (difficulty Advanced). Writes no new file.</summary>
    public void ResetData()
    {
        BackgroundFiles.Flush();
        string file = FullPath;
        if (!File.Exists(file))
        {
            _logger.LogError("No save data to delete.");
            return;
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogError("Could not delete the save file {Path}: {Message}", file, e.Message);
            return;
        }
        Empty();
        _logger.LogInformation("Data reset complete!");
    }

    /// <summary>
    /// The command line's reset: empties the store as <see cref="ResetData"/> does, then writes the fresh file over the
    /// old one in one atomic step, so no moment exists without a file. Returns false when it could not be written.
    /// </summary>
    public bool ResetAndSave()
    {
        if (!File.Exists(FullPath))
        {
            _logger.LogError("No save data to delete.");
            return SaveGame();
        }
        Empty();
        if (!SaveGame()) return false;
        _logger.LogInformation("Data reset complete!");
        return true;
    }

    private void Empty()
    {
        lvlTime = new SortedDictionary<int, float>();
        lvlFinished1 = lvlFinished2 = lvlFinished3 = lvlFinished4 = 0;
        SizeArrays(SceneCount());
        difficulty = GameStats.Difficulty.Advanced;
    }

    // ---- progress ------------------------------------------------------------------------------

    /// <summary>The current level becomes the highest finished one on the current difficulty.</summary>
    public void SetLvl()
    {
        if (gameStats is null) return;
        int lvl = gameStats.selectLvl;
        switch (gameStats.difficulty)
        {
            case GameStats.Difficulty.Easy: lvlFinished1 = lvl; break;
            case GameStats.Difficulty.Normal: lvlFinished2 = lvl; break;
            case GameStats.Difficulty.Advanced: lvlFinished3 = lvl; break;
            case GameStats.Difficulty.Hardcore: lvlFinished4 = lvl; break;
        }
    }

    /// <summary>Marks the current level's bonus medal as collected on the current difficulty.</summary>
    public void SetMedalBonus()
    {
        if (gameStats is null || MedalsFor(gameStats.difficulty) is not { } medals) return;
        int lvl = gameStats.selectLvl;
        if ((uint)lvl < (uint)medals.Length) medals[lvl] = true;
    }

    /// <summary>Keeps the player's time of this run (<see cref="Player.time"/>) as the current level's best speedrun time when it is better.</summary>
    public void SetSpeedrunTime()
    {
        var player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (player is not null) SetSpeedrunTime(player.time);
    }

    /// <summary>Keeps <paramref name="time"/> (seconds) as the current level's best speedrun time when it beats the stored one or none is stored.</summary>
    public void SetSpeedrunTime(float time)
    {
        if (gameStats is null || TimesFor(gameStats.difficulty) is not { } times) return;
        int lvl = gameStats.selectLvl;
        if ((uint)lvl >= (uint)times.Length) return;
        float stored = Usable(times[lvl]);
        if (stored > time || stored == 0f) times[lvl] = time;
    }

    /// <summary>
    /// The best speedrun time of a level on a difficulty in seconds; 0 for none, and for a stored value that no run can
    /// have made (NaN, infinite or negative), which the file keeps until a real time replaces it.
    /// </summary>
    public float BestTime(GameStats.Difficulty d, int level) =>
        TimesFor(d) is { } times && (uint)level < (uint)times.Length ? Usable(times[level]) : 0f;

    private static float Usable(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>Copies the difficulty chosen in the menu into the store.</summary>
    public void SetDifficulty()
    {
        if (gameStats is not null) difficulty = gameStats.difficulty;
    }

    /// <summary>The medal array of a difficulty, or null for a value outside the four.</summary>
    public bool[]? MedalsFor(GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => lvlMedalBonus1,
        GameStats.Difficulty.Normal => lvlMedalBonus2,
        GameStats.Difficulty.Advanced => lvlMedalBonus3,
        GameStats.Difficulty.Hardcore => lvlMedalBonus4,
        _ => null,
    };

    /// <summary>The speedrun time array (seconds, 0 = none) of a difficulty, or null for a value outside the four.</summary>
    public float[]? TimesFor(GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => lvlSpeedrunTime1,
        GameStats.Difficulty.Normal => lvlSpeedrunTime2,
        GameStats.Difficulty.Advanced => lvlSpeedrunTime3,
        GameStats.Difficulty.Hardcore => lvlSpeedrunTime4,
        _ => null,
    };

    /// <summary>The highest finished scene index of a difficulty; 0 for none and for a value outside the four.</summary>
    public int FinishedFor(GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => lvlFinished1,
        GameStats.Difficulty.Normal => lvlFinished2,
        GameStats.Difficulty.Advanced => lvlFinished3,
        GameStats.Difficulty.Hardcore => lvlFinished4,
        _ => 0,
    };

    private bool[] MedalsOf(int d) => MedalsFor((GameStats.Difficulty)d)!;
    private float[] TimesOf(int d) => TimesFor((GameStats.Difficulty)d)!;
}
