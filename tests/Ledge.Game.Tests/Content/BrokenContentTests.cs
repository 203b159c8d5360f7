/*
 * Breaks copies of the real game content and checks the message that ContentCheck.Run gives back.
 * Each test makes a Scratch folder, fills it with CopyContent, damages or adds files there and
 * runs the check on the copy, so the real content is never changed. Cases covers single faults,
 * Breaks several at once to show which one is reported, and the last test adds templates that
 * refer to each other.
 */
using Ledge.Tests;

namespace Ledge.Game.Tests.Content;

/// <summary>
/// Each case breaks one file of a copy of the real content and expects the check to answer with one line that
/// names the file and what is wrong, never an exception.
/// </summary>
public class BrokenContentTests
{
    /// <summary>
    /// The numbers are chosen to be valid JSON that does not fit the field: 1e39 is beyond the
    /// largest float, about 3.4e38, and 3000000000 is beyond the largest int, 2147483647. Other
    /// rows use a repeated key, a misspelt key, a value of the wrong type and a template that
    /// includes itself.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // file, text to find, its replacement, what the answer starts with, what it says
        { "templates/light.json", "\"name\": \"Light\",", "\"name\": \"Light\", \"name\": \"Lamp\",",
            "templates/light.json: name", "appears twice" },
        { "templates/light.json", "\"minRotationRandom\": 40", "\"minRotationRandom\": 1e39",
            "templates/light.json: components[0].minRotationRandom", "1e39 is out of range" },
        { "templates/light.json", "\"sortingOrder\": 2", "\"sortingOrder\": 3000000000",
            "templates/light.json", "outside the range" },
        { "templates/light.json", "\"sortingOrder\": 2", "\"sortingOrdr\": 2",
            "templates/light.json", "sortingOrdr" },
        { "templates/light.json", "\"name\": \"Light\",", "\"name\": 7,",
            "templates/light.json", "expected a string" },
        { "templates/light.json", "\"name\": \"Chain\",", "\"name\": \"Chain\", \"template\": \"light\",",
            "templates/light.json", "cycle: light -> light" },
        { "anim/light.json", "{", "{ \"defaultState\": \"x\", \"defaultState\": \"y\",",
            "anim/light.json: defaultState", "appears twice" },
        { "settings.json", "\"gravity\": [0, -9.81]", "\"gravity\": [0, -1e39]",
            "settings.json: physics.gravity[1]", "out of range" },
        { "settings.json", "\"gravity\": [0, -9.81]", "\"gravity\": [0, \"down\"]",
            "settings.json: physics", "" },
        { "scenes/build.json", "\"menu\"", "5",
            "scenes/build.json: scenes", "strings" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_is_answered_with_one_line_naming_it(string file, string find, string replace, string startsWith, string says)
    {
        using var scratch = new Scratch();
        CopyContent(ContentPaths.Root, scratch.Path);
        var path = Path.Combine(scratch.Path, file);
        var text = File.ReadAllText(path);
        // Only the first match is replaced. That matters for a search text such as "{", where the
        // first one opens the root object and later ones open nested objects.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Fails with a clear message when the real content has been edited and the text is gone;
        // otherwise the case would no longer break what it means to break.
        Assert.True(at >= 0, $"{file} no longer holds {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var fault = ContentCheck.Run(scratch.Path);

        Assert.NotNull(fault);
        // The answer has to stay on one line, even when the fault comes from deep inside a file.
        Assert.DoesNotContain('\n', fault);
        Assert.StartsWith(startsWith, fault);
        Assert.Contains(says, fault);
    }

    // The parts of the content are read side by side; the fault named is still the first one reading them one by
    // one would meet (settings, art, animations, sound, templates, scenes).
    [Theory]
    [InlineData("settings.json", "anim/light.json", "templates/light.json", "scenes/build.json")]
    [InlineData("anim/light.json", "templates/light.json", "scenes/build.json")]
    [InlineData("templates/light.json", "scenes/build.json")]
    public void With_several_files_broken_the_first_in_loading_order_is_named(params string[] files)
    {
        using var scratch = new Scratch();
        CopyContent(ContentPaths.Root, scratch.Path);
        // Every listed file is broken before the check runs, so the answer depends on loading
        // order and not on which fault was made first. Each row leaves out the file that came
        // first in the row above, so the next one has to be named.
        foreach (var file in files)
        {
            var (find, replace) = Breaks[file];
            var path = Path.Combine(scratch.Path, file);
            var text = File.ReadAllText(path);
            int at = text.IndexOf(find, StringComparison.Ordinal);
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        }

        Assert.StartsWith(files[0] + ":", ContentCheck.Run(scratch.Path));
    }

    /// <summary>
    /// The same edits as four of the rows in Cases, keyed by file, so each is known to be reported
    /// when it is the only fault.
    /// </summary>
    private static readonly Dictionary<string, (string find, string replace)> Breaks = new()
    {
        ["settings.json"] = ("\"gravity\": [0, -9.81]", "\"gravity\": [0, -1e39]"),
        ["anim/light.json"] = ("{", "{ \"defaultState\": \"x\", \"defaultState\": \"y\","),
        ["templates/light.json"] = ("\"name\": \"Light\",", "\"name\": 7,"),
        ["scenes/build.json"] = ("\"menu\"", "5"),
    };

    [Fact]
    public void Templates_that_copy_each_other_are_refused_with_the_chain_named()
    {
        using var scratch = new Scratch();
        CopyContent(ContentPaths.Root, scratch.Path);
        File.WriteAllText(Path.Combine(scratch.Path, "templates", "loop_a.json"), """{ "name": "A", "children": [ { "template": "loop_b" } ] }""");
        // The way back to loop_a sits two levels down, under a child that is not itself a template
        // reference, so the search for cycles has to follow nested children.
        File.WriteAllText(Path.Combine(scratch.Path, "templates", "loop_b.json"), """{ "name": "B", "children": [ { "name": "Deep", "children": [ { "template": "loop_a" } ] } ] }""");

        var fault = ContentCheck.Run(scratch.Path);

        // Compared as a whole: the chain starts at loop_a, the file named at the front, and ends
        // with the name that closes the circle.
        Assert.Equal("templates/loop_a.json: template: templates copy each other in a cycle: loop_a -> loop_b -> loop_a", fault);
    }

    /// <summary>
    /// Copies the content tree except for paths containing "replays". Swapping the source root for
    /// the target root in each path keeps the layout. Folders are made in a first pass because
    /// File.Copy does not create them.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            if (!dir.Contains("replays", StringComparison.Ordinal)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (!file.Contains("replays", StringComparison.Ordinal)) File.Copy(file, file.Replace(from, to));
    }
}
