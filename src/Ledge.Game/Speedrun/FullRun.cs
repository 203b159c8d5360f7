namespace Ledge.Game;

/// <summary>
/// A full-game run in progress: levels 1 to the last on one difficulty, one after the other. Its time is the sum of
/// the levels' speedrun clocks; a retry restarts the level's clock and carries the time spent so far.
/// </summary>
public sealed class FullRun
{
    public FullRun(GameStats.Difficulty difficulty, int lastLevel)
    {
        Difficulty = difficulty;
        LastLevel = lastLevel;
        Splits = new double[lastLevel + 1];
    }

    public GameStats.Difficulty Difficulty { get; }
    public int LastLevel { get; }
    /// <summary>The level being played.</summary>
    public int Level { get; internal set; } = 1;
    /// <summary>The first level has been entered.</summary>
    public bool Started { get; internal set; }
    /// <summary>The level being played has been finished (its split is in <see cref="Splits"/>).</summary>
    public bool LevelDone { get; internal set; }
    public bool Completed { get; internal set; }
    /// <summary>Seconds of earlier attempts at the level being played (retries).</summary>
    public double Carry { get; internal set; }
    /// <summary>Seconds spent in each finished level, retries included; entry 0 unused.</summary>
    public double[] Splits { get; }
    /// <summary>The best run's splits of this difficulty when the run began (null: none).</summary>
    public FullRunRecord? Best { get; internal set; }
    internal Player? Player { get; set; }

    /// <summary>Seconds of the finished levels.</summary>
    public double Finished
    {
        get
        {
            double t = 0;
            for (int i = 1; i < Splits.Length && i < Level + (LevelDone ? 1 : 0); i++) t += Splits[i];
            return t;
        }
    }

    /// <summary>The run's time now: the finished levels, the level's earlier attempts and its running clock.</summary>
    public double Total => LevelDone ? Finished : Finished + Carry + (Player?.time ?? 0f);
}
