/*
 * Replays recorded input of level 9 and checks that its bridges and latches moved as the climber
 * passed. Look runs after every frame and gathers facts that are never taken back: flags for
 * single bridges and storeys, name sets for groups of doors. The tests compare these once the
 * replay has ended. The Normal run must show every one of them, while the speedrun checks only the
 * first bridge, the clock storey and the time.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 9's recorded runs still finish: a change to a level object that jams the clockwork floors fails here.</summary>
public sealed class Level9RunTests : RecordedRun
{
    private const int Level = 9;

    /// <summary>What a run of level 9 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue;
        public bool KeeperBridgeLaid, FoldBridgeFolded, TopBridgeLaid;
        /// <summary>
        /// Sets, because a door stays in the same state for many frames and its name must count
        /// once. EscapementLaid is the memory that EscapementFoldedAfter depends on.
        /// </summary>
        public readonly HashSet<string> LatchesClosed = new(), EscapementLaid = new(), EscapementFoldedAfter = new();
        public bool ReachedUpperStorey, ReachedTopStorey, ReachedClockStorey;

        public void Look(GameHost h)
        {
            // Frames of other scenes are left out, so their player and doors cannot count for this
            // level.
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                // The upper bounds keep the storeys apart: standing at y 38 fails both bands and
                // sets only the clock storey's flag.
                if (p.isGround && at.Y is > 11.9f and < 12.5f && at.X > 110f) ReachedUpperStorey = true;
                if (p.isGround && at.Y is > 23.9f and < 24.5f && at.X < 200f) ReachedTopStorey = true;
                if (p.isGround && at.Y > 37.9f) ReachedClockStorey = true;
            }
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || o.GetComponent<Door>() is not { } door) continue;
                // A laid bridge is a closed door at its full width.
                bool full = door.sprite is { } s && (int)s.size.X == door.maxXScale;
                // The width was cut to a whole number for full, so with a maxXScale of 8 a width
                // of 8.3 passes and 7.9 does not. A name whose guard fails matches no case and
                // leaves everything as it was.
                switch (o.name)
                {
                    case "ClockBridge1" when door.active && full: KeeperBridgeLaid = true; break;
                    case "FoldBridge" when !door.active: FoldBridgeFolded = true; break;
                    case "ClockBridge2" when door.active && full: TopBridgeLaid = true; break;
                    // The guard covers all six names, not just the last one.
                    case "BackDoor1" or "BackDoor3" or "Latch4Door" or "BackDoor6" or "BackDoor7" or "BackDoor8" when door.active && full:
                        LatchesClosed.Add(o.name);
                        break;
                }
                // Any width above zero counts as laid here, unlike the full width asked for above.
                // Folding counts only for a name already laid in an earlier frame, so a bridge
                // that starts out folded proves nothing until it has been out once.
                if (o.name.StartsWith("Escapement", StringComparison.Ordinal))
                {
                    // Each of the escapement's bridges is laid ahead of the climber, then folded behind.
                    if (door.active && door.sprite is { size.X: > 0f }) EscapementLaid.Add(o.name);
                    else if (!door.active && EscapementLaid.Contains(o.name)) EscapementFoldedAfter.Add(o.name);
                }
            }
        }
    }

    [Fact]
    public void Level_9_on_Normal_is_finished_with_the_bonus_medal_and_no_death_over_every_clockwork_bridge_and_through_every_latch()
    {
        var seen = new Seen();
        var outcome = Play("level9_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.KeeperBridgeLaid, "the winder's dialog lays the first bridge");
        Assert.True(seen.FoldBridgeFolded && seen.TopBridgeLaid,
            $"fold bridge folded {seen.FoldBridgeFolded}, top bridge laid {seen.TopBridgeLaid}");
        // A HashSet promises no order, so the names are sorted before comparing, and the expected
        // list must be kept sorted as well. The comparison is exact: one latch left open fails it.
        Assert.Equal(new[] { "BackDoor1", "BackDoor3", "BackDoor6", "BackDoor7", "BackDoor8", "Latch4Door" }, seen.LatchesClosed.Order().ToArray());
        Assert.Equal(new[] { "Escapement1", "Escapement2", "Escapement3" }, seen.EscapementFoldedAfter.Order().ToArray());
        Assert.True(seen.ReachedUpperStorey && seen.ReachedTopStorey && seen.ReachedClockStorey,
            $"upper storey {seen.ReachedUpperStorey}, top storey {seen.ReachedTopStorey}, clock storey {seen.ReachedClockStorey}");
        // Read back from the data folder by a newly booted host, which shows that the medal and
        // progress reached the disk.
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_9_in_speedrun_mode_beats_its_99_second_target_with_the_keepers_bridge_laid_untalked()
    {
        var seen = new Seen();
        // The finish time comes back beside the outcome and is checked against the 99 second
        // target at the end.
        var (outcome, finished) = PlaySpeedrun("level9_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.KeeperBridgeLaid, "in speedrun mode the winder's dialog settles at once");
        Assert.True(seen.ReachedClockStorey, "the run climbs to the clock storey");
        AssertSpeedrunStored(finished, Level, 99f);
    }
}
