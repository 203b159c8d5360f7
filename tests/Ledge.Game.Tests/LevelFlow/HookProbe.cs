using Ledge.Engine;

namespace Ledge.Game.Tests.LevelFlow;

/// <summary>A bindable operation for fixture hooks: notes each call and what had run by then.</summary>
public sealed class HookProbe : Component
{
    public static readonly List<string> Calls = new();
    public string label = "";
    private bool _started;

    protected override void Start() => _started = true;

    [Bindable]
    public void Hit()
    {
        var last = World.FindWithTag("ProbeLast");
        Calls.Add($"{label}: last object {(last is null ? "missing" : "present")}, started {_started}");
    }
}
