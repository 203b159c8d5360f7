/*
 * Replays the two recordings of level 2, on Normal and in speedrun mode. The Normal test watches
 * the live objects through a callback and afterwards checks what it saw, the scene reached and the
 * save. The speedrun test looks only at the finish time, the next scene and the stored time.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 2's recorded run still finishes: a change to a level object that makes the level unbeatable fails here.</summary>
public sealed class Level2RunTests : RecordedRun
{
    [Fact]
    public void Level_2_on_Normal_is_finished_with_the_bonus_medal_and_no_death_and_level_3_follows()
    {
        int lowestHp = int.MaxValue;
        bool rocketFired = false, blockBroken = false, lidOpened = false;
        var outcome = Play("level2_normal", h =>
        {
            if (h.World.CurrentSceneIndex != 2) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p && p.hp < lowestHp) lowestHp = p.hp;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                // The rocket must have hit something while its object still exists; one merely in
                // flight does not count.
                if (o.GetComponent<Rocket>() is { HasHit: true }) rocketFired = true;
                if (o.GetComponent<Block>() is { breaked: true }) blockBroken = true;
                // Not matched by name: any inactive door in the level sets this.
                if (o.GetComponent<Door>() is { active: false }) lidOpened = true;
            }
        });
        Assert.Equal(3, outcome.Scene);
        Assert.True(lowestHp > 0, "the run never dies");
        Assert.True(rocketFired && blockBroken && lidOpened, $"rocket {rocketFired}, block {blockBroken}, lid {lidOpened}");
        var save = Saved();
        Assert.Equal(2, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[2]);
    }


    [Fact]
    public void Level_2_in_speedrun_mode_beats_its_target_from_the_speedrun_start_and_stores_the_best_time()
    {
        var (finished, scene) = SpeedrunFinish("level2_speedrun", 2);
        Assert.Equal(3, scene);
        Assert.NotNull(finished);
        Assert.True(finished < 18f, $"finished in {finished} s");
        // Compared without tolerance: the save must hold the very float the run finished with.
        Assert.Equal(finished!.Value, Saved().lvlSpeedrunTime2[2]);
    }
}
