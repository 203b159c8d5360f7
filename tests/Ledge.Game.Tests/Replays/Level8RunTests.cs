using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 8's recorded runs still finish: a change to a level object that drowns the cistern's crossings fails here.</summary>
public sealed class Level8RunTests : RecordedRun
{
    private const int Level = 8;

    /// <summary>What a run of level 8 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue;
        public bool KeeperBridgeRunOut, FloodgateOpened, FloodgateClosedAgain, SluiceBridgeDrawnIn;
        public bool CrossedUnderClosingGate, RunnerInWater, RoofRunnerDead, ClimbedShaft;

        public void Look(GameHost h)
        {
            if (h.World.CurrentSceneIndex != Level) return;
            Door? floodgate = null;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<Door>() is { } door)
                {
                    if (o.name == "KeeperBridge" && door.active) KeeperBridgeRunOut = true;
                    if (o.name == "SluiceBridge" && door.sprite is { } s && s.size.X < 8f) SluiceBridgeDrawnIn = true;
                    if (o.name == "Floodgate")
                    {
                        floodgate = door;
                        if (!door.active) FloodgateOpened = true;
                        else if (FloodgateOpened) FloodgateClosedAgain = true;
                    }
                }
                if (o.GetComponent<EnemyRun>() is { } runner)
                {
                    if (o.name == "Runner1" && o.transform.position.Y < 0f) RunnerInWater = true;
                    if (o.name == "Runner3" && runner.dead) RoofRunnerDead = true;
                }
            }
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                if (at.X > 87f && at.X < 88f && floodgate is { active: true }) CrossedUnderClosingGate = true;
                if (at.X is > 100f and < 102f && at.Y > 17f) ClimbedShaft = true;
            }
        }
    }

    [Fact]
    public void Level_8_on_Normal_is_finished_with_the_bonus_medal_and_no_death_through_the_sluice_and_up_the_shaft()
    {
        var seen = new Seen();
        var outcome = Play("level8_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.KeeperBridgeRunOut, "the keeper's talk runs her walkway out over the first water");
        Assert.True(seen.RunnerInWater, "the first runner chases the climber into the water");
        Assert.True(seen.FloodgateOpened && seen.SluiceBridgeDrawnIn, "the plate lifts the floodgate and draws the walkway in");
        Assert.True(seen.FloodgateClosedAgain && seen.CrossedUnderClosingGate, "let go, the floodgate comes down behind the climber");
        Assert.True(seen.ClimbedShaft && seen.RoofRunnerDead, $"shaft {seen.ClimbedShaft}, roof runner on the spikes {seen.RoofRunnerDead}");
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_8_in_speedrun_mode_beats_its_44_second_target_over_a_walkway_already_run_out()
    {
        var seen = new Seen();
        var (outcome, finished) = PlaySpeedrun("level8_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.KeeperBridgeRunOut, "in speedrun mode the keeper's talk settles at once");
        AssertSpeedrunStored(finished, Level, 44f);
    }
    [Fact]
    public void A_fall_into_the_sluice_water_puts_the_climber_back_at_the_second_checkpoint_with_the_sluice_reset()
    {
        // Held on the plate until the walkway is nearly gone, then walked off the bank.
        var route = RouteScript.Parse("""
            seed 8
            scene 8
            difficulty Normal
            speedrun true
            wait 2.1
            jump 15.5
            land D
            to 56 D
            wait 3
            jump 57.6
            land D
            to 71.3 D
            wait 4
            hold D 0.3
            wait 6
            """, "fall");
        bool died = false;
        GameHost? host = null;
        route.Record(ContentPaths.Root, Data, h =>
        {
            host = h;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { hp: <= 0 }) died = true;
        });
        Assert.True(died, "the climber drowned");
        var p = host!.Find<Ledge.Game.Player>(Tags.Player)!;
        Assert.Equal(64.5f, p.transform.position.X, 0.01f);
        GameObject? bridge = null, gate = null, runner = null;
        foreach (var o in host.World.Objects)
        {
            if (o.name == "SluiceBridge") bridge = o;
            else if (o.name == "Floodgate") gate = o;
            else if (o.name == "Runner1") runner = o;
        }
        Assert.Equal(16f, bridge!.GetComponent<Door>()!.sprite!.size.X);
        Assert.Equal(14f, gate!.GetComponent<Door>()!.sprite!.size.X);
        Assert.True(runner!.transform.position.Y < 0f, "the drowned runner stays in the water, off the checkpoint");
    }
}
