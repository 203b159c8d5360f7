namespace Ledge.Engine;

/// <summary>Runs timed routines in the order they were started; routines end with their owner.</summary>
internal sealed class RoutineScheduler
{
    // Frame times are floats summed in double: 50 frames of 0.02f fall short of 1 s by a few 1e-8.
    internal const double TimeTolerance = 1e-5;

    private readonly World _world;
    // Room for a level's busiest moment from the start: growing a list in play allocates.
    private readonly List<Routine> _active = new(64);
    private readonly List<Routine> _snapshot = new(64);
    private long _ticks;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _active.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = steps is PooledRoutine pooled ? Reuse(owner, pooled) : new Routine(owner, steps);
        if (!owner.isActiveAndEnabled && owner.gameObject.activeInHierarchy is false)
        {
            // A hidden object cannot run routines.
            routine.IsFinished = true;
            return routine;
        }
        _active.Add(routine);
        routine.Scheduled = true;
        Advance(routine);
        return routine;
    }

    // A pooled copy runs again under its own handle, as a routine started afresh: from its first step, at the end of the order.
    private Routine Reuse(Component owner, PooledRoutine steps)
    {
        var routine = steps.Handle;
        if (routine is not null) Stop(routine);
        if (routine is null || routine.Owner != owner) steps.Handle = routine = new Routine(owner, steps);
        routine.IsFinished = false;
        routine.RealTime = false;
        routine.WakeAt = 0;
        routine.WakeFrame = 0;
        steps.Reset();
        steps.StartedInTick = _ticks;
        return routine;
    }

    internal void Resume(Component owner, Routine routine)
    {
        if (routine.IsFinished) return;
        if (!routine.Scheduled)
        {
            _active.Add(routine);
            routine.Scheduled = true;
        }
        Advance(routine);
    }

    internal void Stop(Routine routine)
    {
        if (!routine.Scheduled) return;
        routine.Scheduled = false;
        _active.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Owner == owner)
            {
                _active[i].Scheduled = false;
                _active.RemoveAt(i);
            }
        }
    }

    internal void StopAll(GameObject obj)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Owner.gameObject == obj)
            {
                _active[i].Scheduled = false;
                _active.RemoveAt(i);
            }
        }
    }

    /// <summary>Runs every routine whose wait is over, once each, in start order.</summary>
    internal void Tick()
    {
        _ticks++;
        _snapshot.Clear();
        _snapshot.AddRange(_active);
        var time = _world.Time;
        foreach (var r in _snapshot)
        {
            if (!r.Scheduled || r.IsFinished) continue;
            // A copy stopped and started again during this tick is a new routine, not the one the tick began with.
            if (r.Steps is PooledRoutine { StartedInTick: var started } && started == _ticks) continue;
            if (r.Owner.IsDestroyed) { Stop(r); continue; }
            double now = r.RealTime ? time.realtimeSinceStartup : time.time;
            if (r.WakeFrame > time.frameCount) continue;
            if (now + TimeTolerance < r.WakeAt) continue;
            Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch
        {
            Stop(r);
            r.IsFinished = true;
            throw;
        }
        if (!more)
        {
            r.IsFinished = true;
            Stop(r);
            return;
        }
        if (!r.Scheduled) return; // the step stopped its own routine
        var wait = r.Steps.Current;
        var time = _world.Time;
        switch (wait.kind)
        {
            case Wait.Kind.NextFrame:
                r.RealTime = false;
                r.WakeAt = time.time;
                r.WakeFrame = time.frameCount + 1;
                break;
            case Wait.Kind.ScaledSeconds:
                r.RealTime = false;
                r.WakeAt = time.time + wait.seconds;
                r.WakeFrame = 0;
                break;
            case Wait.Kind.RealSeconds:
                r.RealTime = true;
                r.WakeAt = time.realtimeSinceStartup + wait.seconds;
                r.WakeFrame = 0;
                break;
        }
    }
}
