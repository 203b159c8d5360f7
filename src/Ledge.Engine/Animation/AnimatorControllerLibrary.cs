namespace Ledge.Engine;

/// <summary>
/// Every animation controller of the content, by name: <c>anim/NAME.json</c> is the controller "NAME";
/// clips shared between controllers live in <c>anim/clips/NAME.json</c>. Loading reads and checks everything
/// at once, so broken content fails at start rather than when a state is first entered.
/// </summary>
internal sealed class AnimatorControllerLibrary
{
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public static readonly AnimatorControllerLibrary Empty = new();

    /// <summary>
    /// Loads every controller under <paramref name="animDirectory"/> (none when it does not exist).
    /// Sprite names go through <paramref name="spriteLookup"/>; an unknown one is an error.
    /// </summary>
    /// <exception cref="ContentException">A file is broken; the message names the file and the field.</exception>
    public static AnimatorControllerLibrary Load(string animDirectory, Func<string, Sprite?> spriteLookup)
    {
        var library = new AnimatorControllerLibrary();
        if (!Directory.Exists(animDirectory)) return library;

        string clipDirectory = Path.Combine(animDirectory, "clips");
        if (Directory.Exists(clipDirectory))
        {
            foreach (var file in SortedJson(clipDirectory))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                library._clips[name] = AnimationJson.ParseClip(name, ReadAll(file), DisplayName(animDirectory, file), spriteLookup);
            }
        }
        foreach (var file in SortedJson(animDirectory))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            library._controllers[name] = AnimationJson.ParseController(name, ReadAll(file), DisplayName(animDirectory, file),
                spriteLookup, library.FindClip);
        }
        return library;
    }

    /// <summary>Reads one controller from JSON text; shared clips by name come from <paramref name="sharedClip"/>.</summary>
    /// <exception cref="ContentException">The text is broken; the message names <paramref name="file"/> and the field.</exception>
    public static AnimatorController ParseController(string name, string json, Func<string, Sprite?> spriteLookup,
        Func<string, AnimationClip?>? sharedClip = null, string? file = null) =>
        AnimationJson.ParseController(name, json, file ?? name + ".json", spriteLookup, sharedClip ?? (static _ => null));

    /// <summary>Reads one clip from JSON text.</summary>
    public static AnimationClip ParseClip(string name, string json, Func<string, Sprite?> spriteLookup, string? file = null) =>
        AnimationJson.ParseClip(name, json, file ?? name + ".json", spriteLookup);

    public IReadOnlyCollection<string> Names => _controllers.Keys;

    /// <exception cref="KeyNotFoundException">No controller has that name.</exception>
    public AnimatorController Get(string name) =>
        _controllers.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no animation controller \"{name}\" in anim/");

    public bool TryGet(string name, out AnimatorController? controller) => _controllers.TryGetValue(name, out controller);

    /// <summary>A shared clip from anim/clips/, or null.</summary>
    public AnimationClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    private static string[] SortedJson(string directory)
    {
        var files = Directory.GetFiles(directory, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static string ReadAll(string file)
    {
        try { return File.ReadAllText(file); }
        catch (IOException e) { throw new ContentException(file, null, null, $"cannot be read: {e.Message}", e); }
    }

    private static string DisplayName(string root, string file) =>
        Path.Combine("anim", Path.GetRelativePath(root, file)).Replace('\\', '/');
}
