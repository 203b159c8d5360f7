/*
 * Checks how a flying enemy picks its path point, moves along the path, sets its animation speed
 * and stretches a connector to an anchor. WorldAt supplies the difficulty and NewEnemy then adds
 * an enemy to that world, in this order because the enemy settles its speed, or its removal, as it
 * is added. Several tests therefore assert without a single step. The others step the world with
 * frame lengths chosen so that the distance covered can be worked out by hand.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class EnemyFlyTests
{
    /// <summary>
    /// The object carries the GameStats tag as well as the component, and must exist before
    /// NewEnemy is called.
    /// </summary>
    private static World WorldAt(GameStats.Difficulty difficulty)
    {
        var world = LevelFixture.NewWorld();
        var stats = world.CreateObject("GameStats");
        stats.tag = Tags.GameStats;
        stats.AddComponent<GameStats>().difficulty = difficulty;
        return world;
    }

    /// <summary>An enemy at <paramref name="at"/> on a path of points along x at 0, 2, 4, ...</summary>
    private static EnemyFly NewEnemy(World world, Vector2 at, int pointCount, EnemyFly.Mode mode,
        GameStats.Difficulty minimum = GameStats.Difficulty.Easy, Action<EnemyFly>? setup = null)
    {
        var path = world.CreateObject("Path");
        // The points are created in path order as children of one transform, so point i lies at x
        // = 2i and has child index i, the number that posPoint is compared with.
        for (int i = 0; i < pointCount; i++) world.Object("P" + i, new Vector2(2 * i, 0), parent: path.transform);
        var obj = world.Object("Fly", at);
        obj.Animator(floats: ["speed"]);
        var fly = new EnemyFly
        {
            points = path.transform, mode = mode, difficulty = minimum,
            speedEasy = 1, speedNormal = 2, speedAdvanced = 3, speedHardcore = 4,
        };
        // The setup runs before the component is added, so its values count when the enemy
        // initialises; the four speeds are all different, which lets a test tell the difficulty
        // from the speed.
        setup?.Invoke(fly);
        obj.AddComponent(fly);
        return fly;
    }

    [Theory]
    [InlineData(4f, 0f, EnemyFly.Mode.round, 3, false)]          // on point 2 of five: towards 3
    [InlineData(8f, 0f, EnemyFly.Mode.round, 0, false)]          // on the last: round to 0
    [InlineData(8f, 0f, EnemyFly.Mode.backAndForth, 3, true)]    // on the last: back to the last but one
    [InlineData(500f, 0f, EnemyFly.Mode.round, 1, false)]        // nothing within 100: from 0 to 1
    [InlineData(0f, 0f, EnemyFly.Mode.backAndForth, 1, false)]
    [InlineData(3f, 0f, EnemyFly.Mode.round, 2, false)]          // tie between 1 and 2 keeps 1
    public void The_enemy_heads_for_the_point_after_the_nearest_one(float x, float y, EnemyFly.Mode mode, int expected, bool back)
    {
        // Five points reach from x = 0 to x = 8. From x = 500 the closest is 492 away, so the
        // search finds none and the path starts as if from point 0.
        var fly = NewEnemy(WorldAt(GameStats.Difficulty.Easy), new Vector2(x, y), 5, mode);
        Assert.Equal(expected, fly.posPoint);
        Assert.Equal(back, fly.back);
    }

    /// <summary>
    /// The enemy starts out for point 1, so the lists hold the targets after that. With four
    /// points, back and forth turns at 3 and at 0, giving 2, 3, 2, 1, 0, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(EnemyFly.Mode.round, new[] { 2, 3, 0, 1, 2, 3, 0 })]
    [InlineData(EnemyFly.Mode.backAndForth, new[] { 2, 3, 2, 1, 0, 1, 2 })]
    public void The_path_continues_round_or_back_and_forth(EnemyFly.Mode mode, int[] sequence)
    {
        var world = WorldAt(GameStats.Difficulty.Hardcore); // 4 units/s
        var fly = NewEnemy(world, new Vector2(0, 0), 4, mode);
        Assert.Equal(1, fly.posPoint);
        var seen = new List<int>();
        // A frame covers 0.04 units, small enough to land near a point without jumping over it.
        // The limit of 2000 frames, or 20 s, ends the loop if the enemy gets stuck.
        for (int frame = 0; frame < 2000 && seen.Count < sequence.Length; frame++)
        {
            int before = fly.posPoint;
            world.Step(0.01f);
            if (fly.posPoint != before) seen.Add(fly.posPoint);
        }
        Assert.Equal(sequence, seen);
    }

    [Fact]
    public void A_frame_that_overshoots_a_point_turns_back_to_it_until_within_the_arrival_radius()
    {
        var world = WorldAt(GameStats.Difficulty.Hardcore);
        var fly = NewEnemy(world, new Vector2(0, 0), 2, EnemyFly.Mode.round);
        // 4 units/s × 0.3 s = 1.2 per frame: 1.2 → 2.4 (past point 1 at x = 2) → 1.2 ...
        world.Step(0.3f);
        world.Step(0.3f);
        // At x = 2.4 the enemy is 0.4 from point 1 and still heads for it, so passing a point does
        // not count as reaching it.
        Assert.Equal(1, fly.posPoint);
        Assert.Equal(2.4f, fly.transform.position.X, 3);
        world.Step(0.1f); // back by 0.4 onto the point
        Assert.Equal(0, fly.posPoint);
    }

    [Theory]
    [InlineData(GameStats.Difficulty.Normal, false, 0f)]
    [InlineData(GameStats.Difficulty.Advanced, true, 3f)]
    [InlineData(GameStats.Difficulty.Hardcore, true, 4f)]
    public void An_enemy_for_advanced_play_is_removed_with_its_connector_below_that(GameStats.Difficulty level, bool flies, float speed)
    {
        var world = WorldAt(level);
        var connector = world.CreateObject("Connector");
        var sprite = connector.AddComponent<SpriteRenderer>();
        var fly = NewEnemy(world, Vector2.Zero, 3, EnemyFly.Mode.round, GameStats.Difficulty.Advanced,
            f => { f.connecting = true; f.connectingSprite = sprite; f.connectingTransform = connector.transform; });
        // No step has run yet, so an enemy below its minimum difficulty must mark itself and its
        // connector as destroyed while it is being added.
        Assert.Equal(!flies, fly.gameObject.IsDestroyed);
        Assert.Equal(!flies, connector.IsDestroyed);
        if (flies) Assert.Equal(speed, fly.speed);
    }

    /// <summary>
    /// The flight speed is 3 at Advanced. With correction on, the authored 0 is ignored and 3 is
    /// used; with it off, the authored 1.5 stands. Inverting changes the sign in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, -3f)]
    [InlineData(true, false, 0f, 3f)]
    [InlineData(false, true, 1.5f, -1.5f)]
    [InlineData(false, false, 1.5f, 1.5f)]
    public void The_animation_speed_follows_the_flight_speed_or_the_authored_value(bool correct, bool invert, float authored, float expected)
    {
        var fly = NewEnemy(WorldAt(GameStats.Difficulty.Advanced), Vector2.Zero, 3, EnemyFly.Mode.round,
            setup: f => { f.animSpeedCorrect = correct; f.animInvert = invert; f.animSpeed = authored; });
        Assert.Equal(expected, fly.GetComponent<Animator>()!.GetFloat("speed"));
    }

    [Fact]
    public void The_connector_spans_the_enemy_and_its_anchor_at_their_middle()
    {
        var world = WorldAt(GameStats.Difficulty.Normal);
        var anchor = world.Object("Anchor", new Vector2(1, 5));
        var connector = world.CreateObject("Connector");
        var sprite = connector.AddComponent<SpriteRenderer>();
        var fly = NewEnemy(world, new Vector2(0, 0), 3, EnemyFly.Mode.round, setup: f =>
        {
            f.connecting = true; f.connectingPos = anchor.transform;
            f.connectingTransform = connector.transform; f.connectingSprite = sprite;
        });
        // Three seconds at 2 units/s carry the enemy about 6 units: past the anchor's x = 1 to the
        // last point at x = 4, then back. The connector is thus checked while leaning either way.
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.05f);
            var enemy = fly.transform.position.XY();
            var middle = (enemy + new Vector2(1, 5)) / 2;
            // The length must match the enemy's position after this same step, so a connector
            // updated before the move would lag behind. From the origin the length would be √26,
            // about 5.1, with its middle at (0.5, 2.5).
            Assert.Equal(Vector2.Distance(enemy, new Vector2(1, 5)), sprite.size.X, 4);
            Assert.Equal(0.25f, sprite.size.Y);
            Assert.Equal(middle.X, connector.transform.position.X, 4);
            Assert.Equal(middle.Y, connector.transform.position.Y, 4);
            // The sprite's width runs along the line: its up direction stands across it.
            Assert.Equal(0f, Vector2.Dot(connector.transform.up, VectorMath.Normalized(enemy - middle)), 3);
        }
    }

    /// <summary>
    /// Flying round needs at least one point and back and forth at least two, so these rows are one
    /// short of each minimum.
    /// </summary>
    [Theory]
    [InlineData(0, EnemyFly.Mode.round)]
    [InlineData(1, EnemyFly.Mode.backAndForth)]
    public void A_path_with_too_few_points_is_reported_and_leaves_the_enemy_in_place(int count, EnemyFly.Mode mode)
    {
        var world = WorldAt(GameStats.Difficulty.Easy);
        var fly = NewEnemy(world, new Vector2(3, 3), count, mode);
        Assert.NotNull(EnemyFly.PathProblem(fly));
        world.Run(1f);
        Assert.Equal(new Vector3(3, 3, 0), fly.transform.position);
    }

    [Fact]
    public void A_path_of_one_point_is_enough_to_fly_round()
    {
        var world = WorldAt(GameStats.Difficulty.Easy);
        var fly = NewEnemy(world, new Vector2(3, 0), 1, EnemyFly.Mode.round);
        Assert.Null(EnemyFly.PathProblem(fly));
        // At 1 unit/s the 3 units take 3 s. In the remaining second the next point is the same one
        // again, so the enemy must stay around it; the tolerance of 0.3 leaves room for stopping
        // short or overshooting.
        world.Run(4f);
        Assert.Equal(0f, fly.transform.position.X, 0.3f);
    }
}
