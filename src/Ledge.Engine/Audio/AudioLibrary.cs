namespace Ledge.Engine;

/// <summary>
/// The game's clips by name: effects from <c>sfx/NAME.json</c> and tunes from <c>music/NAME.json</c>
/// under the audio folder, sharing one namespace. Definitions are read and checked on load;
/// samples are synthesised when a clip is first used.
/// </summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>A library with no clips.</summary>
    public static AudioLibrary Empty => new();

    /// <summary>Clip names in load order (effects, then tunes, each by file name).</summary>
    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>The clip with this name (no extension), or null.</summary>
    public AudioClip? Get(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Reads every definition under <paramref name="audioDirectory"/>; a missing folder gives an empty library.</summary>
    /// <exception cref="ContentException">A definition is broken or two share a name; the message names the file and field.</exception>
    public static AudioLibrary Load(string audioDirectory, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var library = new AudioLibrary();
        foreach (var file in DefinitionFiles(audioDirectory, "sfx"))
        {
            var def = Synth.ParseEffect(File.ReadAllText(file), file);
            library.Add(new AudioClip(ClipName(file), Synth.SampleCount(def.Length, sampleRate), sampleRate,
                () => Synth.Render(def, sampleRate)), file);
        }
        foreach (var file in DefinitionFiles(audioDirectory, "music"))
        {
            var def = Synth.ParseTune(File.ReadAllText(file), file);
            library.Add(new AudioClip(ClipName(file), Synth.SampleCount(def, sampleRate), sampleRate,
                () => Synth.Render(def, sampleRate)), file);
        }
        return library;
    }

    /// <summary>
    /// Synthesises every clip on a thread-pool thread, longest first, so a tune never stalls a frame when it first
    /// plays (a long one takes a fifth of a second). Only the samples are made there; nothing else is touched.
    /// A clip that fails is left for its first play to report.
    /// </summary>
    public Task PrepareInBackground()
    {
        var clips = new List<AudioClip>(_clips.Values);
        clips.Sort(static (a, b) => b.SampleCount.CompareTo(a.SampleCount));
        return Task.Run(() =>
        {
            foreach (var clip in clips)
            {
                // A clip that cannot be made is not this thread's to report: its first play does that.
                try { _ = clip.Samples; }
                catch (Exception) { }
            }
        });
    }

    /// <summary>Adds a clip under its name; <paramref name="source"/> is named if another clip already has it.</summary>
    public void Add(AudioClip clip, string source = "")
    {
        if (_files.TryGetValue(clip.name, out var earlier))
            throw new ContentException(source, null, null, $"clip name '{clip.name}' is already used by {earlier}");
        _clips.Add(clip.name, clip);
        _files.Add(clip.name, source);
    }

    private static string ClipName(string file) => Path.GetFileNameWithoutExtension(file);

    private static string[] DefinitionFiles(string audioDirectory, string folder)
    {
        string dir = Path.Combine(audioDirectory, folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
