namespace Ledge.Engine;

// STUB: replaced by the input work.
public sealed class InputSystem
{
    public InputSystem(IInputBackend backend) { Backend = backend; }
    public IInputBackend Backend { get; }
    internal void Update(double realTime) { Backend.Poll(); }
}
