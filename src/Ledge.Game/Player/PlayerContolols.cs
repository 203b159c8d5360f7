using Ledge.Engine;

namespace Ledge.Game;

// STUB: replaced by the input work.
public sealed class PlayerContolols
{
    public PlayerContolols(InputSystem input) { }
    public StubAction Move { get; } = new();
    public StubAction Jump { get; } = new();
    public StubAction Dialog { get; } = new();
    public StubAction Menu { get; } = new();
    public StubAction Retry { get; } = new();
    public void Enable() { }
    public void Disable() { }
    public sealed class StubAction { public event Action<object?>? performed; public float ReadValue() => 0; internal void Fire() => performed?.Invoke(null); }
}
