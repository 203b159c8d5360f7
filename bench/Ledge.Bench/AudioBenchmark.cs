/*
 * Renders every clip in the audio library, prints a row of measurements for each, and ends by
 * comparing music with effects. Run tells tunes from effects by the file names in audio/music, and
 * takes an effect's volume from DefaultVolumes, which has Walk search the scene and template JSON
 * for placed sound sources. Each row's playing loudness also goes into one of two lists, so the
 * closing medians can only be taken once the loop is done.
 */
using System.Diagnostics;
using System.Text.Json;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// Per clip: how long it takes to synthesise (tunes are made ahead on a background thread), its peak, DC offset,
/// integrated loudness and the loudness it plays at with its default volume; then the music's level at the
/// default music volume against a typical effect's.
/// </summary>
internal static class AudioBenchmark
{
    public static void Run(TextWriter output)
    {
        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("content");
        var library = AudioLibrary.Load(Path.Combine(root, "audio"));
        var volumes = DefaultVolumes(root);
        // Matched against library names by exact, case-sensitive text, so a tune counts as one
        // only while its clip name equals its file name.
        var tunes = new HashSet<string>(
            Directory.GetFiles(Path.Combine(root, "audio", "music"), "*.json").Select(Path.GetFileNameWithoutExtension)!,
            StringComparer.Ordinal);
        // Read from a fresh MusicManager, so the report follows that class's own default instead
        // of repeating the number here.
        float musicVolume = new MusicManager().volume;
        float musicGain = VolumeCurve.Gain(musicVolume);

        double total = 0, longest = 0;
        string longestName = "";
        var effects = new List<double>();
        var music = new List<double>();
        output.WriteLine($"audio: {"clip",-12} {"length",7} {"render",8} {"peak",9} {"dc",7} {"loudness",9} {"volume",7} {"plays at",9}");
        // False sorts before true, so effects come first and tunes last, each group in ordinal
        // name order.
        foreach (var name in library.Names.OrderBy(n => tunes.Contains(n)).ThenBy(n => n, StringComparer.Ordinal))
        {
            var clip = library.Get(name)!;
            // The watch has to start before Samples is read, because that read is the work being
            // timed.
            var sw = Stopwatch.StartNew();
            var samples = clip.Samples;
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            if (ms > longest) (longest, longestName) = (ms, name);

            double peak = 0, sum = 0;
            foreach (var s in samples) { peak = Math.Max(peak, Math.Abs(s)); sum += s; }
            double lufs = Loudness.Integrated(samples, clip.sampleRate);
            bool tune = tunes.Contains(name);
            // Tunes share the slider's gain, while an effect uses its placed volume directly as a
            // linear gain. A clip that is neither stays null, prints as unused and is left out of
            // the medians. For example, a -20 LUFS effect placed at 0.5 gains 20*log10(0.5) = -6.0
            // dB and plays at -26.0.
            float? gain = tune ? musicGain : volumes.TryGetValue(name, out var v) ? v : null;
            double? plays = gain is { } g ? lufs + 20 * Math.Log10(g) : null;
            if (plays is { } p) (tune ? music : effects).Add(p);
            output.WriteLine($"audio: {name,-12} {clip.length,6:F2}s {ms,6:F1}ms {Db(peak),6:F1}dBFS {sum / samples.Length,7:F4} " +
                $"{lufs,5:F1}LUFS {(gain is { } gg ? (tune ? $"{musicVolume:0.###}*" : $"{gg:0.###}") : "-"),7} " +
                $"{(plays is { } pp ? $"{pp,5:F1}LUFS" : "unused"),9}");
        }
        output.WriteLine($"audio: {library.Names.Count} clips in {total:F0} ms; the longest to render is {longestName} ({longest:F1} ms)");
        output.WriteLine("audio: * music volume is a slider position; its gain is " +
            $"{VolumeCurve.GainDb(musicVolume):F1} dB ({VolumeCurve.RangeDb:0} dB from the slider's foot to its top, {VolumeCurve.RangeDb / 10:0.#} dB a key step)");
        // Nothing is asserted here: the measured figure is printed beside the expected one for the
        // reader to compare.
        output.WriteLine($"audio: the meter's check: a full-scale 997 Hz sine measures {Loudness.Integrated(Sine(997, 3), AudioClip.DefaultSampleRate):F2} LUFS (BS.1770: -3.01)");
        // Median, Min and Max all need at least one value, so the comparison is skipped when
        // either list is empty.
        if (effects.Count > 0 && music.Count > 0)
        {
            double typical = Median(effects), tunesLevel = Median(music);
            output.WriteLine($"audio: at the defaults the music plays at {tunesLevel:F1} LUFS (median of {music.Count} tunes), " +
                $"a typical effect at {typical:F1} LUFS (median of {effects.Count}, {effects.Min():F1} to {effects.Max():F1}): " +
                $"the music sits {typical - tunesLevel:F1} dB under it");
        }
    }

    private static float[] Sine(double hz, double seconds)
    {
        var s = new float[(int)(seconds * AudioClip.DefaultSampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)Math.Sin(2 * Math.PI * hz * i / AudioClip.DefaultSampleRate);
        return s;
    }

    /// <summary>
    /// Full scale (1.0) gives 0 dB and 0.5 about -6.0; silence is answered separately as negative
    /// infinity.
    /// </summary>
    private static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order, and needs at least one value. With four
    /// values it averages those at indexes 1 and 2.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // Every sound source placed in scenes and templates, by clip: the volume it is placed with most often.
    private static Dictionary<string, float> DefaultVolumes(string root)
    {
        // Clip name to volume to the number of times it was placed at that volume.
        var seen = new Dictionary<string, Dictionary<float, int>>(StringComparer.Ordinal);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var folder in new[] { "scenes", "templates" })
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
                Walk(doc.RootElement, seen);
            }
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        // A tie goes to the louder volume: three placements at 0.5 and three at 0.8 give 0.8.
        foreach (var (clip, counts) in seen)
            result[clip] = counts.OrderByDescending(c => c.Value).ThenByDescending(c => c.Key).First().Key;
        return result;
    }

    /// <summary>
    /// Visits the whole tree recursively, adding to the shared tally, so sources are found at
    /// whatever depth they are nested.
    /// </summary>
    private static void Walk(JsonElement e, Dictionary<string, Dictionary<float, int>> seen)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Walk(item, seen);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("type", out var type) && type.ValueEquals("SoundSource")
            && e.TryGetProperty("clip", out var clip) && clip.ValueKind == JsonValueKind.String)
        {
            // A source that states no volume is counted as placed at 1.
            float volume = e.TryGetProperty("volume", out var v) ? v.GetSingle() : 1f;
            var counts = seen.TryGetValue(clip.GetString()!, out var c) ? c : seen[clip.GetString()!] = new();
            counts[volume] = counts.GetValueOrDefault(volume) + 1;
        }
        // Goes on into the properties even after a match, so sources nested inside this object are
        // counted too.
        foreach (var p in e.EnumerateObject()) Walk(p.Value, seen);
    }
}
