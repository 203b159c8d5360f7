using System.Text.Json.Nodes;

namespace Ledge.Game.Tests.Hosting;

/// <summary>
/// The check refuses a menu that the menu code would trip over at run time. Each case copies the real content,
/// breaks one thing and expects the check to name it.
/// </summary>
public sealed class MenuContentCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ledge-menucheck-" + Guid.NewGuid().ToString("N"));

    public MenuContentCheckTests() => Copy(ContentPaths.Root, _root);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("fewer slots than levels", "UIMenu.lvlSpawnPos: 2 slots for ")]
    [InlineData("a price missing", "Skins.price: 3 prices for 4 skins")]
    [InlineData("a first preview missing", "UIMenu.playersPrev: 3 previews for 4 skins")]
    [InlineData("a second preview missing", "UIMenu.playersPrev2: 3 previews for 4 skins")]
    [InlineData("a skin that is no player", "Skins.players[3]: template \"medal\" is not a player character")]
    [InlineData("a skin name without Russian", "Skins.players[3]: \"Skin.Cat\" has no Russian text")]
    [InlineData("the last month missing", "UIMenu.childMonth: no text under \"Month.11\"")]
    [InlineData("a difficulty name missing", "no text under \"Settings.Difficulty.Hardcore\"")]
    [InlineData("a level button without its time", "2 children, the level list needs")]
    [InlineData("a medal panel with two icons", "the medal panel (child 1, Medals) needs three Images first, it has 2")]
    [InlineData("a level button without its number label", "child 0 (Number) has no Text")]
    public void A_menu_the_code_cannot_fill_is_refused(string fault, string expected)
    {
        Break(fault);
        var result = ContentCheck.Run(_root);
        Assert.NotNull(result);
        Assert.Contains(expected, result);
    }

    [Fact]
    public void More_slots_than_levels_and_free_skins_pass()
    {
        // the game grows to eleven levels: spare slots are expected, and a price of 0 means free
        Edit("scenes/menu.json", s => Skins(s)["price"] = new JsonArray(0, 0, 0, 0));
        Assert.Null(ContentCheck.Run(_root));
    }

    private void Break(string fault)
    {
        switch (fault)
        {
            case "fewer slots than levels":
                Edit("scenes/menu.json", s =>
                {
                    var slots = Children(Find(s, "Canvas/LevelsWindow/Scroll/Content/Slots"));
                    while (slots.Count > 2) slots.RemoveAt(slots.Count - 1);
                });
                break;
            case "a price missing":
                Edit("scenes/menu.json", s => Skins(s)["price"]!.AsArray().RemoveAt(3));
                break;
            case "a first preview missing":
                Edit("scenes/menu.json", s => Menu(s)["playersPrev"]!.AsArray().RemoveAt(3));
                break;
            case "a second preview missing":
                Edit("scenes/menu.json", s => Menu(s)["playersPrev2"]!.AsArray().RemoveAt(3));
                break;
            case "a skin that is no player":
                Edit("scenes/menu.json", s => Skins(s)["players"]!.AsArray()[3] = "medal");
                break;
            case "a skin name without Russian":
                Edit("localization/Localization.json", t => t["entries"]!["Skin.Cat"]!.AsObject().Remove("Russian"));
                break;
            case "the last month missing":
                Edit("localization/Localization.json", t => t["entries"]!.AsObject().Remove("Month.11"));
                break;
            case "a difficulty name missing":
                Edit("localization/Localization.json", t => t["entries"]!.AsObject().Remove("Settings.Difficulty.Hardcore"));
                break;
            case "a level button without its time":
                Edit("templates/lvl_button.json", b =>
                {
                    var kids = Children(b);
                    while (kids.Count > 2) kids.RemoveAt(kids.Count - 1);
                });
                break;
            case "a medal panel with two icons":
                Edit("templates/lvl_button.json", b => Children(Children(b)[1]!).RemoveAt(2));
                break;
            case "a level button without its number label":
                Edit("templates/lvl_button.json", b =>
                {
                    var comps = Children(b)[0]!["components"]!.AsArray();
                    for (int i = comps.Count - 1; i >= 0; i--)
                        if ((string?)comps[i]!["type"] == "Text") comps.RemoveAt(i);
                });
                break;
            default:
                throw new ArgumentException(fault);
        }
    }

    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_root, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    private static JsonArray Children(JsonNode o) => o["children"]!.AsArray();

    private static JsonNode Find(JsonNode scene, string path)
    {
        JsonArray level = scene["objects"]!.AsArray();
        JsonNode? found = null;
        foreach (var name in path.Split('/'))
        {
            found = level.First(o => (string?)o!["name"] == name)!;
            level = found["children"] as JsonArray ?? new JsonArray();
        }
        return found!;
    }

    private static JsonObject Component(JsonNode scene, string path, string type) =>
        Find(scene, path)["components"]!.AsArray().First(c => (string?)c!["type"] == type)!.AsObject();

    private static JsonObject Menu(JsonNode scene) => Component(scene, "Canvas", "UIMenu");

    private static JsonObject Skins(JsonNode scene) => Component(scene, "Canvas", "Skins");

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
