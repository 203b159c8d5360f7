using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Ledge.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's allocation-tick events (one sample about every 100 KB):
/// enough to tell the library's garbage from ours without a profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _samples = new();

    private EventSource? _runtime;
    private bool _paused;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name != "Microsoft-Windows-DotNETRuntime") return;
        _runtime = source;
        EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    /// <summary>Stops counting (level loads and settling stay out of the samples) until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (_paused || _runtime is null) return;
        _paused = true;
        DisableEvents(_runtime);
    }

    public void Resume()
    {
        if (!_paused || _runtime is null) return;
        _paused = false;
        EnableEvents(_runtime, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i >= 0 && e.Payload[i] is string type) _samples.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    /// <summary>The fraction of samples of <paramref name="type"/>, leaving out the listener's own.</summary>
    public double Share(string type)
    {
        int all = 0, of = 0;
        foreach (var (t, n) in _samples)
        {
            if (IsOwn(t)) continue;
            all += n;
            if (t == type) of += n;
        }
        return all == 0 ? 0 : of / (double)all;
    }

    // What the event pipeline itself allocates while it reports.
    private static bool IsOwn(string type) => type.StartsWith("System.Diagnostics.Tracing.", StringComparison.Ordinal) ||
        type is "MoreEventInfo" or "System.ModuleHandle" or "System.UInt64";

    public void Report(TextWriter output)
    {
        var all = _samples.ToArray();
        Array.Sort(all, static (a, b) => b.Value.CompareTo(a.Value));
        output.WriteLine($"  allocation samples by type ({all.Sum(p => p.Value)} samples of ~100 KB):");
        foreach (var (type, n) in all) output.WriteLine($"    {n,5}  {type}");
    }
}
