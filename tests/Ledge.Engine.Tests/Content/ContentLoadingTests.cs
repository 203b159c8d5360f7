/*
 * Builds worlds from JSON scenes and templates written in the tests and checks field values,
 * references, hooks, overrides and error texts. Load fills a ContentStore, boots a World on it and
 * returns the world; the tests then find objects by name and read their Lamp. Lamp is registered
 * by scanning this assembly, and its field names are the JSON keys, so renaming one breaks the
 * scenes. The last two classes cover template copies made from code and ComponentRegistry by
 * itself.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Content;

/// <summary>
/// Carries fields of the kinds the loader fills: simple values, a vector and a colour, references
/// to components and a transform, an array of references, a nested object and a hook.
/// </summary>
public sealed class Lamp : Component
{
    public bool on;
    public float brightness;
    public Vector2 offset;
    public Color tint;
    public Lamp? partner;
    public Transform? point;
    public Lamp[] others = Array.Empty<Lamp>();
    public Setting? setting;
    /// <summary>
    /// The hook is made on first use; scenes address it by the key onSwitch.
    /// </summary>
    private EventHook? onSwitch;
    public EventHook OnSwitch => onSwitch ??= new EventHook();
    /// <summary>
    /// Awake adds one entry, so the list shows how many times it ran and whether the partner had
    /// been set by then.
    /// </summary>
    public List<string> order = new();
    /// <summary>
    /// A scene that sets this read-only field is refused, as one of the broken cases checks.
    /// </summary>
    public readonly float fixedRule = 10f;

    /// <summary>
    /// The attribute is what lets a scene's hook call this by name; NotBindable lacks it and is
    /// refused.
    /// </summary>
    [Bindable] public void SetOn(bool value) => on = value;
    public void NotBindable() => on = true;
    protected override void Awake() => order.Add(partner is null ? "no partner" : "partner set");
}

public sealed class Setting { public int level; public string label = ""; }

public class ContentLoadingTests
{
    /// <summary>
    /// Templates go into the store before the world boots scene 0, since the scene may refer to
    /// them. Bad content throws out of this method, which the failure tests rely on.
    /// </summary>
    private static World Load(string sceneJson, params (string name, string json)[] templates)
    {
        var store = new ContentStore("", new ComponentRegistry().AddAssembly(typeof(Lamp).Assembly), new EngineSettings());
        foreach (var (name, json) in templates) store.AddTemplate(name, DefinitionParser.ParseTemplate($"templates/{name}.json", json));
        store.AddScene(DefinitionParser.ParseScene("scenes/test.json", sceneJson));
        var world = new World(new WorldOptions { Content = store });
        world.Boot(0);
        return world;
    }

    [Fact]
    public void Fields_of_every_kind_are_set_before_any_awake()
    {
        var world = Load("""
        { "objects": [
          { "name": "A", "position": [1, 2], "components": [ { "type": "Lamp", "on": true, "brightness": 0.5,
              "offset": [3, 4], "tint": "#ff000080", "partner": "B", "point": "./Tip", "others": ["B", "B"],
              "setting": { "level": 3, "label": "x" } } ],
            "children": [ { "name": "Tip", "position": [0, 1] } ] },
          { "name": "B", "tag": "Player", "components": [ { "type": "Lamp" } ] }
        ] }
        """);
        var a = world.Objects.First(o => o.name == "A").GetComponent<Lamp>()!;
        Assert.True(a.on);
        Assert.Equal(0.5f, a.brightness);
        Assert.Equal(new Vector2(3, 4), a.offset);
        // The last two hex digits are alpha: 0x80 is 128 of 255.
        Assert.Equal(128 / 255f, a.tint.a, 3);
        // B stands after A in the scene, so a reference may point to an object declared later.
        Assert.Equal("B", a.partner!.name);
        // ./Tip is looked up from the object itself: A at (1, 2) plus its child's (0, 1) gives (1,
        // 3).
        Assert.Equal(new Vector3(1, 3, 0), a.point!.position);
        Assert.Equal(2, a.others.Length);
        Assert.Equal(3, a.setting!.level);
        Assert.Equal(new[] { "partner set" }, a.order);
        Assert.Equal("B", world.FindWithTag("Player")!.name);
    }

    [Fact]
    public void A_hook_binds_only_operations_marked_bindable()
    {
        var world = Load("""
        { "objects": [
          { "name": "Switch", "components": [ { "type": "Lamp", "onSwitch": [ { "target": "Bulb", "call": "Lamp.SetOn", "arg": true } ] } ] },
          { "name": "Bulb", "components": [ { "type": "Lamp" } ] }
        ] }
        """);
        var sw = world.Objects.First(o => o.name == "Switch").GetComponent<Lamp>()!;
        var bulb = world.Objects.First(o => o.name == "Bulb").GetComponent<Lamp>()!;
        sw.OnSwitch.Invoke();
        Assert.True(bulb.on);

        // The refusal comes while loading, before anything invokes the hook.
        var e = Assert.Throws<ContentException>(() => Load("""
        { "objects": [ { "name": "S", "components": [ { "type": "Lamp", "onSwitch": [ { "target": "S", "call": "Lamp.NotBindable" } ] } ] } ] }
        """));
        Assert.Contains("not a bindable operation", e.Message);
    }

    /// <summary>
    /// Messages run file, object, then field, with a nested field spelled out as in
    /// Lamp.setting.power. Some cases match just a part of that.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Lamp", "colour": 1 } ] } ] }""", "scenes/test.json: A: Lamp.colour")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Lamp", "on": 3 } ] } ] }""", "scenes/test.json: A: Lamp.on: expected true or false")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "scenes/test.json: A: Nope: unknown component type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Lamp", "partner": "Missing" } ] } ] }""", "no object at \"Missing\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Lamp", "setting": { "power": 1 } } ] } ] }""", "Lamp.setting.power")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Lamp", "fixedRule": 11 } ] } ] }""", "Lamp.fixedRule: is fixed by the game")]
    public void A_broken_field_names_the_file_the_object_and_the_field(string scene, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Load(scene));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_template_copy_keeps_its_inner_references_and_takes_overrides()
    {
        // An override key is Component.field for the template's root, with a child's name and a
        // colon in front for an object below it. Brightness 2 thus replaces the template's 1.
        var world = Load("""
        { "objects": [ { "template": "pair", "name": "Copy", "position": [5, 0], "overrides": { "Lamp.brightness": 2, "Second:Lamp.on": true } } ] }
        """, ("pair", """
        { "name": "Pair", "components": [ { "type": "Lamp", "partner": "Second", "brightness": 1 } ],
          "children": [ { "name": "Second", "components": [ { "type": "Lamp" } ] } ] }
        """));
        var copy = world.Objects.First(o => o.name == "Copy");
        var lamp = copy.GetComponent<Lamp>()!;
        Assert.Equal(2f, lamp.brightness);
        Assert.Same(copy.transform.Find("Second")!.gameObject, lamp.partner!.gameObject);
        Assert.True(lamp.partner.on);
        Assert.Equal(5f, copy.transform.position.X);
    }

    [Fact]
    public void Instantiating_a_template_runs_awake_and_places_it()
    {
        var world = Load("""{ "objects": [] }""", ("one", """{ "name": "One", "components": [ { "type": "Lamp" } ] }"""));
        // The last argument is rotation in degrees; a quarter turn about Z carries up from (0, 1)
        // to (-1, 0).
        var copy = world.Instantiate(world.Content.GetTemplate("one")!, new Vector3(1, 2, 0), new Vector3(0, 0, 90));
        Assert.Equal(new[] { "no partner" }, copy.GetComponent<Lamp>()!.order);
        Assert.Equal(90f, copy.transform.eulerAngles.Z);
        Assert.Equal(new Vector2(-1, 0).X, copy.transform.up.X, 4);
    }
}

public class TemplateReferenceTests
{
    [Fact]
    public void A_copy_made_by_code_resolves_references_inside_itself()
    {
        var store = new ContentStore("", new ComponentRegistry().AddAssembly(typeof(Lamp).Assembly), new EngineSettings());
        store.AddTemplate("pair", DefinitionParser.ParseTemplate("templates/pair.json", """
        { "name": "Pair", "components": [ { "type": "Lamp", "partner": "Second" } ], "children": [ { "name": "Second", "components": [ { "type": "Lamp" } ] } ] }
        """));
        var world = new World(new WorldOptions { Content = store });
        // Two copies come from one template: if the reference were resolved once and shared, one
        // of them would point at the other's child.
        var a = world.Instantiate(store.GetTemplate("pair")!, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var b = world.Instantiate(store.GetTemplate("pair")!, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        Assert.Same(a.transform.Find("Second")!.gameObject, a.GetComponent<Lamp>()!.partner!.gameObject);
        Assert.Same(b.transform.Find("Second")!.gameObject, b.GetComponent<Lamp>()!.partner!.gameObject);
    }
}

public class ComponentRegistryTests
{
    // Shares its short name with the engine's sprite renderer; internal, so no test assembly exports it.
    internal sealed class SpriteRenderer : Component { }

    [Fact]
    public void A_second_component_type_of_the_same_name_is_refused_naming_both()
    {
        // A new registry already knows the engine's SpriteRenderer, so adding a second one
        // collides without any call to AddAssembly.
        var registry = new ComponentRegistry();

        var e = Assert.Throws<InvalidOperationException>(() => registry.Add(typeof(SpriteRenderer)));

        Assert.Contains(typeof(Ledge.Engine.SpriteRenderer).FullName!, e.Message);
        Assert.Contains(typeof(SpriteRenderer).FullName!, e.Message);
        // The failed Add leaves the first registration in force.
        Assert.Same(typeof(Ledge.Engine.SpriteRenderer), registry.Find("SpriteRenderer"));
    }

    [Fact]
    public void Adding_the_same_assembly_twice_is_harmless()
    {
        // The engine's components are registered from the start, so this call offers them a second
        // time.
        var registry = new ComponentRegistry().AddAssembly(typeof(Component).Assembly);
        Assert.Same(typeof(Ledge.Engine.SpriteRenderer), registry.Find("SpriteRenderer"));
    }
}
