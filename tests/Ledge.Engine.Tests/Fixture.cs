using Ledge.Engine;

namespace Ledge.Engine.Tests;

/// <summary>A world with no content: objects are made in code.</summary>
internal static class Fixture
{
    public static World NewWorld() => new(new WorldOptions());
}

/// <summary>Writes every callback it gets into a shared log.</summary>
public sealed class Recorder : Component
{
    public List<string>? log;
    public string label = "";

    private void Add(string what) => log?.Add($"{label}.{what}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
