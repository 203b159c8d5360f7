namespace Ledge.Engine;

/// <summary>
/// One step of a routine written out by hand: runs step number <paramref name="step"/> (0 first) up to its wait and
/// returns true with that wait, or returns false when the routine is over.
/// </summary>
public delegate bool RoutineStep(int step, out Wait wait);
