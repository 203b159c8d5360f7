using System.Diagnostics;
using Ledge.Engine;

namespace Ledge.Bench;

/// <summary>How long each synthesised clip takes to render the first time it plays (tunes render at a scene's start).</summary>
internal static class AudioBenchmark
{
    public static void Run(TextWriter output)
    {
        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content");
        var library = AudioLibrary.Load(Path.Combine(root, "audio"));
        double total = 0, longest = 0;
        string longestName = "";
        foreach (var name in library.Names.OrderBy(n => n, StringComparer.Ordinal))
        {
            var clip = library.Get(name)!;
            var sw = Stopwatch.StartNew();
            _ = clip.Samples;
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            if (ms > longest) (longest, longestName) = (ms, name);
            if (clip.length > 5f) output.WriteLine($"audio: {name,-10} {clip.length,5:F1} s of sound rendered in {ms,6:F1} ms");
        }
        output.WriteLine($"audio: {library.Names.Count} clips in {total:F0} ms; the longest to render is {longestName} ({longest:F1} ms)");
    }
}
