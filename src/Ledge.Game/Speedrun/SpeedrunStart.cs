using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// What a speedrun attempt starts from besides its inputs: the state earlier play left in the world and the
/// persistent objects (clocks, random source, spike timer, music choice, the game state), taken as the attempt's
/// first level is about to be built. Kept in the recording's header ("start.*"), so the recording replays on its own:
/// a replay boots, sets this back and builds the level at the same point.
/// </summary>
public sealed record SpeedrunStart
{
    public const string RunKey = "run";
    public const string ContentKey = "content";

    public required int Level { get; init; }
    public required GameStats.Difficulty Difficulty { get; init; }
    /// <summary>A full-game run (levels 1 to the last in a row) rather than one level.</summary>
    public bool FullRun { get; init; }
    public WorldClock Clock { get; init; }
    public ulong Random { get; init; }
    public float Spikes { get; init; }
    public int BackScene { get; init; }
    public int MusicClip { get; init; }
    public string Skin { get; init; } = GameStats.DefaultPlayerTemplate;

    /// <summary>The state of <paramref name="world"/> now, for an attempt at <paramref name="level"/>.</summary>
    public static SpeedrunStart Capture(World world, int level, bool fullRun)
    {
        var stats = world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        return new SpeedrunStart
        {
            Level = level,
            Difficulty = stats?.difficulty ?? GameStats.Difficulty.Easy,
            FullRun = fullRun,
            Clock = world.CaptureClock(),
            Random = world.Random.State,
            Spikes = world.FindWithTag(Tags.SpikeManager)?.GetComponent<SpikeManager>()?.time ?? 0f,
            BackScene = world.FindWithTag(Tags.SceneManager)?.GetComponent<Scene>()?.backScene ?? 0,
            MusicClip = world.FindWithTag(Tags.Music)?.GetComponent<MusicManager>()?.selectClip ?? 0,
            Skin = stats?.selectPlayer?.Name ?? GameStats.DefaultPlayerTemplate,
        };
    }

    /// <summary>Sets the world back to this state; called as the level is about to be built.</summary>
    public void Apply(World world)
    {
        world.RestoreClock(Clock);
        world.Random.State = Random;
        if (world.FindWithTag(Tags.SpikeManager)?.GetComponent<SpikeManager>() is { } spikes) spikes.time = Spikes;
        if (world.FindWithTag(Tags.SceneManager)?.GetComponent<Scene>() is { } scene) scene.backScene = BackScene;
        if (world.FindWithTag(Tags.Music)?.GetComponent<MusicManager>() is { } music) music.selectClip = MusicClip;
        if (world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>() is { } stats)
        {
            stats.ChangeDifficulty((int)Difficulty);
            stats.SetSpeedrun(true);
            if (world.Content.GetTemplate(Skin) is { } skin) stats.ChangeSkin(skin);
        }
    }

    public void WriteTo(InputRecording recording)
    {
        var inv = CultureInfo.InvariantCulture;
        var h = recording.Header;
        h[RunKey] = FullRun ? "full" : "level";
        h["start.time"] = Clock.Time.ToString("R", inv);
        h["start.realtime"] = Clock.RealTime.ToString("R", inv);
        h["start.physics-owed"] = Clock.FixedOwed.ToString("R", inv);
        h["start.timescale"] = Clock.TimeScale.ToString("R", inv);
        h["start.random"] = Random.ToString(inv);
        h["start.spikes"] = Spikes.ToString("R", inv);
        h["start.back-scene"] = BackScene.ToString(inv);
        h["start.music"] = MusicClip.ToString(inv);
        h["start.skin"] = Skin;
    }

    /// <summary>The start state a recording names, or null for a recording that replays from boot.</summary>
    public static SpeedrunStart? ReadFrom(InputRecording recording)
    {
        var h = recording.Header;
        if (!h.TryGetValue(RunKey, out var run)) return null;
        if (run is not ("full" or "level")) throw new InvalidDataException($"run is \"level\" or \"full\", not \"{run}\"");
        if (!Enum.TryParse<GameStats.Difficulty>(recording.Difficulty, out var difficulty) || !Enum.IsDefined(difficulty))
            throw new InvalidDataException($"a speedrun recording names its difficulty (found \"{recording.Difficulty}\")");
        if (recording.StartScene < 1) throw new InvalidDataException("a speedrun recording starts in a level");
        return new SpeedrunStart
        {
            Level = recording.StartScene,
            Difficulty = difficulty,
            FullRun = run == "full",
            Clock = new WorldClock(Double(h, "start.time"), Double(h, "start.realtime"), Double(h, "start.physics-owed"),
                (float)Double(h, "start.timescale")),
            Random = ulong.TryParse(Text(h, "start.random"), NumberStyles.None, CultureInfo.InvariantCulture, out var r)
                ? r : throw new InvalidDataException("bad start.random"),
            Spikes = (float)Double(h, "start.spikes"),
            BackScene = (int)Double(h, "start.back-scene"),
            MusicClip = (int)Double(h, "start.music"),
            Skin = Text(h, "start.skin"),
        };
    }

    private static string Text(RecordingHeader h, string key) =>
        h.TryGetValue(key, out var v) ? v : throw new InvalidDataException($"the speedrun recording lacks \"{key}\"");

    private static double Double(RecordingHeader h, string key) =>
        double.TryParse(Text(h, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw new InvalidDataException($"bad {key}");
}
