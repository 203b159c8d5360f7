namespace Ledge.Engine;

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

    /// <summary>
    /// A pool of <paramref name="owner"/>'s routine whose steps <paramref name="step"/> runs, holding
    /// <paramref name="copies"/> copies from the start: as many as may run at once (a routine that starts itself again
    /// from its own last step, starts that overlap), so that none is made in play.
    /// </summary>
    public RoutinePool(Component owner, RoutineStep step, int copies = 1)
    {
        _owner = owner;
        _step = step;
        copies = Math.Max(1, copies);
        _copies.Capacity = copies;
        for (int i = 0; i < copies; i++) _copies.Add(new PooledRoutine(step, owner));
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
