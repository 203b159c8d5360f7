using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

/// <summary>A sprite-like test component: colour and image that clips can drive.</summary>
public sealed class TestRenderer : Component, IColored, ISpriteTarget
{
    public Color color { get; set; } = Color.White;
    public Sprite? sprite { get; set; }
}


public sealed class Blinker : Component;

/// <summary>
/// A world with one animated object "Spike" and its children "Trap" (renderer, collider, blinker)
/// and "Prompt". Controllers come from JSON text.
/// </summary>
public sealed class AnimationFixture
{
    public readonly World World = new(new WorldOptions());
    public readonly GameObject Root;
    public readonly GameObject Trap;
    public readonly GameObject Prompt;
    public readonly TestRenderer TrapRenderer;
    public readonly BoxCollider TrapCollider;
    public readonly Blinker TrapBlinker;
    public readonly Dictionary<string, Sprite> Sprites = new();

    public AnimationFixture()
    {
        foreach (var n in new[] { "spike_0", "spike_1", "spike_2" }) Sprites[n] = new Sprite(n, 1, 1, new uint[1]);
        Root = World.CreateObject("Spike");
        Trap = World.CreateObject("Trap", Root.transform);
        Prompt = World.CreateObject("Prompt", Root.transform);
        TrapRenderer = Trap.AddComponent<TestRenderer>();
        TrapCollider = Trap.AddComponent<BoxCollider>();
        TrapBlinker = Trap.AddComponent<Blinker>();
    }

    public Sprite? Lookup(string name) => Sprites.GetValueOrDefault(name);

    public AnimatorController Parse(string json) => AnimatorControllerLibrary.ParseController("test", json, Lookup);

    public Animator Animate(string json, GameObject? on = null)
    {
        var animator = (on ?? Root).AddComponent<Animator>();
        animator.controller = Parse(json);
        return animator;
    }

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    /// <summary>A one-state controller playing <paramref name="clip"/> (JSON of a clip).</summary>
    public static string OneState(string clip, string parameters = "{}", string stateExtra = "") =>
        $$"""{ "parameters": {{parameters}}, "states": [ { "name": "Play", "clip": {{clip}} {{stateExtra}} } ] }""";
}
