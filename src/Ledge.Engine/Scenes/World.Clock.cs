namespace Ledge.Engine;

/// <summary>
/// The world's clocks at one moment: scaled and real time, the physics time owed and the time scale. Routines,
/// delayed destroys and the physics step phase all count from these, so a run resumed from them steps as the
/// original did.
/// </summary>
public readonly record struct WorldClock(double Time, double RealTime, double FixedOwed, float TimeScale);

public sealed partial class World
{
    /// <summary>The clocks now, to set back later with <see cref="RestoreClock"/>.</summary>
    public WorldClock CaptureClock() =>
        new(Time.time, Time.realtimeSinceStartup, _fixedAccumulator, Time.timeScale);

    /// <summary>Sets the clocks back to <paramref name="clock"/>; between frames or in a scene-load notification only.</summary>
    public void RestoreClock(WorldClock clock)
    {
        Time.time = clock.Time;
        Time.realtimeSinceStartup = clock.RealTime;
        Time.timeScale = clock.TimeScale;
        _fixedAccumulator = clock.FixedOwed;
    }
}
