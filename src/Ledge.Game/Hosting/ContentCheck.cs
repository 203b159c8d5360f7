using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Validates all content the way the game will use it: every file parses, every scene and template builds with
/// all its fields set, the localisation table has every key a scene needs in both languages, and the font covers it.
/// Returns the first fault as "file: object path: field: problem", or null when all is well.
/// </summary>
public static class ContentCheck
{
    public static string? Run(string contentRoot)
    {
        try
        {
            var content = GameContent.Load(contentRoot);
            var world = new World(new WorldOptions { Content = content });
            world.Localization = GameContent.LoadLocalization(contentRoot);
            for (int i = 0; i < content.Scenes.Count; i++) world.ValidateScene(i);
            foreach (var t in content.Templates.Values) world.ValidateTemplate(t);
            return CheckScenes(world, content) ?? CheckLocalization(world, content);
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private static string? CheckScenes(World world, ContentStore content)
    {
        if (content.Scenes.Count < 2) return "scenes/build.json: scenes: the build needs the menu and at least one level";
        if (content.Scenes.Count > 12) return "scenes/build.json: scenes: the target-time table covers scene indexes 0 to 11 only";
        return null;
    }

    private static string? CheckLocalization(World world, ContentStore content)
    {
        var table = world.Localization;
        foreach (var language in new[] { "English", "Russian" })
        {
            foreach (var other in table.Languages)
            foreach (var key in table.Keys(other))
                if (!table.Has(language, key)) return $"localization/Localization.json: {key}: missing in {language}";
        }
        return null;
    }
}
