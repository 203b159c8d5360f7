/*
 * Puts a running enemy on flat ground with a player and checks sight, chase, jumps, death and
 * respawn. NewScene builds the scene and runs one step; a test then sets updateInfo to make the
 * enemy look around, or calls Chasing to start in mid-chase. Timed behaviour is checked just
 * before and just after its moment, in frames of 0.02 s. Triggers stay set on the fixture's
 * animator, so they can be read afterwards.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

public class EnemyRunTests
{
    /// <summary>Ground with its top at y = 0, an enemy standing on it at the origin, and a still player.</summary>
    private static (World world, EnemyRun enemy, GameObject player) NewScene(Vector2 playerAt, Action<EnemyRun>? setup = null)
    {
        var world = LevelFixture.NewWorld();
        // Centred at y = -5 and 10 high, the ground ends at y = 0, where the bottom of the enemy's
        // box and its ground check also lie.
        world.Object("Ground", new Vector2(0, -5), layer: "Ground").Box(new Vector2(40, 10));
        var player = world.Object("Player", playerAt, Tags.Player);
        player.Box(new Vector2(0.5f, 0.5f), body: RigidBodyType.Kinematic);
        player.AddComponent<Player>();

        var obj = world.Object("Enemy", new Vector2(0, 0.5f), layer: "Enemy");
        obj.Box(new Vector2(0.8f, 1f), body: RigidBodyType.Dynamic);
        obj.Animator(triggers: ["Target", "Idle", "Dead"]);
        var feet = world.Object("GroundCheck", new Vector2(0, 0), parent: obj.transform);
        // A speed of 0 keeps the enemy at x = 0 unless a test sets another, so the distance to the
        // player stays as given.
        var enemy = new EnemyRun { speed = 0f, jumpForce = 5f, groundCheck = feet.transform };
        setup?.Invoke(enemy);
        obj.AddComponent(enemy);
        world.Step(0.02f);
        return (world, enemy, player);
    }

    /// <summary>
    /// Sets the flags that sighting would set, which skips the one-second wait between seeing the
    /// player and chasing.
    /// </summary>
    private static void Chasing(EnemyRun e) { e.updateInfo = true; e.targeting = true; e.see = true; }

    /// <summary>
    /// The limit for "near" lies just under 4 units sideways and holds to the left as well. In the
    /// last row the player stands at the enemy's own height, so neither height nor obstacle gives a
    /// reason to jump.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 1.5f, false, true)]  // near and higher: jumps on a clear way
    [InlineData(4.0f, 1.5f, false, false)] // not near: only an obstacle makes it jump
    [InlineData(4.0f, 1.5f, true, true)]
    [InlineData(-3.9f, 1.5f, false, true)]
    [InlineData(0.8f, 0.5f, false, false)] // the player in the obstacle ray is no obstacle
    public void A_chasing_enemy_jumps_towards_a_near_higher_target_or_at_an_obstacle(float x, float y, bool wall, bool jumps)
    {
        var (world, enemy, _) = NewScene(new Vector2(x, y));
        // The wall spans x from 0.8 to 1.0, a gap of 0.4 from the enemy's right side at 0.4.
        if (wall) world.Object("Wall", new Vector2(0.9f, 1f), layer: "Ground").Box(new Vector2(0.2f, 1f));
        Chasing(enemy);
        world.Step(0.02f);
        Assert.True(enemy.ground);
        Assert.Equal(jumps, enemy.jumpWait);
        Assert.Equal(x >= 0, enemy.right);
    }

    [Fact]
    public void Two_jumps_are_at_least_0_6_s_apart()
    {
        // The player hangs near and above, so the enemy has a reason to jump again whenever it
        // lands.
        var (world, enemy, _) = NewScene(new Vector2(2f, 3f));
        Chasing(enemy);
        var jumps = new List<double>();
        for (int i = 0; i < 150; i++)
        {
            bool before = enemy.jumpWait;
            world.Step(0.02f);
            // jumpWait turning from false to true marks a jump, and its time is noted after the
            // step.
            if (!before && enemy.jumpWait) jumps.Add(world.Time.time);
        }
        // Without two jumps the loop below would compare nothing and pass.
        Assert.True(jumps.Count >= 2);
        for (int i = 1; i < jumps.Count; i++) Assert.True(jumps[i] - jumps[i - 1] >= 0.6 - 1e-3);
    }

    [Fact]
    public void First_sight_plays_Target_once_and_the_chase_starts_a_second_later()
    {
        var (world, enemy, _) = NewScene(new Vector2(3f, 0.5f), e => e.speed = 2f);
        enemy.updateInfo = true;
        world.Step(0.02f);
        var anim = enemy.GetComponent<Animator>()!;
        // Reading the trigger also clears it, so finding it unset later proves that it was not
        // fired a second time.
        Assert.True(anim.TookTrigger("Target"));
        Assert.True(enemy.see);
        // This ends 0.96 s after the sighting, still within the wait; the 0.1 s further down
        // crosses the full second.
        world.Run(0.96f);
        Assert.False(anim.IsTriggerSet("Target"));
        Assert.False(enemy.targeting);
        Assert.Equal(0f, enemy.transform.position.X, 3);
        world.Run(0.1f);
        Assert.True(enemy.targeting);
        Assert.InRange(enemy.rb!.velocity.X, 1.5f, 2f); // set to 2, less the ground's friction of one step
    }

    [Fact]
    public void A_player_behind_ground_is_not_seen()
    {
        var (world, enemy, _) = NewScene(new Vector2(4f, 0.5f));
        // Standing from y = 0 to y = 2 at x = 2, the wall cuts the line between enemy and player,
        // both at y = 0.5.
        world.Object("Wall", new Vector2(2f, 1f), layer: "Ground").Box(new Vector2(0.5f, 2f));
        enemy.updateInfo = true;
        world.Run(0.2f);
        Assert.False(enemy.see);
    }

    [Fact]
    public void A_player_hidden_within_a_unit_sideways_makes_the_chaser_give_up()
    {
        var (world, enemy, _) = NewScene(new Vector2(0.5f, -3f)); // under the ground
        Chasing(enemy);
        // Must come after Chasing, which sets see to true.
        enemy.see = false;
        world.Step(0.02f);
        Assert.False(enemy.targeting);
        Assert.Equal(Vector2.Zero, enemy.targetPos);
        Assert.True(enemy.GetComponent<Animator>()!.IsTriggerSet("Idle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trap_kills_once_and_the_enemy_is_gone_after_1_s_or_back_at_its_start_after_2_s(bool respawn)
    {
        var (world, enemy, _) = NewScene(new Vector2(-10f, 0.5f), e => e.respawnOnDead = respawn);
        int deaths = 0;
        enemy.OnDead.AddListener(() => deaths++);
        var trap = world.Object("Saw", new Vector2(3, 0.5f), Tags.Trap);
        trap.Box(new Vector2(1f, 1f), body: RigidBodyType.Dynamic, gravity: 0f);
        // The saw has a gap of 2.1 units to close at 20 units/s, so it hits after about 0.1 s.
        trap.GetComponent<RigidBody>()!.velocity = new Vector2(-20, 0);
        while (!enemy.dead) world.Step(0.02f);
        // Moved away from its start, the enemy can be back there later only through the respawn.
        enemy.transform.position = new Vector3(5, 5, 0);
        world.Run(0.5f);
        Assert.Equal(1, deaths);
        // Now 1.02 s after the death, just past the moment of removal; a respawning enemy is still
        // dead and needs the further second below.
        world.Run(0.52f);
        Assert.Equal(!respawn, enemy.gameObject.IsDestroyed);
        if (!respawn) return;
        Assert.True(enemy.dead);
        world.Run(1.0f);
        Assert.False(enemy.dead);
        Assert.Equal(0f, enemy.transform.position.X, 0.02f);
        Assert.Equal(0.5f, enemy.transform.position.Y, 0.02f);
    }

    [Fact]
    public void With_respawn_on_player_death_a_living_enemy_freezes_at_once_and_is_back_2_s_later()
    {
        var (world, enemy, player) = NewScene(new Vector2(-10f, 0.5f), e => e.respawnOnPlayerDead = true);
        enemy.transform.position = new Vector3(3, 0.5f, 0);
        Chasing(enemy);
        // The event is invoked directly and no step follows, so the freeze must happen inside the
        // handler. The enemy stands at x = 3 with speed 0, so just the respawn can bring it back
        // to 0.
        player.GetComponent<Player>()!.OnDead.Invoke();
        Assert.True(enemy.dead);
        Assert.False(enemy.targeting);
        Assert.True(enemy.GetComponent<Animator>()!.IsTriggerSet("Idle"));
        world.Run(2.02f);
        Assert.False(enemy.dead);
        Assert.Equal(0f, enemy.transform.position.X, 3);
    }
}
