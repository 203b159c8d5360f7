using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests;

/// <summary>
/// The whole game, headless, from the real content: a temp data folder, scripted input, fixed frames.
/// <see cref="WithScene"/> adds a small fixture level (built from the real templates) behind the menu.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ContentStore> RealContent = new(() => GameHost.LoadContent(ContentPaths.Root));

    private readonly string _dataDir;

    public GameFixture(GameStats.Difficulty? difficulty = null, bool speedRun = false, int? level = null,
        ContentStore? content = null, string? dataDir = null, bool storageLocked = false)
    {
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ledge-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Input = new HeadlessInput();
        Host = new GameHost(new GameHostOptions
        {
            ContentRoot = ContentPaths.Root,
            DataDirectory = _dataDir,
            ConfigDirectory = Path.Combine(_dataDir, "config"),
            Input = Input,
            Level = level,
            Difficulty = difficulty,
            SpeedRun = speedRun,
            Language = "English",
            StorageLocked = storageLocked,
        }, content ?? RealContent.Value);
    }

    public static ContentStore Real => RealContent.Value;

    public HeadlessInput Input { get; }
    public GameHost Host { get; }
    public World World => Host.World;
    public string DataDirectory => _dataDir;

    /// <summary>The real content with one more scene, a fixture level, at the end of the build list.</summary>
    /// <param name="testComponents">lets the scene name components of the test assembly too</param>
    public static ContentStore WithScene(string sceneJson, bool testComponents = false)
    {
        var real = RealContent.Value;
        var registry = testComponents
            ? new ComponentRegistry().AddAssembly(typeof(GameContent).Assembly).AddAssembly(typeof(GameFixture).Assembly)
            : real.Components;
        var store = new ContentStore(real.Root, registry, real.Settings);
        store.UseArt(real.Art);
        store.UseAnimations(real.Animations);
        store.UseAudio(real.Audio);
        var dir = Path.Combine(real.Root, "templates");
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(dir, file).Replace('\\', '/')[..^".json".Length];
            store.AddTemplate(name, DefinitionParser.ParseTemplate("templates/" + name + ".json", File.ReadAllText(file)));
        }
        store.AddScene(real.Scenes[0]);
        store.AddScene(DefinitionParser.ParseScene("fixture.json", sceneJson));
        return store;
    }

    /// <summary>Boots scene 0 and, when a level was asked for, runs until that level has loaded.</summary>
    public GameFixture Boot()
    {
        Host.Boot();
        Host.Step(Frame);
        Host.Step(Frame);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 10f, string what = "the condition")
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Host.Step(Frame);
        }
        if (!done()) throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxSeconds} s");
    }

    /// <summary>Holds a key for the next frames.</summary>
    public void Hold(Key key) => Input.SetKey(key, true);
    public void Release(Key key) => Input.SetKey(key, false);

    /// <summary>Presses and releases a key over two frames (one "performed").</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public T Find<T>(string tag) where T : class =>
        Host.Find<T>(tag) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on an object tagged {tag}");

    public Player Player => Find<Player>(Tags.Player);
    public UI Hud => Find<UI>(Tags.GameCanvas);
    public GameStats Stats => Find<GameStats>(Tags.GameStats);
    public Save Save => Find<Save>(Tags.Save);
    public Scene Scenes => Find<Scene>(Tags.SceneManager);
    public BonusMedal Medal => Find<BonusMedal>(Tags.Medal);
    public CameraFollow2D Camera => Find<CameraFollow2D>(Tags.MainCamera);

    public GameObject Object(string path)
    {
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.transform.Path == path) return o;
        throw new Xunit.Sdk.XunitException($"no object {path}");
    }

    public GameObject? TryObject(string path)
    {
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.transform.Path == path) return o;
        return null;
    }

    /// <summary>Runs until the player has control (the start routine's 2 s are over).</summary>
    /// <summary>Runs until the character is under control, pressing through a level's intro first.</summary>
    public Player UntilPlayerActive()
    {
        for (int i = 0; i < 20 && Host.Find<Intro>(Tags.Intro) is { active: true }; i++) Press(Key.E);
        RunUntil(() => Host.Find<Player>(Tags.Player) is { active: true }, 5f, "player control");
        return Player;
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    public void Dispose()
    {
        // Best runs still being written would land in a folder already gone.
        BackgroundFiles.Flush();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Records the triggers set on an animator: the component's own animator is swapped for a disabled copy
/// with the same controller, so triggers stay set until this log reads and clears them after every frame.
/// </summary>
internal sealed class TriggerSpy
{
    private readonly Animator _spy;
    private readonly string[] _names;
    public readonly List<string> Log = new();

    private TriggerSpy(Animator spy, string[] names) { _spy = spy; _names = names; }

    /// <summary>A disabled animator with <paramref name="controller"/>'s parameters; hand it to the component under test.</summary>
    public static TriggerSpy For(World world, AnimatorController controller)
    {
        var obj = world.CreateObject("TriggerSpy");
        var a = new Animator { controller = controller };
        obj.AddComponent(a);
        a.enabled = false;
        var names = new List<string>();
        foreach (var p in controller.parameters) if (p.type == AnimatorParameterType.Trigger) names.Add(p.name);
        return new TriggerSpy(a, names.ToArray());
    }

    public Animator Animator => _spy;

    /// <summary>Moves every set trigger into <see cref="Log"/>; call after each frame.</summary>
    public void Collect()
    {
        foreach (var n in _names)
        {
            if (!_spy.IsTriggerSet(n)) continue;
            Log.Add(n);
            _spy.ResetTrigger(n);
        }
    }

    public int Count(string trigger)
    {
        Collect();
        int n = 0;
        foreach (var s in Log) if (s == trigger) n++;
        return n;
    }
}

internal static class GameFixtureSteps
{
    /// <summary>One frame of exactly one physics step (0.02 s).</summary>
    public static void PhysicsStep(this GameFixture game, int steps = 1)
    {
        for (int i = 0; i < steps; i++) game.Host.Step(GameTime.FixedStep);
    }
}
