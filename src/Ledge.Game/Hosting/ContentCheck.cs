using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Validates all content the way the game will use it: every file parses, every scene and template builds with
/// all its fields set, the localisation table has every key a scene needs in both languages, and the font covers it.
/// Returns the first fault as "file: object path: field: problem", or null when all is well.
/// </summary>
public static partial class ContentCheck
{
    public const string TableFile = "localization/Localization.json";
    public const string FontName = "pixel";
    public static readonly string[] Languages = { "English", "Russian" };

    /// <summary>A text key some object of a file needs: a dialog's part or a localised label.</summary>
    public readonly record struct KeyUse(string File, string ObjectPath, string Field, string Key);

    public static string? Run(string contentRoot)
    {
        Load(contentRoot, out var fault);
        return fault;
    }

    /// <summary>
    /// Loads and checks a content folder once: the store to start the game with, or null and the fault in
    /// <paramref name="fault"/>. The desktop hands this store on instead of loading the folder again.
    /// </summary>
    public static ContentStore? Load(string contentRoot, out string? fault) =>
        LoadUnchecked(contentRoot, out fault) is { } content ? Checked(content, out fault) : null;

    /// <summary>The second half of <see cref="Load"/>: <paramref name="content"/> when it passes the check, else null and the fault.</summary>
    public static ContentStore? Checked(ContentStore content, out string? fault)
    {
        fault = Run(content);
        return fault is null ? content : null;
    }

    /// <summary>
    /// The first half of <see cref="Load"/>: the folder read and parsed, not yet built and checked; null with the fault
    /// when it cannot be read.
    /// </summary>
    public static ContentStore? LoadUnchecked(string contentRoot, out string? fault)
    {
        fault = null;
        try { return GameContent.Load(contentRoot); }
        catch (Exception e) when (e is ContentException or InvalidDataException)
        {
            fault = e.Message;
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Still one line, never a trace (two component types of one name, a folder that cannot be read).
            fault = $"{contentRoot}: the content cannot be loaded: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
            return null;
        }
    }

    /// <summary>
    /// Checks content already loaded: it builds and discards every scene (each in a world of its own, side by side, as
    /// the start waits on this) and every template. The answer is the one a check scene after scene would give.
    /// </summary>
    public static string? Run(ContentStore content)
    {
        Localization table;
        try { table = GameContent.LoadLocalization(content.Root); }
        catch (Exception e) when (e is not OutOfMemoryException) { return Failure(content, e); }
        var scenes = new SceneCheck[content.Scenes.Count];
        Parallel.For(0, scenes.Length, i => scenes[i] = CheckScene(content, table, i));
        var uses = new List<KeyUse>();
        string? fault = null;
        MenuFacts? menu = null;
        foreach (var scene in scenes)
        {
            // A scene that could not be built at all stops the check there, whatever an earlier one found.
            if (scene.Failure is not null) return scene.Failure;
            fault ??= scene.Fault;
            menu ??= scene.Menu;
            uses.AddRange(scene.Uses);
        }
        try
        {
            var world = new World(new WorldOptions { Content = content }) { Localization = table };
            foreach (var t in content.Templates.Values)
                world.ValidateTemplate(t, o => fault ??= Collect("templates/" + t.Name + ".json", o, uses));
            fault ??= CheckScenes(content) ?? CheckMenu(world, content.Scenes[0].File, menu, content.Scenes.Count - 1, uses);
            return fault ?? CheckTexts(world.Localization, content.Art.GetFont(FontName), uses);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return Failure(content, e); }
    }

    private sealed record SceneCheck(string? Fault, string? Failure, MenuFacts? Menu, List<KeyUse> Uses);

    private static SceneCheck CheckScene(ContentStore content, Localization table, int i)
    {
        var uses = new List<KeyUse>();
        string? fault = null;
        MenuFacts? menu = null;
        try
        {
            var world = new World(new WorldOptions { Content = content }) { Localization = table };
            var file = content.Scenes[i].File;
            var tagged = new Dictionary<string, int>(StringComparer.Ordinal);
            int maps = 0, finishes = 0;
            world.ValidateScene(i, o =>
            {
                fault ??= Collect(file, o, uses) ?? CheckObject(file, o);
                if (i == 0) menu ??= MenuFacts.Of(file, o);
                tagged[o.tag] = tagged.GetValueOrDefault(o.tag) + 1;
                foreach (var c in o.Components)
                {
                    if (c is Map) maps++;
                    else if (c is Finish) finishes++;
                }
            });
            if (i > 0) fault ??= CheckLevelTags(file, tagged) ?? CheckLevelSetup(file, maps, finishes);
            return new SceneCheck(fault, null, menu, uses);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return new SceneCheck(null, Failure(content, e), null, uses); }
    }

    private static string Failure(ContentStore content, Exception e)
    {
        if (e is ContentException) return e.Message;
        // A fault no reader names yet (a component refusing its fields in Awake): still one line, never a trace.
        var line = e.Message.ReplaceLineEndings(" ");
        return $"{content.Root}: the content cannot be built: {e.GetType().Name}: {line}";
    }

