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
        var tagged = new Dictionary<string, int>
        {
            [Tags.GameCanvas] = canvases, [Tags.MainCamera] = cameras, [Tags.Medal] = medals, [Tags.BonusMedalParticle] = effects,
        };
        var fault = ContentCheck.CheckLevelTags("scenes/x.json", tagged);
        if (missing is null) Assert.Null(fault);
        else Assert.Contains($"exactly one object tagged \"{missing}\"", fault);
    }

    [Theory]
    [InlineData(0, EnemyFly.Mode.round, true)]
    [InlineData(1, EnemyFly.Mode.round, false)]
    [InlineData(1, EnemyFly.Mode.backAndForth, true)]
    [InlineData(2, EnemyFly.Mode.backAndForth, false)]
    public void A_flying_enemy_path_with_too_few_points_is_a_content_fault(int points, EnemyFly.Mode mode, bool fault)
    {
        var world = new World(new WorldOptions());
        var path = world.CreateObject("Path");
        for (int i = 0; i < points; i++) world.CreateObject("P" + i, path.transform);
        var obj = world.CreateObject("Bat");
        obj.AddComponent(new EnemyFly { points = path.transform, mode = mode });
        var problem = ContentCheck.CheckObject("scenes/x.json", obj);
        Assert.Equal(fault, problem is not null);
        if (fault) Assert.StartsWith("scenes/x.json: Bat: EnemyFly.points: ", problem);
    }
}
