/*
 * Builds a small menu world from JSON held in memory, so menu tests need no shipped content. The
 * constructor makes the folder, device, input and World, with Content supplying the templates and
 * scenes and Table the texts; nothing runs until Create or Boot loads scene 0. Step and Run then
 * advance time in fixed frames, and the lookups search the live world on each call. SkinNames,
 * SkinPrices and the JSON describe the same four skins and have to be changed together.
 */
using System.Text;
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>
/// A main menu in miniature: a bootstrap, a skin catalogue of four skins (prices 0, 3, 6, 5) and a canvas with every
/// field of the menu controller bound, behind which come empty level scenes (12 scenes in all unless told).
/// The device, the preferences and the save live in a temporary folder of their own.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly string[] SkinNames = { "Hero", "Knight", "Ghost", "Fox" };
    /// <summary>
    /// Matches SkinNames by index, so Fox costs 5, less than Ghost before it at 6: the prices do
    /// not simply rise. MenuJson writes the same four numbers out as a literal, so a change here
    /// must be made there too.
    /// </summary>
    public static readonly int[] SkinPrices = { 0, 3, 6, 5 };

    /// <summary>
    /// True only when the constructor made up the folder itself; Dispose deletes nothing otherwise.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// The two callbacks run at different moments: device before the World exists, so the World is
    /// built on the changed device, and preferences after it, because the store belongs to the
    /// World. Both come before Create, so the menu's Awake already sees their effect. Passing the
    /// folder of another MenuWorld lets this one start on the files left there.
    /// </summary>
    public MenuWorld(int scenes = 12, string? folder = null, Action<HeadlessDevice>? device = null, Action<Preferences>? preferences = null)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ledge-menu-" + Guid.NewGuid().ToString("N"));
        // Does nothing when the folder already exists, as with one passed in by the caller.
        Directory.CreateDirectory(Folder);
        Device = new HeadlessDevice { ApplicationVersion = "1.2.3" };
        device?.Invoke(Device);
        Input = new HeadlessInput();
        World = new World(new WorldOptions
        {
            Content = Content(scenes),
            Device = Device,
            Input = Input,
            DataDirectory = Folder,
            ConfigDirectory = Path.Combine(Folder, "config"),
        });
        // Set before any scene is created, so components that read texts in Awake find the table
        // in place.
        World.Localization = Table();
        preferences?.Invoke(World.Preferences);
    }

    public string Folder { get; }
    public HeadlessDevice Device { get; }
    public HeadlessInput Input { get; }
    public World World { get; }

    /// <summary>Creates the menu scene (creation runs) and steps one frame (start runs).</summary>
    public MenuWorld Boot()
    {
        Create();
        Step();
        return this;
    }

    /// <summary>Creates the menu scene only: every Awake has run, no Start yet.</summary>
    public MenuWorld Create()
    {
        World.Boot(0);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 seconds gives 30 steps, while 0.005 seconds is 0.3 of a frame
    /// and gives none.
    /// </summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// These properties look their object up by tag on each access, so they do not hold on to one
    /// from an earlier scene; before Create there is nothing to find and they throw. MenuJson tags
    /// only the canvas, so Save and Stats rely on tagged objects made while the scene runs.
    /// </summary>
    public UIMenu Menu => World.FindWithTag(Tags.GameCanvas)!.GetComponent<UIMenu>()!;
    public Save Save => World.FindWithTag(Tags.Save)!.GetComponent<Save>()!;
    public GameStats Stats => World.FindWithTag(Tags.GameStats)!.GetComponent<GameStats>()!;
    public Skins Skins => Menu.skins!;
    public T Find<T>() where T : Component
    {
        // Takes the first match in world order and skips destroyed objects only, so a component on
        // an inactive object is found too. Having none fails the test by name instead of returning
        // null.
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.GetComponent<T>() is { } c) return c;
        throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");
    }

    /// <summary>
    /// The path is the full one from the scene root, such as "Canvas/Skins/Prev/Hero". When several
    /// objects share a path the first one wins.
    /// </summary>
    public GameObject Object(string path)
    {
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.transform.Path == path) return o;
        throw new Xunit.Sdk.XunitException($"no object {path}");
    }

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    /// <summary>The level button in slot <paramref name="i"/> (level i + 1).</summary>
    public GameObject LevelButton(int i) => Menu.lvlSpawnPos!.GetChild(i).GetChild(0).gameObject;

    /// <summary>Stores a birth date before boot, as an earlier run would have.</summary>
    public static Action<Preferences> BornOn(DateTime date) =>
        p => p.SetString(UIMenu.BirthTimeKey, date.ToString(UIMenu.BirthTimeFormat, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A birth date that makes an adult (30 years before the device's clock).</summary>
    public static Action<Preferences> Adult => BornOn(new DateTime(1996, 6, 1));

    /// <summary>
    /// Gives each key a different text in the two languages, so a test can tell from the text on
    /// screen which language is in use.
    /// </summary>
    public static Localization Table()
    {
        var t = new Localization("Localization");
        // Keys count months from 0 and texts from 1: "Month.0" reads M1 and "Month.11" reads M12.
        for (int m = 0; m < 12; m++)
        {
            t.Set("English", "Month." + m, "M" + (m + 1));
            t.Set("Russian", "Month." + m, "Р" + (m + 1));
        }
        foreach (var d in new[] { "Easy", "Normal", "Advanced", "Hardcore" })
        {
            t.Set("English", "Settings.Difficulty." + d, d);
            t.Set("Russian", "Settings.Difficulty." + d, "Р-" + d);
        }
        // The key is built from the skin's template name, so "Skin.Fox" reads "Fox skin"; a test
        // that sees the bare name knows the lookup was missed.
        foreach (var s in SkinNames)
        {
            t.Set("English", "Skin." + s, s + " skin");
            t.Set("Russian", "Skin." + s, "Р-" + s);
        }
        return t;
    }

    /// <summary>
    /// The order of the AddScene calls decides the scene numbers: the menu goes in first and is
    /// scene 0, and level i follows as scene i.
    /// </summary>
    private static ContentStore Content(int scenes)
    {
        // Registers the component types of the game's own assembly, which lets names such as
        // "UIMenu" or "LvlButton" in the JSON be turned into components.
        var store = new ContentStore("", new ComponentRegistry().AddAssembly(typeof(UIMenu).Assembly), new EngineSettings());
        store.AddTemplate("lvl", DefinitionParser.ParseTemplate("lvl.json", LevelButtonJson));
        // The ids skin0 to skin3 are the ones the catalogue's "players" list in MenuJson names, in
        // the same order.
        for (int i = 0; i < SkinNames.Length; i++)
            store.AddTemplate("skin" + i, DefinitionParser.ParseTemplate($"skin{i}.json", $$"""{ "name": "{{SkinNames[i]}}" }"""));
        // One scene is the menu, so the usual 12 scenes give 11 level slots, one for each empty
        // level scene added below.
        store.AddScene(DefinitionParser.ParseScene("menu.json", MenuJson(scenes - 1)));
        for (int i = 1; i < scenes; i++)
            store.AddScene(DefinitionParser.ParseScene($"level{i}.json", $$"""{ "name": "Level {{i}}", "objects": [] }"""));
        return store;
    }

    /// <summary>
    /// Stored under the id "lvl", which the canvas names as its lvlTemplate. LevelButton expects a
    /// copy of this tree as the first child of each slot.
    /// </summary>
    private const string LevelButtonJson = """
        { "name": "LvlButton",
          "components": [ { "type": "Button", "onClick": [ { "target": "", "call": "LvlButton.Click" } ] }, { "type": "LvlButton" } ],
          "children": [
            { "name": "Number", "components": [ { "type": "Text" } ] },
            { "name": "Medals", "children": [
              { "name": "Bonus", "components": [ { "type": "Image" } ] },
              { "name": "Finish", "components": [ { "type": "Image" } ] },
              { "name": "Speedrun", "components": [ { "type": "Image" } ] } ] },
            { "name": "Time", "components": [ { "type": "Text" } ] } ] }
        """;

    /// <summary>
    /// Assembles the menu scene. The controller's fields are bound by full path, so renaming or
    /// moving an object under "children" means changing its binding as well.
    /// </summary>
    private static string MenuJson(int levels)
    {
        var slots = new StringBuilder();
        // The comma goes before each slot but the first, because JSON allows none at the end; with
        // no levels the list stays empty and still parses.
        for (int i = 1; i <= levels; i++) slots.Append(i > 1 ? ", " : "").Append($$"""{ "name": "Slot{{i}}" }""");
        var days = new StringBuilder();
        // Makes the options "1" to "31". The Day list below adds "x" after them, at index 31, an
        // entry that is not a number.
        for (int d = 1; d <= 31; d++) days.Append(d > 1 ? ", " : "").Append('"').Append(d).Append('"');
        // Previews writes the paths and PreviewObjects the objects at those paths, both from
        // SkinNames, so preview i in either set belongs to skin i.
        string Previews(string set) => string.Join(", ", SkinNames.Select(n => $"\"Canvas/Skins/{set}/{n}\""));
        string PreviewObjects() => string.Join(", ", SkinNames.Select(n => $$"""{ "name": "{{n}}" }"""));
        // With two dollar signs single braces are plain JSON and only doubled ones insert a value.
        // Among the windows, NoInternet has no "active": false and so starts out on.
        return $$"""
            { "name": "Menu", "objects": [
              { "name": "Bootstrap", "components": [ { "type": "StartGame" } ] },
              { "name": "Catalogue", "components": [ { "type": "Skins", "players": ["skin0", "skin1", "skin2", "skin3"], "price": [0, 3, 6, 5] } ] },
              { "name": "Canvas", "tag": "GameCanvas",
                "components": [ { "type": "Canvas" }, { "type": "UiRect", "size": [1920, 1080] },
                  { "type": "UIMenu",
                    "versionText": "Canvas/Version", "lvlTemplate": "lvl", "lvlSpawnPos": "Canvas/Levels/Slots",
                    "lvlsWindowContent": "Canvas/Levels/Slots", "backButton": "Canvas/Back", "playButton": "Canvas/Play",
                    "difficultyButton": "Canvas/Difficulty", "hardcoreWindow": "Canvas/Hardcore",
                    "backButtonInHardcore": "Canvas/Hardcore/Back", "startGame": "Bootstrap", "skins": "Catalogue",
                    "playersPrev": [{{Previews("Prev")}}], "playersPrev2": [{{Previews("Prev2")}}],
                    "skinNameText": "Canvas/Skins/Name", "skinPriceText": "Canvas/Skins/Price",
                    "medalsCountText": "Canvas/Medals", "skinPriceMedalImage": "Canvas/Skins/PriceMedal",
                    "skinPriceBackPriceError": "Canvas/Skins/PriceError", "skinBackButton": "Canvas/Skins/Back",
                    "gpsButtonConnect": "Canvas/Connect", "gpsButtonDisconnect": "Canvas/Disconnect",
                    "shopButton": "Canvas/Shop", "recordButton": "Canvas/Record", "yourRecordTime": "Canvas/RecordTime",
                    "musicVolume": "Canvas/Volume", "GPSConnectionError": "Canvas/GpsError",
                    "GPSReportRecordTimeError": "Canvas/GpsReportError", "LoadingWindow": "Canvas/Loading",
                    "InternetConnectionError": "Canvas/NoInternet", "privacyPolicyWindow": "Canvas/Privacy",
                    "childTestWindow": "Canvas/Age", "childErrorText": "Canvas/Age/Error",
                    "childMonth": "Canvas/Age/Month", "childDay": "Canvas/Age/Day", "childYear": "Canvas/Age/Year" } ],
                "children": [
                  { "name": "Version", "components": [ { "type": "Text" } ] },
                  { "name": "Medals", "components": [ { "type": "Text" } ] },
                  { "name": "Back", "components": [ { "type": "Button" } ] },
                  { "name": "Play", "components": [ { "type": "Button" } ] },
                  { "name": "Difficulty", "components": [ { "type": "Button" } ], "children": [ { "name": "Label", "components": [ { "type": "Text" } ] } ] },
                  { "name": "Shop", "components": [ { "type": "Button" } ] },
                  { "name": "Record", "components": [ { "type": "Button" } ] },
                  { "name": "RecordTime", "components": [ { "type": "Text" } ] },
                  { "name": "Connect" }, { "name": "Disconnect" },
                  { "name": "Volume", "components": [ { "type": "Slider" } ] },
                  { "name": "Levels", "children": [ { "name": "Slots", "components": [ { "type": "UiRect" } ], "children": [ {{slots}} ] } ] },
                  { "name": "Hardcore", "active": false, "components": [ { "type": "Window" } ], "children": [ { "name": "Back", "components": [ { "type": "Button" } ] } ] },
                  { "name": "GpsError", "active": false, "components": [ { "type": "Window" } ] },
                  { "name": "GpsReportError", "active": false, "components": [ { "type": "Window" } ] },
                  { "name": "Loading", "active": false, "components": [ { "type": "Window" } ] },
                  { "name": "NoInternet", "components": [ { "type": "Window" } ] },
                  { "name": "Privacy", "active": false, "components": [ { "type": "Window" } ] },
                  { "name": "Age", "active": false, "components": [ { "type": "Window" } ], "children": [
                    { "name": "Confirm", "components": [ { "type": "Button" } ] },
                    { "name": "Error", "components": [ { "type": "Text", "text": "Pick a real date" } ] },
                    { "name": "Month", "components": [ { "type": "Dropdown" } ] },
                    { "name": "Day", "components": [ { "type": "Dropdown", "options": [{{days}}, "x"] } ] },
                    { "name": "Year", "components": [ { "type": "Dropdown" } ] } ] },
                  { "name": "Skins", "children": [
                    { "name": "Prev", "children": [ {{PreviewObjects()}} ] },
                    { "name": "Prev2", "children": [ {{PreviewObjects()}} ] },
                    { "name": "Name", "components": [ { "type": "Text" } ] },
                    { "name": "Price", "components": [ { "type": "Text" } ] },
                    { "name": "PriceMedal" }, { "name": "PriceError" },
                    { "name": "Back", "components": [ { "type": "Button" } ] } ] } ] } ] }
            """;
    }

    public void Dispose()
    {
        // A folder passed in belongs to the caller and may be needed by another MenuWorld, so it
        // is left alone.
        if (!_ownsFolder) return;
        // Comes before the delete, so that file work still under way does not meet a folder that
        // is being removed.
        BackgroundFiles.Flush();
        // A file still in use must not fail a test that has already passed; the folder then simply
        // stays in the temporary directory.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
