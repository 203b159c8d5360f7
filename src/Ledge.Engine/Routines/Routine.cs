namespace Ledge.Engine;

/// <summary>A handle of one timed routine: the steps of an iterator separated by waits.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps) { Owner = owner; Steps = steps; }

    internal Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal double WakeAt;
    internal bool RealTime;
    internal bool Scheduled;
    internal long WakeFrame;

    /// <summary>True once the iterator has run out of steps.</summary>
    public bool IsFinished { get; internal set; }
    /// <summary>True while the routine is scheduled to continue.</summary>
    public bool IsRunning => Scheduled && !IsFinished;
}
