/*
 * Replays the Normal and speedrun recordings of level 10 and checks the route taken as well as the
 * ending. Each test makes its own Seen and passes Look as the callback of the replay, which
 * collects evidence while the level is the current scene. Only once the replay has returned are
 * the flags, the resulting scene and the save data asserted, because the flags are filled in
 * during play.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 10's recorded runs still finish: a change to a level object that makes the storm stair unclimbable fails here.</summary>
public sealed class Level10RunTests : RecordedRun
{
    private const int Level = 10;

    /// <summary>What a run of level 10 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        /// <summary>
        /// Starts at the largest int so that the first hp read replaces it; from then on it can
        /// only fall.
        /// </summary>
        public int LowestHp = int.MaxValue;
        /// <summary>
        /// These flags are set and never cleared, so something true for a single frame still counts
        /// at the end.
        /// </summary>
        public bool ShutterOpened, LowBridgeCracked, TopBridgeCracked, HighBridgeCracked;
        public bool ClimbedFirstChimney, ReachedSecondTurn, ClimbedSecondChimney, ClimbedThirdChimney, ReachedTheCrown;

        public void Look(GameHost h)
        {
            // The finish leads to another scene, whose player and objects must not be mixed into
            // this level's evidence.
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                // No ground contact is asked for here: being above 11 between x 25 and 28 is
                // enough, even in mid-jump.
                if (at.X is > 25f and < 28f && at.Y > 11f) ClimbedFirstChimney = true;
                // Ground contact plus a narrow height band means standing on that floor: a player
                // grounded at y 18 counts, one jumping through 18 does not.
                if (p.isGround && at.Y > 17.9f && at.Y < 19f && at.X > 20f) ReachedSecondTurn = true;
                if (p.isGround && at.Y > 31.9f && at.Y < 33f) ClimbedSecondChimney = true;
                if (p.isGround && at.Y > 51.9f && at.Y < 53f) ClimbedThirdChimney = true;
                if (p.isGround && at.Y > 59.9f) ReachedTheCrown = true;
            }
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                // Bolts from the clouds, and the turret's rockets from beneath the high bridge, are all that reach these stones.
                if (o.GetComponent<Block>() is { breaked: true })
                {
                    // Names are matched by prefix, so one broken stone of a bridge is enough to
                    // mark that bridge as cracked.
                    if (o.name.StartsWith("BridgeBlock", StringComparison.Ordinal)) LowBridgeCracked = true;
                    if (o.name.StartsWith("TopBlock", StringComparison.Ordinal)) TopBridgeCracked = true;
                    if (o.name.StartsWith("HighBlock", StringComparison.Ordinal)) HighBridgeCracked = true;
                }
                if (o.name == "Shutter" && o.GetComponent<Door>() is { active: false }) ShutterOpened = true;
            }
        }

        /// <summary>
        /// Shared by both tests, so the speedrun has to cover the same stretches as the Normal run.
        /// The messages print each flag to show which stretch was missed.
        /// </summary>
        public void AssertClimbedEverything()
        {
            Assert.True(LowestHp > 0, "the run never dies");
            Assert.True(ShutterOpened, "Vesna's shutter opens");
            Assert.True(LowBridgeCracked && TopBridgeCracked && HighBridgeCracked,
                $"the low bridge cracked {LowBridgeCracked}, the top bridge {TopBridgeCracked}, the high bridge {HighBridgeCracked}");
            Assert.True(ClimbedFirstChimney && ReachedSecondTurn && ClimbedSecondChimney && ClimbedThirdChimney && ReachedTheCrown,
                $"first chimney {ClimbedFirstChimney}, second turn {ReachedSecondTurn}, second chimney {ClimbedSecondChimney}, third chimney {ClimbedThirdChimney}, crown {ReachedTheCrown}");
        }
    }

    [Fact]
    public void Level_10_on_Normal_is_finished_with_the_bonus_medal_and_no_death_up_the_whole_storm_stair()
    {
        var seen = new Seen();
        var outcome = Play("level10_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        seen.AssertClimbedEverything();
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_10_in_speedrun_mode_beats_its_99_second_target_with_the_shutter_opened_untalked()
    {
        var seen = new Seen();
        var (outcome, finished) = PlaySpeedrun("level10_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        seen.AssertClimbedEverything();
        AssertSpeedrunStored(finished, Level, 99f);
    }
}
