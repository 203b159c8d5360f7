namespace Ledge.Game;

/// <summary>
/// Answers to the game's service calls, held until the frame after the one that asked and then given on the main
/// thread, each exactly once, as a real service's would come; answers asked for while these run wait for a later frame.
/// </summary>
internal sealed class DeferredAnswers
{
    private readonly List<(Action<bool> Done, bool Result, long AskedIn)> _pending = new();
    private readonly List<(Action<bool> Done, bool Result, long AskedIn)> _delivering = new();

    public void Add(Action<bool> done, bool result, long frame) => _pending.Add((done, result, frame));

    /// <summary>Gives every answer asked for before frame <paramref name="now"/>.</summary>
    public void Deliver(long now)
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].AskedIn < now) _delivering.Add(_pending[i]);
        if (_delivering.Count == 0) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].AskedIn < now) _pending.RemoveAt(i);
        try
        {
            for (int i = 0; i < _delivering.Count; i++) _delivering[i].Done(_delivering[i].Result);
        }
        finally { _delivering.Clear(); }
    }
}
