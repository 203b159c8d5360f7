using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>
/// Where the start to the first frame goes: a timestamp per step, written to the debug log once the first frame is
/// shown (the logs are not set up when the first steps run). Costs a timestamp per step when nobody reads it.
/// </summary>
internal static class StartLaps
{
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static readonly (string name, long at)[] Laps = new (string, long)[24];
    private static int _count;
    private static long _reported = Origin;

    /// <summary>Starts the clock (the program's first line).</summary>
    public static void Begin() => _ = Origin;

    /// <summary>Marks the end of a step of the start (main thread only).</summary>
    public static void Lap(string name)
    {
        if (_count < Laps.Length) Laps[_count++] = (name, Stopwatch.GetTimestamp());
    }

    private static readonly (string name, long at)[] Aside = new (string, long)[12];
    private static int _asideCount;

    /// <summary>Marks when a step done beside the main thread ended (any thread): the start waits on the slowest of them.</summary>
    public static void Beside(string name)
    {
        int i = Interlocked.Increment(ref _asideCount) - 1;
        if (i < Aside.Length) Aside[i] = (name, Stopwatch.GetTimestamp());
    }

    /// <summary>Writes the steps so far as one debug line, and forgets them.</summary>
    public static void Report(ILogger log)
    {
        if (_count == 0 || !log.IsEnabled(LogLevel.Debug))
        {
            if (_count > 0) _reported = Laps[_count - 1].at;
            _count = 0;
            return;
        }
        var line = new StringBuilder();
        long previous = _reported;
        if (previous == Origin)
        {
            // From the process's own start: what the runtime takes to reach our first line shows too.
            double toMain = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds
                - Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
            line.Append(CultureInfo.InvariantCulture, $"process start to Main {toMain:0}; ");
        }
        for (int i = 0; i < _count; i++)
        {
            var (name, at) = Laps[i];
            line.Append(CultureInfo.InvariantCulture, $"{name} {Stopwatch.GetElapsedTime(previous, at).TotalMilliseconds:0.0}; ");
            previous = at;
        }
        line.Append(CultureInfo.InvariantCulture, $"since Main {Stopwatch.GetElapsedTime(Origin, previous).TotalMilliseconds:0.0}");
        int aside = Math.Min(Interlocked.Exchange(ref _asideCount, 0), Aside.Length);
        if (aside > 0) line.Append("; beside it, done at (since Main)");
        for (int i = 0; i < aside; i++)
            line.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")} {Aside[i].name} {Stopwatch.GetElapsedTime(Origin, Aside[i].at).TotalMilliseconds:0.0}");
        _count = 0;
        _reported = previous;
        log.LogDebug("Start laps (ms): {Laps}.", line.ToString());
    }
}
