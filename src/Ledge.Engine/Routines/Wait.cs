namespace Ledge.Engine;

/// <summary>What a timed routine waits for before its next step. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, ScaledSeconds, RealSeconds }

    internal readonly Kind kind;
    internal readonly float seconds;

    private Wait(Kind kind, float seconds) { this.kind = kind; this.seconds = seconds; }

    /// <summary>Wait this many seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new(Kind.ScaledSeconds, seconds);
    /// <summary>Wait this many seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);
    /// <summary>Continue on the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0);
}
