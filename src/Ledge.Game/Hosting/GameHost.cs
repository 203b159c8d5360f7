using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game;

/// <summary>How to start a run: content, folders, seed, devices, and where to begin.</summary>
public sealed record GameHostOptions
{
    public string? ContentRoot { get; init; }
    public string DataDirectory { get; init; } = StoragePaths.DataDirectory();
    public string ConfigDirectory { get; init; } = StoragePaths.ConfigDirectory();
    public ulong Seed { get; init; } = 1;
    public IInputBackend? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    public ILoggerFactory LoggerFactory { get; init; } = NullLoggerFactory.Instance;
    /// <summary>Level to go to after scene 0 has made the persistent objects; null stays in the menu.</summary>
    public int? Level { get; init; }
    /// <summary>Difficulty for this run, set after the game state has taken the saved one; the save is not changed.</summary>
    public GameStats.Difficulty? Difficulty { get; init; }
    public bool SpeedRun { get; init; }
    /// <summary>Language for this run, kept as the stored choice (unsaved until something saves the preferences).</summary>
    public string? Language { get; init; }
    /// <summary>The machine; headless (no network, a fixed clock) when not given.</summary>
    public IDevice? Device { get; init; }
    /// <summary>The game-services client; the local profile (<see cref="LocalGameServices"/>) when not given.</summary>
    public IGameServicesClient? GameServices { get; init; }
    /// <summary>A speedrun attempt's start: boot, set this state back and build its level, instead of starting from the menu.</summary>
    public SpeedrunStart? SpeedrunStart { get; init; }
}

/// <summary>
/// The whole game on the engine, with or without a window: loads the content, boots scene 0 and steps frames.
/// The desktop drives it with the real clock and devices; tests and replays step it with fixed frame times.
/// </summary>
public sealed class GameHost
{
    private readonly GameHostOptions _options;
    private bool _startPending;

    public GameHost(GameHostOptions options, ContentStore? content = null)
    {
        _options = options;
        // Every attempt is recorded from this tape; it costs nothing while no attempt runs.
        Tape = new InputTape(options.Input ?? new HeadlessInput());
        Content = content ?? LoadContent(options.ContentRoot ?? ContentStore.FindRoot()
            ?? throw new DirectoryNotFoundException("the content folder was not found"));
        World = new World(new WorldOptions
        {
            Content = Content,
            LoggerFactory = options.LoggerFactory,
            Seed = options.Seed,
            Input = Tape,
            Audio = options.Audio,
            DataDirectory = options.DataDirectory,
            ConfigDirectory = options.ConfigDirectory,
            Device = options.Device,
        });
        World.AddService<IGameServicesClient>(options.GameServices ?? new LocalGameServices(World));
        Speedruns = World.GetService<Speedruns>();
        Speedruns.Attach(Tape);
        Speedruns.ApplyLiveSplitSettings();
        World.Localization = GameContent.LoadLocalization(Content.Root);
        Text.DefaultFont ??= Content.Art.GetFont("pixel");
        if (options.Language is not null)
        {
            // As the menu's language buttons do: the menu reads the stored choice when it is created.
            World.Localization.CurrentLanguage = options.Language;
            World.Preferences.SetString("Language", options.Language);
        }
    }

    public ContentStore Content { get; }
    public World World { get; }
    public InputTape Tape { get; }
    public Speedruns Speedruns { get; }

    /// <summary>Loads and checks a content folder with the engine's and the game's component types.</summary>
    public static ContentStore LoadContent(string root) => GameContent.Load(root);

    /// <summary>Enters scene 0; a requested level follows once the persistent objects have started.</summary>
    public void Boot()
    {
        World.Boot(0);
        if (_options.SpeedrunStart is { } start)
        {
            // One frame of the menu, unrecorded, makes the persistent objects start; then the attempt's level is
            // built from its start state, exactly where the recorded attempt began.
            Tape.Muted = true;
            World.Step(0f);
            Tape.Muted = false;
            Speedruns.ResumeFrom(start);
            World.LoadSceneBetweenFrames(start.Level);
            return;
        }
        _startPending = _options.Level is not null || _options.Difficulty is not null || _options.SpeedRun;
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        Tape.FrameSeconds = seconds;
        World.Step(seconds);
        if (_startPending)
        {
            // The first frame has run every Start: the game state now holds the saved difficulty.
            _startPending = false;
            var stats = Find<GameStats>(Tags.GameStats);
            if (stats is not null)
            {
                if (_options.Difficulty is { } d) stats.ChangeDifficulty((int)d);
                if (_options.SpeedRun) stats.SetSpeedrun(true);
            }
            if (_options.Level is { } level) Find<Scene>(Tags.SceneManager)?.GoTo(level);
        }
    }

    public T? Find<T>(string tag) where T : class => World.FindWithTag(tag)?.GetComponent<T>();
}
