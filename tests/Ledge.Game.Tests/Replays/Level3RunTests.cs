/*
 * Replays the two recordings of level 3. On Normal a callback tracks hp, height, runners, door and
 * rocket during play, and the asserts read those locals once the replay is over. The speedrun test
 * checks only the finish time, the scene that follows and the stored time.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 3's recorded runs still finish: a change to a level object that makes the level unbeatable fails here.</summary>
public sealed class Level3RunTests : RecordedRun
{
    [Fact]
    public void Level_3_on_Normal_is_finished_with_the_bonus_medal_and_no_death_past_both_runners_the_latch_door_and_the_shaft_turret()
    {
        int lowestHp = int.MaxValue, deadRunners = 0;
        bool doorOpened = false, rocketFired = false, trampolineUsed = false, climbedShaft = false;
        var outcome = Play("level3_normal", h =>
        {
            if (h.World.CurrentSceneIndex != 3) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < lowestHp) lowestHp = p.hp;
                var at = p.transform.position;
                // Height alone decides this, with no ground contact needed, unlike the platform
                // check below.
                if (at.Y > 18f) climbedShaft = true;
                // Only the trampoline reaches the medal's one-way platform.
                if (p.isGround && at.Y > 22f && at.X is > 68f and < 74f) trampolineUsed = true;
            }
            // Recounted each frame, with the highest count kept below. Both runners must be dead
            // and not yet destroyed in the same frame for it to reach 2.
            int dead = 0;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<EnemyRun>() is { dead: true }) dead++;
                if (o.GetComponent<Door>() is { active: false }) doorOpened = true;
                // A rocket that exists is proof enough of a shot; whether it hit is not asked.
                if (o.GetComponent<Rocket>() is not null) rocketFired = true;
            }
            if (dead > deadRunners) deadRunners = dead;
        });
        Assert.Equal(4, outcome.Scene);
        Assert.True(lowestHp > 0, "the run never dies");
        Assert.Equal(2, deadRunners);
        Assert.True(doorOpened && rocketFired && climbedShaft && trampolineUsed,
            $"door {doorOpened}, rocket {rocketFired}, shaft {climbedShaft}, trampoline {trampolineUsed}");
        var save = Saved();
        Assert.Equal(3, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[3]);
    }


    [Fact]
    public void Level_3_in_speedrun_mode_beats_its_41_second_target_and_stores_the_best_time()
    {
        var (finished, scene) = SpeedrunFinish("level3_speedrun", 3);
        Assert.Equal(4, scene);
        // Finished is nullable, so this check comes before the comparison and the read of its
        // Value.
        Assert.NotNull(finished);
        Assert.True(finished < 41f, $"finished in {finished} s");
        Assert.Equal(finished!.Value, Saved().lvlSpeedrunTime2[3]);
    }
}
