namespace Ledge.Engine;

/// <summary>
/// One step of a routine written out by hand: runs step number <paramref name="step"/> (0 first) up to its wait and
/// returns true with that wait, or returns false when the routine is over.
/// </summary>
public delegate bool RoutineStep(int step, out Wait wait);

/// <summary>
/// Reusable copies of one routine of a component, for routines started again and again in play (a jump's cooldown,
/// a hit): a start takes a copy that is not running, and makes one only when every copy runs, so after the first
/// starts none allocates. Each start behaves as a fresh routine: its first step runs at once, it ends with its owner.
/// Keep only the last handle a start returned: a finished or stopped copy serves the next start. Made with its
/// component (in its constructor), a pool holds its first copy before play.
/// </summary>
public sealed class RoutinePool
{
    private readonly Component _owner;
    private readonly RoutineStep _step;
    private readonly List<PooledRoutine> _copies = new(1);

    /// <summary>A pool of <paramref name="owner"/>'s routine whose steps <paramref name="step"/> runs.</summary>
    public RoutinePool(Component owner, RoutineStep step)
    {
        _owner = owner;
        _step = step;
        _copies.Add(new PooledRoutine(step, owner));
    }

    /// <summary>Starts the routine for its owner, as <see cref="Component.StartRoutine"/> does.</summary>
    public Routine Start()
    {
        PooledRoutine? idle = null;
        for (int i = 0; i < _copies.Count; i++)
        {
            var handle = _copies[i].Handle;
            if (handle is null || !handle.Scheduled) { idle = _copies[i]; break; }
        }
        if (idle is null)
        {
            idle = new PooledRoutine(_step, _owner);
            _copies.Add(idle);
        }
        return _owner.StartRoutine(idle);
    }
}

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
