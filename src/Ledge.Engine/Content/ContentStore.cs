using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>Settings of the engine read from content/settings.json.</summary>
internal sealed class EngineSettings
{
    public PhysicsSettings Physics { get; init; } = new();
    /// <summary>Physics layer names; a layer's number is its index.</summary>
    public IReadOnlyList<string> Layers { get; init; } = new[] { "Default" };

    public int LayerIndex(string name)
    {
        for (int i = 0; i < Layers.Count; i++) if (Layers[i] == name) return i;
        return -1;
    }
}

/// <summary>
/// All content of the game: the scene list, templates, settings, and the asset libraries (art, animation, sound)
/// that fields name by string. Loaded once; scenes and templates are parsed up front so a broken file stops the start.
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> _assets = new();
    private readonly List<SceneDef> _scenes = new();

    /// <summary>No content at all: a world built in code (tests) starts from it.</summary>
    public static readonly ContentStore Empty = new("", new ComponentRegistry(), new EngineSettings());

    internal ContentStore(string root, ComponentRegistry components, EngineSettings settings)
    {
        Root = root;
        Components = components;
        Settings = settings;
    }

    /// <summary>The content folder the store was read from ("" for one built in code).</summary>
    public string Root { get; }
    /// <summary>The pixel art and fonts of content/art.</summary>
    public ArtLibrary Art { get; private set; } = ArtLibrary.Empty;
    /// <summary>The component types content may name.</summary>
    public ComponentRegistry Components { get; }
    internal EngineSettings Settings { get; }
    /// <summary>The build's scenes in order: 0 is the menu, then the levels.</summary>
    public IReadOnlyList<SceneDef> Scenes => _scenes;
    /// <summary>Templates by name: the file's path under templates/ without ".json".</summary>
    public IReadOnlyDictionary<string, Template> Templates => _templates;

    /// <summary>Makes sprites and fonts nameable from content fields.</summary>
    public void UseArt(ArtLibrary art)
    {
        Art = art;
        RegisterAssets<Sprite>(art.GetSprite);
        RegisterAssets<PixelFont>(art.GetFont);
    }

    /// <summary>The animation controllers of content/anim.</summary>
    internal AnimatorControllerLibrary Animations { get; private set; } = AnimatorControllerLibrary.Empty;

    /// <summary>Makes animation controllers nameable from content fields.</summary>
    internal void UseAnimations(AnimatorControllerLibrary animations)
    {
        Animations = animations;
        RegisterAssets<AnimatorController>(name => animations.TryGet(name, out var c) ? c : null);
    }

    /// <summary>The sound effects and tunes of content/audio (synthesised on first use).</summary>
    public AudioLibrary Audio { get; private set; } = AudioLibrary.Empty;

    /// <summary>Makes sound clips nameable from content fields.</summary>
    public void UseAudio(AudioLibrary audio)
    {
        Audio = audio;
        RegisterAssets<AudioClip>(audio.Get);
    }

    internal void AddScene(SceneDef scene) => _scenes.Add(scene);
    internal void AddTemplate(string name, ObjectDef def) => _templates[name] = new Template(name, def);

    /// <summary>The template of that name, or null.</summary>
    public Template? GetTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>Lets fields of type <typeparamref name="T"/> be set by name from content.</summary>
    public void RegisterAssets<T>(Func<string, T?> lookup) where T : class => _assets[typeof(T)] = lookup;

    internal bool TryResolveAsset(Type type, string name, out object? asset)
    {
        asset = null;
        if (!_assets.TryGetValue(type, out var lookup)) return false;
        asset = lookup(name);
        return true;
    }

    internal bool IsAssetType(Type type) => _assets.ContainsKey(type);

    /// <summary>An asset of a registered type by name, or null.</summary>
    public T? GetAsset<T>(string name) where T : class =>
        _assets.TryGetValue(typeof(T), out var lookup) ? lookup(name) as T : null;

    /// <summary>
    /// Loads a content folder: settings.json, scenes/build.json (the ordered scene list) and templates/*.json.
    /// Asset libraries are registered by the caller (<see cref="RegisterAssets{T}"/>).
    /// </summary>
    /// <remarks>
    /// The art, the sound, the templates and the scenes are read side by side (they need nothing of each other; the
    /// animations wait for the art). A broken folder reports the fault the one-by-one order would meet first:
    /// settings, art, animations, sound, templates, scenes.
    /// </remarks>
    public static ContentStore Load(string root, ComponentRegistry components)
    {
        var settings = LoadSettings(root);
        var store = new ContentStore(root, components, settings);
        var artDir = Path.Combine(root, "art");
        var audioDir = Path.Combine(root, "audio");
        var art = Task.Run(() => Directory.Exists(artDir) ? ArtLibrary.Load(artDir) : null);
        var audio = Task.Run(() => Directory.Exists(audioDir) ? AudioLibrary.Load(audioDir) : null);
        var templates = Task.Run(() => ReadTemplates(root));
        var scenes = Task.Run(() => ReadScenes(root));
        if (Result(art) is { } artLibrary) store.UseArt(artLibrary);
        store.UseAnimations(AnimatorControllerLibrary.Load(Path.Combine(root, "anim"), store.Art.GetSprite));
        if (Result(audio) is { } audioLibrary) store.UseAudio(audioLibrary);
        foreach (var (name, def) in Result(templates)) store.AddTemplate(name, def);
        store.CheckTemplateCycles();
        foreach (var scene in Result(scenes)) store.AddScene(scene);
        return store;
    }

    /// <summary>A part's result, or the exception it threw, as it was thrown (a ContentException stays one).</summary>
    private static T Result<T>(Task<T> part) => part.GetAwaiter().GetResult();

    /// <summary>templates/**/*.json in ordinal order of their paths, each named by its path without ".json".</summary>
    private static List<(string name, ObjectDef def)> ReadTemplates(string root)
    {
        var result = new List<(string, ObjectDef)>();
        var templateDir = Path.Combine(root, "templates");
        if (!Directory.Exists(templateDir)) return result;
        var files = Directory.GetFiles(templateDir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(templateDir, file).Replace('\\', '/');
            name = name[..^".json".Length];
            result.Add((name, DefinitionParser.ParseTemplate(Rel(root, file), File.ReadAllText(file))));
        }
        return result;
    }

    /// <summary>The scenes scenes/build.json lists, in its order.</summary>
    private static List<SceneDef> ReadScenes(string root)
    {
        var result = new List<SceneDef>();
        var buildFile = Path.Combine(root, "scenes", "build.json");
        if (!File.Exists(buildFile)) return result;
        var build = DefinitionParser.ParseFile(Rel(root, buildFile), File.ReadAllText(buildFile));
        if (build["scenes"] is not JsonArray list) throw new ContentException(Rel(root, buildFile), null, "scenes", "missing scene list");
        foreach (var item in list)
        {
            var name = item is JsonValue v && v.TryGetValue(out string? n) ? n
                : throw new ContentException(Rel(root, buildFile), null, "scenes", "scene names are strings");
            var file = Path.Combine(root, "scenes", name + ".json");
            if (!File.Exists(file)) throw new ContentException(Rel(root, buildFile), null, "scenes", $"scene file {name}.json is missing");
            result.Add(DefinitionParser.ParseScene(Rel(root, file), File.ReadAllText(file)));
        }
        return result;
    }

    /// <summary>
    /// Refuses a template that copies itself, directly or through others: building one would recurse until the
    /// process dies, which no caller can catch.
    /// </summary>
    public void CheckTemplateCycles()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string>();
        var names = new string[_templates.Count];
        _templates.Keys.CopyTo(names, 0);
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var name in names) Visit(name);

        void Visit(string name)
        {
            if (done.Contains(name)) return;
            int at = chain.IndexOf(name);
            if (at >= 0)
            {
                var cycle = string.Join(" -> ", chain.Skip(at).Append(name));
                throw new ContentException(_templates[chain[at]].Root.File, null, "template", $"templates copy each other in a cycle: {cycle}");
            }
            if (!_templates.TryGetValue(name, out var template)) return; // unknown names are reported where they are built
            chain.Add(name);
            VisitCopies(template.Root);
            chain.RemoveAt(chain.Count - 1);
            done.Add(name);
        }

        void VisitCopies(ObjectDef def)
        {
            if (def.TemplateName is not null) Visit(def.TemplateName);
            foreach (var child in def.Children) VisitCopies(child);
        }
    }

    private static EngineSettings LoadSettings(string root)
    {
        var file = Path.Combine(root, "settings.json");
        if (!File.Exists(file)) return new EngineSettings();
        // Read from the checked document itself: the reflecting serializer cost a third of the content's cold load.
        using var doc = ContentJson.Document("settings.json", File.ReadAllText(file));
        PhysicsSettings physics;
        try
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("The node must be of type 'JsonObject'.");
            physics = top.TryGetProperty("physics", out var p) && p.ValueKind != JsonValueKind.Null
                ? PhysicsSettings.FromJson(p)
                : new PhysicsSettings();
        }
        // A member of the wrong JSON kind (a string for a number) surfaces from the reader as InvalidOperationException.
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw new ContentException("settings.json", null, "physics", e.Message, e);
        }
        return new EngineSettings { Layers = physics.Layers, Physics = physics };
    }

    private static string Rel(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>Finds the content folder: next to the executable, or up from the working directory.</summary>
    public static string? FindRoot(string? start = null)
    {
        foreach (var dir in new[] { start, AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = dir is null ? null : new DirectoryInfo(dir); d is not null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json"))) return candidate;
            }
        }
        return null;
    }
}
