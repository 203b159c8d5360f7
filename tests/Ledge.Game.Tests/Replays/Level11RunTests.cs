/*
 * Replays the Normal and speedrun recordings of level 11 and checks what happened on the way to
 * the peak. Look is passed to the replay as its callback and gathers evidence in a Seen that
 * belongs to one test. Some of that evidence depends on order, such as a bridge folding after it
 * was laid, so Look has to see the frames in sequence. The two tests expect opposite things of the
 * summit bridge: seen folded on Normal, never seen folded in speedrun mode.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 11's recorded runs still finish: a change to a level object that makes the summit unclimbable fails here.</summary>
public sealed class Level11RunTests : RecordedRun
{
    private const int Level = 11;

    /// <summary>What a run of level 11 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue, DeadRunners;
        public bool Bridge1Fell, Bridge2Fell, StairFell, PlateBridgeLaid, PlateBridgeFoldedAfter, SummitBridgeLaid, SummitBridgeFoldedFirst;
        public bool ClimbedShaft, ClimbedSpire, ReachedPeak;

        public void Look(GameHost h)
        {
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                // The x range separates this ledge from other ground above 23.9; the spire and the
                // peak below are likewise told apart by x, since they share one height limit.
                if (p.isGround && at.Y > 23.9f && at.X is > 148f and < 164f) ClimbedShaft = true;
                if (p.isGround && at.Y > 48.9f && at.X is > 196f and < 202f) ClimbedSpire = true;
                if (p.isGround && at.Y > 48.9f && at.X > 214f) ReachedPeak = true;
            }
            // Counted afresh each frame, because destroyed objects are skipped and the number can
            // drop again.
            int dead = 0;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<EnemyRun>() is { dead: true }) dead++;
                if (o.GetComponent<Door>() is not { } door) continue;
                // A door without a sprite gets -1, which cannot be mistaken for the folded width
                // of 0.
                float width = door.sprite?.size.X ?? -1f;
                switch (o.name)
                {
                    case "Bridge1" when !door.active: Bridge1Fell = true; break;
                    case "Bridge2" when !door.active: Bridge2Fell = true; break;
                    // One inactive stair piece of the three is enough.
                    case "Stair1" or "Stair2" or "Stair3" when !door.active: StairFell = true; break;
                    case "PlateBridge":
                        // The width must equal maxXScale exactly, so a bridge still growing does
                        // not count as laid.
                        if (door.active && width == door.maxXScale) PlateBridgeLaid = true;
                        else if (PlateBridgeLaid && !door.active) PlateBridgeFoldedAfter = true;
                        // An inactive bridge counts as folded only after it has been seen laid;
                        // being inactive at the start of the level proves nothing.
                        break;
                    case "SummitBridge":
                        // Inactive alone is not enough: the sprite must have shrunk to width 0, so
                        // a bridge partly folded leaves the flag unset.
                        if (!door.active && width == 0f) SummitBridgeFoldedFirst = true;
                        if (door.active && width == door.maxXScale) SummitBridgeLaid = true;
                        break;
                }
            }
            // Keeps the highest count seen in a single frame, so a dead runner that is later
            // destroyed is not forgotten.
            if (dead > DeadRunners) DeadRunners = dead;
        }
    }

    [Fact]
    public void Level_11_on_Normal_is_finished_with_the_bonus_medal_and_no_death_over_every_falling_bridge_to_the_peak()
    {
        var seen = new Seen();
        var outcome = Play("level11_normal", seen.Look);
        // The last level: its finish leads back to the menu, the next scene when more levels follow it.
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.Equal(1, seen.DeadRunners);
        Assert.True(seen.Bridge1Fell && seen.Bridge2Fell && seen.StairFell,
            $"bridge 1 {seen.Bridge1Fell}, bridge 2 {seen.Bridge2Fell}, stair {seen.StairFell}");
        Assert.True(seen.PlateBridgeLaid && seen.PlateBridgeFoldedAfter, "the plate lays its bridge only while stood on");
        Assert.True(seen.SummitBridgeFoldedFirst && seen.SummitBridgeLaid, "Mira's dialog lays the folded summit bridge");
        Assert.True(seen.ClimbedShaft && seen.ClimbedSpire && seen.ReachedPeak,
            $"shaft {seen.ClimbedShaft}, spire {seen.ClimbedSpire}, peak {seen.ReachedPeak}");
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_11_in_speedrun_mode_beats_its_99_second_target_with_Miras_bridge_laid_untalked()
    {
        var seen = new Seen();
        var (outcome, finished) = PlaySpeedrun("level11_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        // Fails if even one observed frame of the level showed the bridge inactive at width 0.
        Assert.True(seen.SummitBridgeLaid && !seen.SummitBridgeFoldedFirst, "in speedrun mode Mira's dialog settles at once");
        AssertSpeedrunStored(finished, Level, 99f);
    }
}
