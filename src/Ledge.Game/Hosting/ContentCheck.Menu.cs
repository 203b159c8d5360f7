using Ledge.Engine;

namespace Ledge.Game;

public static partial class ContentCheck
{
    /// <summary>
    /// What the menu scene's controller holds, noted while the scene is built: the menu code indexes these
    /// (a slot per level, a preview per skin, three icons per button) without looking first.
    /// </summary>
    public sealed class MenuFacts
    {
        public string File = "";
        public string Path = "";
        public int Slots = -1;
        public Template? LvlTemplate;
        public Skins? Skins;
        public int Previews, Previews2;

        /// <summary>The facts of <paramref name="obj"/> when it carries the menu controller, else null.</summary>
        public static MenuFacts? Of(string file, GameObject obj)
        {
            var ui = obj.GetComponent<UIMenu>();
            if (ui is null) return null;
            return new MenuFacts
            {
                File = file,
                Path = obj.transform.Path,
                Slots = ui.lvlSpawnPos is null ? -1 : ui.lvlSpawnPos.children.Count,
                LvlTemplate = ui.lvlTemplate,
                Skins = ui.skins,
                Previews = ui.playersPrev.Length,
                Previews2 = ui.playersPrev2.Length,
            };
        }
    }

    /// <summary>
    /// The menu's level list and skin chooser fit the game: enough slots, a level button the list can fill, one
    /// price and two previews per skin, each a player. Notes the keys the menu builds (skin names, months,
    /// difficulty names) so that the text check finds them in both languages.
    /// </summary>
    public static string? CheckMenu(World world, string file, MenuFacts? menu, int levels, List<KeyUse> uses)
    {
        if (menu is null) return $"{file}: (scene): UIMenu: the menu scene needs an object with the menu controller";
        var at = $"{menu.File}: {menu.Path}: ";
        if (menu.Slots < 0) return at + "UIMenu.lvlSpawnPos: no container for the level buttons";
        if (menu.Slots < levels)
            return at + $"UIMenu.lvlSpawnPos: {menu.Slots} slots for {levels} levels";
        if (menu.LvlTemplate is null) return at + "UIMenu.lvlTemplate: no level-button template";
        if (LevelButtonProblem(world, menu.LvlTemplate) is { } problem)
            return at + $"UIMenu.lvlTemplate: template \"{menu.LvlTemplate.Name}\": {problem}";
        if (menu.Skins is null) return at + "UIMenu.skins: no skin catalogue";

        var skins = menu.Skins;
        int n = skins.players.Length;
        if (n == 0) return at + "Skins.players: the catalogue has no skin";
        if (skins.price.Length != n) return at + $"Skins.price: {skins.price.Length} prices for {n} skins";
        if (menu.Previews != n) return at + $"UIMenu.playersPrev: {menu.Previews} previews for {n} skins";
        if (menu.Previews2 != n) return at + $"UIMenu.playersPrev2: {menu.Previews2} previews for {n} skins";
        for (int i = 0; i < n; i++)
        {
            if (!IsPlayer(world, skins.players[i])) return at + $"Skins.players[{i}]: template \"{skins.players[i].Name}\" is not a player character";
            if (skins.price[i] < 0) return at + $"Skins.price[{i}]: a price is a number of medals, not {skins.price[i]}";
            uses.Add(new KeyUse(menu.File, menu.Path, $"Skins.players[{i}]", "Skin." + skins.players[i].ObjectName));
        }
        foreach (var key in UIMenu.MonthKeys) uses.Add(new KeyUse(menu.File, menu.Path, "UIMenu.childMonth", key));
        foreach (var key in UIMenu.DifficultyKeys) uses.Add(new KeyUse(menu.File, menu.Path, "UIMenu.difficultyButton", key));
        return null;
    }

    /// <summary>
    /// The level list writes the number into child 0, colours the three icons of child 1 and the best time into
    /// child 2, and the button reports clicks through its own <see cref="LvlButton"/>.
    /// </summary>
    internal static string? LevelButtonProblem(World world, Template template)
    {
        string? problem = null;
        world.ValidateTemplate(template, o =>
        {
            if (o.transform.parent is not null || problem is not null) return;
            if (o.GetComponent<Button>() is null) { problem = "the root has no Button"; return; }
            if (o.GetComponent<LvlButton>() is null) { problem = "the root has no LvlButton"; return; }
            var kids = o.transform.children;
            if (kids.Count < 3) { problem = $"{kids.Count} children, the level list needs the number, the medal panel and the time"; return; }
            if (kids[0].gameObject.GetComponent<Text>() is null) { problem = $"child 0 ({kids[0].gameObject.name}) has no Text for the level number"; return; }
            if (kids[2].gameObject.GetComponent<Text>() is null) { problem = $"child 2 ({kids[2].gameObject.name}) has no Text for the best time"; return; }
            var panel = kids[1];
            int images = 0;
            for (int i = 0; i < panel.children.Count && i < 3; i++)
                if (panel.children[i].gameObject.GetComponent<Image>() is not null) images++;
            if (images < 3) problem = $"the medal panel (child 1, {panel.gameObject.name}) needs three Images first, it has {images}";
        });
        return problem;
    }

    private static bool IsPlayer(World world, Template template)
    {
        bool player = false;
        world.ValidateTemplate(template, o => player |= o.transform.parent is null && o.GetComponent<Player>() is not null);
        return player;
    }
}
