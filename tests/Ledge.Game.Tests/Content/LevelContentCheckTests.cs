/*
 * Tests ContentCheck at three depths. The tag and setup rules get plain counts, the whole check
 * runs over a temporary copy of the content that a test has broken, and the enemy path rule gets
 * an object built in an otherwise empty world. Null means no fault, and a fault is a string that
 * begins with the scene file. InCopyOfContent creates and removes the copy, so the tests write
 * only there.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Content;

public class LevelContentCheckTests
{
    [Theory]
    [InlineData(1, 1, 1, 1, null)]
    [InlineData(2, 1, 1, 1, "GameCanvas")]
    [InlineData(1, 0, 1, 1, "MainCamera")]
    [InlineData(1, 1, 1, 0, "BonusMedalParticle")]
    public void A_level_needs_exactly_one_of_each_object_found_by_tag(int canvases, int cameras, int medals, int effects, string? missing)
    {
        // Maps each tag to the number of objects that carry it. Each failing row moves one count
        // off 1, so the fault can only be about that tag.
        var tagged = new Dictionary<string, int>
        {
            [Tags.GameCanvas] = canvases, [Tags.MainCamera] = cameras, [Tags.Medal] = medals, [Tags.BonusMedalParticle] = effects,
        };
        var fault = ContentCheck.CheckLevelTags("scenes/x.json", tagged);
        if (missing is null) Assert.Null(fault);
        else Assert.Contains($"exactly one object tagged \"{missing}\"", fault);
    }

    [Theory]
    [InlineData(1, 1, null)]
    [InlineData(0, 1, "exactly one level setup (Map), it has 0")]
    [InlineData(2, 1, "exactly one level setup (Map), it has 2")]
    [InlineData(1, 0, "exactly one finish, it has 0")]
    [InlineData(1, 2, "exactly one finish, it has 2")]
    public void A_level_needs_exactly_one_setup_and_one_finish(int maps, int finishes, string? fault)
    {
        var problem = ContentCheck.CheckLevelSetup("scenes/x.json", maps, finishes);
        // Each failing row has one wrong count, so the culprit follows from maps: (2, 1) expects
        // "Map", while (1, 0) and (1, 2) expect "Finish".
        if (fault is null) Assert.Null(problem);
        else Assert.Equal($"scenes/x.json: (scene): {(maps != 1 ? "Map" : "Finish")}: a level needs {fault}", problem);
    }

    private const string NoFinish = "a level needs exactly one finish, it has 0";

    [Fact]
    public void Check_finds_a_level_without_its_finish() => InCopyOfContent(dir =>
    {
        // The flat test level has a setup and no finish: the whole check over a copy of the content says so.
        File.WriteAllText(Path.Combine(dir, "scenes", "level1.json"), Ledge.Game.Tests.PlayerCharacter.FlatLevel.Json);
        Assert.Equal($"scenes/level1.json: (scene): Finish: {NoFinish}", ContentCheck.Run(dir));
    });

    [Fact]
    public void Of_two_broken_levels_the_check_names_the_first_however_the_scenes_are_built() => InCopyOfContent(dir =>
    {
        // Level 3 cannot be built at all; level 9 builds without its finish. Scenes are checked side by side, and
        // the answer is still the one scene after scene gives: a level that cannot be built stops the check there.
        File.WriteAllText(Path.Combine(dir, "scenes", "level9.json"), Ledge.Game.Tests.PlayerCharacter.FlatLevel.Json);
        File.WriteAllText(Path.Combine(dir, "scenes", "level3.json"),
            """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        var first = ContentCheck.Run(dir);
        Assert.StartsWith("scenes/level3.json", first);
        // Repeated because scenes are checked side by side: an answer that depended on which one
        // finished first could differ between runs.
        for (int i = 0; i < 5; i++) Assert.Equal(first, ContentCheck.Run(dir));

        // Now both levels build and have the same fault, so only scene order decides which is
        // named, and level 3 comes before level 9.
        File.WriteAllText(Path.Combine(dir, "scenes", "level3.json"), Ledge.Game.Tests.PlayerCharacter.FlatLevel.Json);
        Assert.Equal($"scenes/level3.json: (scene): Finish: {NoFinish}", ContentCheck.Run(dir));
    });

    /// <summary>
    /// The folder gets a unique name, so tests can run at the same time, and it is deleted even
    /// when an assertion throws.
    /// </summary>
    private static void InCopyOfContent(Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory("ledge-check-").FullName;
        try
        {
            CopyContent(ContentPaths.Root, dir);
            test(dir);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void CopyContent(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The relative path carries the
        // structure over: scenes/level1.json under one root lands at scenes/level1.json under the
        // other.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>
    /// The least number of points depends on the mode: round accepts 1, backAndForth needs 2. The
    /// rows sit on both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(0, EnemyFly.Mode.round, true)]
    [InlineData(1, EnemyFly.Mode.round, false)]
    [InlineData(1, EnemyFly.Mode.backAndForth, true)]
    [InlineData(2, EnemyFly.Mode.backAndForth, false)]
    public void A_flying_enemy_path_with_too_few_points_is_a_content_fault(int points, EnemyFly.Mode mode, bool fault)
    {
        var world = new World(new WorldOptions());
        var path = world.CreateObject("Path");
        // The points are the children of the path's transform, so their number is what the check
        // has to count.
        for (int i = 0; i < points; i++) world.CreateObject("P" + i, path.transform);
        var obj = world.CreateObject("Bat");
        obj.AddComponent(new EnemyFly { points = path.transform, mode = mode });
        var problem = ContentCheck.CheckObject("scenes/x.json", obj);
        Assert.Equal(fault, problem is not null);
        if (fault) Assert.StartsWith("scenes/x.json: Bat: EnemyFly.points: ", problem);
    }
}
