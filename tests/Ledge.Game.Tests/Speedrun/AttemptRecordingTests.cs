using Ledge.Engine;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>Speedrun attempts are recorded with the state earlier play left, and a stored best replays on its own.</summary>
public class AttemptRecordingTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(ContentPaths.Root, "replays", name + ".route"));

    /// <summary>The run clock's final value in <paramref name="level"/>, watched frame by frame.</summary>
    private static Action<GameHost> Watch(int level, Action<float> finished) => h =>
    {
        if (h.World.CurrentSceneIndex == level && h.Find<Ledge.Game.Player>(Tags.Player) is { goTime: false, time: > 0, speedRun: true } p)
            finished(p.time);
    };

    [Fact]
    public void A_best_made_after_other_play_is_stored_and_replays_to_the_same_time_on_its_own()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, level: 1);
        game.Boot();
        // Level 1 in normal play: spikes fire, the random source draws, the clocks run on.
        Route("level1_normal").Drive(game.Host, game.Input);
        Assert.Equal(2, game.World.CurrentSceneIndex);
        var spikesBefore = game.Find<SpikeManager>(Tags.SpikeManager)!.time;

        // Into speedrun mode as the gate does it, then the level's speedrun route.
        game.Find<GameStats>(Tags.GameStats)!.SetSpeedrun(true);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(2);
        game.Step();
        float live = 0;
        Route("level2_speedrun").Drive(game.Host, game.Input, Watch(2, t => live = t));
        Assert.True(live > 0);

        // The best is written off the game thread.
        BackgroundFiles.Flush();
        string file = Path.Combine(game.DataDirectory, Speedruns.LevelFile(2, GameStats.Difficulty.Normal));
        Assert.True(File.Exists(file));
        Assert.True(File.Exists(Speedruns.GhostFileOf(file)));
        var recording = InputRecording.Load(file);
        Assert.Equal("level", recording.Header["run"]);
        Assert.Equal(ContentHash.Compute(GameFixture.Real), recording.Header["content"]);
        Assert.NotEqual(0f, spikesBefore);

        float replayed = 0;
        var data = Directory.CreateTempSubdirectory("ledge-attempt-replay-").FullName;
        try { Replay.RunHeadless(recording, ContentPaths.Root, data, afterFrame: Watch(2, t => replayed = t), content: GameFixture.Real); }
        finally { Directory.Delete(data, true); }
        Assert.Equal(live, replayed);

        // A run brought from elsewhere without its ghost: one headless replay makes the same ghost again.
        string ghostFile = Speedruns.GhostFileOf(file);
        string ghost = File.ReadAllText(ghostFile);
        File.Delete(ghostFile);
        var runs = new GameFixture(dataDir: game.DataDirectory).Host.Speedruns;
        Assert.NotNull(runs.BestGhost(Speedruns.LevelFile(2, GameStats.Difficulty.Normal)));
        Assert.Equal(ghost, File.ReadAllText(ghostFile));
    }
}
