/*
 * Boots level 1 and lets it run for 1.5 s, then requires five named objects to be less than half a
 * unit from their expected positions, so an animation that carries one away from its place fails.
 */
using System.Numerics;

namespace Ledge.Game.Tests.LevelFlow;

public class PlacementTests
{
    [Theory]
    [InlineData("Medal", 88.5f, 17.6f)]
    [InlineData("Checkpoint1", 41.5f, 2f)]
    [InlineData("Finish", 115f, 2f)]
    [InlineData("Gate", 3.5f, 2f)]
    [InlineData("SpikeTimed1", 60.5f, 8.5f)]
    public void Animated_level_objects_stay_near_where_level_one_places_them(string name, float x, float y)
    {
        using var game = new GameFixture(level: 1).Boot();
        var o = game.Object(name);
        game.Run(1.5f);
        var at = GameFixture.XY(o.transform.position);
        Assert.True(Vector2.Distance(new Vector2(x, y), at) < 0.5f, $"{name} is at {at}");
    }
}
