/*
 * Reads the calling thread's CPU clock through libc on Linux and falls back to a running stopwatch
 * elsewhere. Only the difference between two readings taken on the same thread means anything.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ledge.Server;

/// <summary>CPU time of the calling thread; elapsed time where the system offers no per-thread clock.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Probed once, so a missing library or entry point is met here and not in Now.
    /// </summary>
    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTimeId, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static TimeSpan Now()
    {
        // A tick is 100 ns: 2 s and 500 ns become 20,000,005 ticks.
        if (Available && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0)
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        return Stopwatch.GetElapsedTime(0);
    }
}
