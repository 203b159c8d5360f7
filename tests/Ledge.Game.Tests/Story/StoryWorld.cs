using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Story;

/// <summary>Writes the hook calls that level data binds to it into a shared log.</summary>
public sealed class HookLog : Component
{
    public readonly List<string> Calls = new();

    /// <summary>Logs the call, marked "(held)" while the player is still held by a dialog.</summary>
    [Bindable]
    public void Log(string what) =>
        Calls.Add(FindWithTag(Tags.Player)?.GetComponent<Player>()?.isDialoge == true ? what + " (held)" : what);
}

/// <summary>
/// A level in miniature from the real content: game state, the HUD with its dialog box, the player (held in place,
/// gravity off) and whatever dialogs or intro a test adds. A small table of texts stands in for the game's.
/// </summary>
internal sealed class StoryWorld
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ContentStore> SharedContent = new(() =>
        ContentStore.Load(ContentPaths.Root, new ComponentRegistry().AddAssembly(typeof(Dialog).Assembly).AddAssembly(typeof(HookLog).Assembly)));

    public readonly World World;
    public readonly GameStats Stats;
    public readonly UI Hud;
    public readonly DialogManager Dm;
    public readonly Player Player;

    public StoryWorld(bool speedRun = false)
    {
        // Preferences of its own: a setting a test changes must not reach the machine's shared temp folder.
        string folder = Directory.CreateTempSubdirectory("ledge-story-").FullName;
        World = new World(new WorldOptions { Content = SharedContent.Value, ConfigDirectory = folder, DataDirectory = folder });
        World.Localization = Table();
        var stats = World.CreateObject("GameStats");
        stats.tag = Tags.GameStats;
        Stats = stats.AddComponent<GameStats>();
        Stats.speedRun = speedRun;
        Hud = World.Instantiate(Template("hud"), Vector3.Zero, Vector3.Zero).GetComponent<UI>()!;
        Dm = Hud.dialogManager!;
        var player = World.Instantiate(Template("players/hero"), new Vector3(-50, 0, 0), Vector3.Zero);
        player.GetComponent<RigidBody>()!.gravityScale = 0f;
        Player = player.GetComponent<Player>()!;
    }

    public static Localization Table()
    {
        var t = new Localization("Localization");
        foreach (var (key, en) in new[]
                 {
                     ("Dialog.Sage.1", "Twenty characters ok"), ("Dialog.Sage.2", "Second part."), ("Dialog.Sage.3", "Third."),
                     ("Dialog.Twin.1", "The other one."), ("Dialog. .1", "Nobody speaks."),
                 })
        {
            t.Set("English", key, en);
            t.Set("Russian", key, "Русский: " + en);
        }
        return t;
    }

    private Template Template(string name) => World.Content.GetTemplate(name) ?? throw new InvalidOperationException(name);

    /// <summary>Adds an object from a JSON template text, as a scene would place it.</summary>
    public GameObject Add(string json, Vector3 position = default) =>
        World.Instantiate(Engine.Template.FromDef("fixture", DefinitionParser.ParseTemplate("fixture.json", json)), position, Vector3.Zero);

    /// <summary>A dialog zone 2 × 2 units around <paramref name="x"/>, 0 on the ground line.</summary>
    public Dialog AddDialog(string name, int parts, float x = 0f, string extra = "", string partsJson = "")
    {
        if (partsJson.Length == 0) partsJson = string.Join(", ", Enumerable.Repeat("{}", parts));
        var obj = Add($$"""
            { "name": "{{name}}Zone", "layer": "Trigger", "components": [
              { "type": "BoxCollider", "isTrigger": true, "size": [2, 2], "offset": [0, 1] },
              { "type": "Dialog", "nameDialog": "{{name}}", "dialogParts": [{{partsJson}}] {{extra}} } ] }
            """, new Vector3(x, 0, 0));
        return obj.GetComponent<Dialog>()!;
    }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(seconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float frame = Frame)
    {
        double end = World.Time.time + seconds - 1e-6;
        while (World.Time.time < end) World.Step(frame);
    }

    /// <summary>Puts the player's feet at x on the ground line and lets physics report the contacts.</summary>
    public void MovePlayerTo(float x)
    {
        var rb = Player.GetComponent<RigidBody>()!;
        rb.position = new Vector2(x, 0.1f);
        rb.velocity = Vector2.Zero;
        Step(3);
    }

    public string Shown => Dm.text!.text;
    public string Speaker => Dm.textName!.text;
}
