namespace Ledge.Game.Tests.Replays;

/// <summary>
/// What each level's recorded runs must still do, one row a run: a change to a level object that makes a level
/// unclimbable, or a dialog that no longer acts, fails here. The run log says what the run went through.
/// </summary>
public sealed class LevelRunTests : RecordedRun
{
    /// <summary>A run's expectations. Door patterns are those of <see cref="RunLog.DoorWent"/>.</summary>
    public sealed record Expect(string Recording, int Level)
    {
        /// <summary>Never hit at all (else: never killed).</summary>
        public bool NoHit { get; init; }
        public string[] Milestones { get; init; } = [];
        public (string door, string pattern)[] Doors { get; init; } = [];
        /// <summary>Block names that break; a trailing '*' stands for any name with that start.</summary>
        public string[] Broken { get; init; } = [];
        /// <summary>The enemies killed, exactly (null: not looked at).</summary>
        public string[]? Dead { get; init; }
        public bool RocketHits { get; init; }
        public string[] Tracked { get; init; } = [];
        /// <summary>Anything a row checks beyond the above, with what it means.</summary>
        public (Func<RunLog, bool> holds, string means)[] Also { get; init; } = [];

        public bool Speedrun => Recording.EndsWith("_speedrun", StringComparison.Ordinal);
        public override string ToString() => Recording;
    }

    private static RunLog.Track T(RunLog log, string path) => log.Tracks[path];