    /// <summary>Notes the keys an object's dialogs and localised labels need; returns a fault in their own fields.</summary>
    public static string? Collect(string file, GameObject obj, List<KeyUse> into)
    {
        var path = obj.transform.Path;
        foreach (var c in obj.Components)
        {
            if (c is Dialog d)
            {
                if (d.timeToEnd < 0f || d.timeToEnd > Dialog.MaxTimeToEnd)
                    return $"{file}: {path}: Dialog.timeToEnd: must lie between 0 and 10 seconds";
                for (int n = 1; n <= d.dialogParts.Length; n++)
                    into.Add(new KeyUse(file, path, "Dialog.nameDialog", DialogManager.KeyOf(d.nameDialog, n)));
                if (d.nameDialog != " ")
                    into.Add(new KeyUse(file, path, "Dialog.nameDialog", DialogManager.SpeakerKeyOf(d.nameDialog)));
            }
            else if (c is SaveNotice)
            {
                into.Add(new KeyUse(file, path, "SaveNotice", SaveNotice.FailedKey));
                into.Add(new KeyUse(file, path, "SaveNotice", SaveNotice.InUseKey));
            }
            else if (c is LocalizedText l)
            {
                if (l.key.Length == 0) return $"{file}: {path}: LocalizedText.key: no key given";
                into.Add(new KeyUse(file, path, "LocalizedText.key", l.key));
            }
            else if (c is ControlPrompt prompt && ControlBindings.IndexOf(prompt.action) < 0)
                return $"{file}: {path}: ControlPrompt.action: \"{prompt.action}\" is no rebindable action";
        }
        return UntranslatedLabel(file, obj);
    }

    /// <summary>
    /// A label that shows text of its own must take it from the table; only labels the code fills may be left
    /// without a key: those are empty in content (times, the version, speaker labels) or show digits.
    /// </summary>
    internal static string? UntranslatedLabel(string file, GameObject obj)
    {
        if (obj.GetComponent<LocalizedText>() is not null) return null;
        foreach (var c in obj.Components)
        {
            string? shown = c switch { Text t => t.text, TextLabel l => l.text, _ => null };
            if (shown is null || IsCodeFilled(shown)) continue;
            return $"{file}: {obj.transform.Path}: {c.GetType().Name}.text: \"{shown}\" is shown untranslated: give the object a LocalizedText key, or leave the text empty for the code to fill";
        }
        return null;
    }

    /// <summary>Empty, or digits and the signs of a time: what a label the code writes may show before it does.</summary>
    internal static bool IsCodeFilled(string text)
    {
        foreach (var ch in text)
            if (!char.IsAsciiDigit(ch) && ch is not (' ' or ':' or '.' or ',' or '-' or '+' or '/')) return false;
        return true;
    }

    /// <summary>Level objects whose settings only make sense together.</summary>
    internal static string? CheckObject(string file, GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is EnemyFly fly && EnemyFly.PathProblem(fly) is { } problem)
                return $"{file}: {obj.transform.Path}: EnemyFly.points: {problem}";
        return null;
    }

    /// <summary>Every level holds exactly one HUD, camera, medal and carried-medal effect: components find them by tag.</summary>
    internal static string? CheckLevelTags(string file, Dictionary<string, int> tagged)
    {
        foreach (var tag in new[] { Tags.GameCanvas, Tags.MainCamera, Tags.Medal, Tags.BonusMedalParticle })
        {
            int n = tagged.GetValueOrDefault(tag);
            if (n != 1) return $"{file}: (scene): tag: a level needs exactly one object tagged \"{tag}\", it has {n}";
        }
        return null;
    }

    /// <summary>A level starts from one setup (<see cref="Map"/>) and ends at one finish.</summary>
    internal static string? CheckLevelSetup(string file, int maps, int finishes) =>
        maps != 1 ? $"{file}: (scene): Map: a level needs exactly one level setup (Map), it has {maps}"
        : finishes != 1 ? $"{file}: (scene): Finish: a level needs exactly one finish, it has {finishes}"
        : null;

    private static string? CheckScenes(ContentStore content)
    {
        if (content.Scenes.Count < 2) return "scenes/build.json: scenes: the build needs the menu and at least one level";
        if (content.Scenes.Count > 12) return "scenes/build.json: scenes: the target-time table covers scene indexes 0 to 11 only";
        return null;
    }

    /// <summary>
    /// Every key in use exists in both languages; every key of the table has both; the font draws every character.
    /// </summary>
    public static string? CheckTexts(Localization table, PixelFont? font, IReadOnlyList<KeyUse> uses)
    {
        foreach (var u in uses)
        {
            bool any = false;
            foreach (var language in Languages) any |= table.Has(language, u.Key);
            if (!any) return $"{u.File}: {u.ObjectPath}: {u.Field}: no text under \"{u.Key}\" in {TableFile}";
            foreach (var language in Languages)
                if (!table.Has(language, u.Key)) return $"{u.File}: {u.ObjectPath}: {u.Field}: \"{u.Key}\" has no {language} text";
        }
        foreach (var language in table.Languages)
        foreach (var key in table.Keys(language))
        foreach (var required in Languages)
            if (!table.Has(required, key)) return $"{TableFile}: {key}: {required}: missing";
        if (font is null) return $"art/fonts: {FontName}: font: the font \"{FontName}\" is missing";
        foreach (var language in table.Languages)
        foreach (var key in table.Keys(language))
        {
            table.TryGet(language, key, out var text);
            foreach (var ch in text)
                if (!font.Covers(ch))
                    return $"{TableFile}: {key}: {language}: the font \"{FontName}\" has no glyph for '{ch}' (U+{((int)ch).ToString("X4", CultureInfo.InvariantCulture)})";
        }
        return null;
    }
}
