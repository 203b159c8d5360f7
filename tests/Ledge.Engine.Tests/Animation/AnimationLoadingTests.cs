/*
 * Checks how AnimatorControllerLibrary reads controller and clip JSON: which input it refuses with
 * a ContentException, and how a folder of files becomes a library. The refusal tests feed in one
 * broken text each and check that the message starts with the file label and the path of the bad
 * field. The folder tests write a temporary directory, load it and delete it again. The last two
 * parse the example in the README of the content folder, so an edit to that note can make them
 * fail.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Animation;

public class AnimationLoadingTests
{
    /// <summary>
    /// Knows the single name door; any other name gives null, which the parser must report as an
    /// unknown sprite.
    /// </summary>
    private static Sprite? Sprites(string name) => name == "door" ? new Sprite(name, 1, 1, new uint[1]) : null;

    /// <summary>
    /// Makes the track the first one in the first state's inline clip, which is why the errors
    /// expected for it begin with states[0].clip and go on with tracks[0].
    /// </summary>
    private static string WithClip(string track) =>
        $$"""{ "states": [ { "name": "S", "clip": { "length": 1, "tracks": [ {{track}} ] } } ] }""";

    /// <summary>
    /// Each row breaks one rule. A to A with neither condition nor exit time, for example, is
    /// refused because it would fire every frame, and Any cannot name a state because transitions
    /// use it as a source of their own. The last row lacks its closing brace, so there is no field
    /// to name and the message gives a line instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "states", "at least one state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "defaultState", "unknown state \"B\"")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "states[1].name", "twice")]
    [InlineData("""{ "states": [ { "name": "Any" } ] }""", "states[0].name", "reserved")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "Nowhere" } ] }""", "states[0].clip", "unknown clip")]
    [InlineData("""{ "states": [ { "name": "A", "sped": 2 } ] }""", "states[0].sped", "unknown field")]
    [InlineData("""{ "parameters": { "x": "int" }, "states": [ { "name": "A" } ] }""", "parameters.x", "unknown parameter type")]
    [InlineData("""{ "parameters": { "t": "trigger" }, "states": [ { "name": "A", "speedParameter": "t" } ] }""", "states[0].speedParameter", "not a float")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "transitions[0]", "every frame")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "go" } ] } ] }""", "transitions[0].conditions[0].parameter", "unknown parameter \"go\"")]
    [InlineData("""{ "parameters": { "f": "float" }, "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "f" } ] } ] }""", "transitions[0].conditions[0]", "greater")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "Any", "exitTime": 1 } ] }""", "transitions[0].to", "unknown state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": 1, "canTransitionToSelf": true } ] }""", "transitions[0].canTransitionToSelf", "only for")]
    [InlineData("""{ "states": [ { "name": "A", "speed": "fast" } ] }""", "states[0].speed", "expected a number")]
    [InlineData("""{ "states": [ { "name": "A" }, ] """, "line", "")]
    public void A_broken_controller_names_the_file_and_the_field(string json, string field, string message)
    {
        // The JSON is passed in as text, so the file argument only labels the error.
        var e = Assert.Throws<ContentException>(() =>
            AnimatorControllerLibrary.ParseController("door", json, Sprites, file: "anim/door.json"));
        // Only the start of the message is compared, so a longer field path would pass as well;
        // the wording is checked on its own below.
        Assert.StartsWith("anim/door.json: " + field, e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Keys may not go back in time: 1 followed by 0.5 fails at keys[1], the later of the two. An
    /// active track without a path is refused because it would switch the animator's own object,
    /// and an animator on a hidden object stops, so it could not show it again. On/off keys refuse
    /// numbers such as 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "property": "sprite", "frames": [[0, "window"]] }""", "tracks[0].frames[0]", "unknown sprite \"window\"")]
    [InlineData("""{ "property": "sprite", "fps": 0, "frames": ["door"] }""", "tracks[0].fps", "above 0")]
    [InlineData("""{ "property": "sprite", "keys": [[0, 1]] }""", "tracks[0].keys", "frames")]
    [InlineData("""{ "property": "position.z", "keys": [[0, 1]] }""", "tracks[0].property", "unknown property")]
    [InlineData("""{ "property": "active", "keys": [[0, false]] }""", "tracks[0].path", "own object")]
    [InlineData("""{ "path": "Child", "property": "enabled", "keys": [[0, false]] }""", "tracks[0].component", "missing")]
    [InlineData("""{ "path": "Child", "property": "position.x", "keys": [[1, 0], [0.5, 1]] }""", "tracks[0].keys[1]", "before the previous")]
    [InlineData("""{ "path": "Child", "property": "position.x", "keys": [[0, 0, 1]] }""", "tracks[0].keys[0]", "[time, value]")]
    [InlineData("""{ "path": "Child", "property": "position.x", "keys": [] }""", "tracks[0].keys", "at least one key")]
    [InlineData("""{ "path": "Child", "property": "position.x", "interpolation": "cubic", "keys": [[0, 0]] }""", "tracks[0].interpolation", "linear or step")]
    [InlineData("""{ "path": "Child", "property": "active", "keys": [[0, 2]] }""", "tracks[0].keys[0]", "true or false")]
    public void A_broken_track_names_its_place_in_the_clip(string track, string field, string message)
    {
        var e = Assert.Throws<ContentException>(() =>
            AnimatorControllerLibrary.ParseController("door", WithClip(track), Sprites, file: "anim/door.json"));
        Assert.StartsWith("anim/door.json: states[0].clip." + field, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_library_loads_every_controller_with_inline_and_shared_clips()
    {
        // A new GUID keeps parallel or repeated runs out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "ledge-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "clips"));
        // The directory is removed in the finally block, so a failing assertion leaves nothing
        // behind.
        try
        {
            // A file under clips is a shared clip, known by its file name without the extension.
            File.WriteAllText(Path.Combine(dir, "clips", "DoorOpen.json"),
                """{ "length": 0.5, "tracks": [ { "property": "sprite", "frames": [[0, "door"]] } ] }""");
            // Shut is defined inside the controller and DoorOpen comes from the clips folder, so
            // both ways of resolving a clip name meet in one file. Open names a parameter and a
            // state at once, which must not clash.
            File.WriteAllText(Path.Combine(dir, "door.json"), """
                {
                  // comments and trailing commas are fine in hand-edited content
                  "parameters": { "Open": "trigger", },
                  "clips": { "Shut": { "length": 1, "tracks": [] } },
                  "states": [ { "name": "Closed", "clip": "Shut" }, { "name": "Open", "clip": "DoorOpen" } ],
                  "transitions": [ { "from": "Closed", "to": "Open", "conditions": [ { "parameter": "Open" } ] } ]
                }
                """);
            // Load has to pass over this file; read as a controller, its text would fail to parse.
            File.WriteAllText(Path.Combine(dir, "README.md"), "not a controller");

            var library = AnimatorControllerLibrary.Load(dir, Sprites);

            var door = library.Get("door");
            // Names lists controllers only, so the shared clip DoorOpen must not show up here.
            Assert.Equal(["door"], library.Names);
            Assert.Equal("Shut", door.states[0].clip?.name);
            // The state has to hold the library's own clip instance, not an equal copy.
            Assert.Same(library.FindClip("DoorOpen"), door.states[1].clip);
            Assert.Throws<KeyNotFoundException>(() => library.Get("window"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_broken_shared_clip_fails_the_load_with_its_file_name()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ledge-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "clips"));
        try
        {
            // No controller uses this clip, yet its unknown sprite must be enough to fail the
            // whole load.
            File.WriteAllText(Path.Combine(dir, "clips", "Bad.json"), """{ "tracks": [ { "property": "sprite", "frames": [[0, "nope"]] } ] }""");
            var e = Assert.Throws<ContentException>(() => AnimatorControllerLibrary.Load(dir, Sprites));
            // The label says anim/clips although the real folder has a temporary name, so it does
            // not come from the path on disk. The field path starts at tracks because the file is
            // the clip itself, with no state around it.
            Assert.StartsWith("anim/clips/Bad.json: tracks[0].frames[0]", e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_missing_directory_gives_an_empty_library()
    {
        // A folder that does not exist counts as one without controllers, so Load must return here
        // and not throw.
        var library = AnimatorControllerLibrary.Load(Path.Combine(Path.GetTempPath(), "ledge-no-such-anim"), Sprites);
        Assert.Empty(library.Names);
    }

    [Fact]
    public void The_example_in_the_format_note_is_a_valid_controller()
    {
        // Climbs from the test's output folder to the nearest parent that holds the note. Above
        // the root Parent is null, which ends the loop and fails the assertion after it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "anim", "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string note = File.ReadAllText(Path.Combine(dir.FullName, "content", "anim", "README.md"));
        // Adding the marker's length puts start behind the opening fence. The search for the
        // closing fence begins there, since from any earlier point it would find the opening one
        // again.
        int start = note.IndexOf("```jsonc", StringComparison.Ordinal) + "```jsonc".Length;
        string json = note[start..note.IndexOf("```", start, StringComparison.Ordinal)];
        // The clip lookup below knows only this name, so an example that refers to another shared
        // clip would be refused.
        var gone = new AnimationClip("Gone", 0f, false, []);

        // Every sprite name gets a picture here, so the test judges the form of the example and
        // not whether its images exist.
        var spike = AnimatorControllerLibrary.ParseController("spike", json, n => new Sprite(n, 1, 1, new uint[1]),
            n => n == "Gone" ? gone : null);

        // The default state is held as an index into states, not as a name.
        Assert.Equal("Idle", spike.states[spike.defaultState].name);
        // Tied to the note: adding or removing a transition in its example means changing this
        // number too.
        Assert.Equal(5, spike.transitions.Length);
    }

    [Fact]
    public void The_example_in_the_format_notes_is_a_controller_the_loader_takes()
    {
        // FindRoot leads to the content folder itself, so the path goes on with anim, whereas the
        // test above adds content on its own.
        var readme = File.ReadAllText(Path.Combine(ContentStore.FindRoot(AppContext.BaseDirectory)!, "anim", "README.md"));
        int start = readme.IndexOf("```jsonc\n", StringComparison.Ordinal) + "```jsonc\n".Length;
        var json = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        // Built from JSON through ParseClip, so this test also runs the clip parser by itself, on
        // a clip with an empty track list.
        var gone = AnimatorControllerLibrary.ParseClip("Gone", """{ "length": 0.1, "tracks": [] }""", _ => null);

        var controller = AnimatorControllerLibrary.ParseController("example", json, name => new Sprite(name, 1, 1, new uint[1]),
            name => name == "Gone" ? gone : null);

        // Broken content makes ParseController throw, so the call above is the real check and this
        // line only confirms that it returned something.
        Assert.NotNull(controller);
    }
}
