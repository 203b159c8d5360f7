/*
 * Turns a root folder into a content store that knows this assembly's component types, and
 * separately into its texts.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Loads the game's content folder and its asset libraries.</summary>
public static class GameContent
{
    public static ContentStore Load(string root)
    {
        var registry = new ComponentRegistry().AddAssembly(typeof(GameContent).Assembly);
        var store = ContentStore.Load(root, registry);
        return store;
    }

    public static Localization LoadLocalization(string root)
    {
        var file = Path.Combine(root, "localization", "Localization.json");
        // Localization is optional: without the file the caller gets a new, unparsed Localization,
        // not null or an exception.
        return File.Exists(file) ? Localization.Parse("localization/Localization.json", File.ReadAllText(file)) : new Localization("Localization");
    }
}