    public static TheoryData<Expect> Runs => new()
    {
        new("level1_normal", 1),
        new("level1_speedrun", 1),
        new("level2_normal", 2) { RocketHits = true, Broken = ["Block2"], Doors = [("Lid", "off")] },
        new("level2_speedrun", 2),
        new("level3_normal", 3)
        {
            Milestones = ["Shaft top", "Medal ledge"], Dead = ["Runner1", "Runner2"], Doors = [("ShaftDoor", "off")],
            Also = [(l => l.RocketSeen, "the shaft turret fires")],
        },
        new("level3_speedrun", 3),
        new("level4_normal", 4)
        {
            Milestones = ["Shaft", "Upper hall", "Tower top"], Dead = ["Runner"], Broken = ["GalleryBlock", "LoftBlock"],
            // The button holds the hall door open only while pressed.
            Doors = [("KeeperDoor", "off"), ("HallDoor", "off on")],
        },
        new("level4_speedrun", 4) { Doors = [("KeeperDoor", "off")] },
        new("level5_normal", 5)
        {
            NoHit = true, Milestones = ["Chime floor", "Crown", "Roof", "Ridge"], Tracked = ["RopeLadder", "GreatBell/Swing/Bell"],
            Also =
            [
                (l => T(l, "RopeLadder").Shown is [false, .., true], "the ringer's dialog lets down the ladder that was hidden"),
                // The yoke is at x 42: the bell's collider is carried out to both sides, not left hanging still.
                (l => T(l, "GreatBell/Swing/Bell") is { MinX: < 37.5f, MaxX: > 46.5f }, "the great bell swings out to both sides"),
            ],
        },
        new("level5_speedrun", 5)
        {
            Tracked = ["RopeLadder"],
            Also = [(l => T(l, "RopeLadder").Shown.Contains(true), "in speedrun mode the ringer's dialog settles at once")],
        },
        new("level6_normal", 6)
        {
            Milestones = ["Perch", "Chimney top", "Crown"], Dead = ["Beetle1", "Beetle2", "Beetle3"], Tracked = ["Beetle2"],
            Doors = [("VineWest", "full"), ("VineEast", "full"), ("HedgeGate", "off")],
            Also = [(l => T(l, "Beetle2").MaxY > 6.5f, "a mushroom throws the second beetle up into the brambles")],
        },
        new("level6_speedrun", 6) { Milestones = ["Crown"], Doors = [("VineWest", "full"), ("VineEast", "full"), ("HedgeGate", "off")] },
        new("level7_normal", 7)
        {
            Milestones = ["Medal pocket", "Tower roof"], Broken = ["CoverBlock2"],
            // The plank is gone until the mason's dialog lays it.
            Doors = [("KeeperPlank", "off on"), ("Slab1", "off"), ("Slab2", "off"), ("Slab3", "off"), ("Slab4", "off"), ("Slab5", "off")],
        },
        new("level7_speedrun", 7)
        {
            // In speedrun mode the mason's dialog settles before the plank can fall.
            Doors = [("KeeperPlank", "!off"), ("KeeperPlank", "on"), ("Slab1", "off"), ("Slab2", "off"), ("Slab3", "off"), ("Slab4", "off"), ("Slab5", "off")],
        },
        new("level8_normal", 8)
        {
            Milestones = ["Under the floodgate", "Shaft top"], Dead = ["Runner3"], Tracked = ["Runner1"],
            // The plate lifts the floodgate and draws the walkway in; let go, the gate comes down behind the climber.
            Doors = [("KeeperBridge", "on"), ("SluiceBridge", "full off"), ("Floodgate", "off on")],
            Also = [(l => T(l, "Runner1").MinY < 0f, "the first runner chases the climber into the water")],
        },
        new("level8_speedrun", 8) { Doors = [("KeeperBridge", "on")] },
        new("level9_normal", 9)
        {
            Milestones = ["Upper storey", "Top storey", "Clock storey"],
            Doors =
            [
                ("ClockBridge1", "full"), ("FoldBridge", "off"), ("ClockBridge2", "full"),
                ("BackDoor1", "full"), ("BackDoor3", "full"), ("Latch4Door", "full"), ("BackDoor6", "full"), ("BackDoor7", "full"), ("BackDoor8", "full"),
                // Each of the escapement's bridges is laid ahead of the climber, then folded behind.
                ("Escapement1", "on off"), ("Escapement2", "on off"), ("Escapement3", "on off"),
            ],
        },
        new("level9_speedrun", 9) { Milestones = ["Clock storey"], Doors = [("ClockBridge1", "full")] },
        new("level10_normal", 10)
        {
            Milestones = ["First chimney", "Second turn", "Second chimney", "Third chimney", "Crown"],
            Doors = [("Shutter", "off")], Broken = ["BridgeBlock*", "TopBlock*", "HighBlock*"],
        },
        new("level10_speedrun", 10)
        {
            Milestones = ["First chimney", "Second turn", "Second chimney", "Third chimney", "Crown"],
            Doors = [("Shutter", "off")], Broken = ["BridgeBlock*", "TopBlock*", "HighBlock*"],
        },
        new("level11_normal", 11)
        {
            Milestones = ["Shaft top", "Spire", "Peak"], Dead = ["Runner"],
            // The plate lays its bridge only while stood on; Mira's dialog lays the folded summit bridge.
            Doors = [("Bridge1", "off"), ("Bridge2", "off"), ("Stair1", "off"), ("PlateBridge", "full off"), ("SummitBridge", "off full")],
        },
        new("level11_speedrun", 11) { Doors = [("SummitBridge", "!off"), ("SummitBridge", "full")] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_finishes_its_level_going_where_the_level_leads(Expect run)
    {
        var log = new RunLog(run.Level, run.Tracked);
        float? finished = null;
        var outcome = Play(run.Recording, h =>
        {
            log.Look(h);
            if (run.Speedrun && h.World.CurrentSceneIndex == run.Level && h.Find<Player>(Tags.Player) is { goTime: false, time: > 0 } p)
                finished = p.time;
        });
        string seen = log.Describe();

        Assert.Equal(SceneAfter(run.Level), outcome.Scene);
        if (run.NoHit) Assert.True(log.LowestHp == Player.HitPointsFor(GameStats.Difficulty.Normal), $"the run is never hit: {seen}");
        else Assert.True(log.LowestHp > 0, $"the run never dies: {seen}");
        foreach (var m in run.Milestones) Assert.True(log.LevelMilestones.Contains(m), $"level {run.Level} has no milestone \"{m}\"");
        Assert.True(run.Milestones.All(log.Milestones.Contains), $"passes {string.Join(", ", run.Milestones)}: {seen}");
        foreach (var (door, pattern) in run.Doors) Assert.True(log.DoorWent(door, pattern), $"{door} goes \"{pattern}\": {seen}");
        foreach (var block in run.Broken)
        {
            bool broke = block.EndsWith('*') ? log.BrokenBlocks.Any(b => b.StartsWith(block[..^1], StringComparison.Ordinal)) : log.BrokenBlocks.Contains(block);
            Assert.True(broke, $"{block} breaks: {seen}");
        }
        if (run.Dead is { } dead) Assert.Equal(dead, log.DeadEnemies.ToArray());
        if (run.RocketHits) Assert.True(log.RocketHit, $"a rocket hits: {seen}");
        foreach (var (holds, means) in run.Also) Assert.True(holds(log), means);

        var save = Saved();
        if (run.Speedrun)
        {
            float target = new SpeedrunsTime().TargetOf(run.Level);
            Assert.NotNull(finished);
            Assert.True(finished < target, $"finished in {finished} s against the {target} s target");
            Assert.Equal(finished!.Value, save.lvlSpeedrunTime2[run.Level]);
            Assert.False(save.lvlMedalBonus2[run.Level]);
        }
        else
        {
            Assert.Equal(run.Level, save.lvlFinished2);
            Assert.True(save.lvlMedalBonus2[run.Level]);
        }
    }
}
