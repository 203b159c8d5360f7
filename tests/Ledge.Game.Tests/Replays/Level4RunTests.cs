/*
 * Replays the Normal and speedrun recordings of level 4 and checks the way up the tower. Both
 * tests feed Look from the replay callback into their own Seen, then assert on it after the replay
 * ends. The Normal test demands the full set of floors, blocks and doors. The speedrun test asks
 * only for survival and the keeper's door, and reads the finish time from the live player itself.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 4's recorded runs still finish: a change to a level object that makes the tower unclimbable fails here.</summary>
public sealed class Level4RunTests : RecordedRun
{
    /// <summary>
    /// Index 5 exists only when there are more than 5 scenes: 12 scenes give 5, while exactly 5
    /// (indexes 0 to 4) give 0, the menu.
    /// </summary>
    private static int SceneAfter => GameFixture.Real.Scenes.Count > 5 ? 5 : 0;

    /// <summary>What a run of level 4 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue, DeadRunners;
        public bool KeeperDoorOpened, HallDoorOpened, HallDoorClosedAgain, GalleryBlockBroken, LoftBlockBroken;
        public bool ClimbedShaft, ReachedUpperHall, ReachedTowerTop;

        public void Look(GameHost h)
        {
            // Frames before the level loads and after its finish are ignored, so another scene's
            // player or doors cannot set a flag.
            if (h.World.CurrentSceneIndex != 4) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                // The shaft and the upper hall are judged by position alone and may be reached in
                // mid-air; the tower top also needs ground contact.
                if (at.X is > 86f and < 88f && at.Y > 11f) ClimbedShaft = true;
                if (at.Y > 19.9f && at.X < 66f) ReachedUpperHall = true;
                if (p.isGround && at.Y > 35.9f) ReachedTowerTop = true;
            }
            int dead = 0;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<EnemyRun>() is { dead: true }) dead++;
                if (o.GetComponent<Block>() is { breaked: true })
                {
                    if (o.name == "GalleryBlock") GalleryBlockBroken = true;
                    if (o.name == "LoftBlock") LoftBlockBroken = true;
                }
                if (o.GetComponent<Door>() is { } door)
                {
                    if (o.name == "KeeperDoor" && !door.active) KeeperDoorOpened = true;
                    if (o.name == "HallDoor")
                    {
                        // The order matters: an active door counts as closed again only once it
                        // has been seen open, so its closed state at the start does not set the
                        // flag.
                        if (!door.active) HallDoorOpened = true;
                        else if (HallDoorOpened) HallDoorClosedAgain = true;
                    }
                }
            }
            // The maximum over frames survives the removal of a dead runner's object, which would
            // lower the count of later frames.
            if (dead > DeadRunners) DeadRunners = dead;
        }
    }

    [Fact]
    public void Level_4_on_Normal_is_finished_with_the_bonus_medal_and_no_death_through_every_floor_of_the_tower()
    {
        var seen = new Seen();
        var outcome = Play("level4_normal", seen.Look);
        // Its finish leads to the next level, or back to the menu when it is the last.
        Assert.Equal(SceneAfter, outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        // Exact, not a minimum: a run in which two runners lay dead at the same time would fail
        // too.
        Assert.Equal(1, seen.DeadRunners);
        Assert.True(seen.KeeperDoorOpened, "the keeper's dialog opens his door");
        Assert.True(seen.GalleryBlockBroken && seen.LoftBlockBroken,
            $"gallery block {seen.GalleryBlockBroken}, loft block {seen.LoftBlockBroken}");
        Assert.True(seen.HallDoorOpened && seen.HallDoorClosedAgain, "the button holds the hall door open only while pressed");
        Assert.True(seen.ClimbedShaft && seen.ReachedUpperHall && seen.ReachedTowerTop,
            $"shaft {seen.ClimbedShaft}, upper hall {seen.ReachedUpperHall}, tower top {seen.ReachedTowerTop}");
        var save = Saved();
        Assert.Equal(4, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[4]);
    }

    [Fact]
    public void Level_4_in_speedrun_mode_beats_its_70_second_target_with_the_keepers_door_opened_untalked()
    {
        var seen = new Seen();
        // Stays null unless a matching frame is seen, which the NotNull assert below then reports.
        float? finished = null;
        var outcome = Play("level4_speedrun", h =>
        {
            seen.Look(h);
            // A time above zero with goTime false marks a clock that ran and has stopped; a clock
            // still at zero is excluded. Later matching frames overwrite the value, so the last
            // one in the level is kept.
            if (h.World.CurrentSceneIndex == 4 && h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0 } p) finished = p.time;
        });
        Assert.Equal(SceneAfter, outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.KeeperDoorOpened, "in speedrun mode the keeper's dialog settles at once");
        Assert.NotNull(finished);
        Assert.True(finished < 70f, $"finished in {finished} s");
        var save = Saved();
        // The stored time must equal the player's last reading exactly, with no rounding allowed.
        Assert.Equal(finished!.Value, save.lvlSpeedrunTime2[4]);
        // The save must also show no bonus medal for level 4 after this run, where the Normal run
        // requires one.
        Assert.False(save.lvlMedalBonus2[4]);
    }
}
