/*
 * Replays recorded input of level 6 and checks what happened on the way, not just that the level
 * ended. Play calls Seen.Look after every frame, and Look turns passing states of the live objects
 * into flags that stay set, which the test reads once the replay is over. A change that lets the
 * climber skip the bridge, a beetle or the gate therefore fails even if the next scene is still
 * reached. The saved result is checked last.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 6's recorded runs still finish: a change to a level object that makes the rooftop gardens unbeatable fails here.</summary>
public sealed class Level6RunTests : RecordedRun
{
    private const int Level = 6;

    /// <summary>What a run of level 6 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue;
        public float HighestThrownBeetle = float.MinValue;
        public bool BridgeGrown, HedgeGateOpened, FirstBeetleDied, ThrownBeetleDied, RoofBeetleDied;
        public bool ReachedPerch, ClimbedChimney, ReachedCrown;

        /// <summary>
        /// Runs once a frame and only ever sets flags or moves the two extremes, so a state that
        /// lasts a single frame is still known at the end.
        /// </summary>
        public void Look(GameHost h)
        {
            // Without this, the player of the scene loaded before or after level 6 would feed the
            // hit points and places below.
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                // The perch and the chimney need firm ground, while the crown counts in mid-air
                // too. The chimney has no upper bound, so standing at x 151, y 26 sets both its
                // flag and the crown's.
                if (p.isGround && at.Y > 11.9f && at.X < 81f) ReachedPerch = true;
                if (p.isGround && at.Y > 17.9f && at.X > 124f) ClimbedChimney = true;
                if (at.Y > 25.9f && at.X > 150f) ReachedCrown = true;
            }
            var objects = h.World.Objects;
            // Locals of one frame, so the bridge counts as grown only when both halves are full in
            // the same frame, not one after the other.
            bool westFull = false, eastFull = false;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<Door>() is { } door)
                {
                    // An active door still growing is not full: its width has to reach maxXScale
                    // first.
                    bool full = door.active && door.sprite is { } s && s.size.X >= door.maxXScale;
                    if (o.name == "VineWest") westFull = full;
                    if (o.name == "VineEast") eastFull = full;
                    if (o.name == "HedgeGate" && !door.active) HedgeGateOpened = true;
                }
                if (o.GetComponent<EnemyRun>() is { } beetle)
                {
                    if (o.name == "Beetle1" && beetle.dead) FirstBeetleDied = true;
                    if (o.name == "Beetle3" && beetle.dead) RoofBeetleDied = true;
                    if (o.name == "Beetle2")
                    {
                        float y = o.transform.position.Y;
                        // Height is taken only while the beetle lives, so wherever its body goes
                        // after death cannot raise the figure checked against 6.5.
                        if (!beetle.dead && y > HighestThrownBeetle) HighestThrownBeetle = y;
                        if (beetle.dead) ThrownBeetleDied = true;
                    }
                }
            }
            if (westFull && eastFull) BridgeGrown = true;
        }
    }

    [Fact]
    public void Level_6_on_Normal_is_finished_with_the_bonus_medal_and_no_death_across_the_rooftop_gardens()
    {
        var seen = new Seen();
        var outcome = Play("level6_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.BridgeGrown, "the gardener's dialog grows both halves of the vine bridge");
        Assert.True(seen.FirstBeetleDied && seen.RoofBeetleDied, $"walk beetle {seen.FirstBeetleDied}, roof beetle {seen.RoofBeetleDied}");
        // The mushroom under the planter throws the chasing beetle well above its own jump into the hanging thorns.
        Assert.True(seen.ThrownBeetleDied && seen.HighestThrownBeetle > 6.5f,
            $"thrown beetle died {seen.ThrownBeetleDied}, highest {seen.HighestThrownBeetle}");
        Assert.True(seen.HedgeGateOpened, "the bell on its ledge opens the hedge gate");
        Assert.True(seen.ReachedPerch && seen.ClimbedChimney && seen.ReachedCrown,
            $"perch {seen.ReachedPerch}, chimney {seen.ClimbedChimney}, crown {seen.ReachedCrown}");
        // Saved boots another host on the same data folder, so these values come from what the run
        // wrote to disk, not from the memory of the host that played.
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_6_in_speedrun_mode_beats_its_44_second_target_with_the_bridge_grown_untalked()
    {
        var seen = new Seen();
        // The recording gives two results: the scene it ended in, and the finish time that is held
        // against the 44 second target below.
        var (outcome, finished) = PlaySpeedrun("level6_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.BridgeGrown, "in speedrun mode the gardener's dialog settles at once");
        Assert.True(seen.HedgeGateOpened && seen.ReachedCrown, $"hedge gate {seen.HedgeGateOpened}, crown {seen.ReachedCrown}");
        AssertSpeedrunStored(finished, Level, 44f);
    }
}
