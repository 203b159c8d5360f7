using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 2's recorded run still finishes: a change to a level object that makes the level unbeatable fails here.</summary>
public sealed class Level2RunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ledge-level2-test-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private ReplayOutcome Play(Action<GameHost>? afterFrame = null, string name = "level2_normal") =>
        Replay.RunHeadless(InputRecording.Load(Path.Combine(ContentPaths.Root, "replays", name + ".rec")), ContentPaths.Root, _data, afterFrame: afterFrame);

    private Save Saved()
    {
        var host = new GameHost(new GameHostOptions { ContentRoot = ContentPaths.Root, DataDirectory = _data, ConfigDirectory = _data });
        host.Boot();
        return host.Find<Save>(Tags.Save)!;
    }

    [Fact]
    public void Level_2_on_Normal_is_finished_with_the_bonus_medal_and_no_death_and_level_3_follows()
    {
        int lowestHp = int.MaxValue;
        bool rocketFired = false, blockBroken = false, lidOpened = false;
        var outcome = Play(h =>
        {
            if (h.World.CurrentSceneIndex != 2) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p && p.hp < lowestHp) lowestHp = p.hp;
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<Rocket>() is { HasHit: true }) rocketFired = true;
                if (o.GetComponent<Block>() is { breaked: true }) blockBroken = true;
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
    public void The_level_2_replay_reproduces_its_run_exactly()
    {
        var positions = new List<System.Numerics.Vector3>();
        Play(h => { if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p) positions.Add(p.transform.position); });
        Directory.Delete(_data, true);
        Directory.CreateDirectory(_data);
        int i = 0;
        Play(h => { if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p) Assert.Equal(positions[i++], p.transform.position); });
        Assert.Equal(positions.Count, i);
    }

    [Fact]
    public void Level_2_in_speedrun_mode_beats_its_target_from_the_speedrun_start_and_stores_the_best_time()
    {
        float? finished = null;
        var outcome = Play(h =>
        {
            if (h.World.CurrentSceneIndex == 2 && h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0 } p) finished = p.time;
        }, "level2_speedrun");
        Assert.Equal(3, outcome.Scene);
        Assert.NotNull(finished);
        Assert.True(finished < 18f, $"finished in {finished} s");
        Assert.Equal(finished!.Value, Saved().lvlSpeedrunTime2[2]);
    }
}
