namespace Ledge.Engine;

/// <summary>The steps of one pooled routine, counted so that the same object can run them again from the first.</summary>
internal sealed class PooledRoutine : IEnumerator<Wait>
{
    private readonly RoutineStep _step;
    private int _next;
    private Wait _current;

    internal PooledRoutine(RoutineStep step, Component owner)
    {
        _step = step;
        Handle = new Routine(owner, this) { IsFinished = true };
    }

    /// <summary>The handle this copy runs under, kept for its next start.</summary>
    internal Routine? Handle;
    /// <summary>The scheduler's tick in which this copy last started: a tick runs only what was started before it.</summary>
    internal long StartedInTick = -1;

    public Wait Current => _current;
    object System.Collections.IEnumerator.Current => _current;

    public bool MoveNext()
    {
        if (_next < 0) return false;
        if (_step(_next, out _current)) { _next++; return true; }
        _next = -1;
        return false;
    }

    public void Reset() => _next = 0;
    public void Dispose() { }
}
