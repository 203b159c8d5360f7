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
    /// <summary>Most physics steps one frame may run (see <see cref="WorldOptions.MaxFixedStepsPerFrame"/>); null steps all.</summary>
    public int? MaxFixedStepsPerFrame { get; init; }
    /// <summary>Another copy of the game holds the data folder's lock: this run saves nothing and says so.</summary>
    public bool StorageLocked { get; init; }

    /// <summary>The bound for players' runs: a frame of the window's longest 0.1 s owes 5 or 6 steps.</summary>
    public const int PlayFixedSteps = 8;
    /// <summary>A records server for the game services (http or https); null takes the preference "services.url", empty keeps the local profile.</summary>
    public string? ServicesUrl { get; init; }
    /// <summary>Makes the game-services client once the world exists (tests hand the records client their own connection).</summary>
    public Func<World, IGameServicesClient>? GameServicesFactory { get; init; }
    /// <summary>A player at the window: one-time notes (the photosensitivity note) may show. Off for replays and tests.</summary>
    public bool Interactive { get; init; }
    /// <summary>A replayed recording's further header (its bindings and assists), in force instead of the stored ones.</summary>
    public RecordingHeader? RecordedHeader { get; init; }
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
            MaxFixedStepsPerFrame = options.MaxFixedStepsPerFrame,
            SavingDisabled = options.StorageLocked,
        });
        World.AddService<IGameServicesClient>(options.GameServices ?? options.GameServicesFactory?.Invoke(World) ?? ServicesFor(World, options.ServicesUrl));
        World.AddService(new AddressWindow(World));
        World.AddService<IRunViewer>(new RunViewer(World));
        Speedruns = World.GetService<Speedruns>();
        Speedruns.Attach(Tape);
        Speedruns.ApplyLiveSplitSettings();
        World.Localization = GameContent.LoadLocalization(Content.Root);
        World.DefaultFont = Content.Art.GetFont(ContentCheck.FontName);
        // The player's settings, bindings, pause and screens exist before any scene, in this order of the frame.
        var settings = GameSettings.Of(World);
        settings.Interactive = options.Interactive;
        var bindings = ControlBindings.Of(World);
        PauseController.Of(World);
        OptionsScreen.Of(World);
        HudExtras.Of(World);
        if (options.RecordedHeader is { } header)
        {
            settings.ReadHeader(header);
            bindings.Load(header.TryGetValue(ControlBindings.PrefsKey, out var b) ? b : "");
        }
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

    /// <summary>The records server's client when an address is given (or kept in the preferences), else the local profile.</summary>
    private static IGameServicesClient ServicesFor(World world, string? url)
    {
        url ??= world.Preferences.GetString(ServicesUrlKey);
        if (url.Length == 0) return new LocalGameServices(world);
        if (Uri.TryCreate(url, UriKind.Absolute, out var server) && WebAddress.IsSafe(url)) return new NetworkGameServices(world, server);
        world.Logger("GameServices").LogWarning("The records server address {Url} is not an http or https address; the local profile is used.", url);
        return new LocalGameServices(world);
    }

    /// <summary>The preference holding the records server's address.</summary>
    public const string ServicesUrlKey = "services.url";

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

    /// <summary>What a recording of this run must carry beyond the start options: the bindings and assists in force.</summary>
    public void WriteRecordingHeader(RecordingHeader header)
    {
        GameSettings.Of(World).WriteHeader(header);
        var overrides = ControlBindings.Of(World).Overrides;
        if (overrides.Count > 0) header[ControlBindings.PrefsKey] = overrides.ToString();
    }

    public T? Find<T>(string tag) where T : class => World.FindWithTag(tag)?.GetComponent<T>();
}
