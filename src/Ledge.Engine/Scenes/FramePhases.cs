using System.Diagnostics;

namespace Ledge.Engine;

/// <summary>The parts of a frame, in the order a frame runs them.</summary>
internal enum FramePhase
{
    Starts, Input, FixedUpdate, PhysicsSync, Aether, PhysicsAfter, Contacts, Update, Routines, Animation, LateUpdate, Audio, Destroys,
}

/// <summary>
/// Where frames spend their time, phase by phase, summed over every frame since the last <see cref="Clear"/>. Off by
/// default: the bench switches it on, and an untimed frame pays one flag test per phase.
/// </summary>
internal sealed class FramePhases
{
    public static readonly int Count = Enum.GetValues<FramePhase>().Length;
    public readonly long[] Ticks = new long[Count];
    public bool Enabled;

    public long Lap(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)phase] += now - since;
        return now;
    }

    public void Clear() => Array.Clear(Ticks);
}
