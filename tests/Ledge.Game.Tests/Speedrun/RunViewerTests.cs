/*
 * Records a level 2 attempt in one game, then hands it to the IRunViewer of a second game with its
 * own fixture. Race is checked through the scene, mode, difficulty and ghost it sets up; Watch
 * through the file it saves and the request it leaves. No window takes part, so playing the
 * watched run is not covered.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>A run fetched from the records server is watched at its speed or raced as its level's ghost.</summary>
public class RunViewerTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(ContentPaths.Root, "replays", name + ".route"));

    /// <summary>A level-2 attempt made in this game, as the server would hand it back.</summary>
    private static InputRecording AttemptOfLevel2()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, level: 1);
        game.Boot();
        game.Find<GameStats>(Tags.GameStats)!.SetSpeedrun(true);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(2);
        game.Step();
        Route("level2_speedrun").Drive(game.Host, game.Input);
        // The best is written in the background, so it must be flushed before loading, and loaded
        // before the fixture is disposed.
        BackgroundFiles.Flush();
        return InputRecording.Load(Path.Combine(game.DataDirectory, Speedruns.LevelFile(2, GameStats.Difficulty.Normal)));
    }

    [Fact]
    public void Racing_a_run_plays_its_level_in_speedrun_mode_on_its_difficulty_with_that_run_as_the_ghost_until_the_menu()
    {
        var run = AttemptOfLevel2();
        // Easy differs from the run's Normal on purpose: the later check then shows that Race
        // switched the difficulty.
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Easy);
        game.Boot();
        game.Run(0.5f);

        game.World.GetService<IRunViewer>().Race(run);
        game.Run(1f);

        Assert.Equal(2, game.World.CurrentSceneIndex);
        var stats = game.Find<GameStats>(Tags.GameStats)!;
        Assert.True(stats.speedRun);
        Assert.Equal(GameStats.Difficulty.Normal, stats.difficulty);
        var race = game.Host.Speedruns.Race;
        Assert.NotNull(race);
        // The ghost is looked up by the race's own file and must cover level 2, the level being
        // raced.
        Assert.NotNull(game.Host.Speedruns.BestGhost(race.Value.File)?.Level(2));

        game.Find<Scene>(Tags.SceneManager)!.GoTo(0);
        game.Run(0.5f);
        Assert.Null(game.Host.Speedruns.Race);
    }

    [Fact]
    public void Watching_a_run_keeps_it_in_the_data_folder_and_asks_the_window_to_play_it()
    {
        var run = AttemptOfLevel2();
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal);
        game.Boot();

        game.World.GetService<IRunViewer>().Watch(run);

        var wanted = game.Host.Speedruns.WatchRequest;
        Assert.NotNull(wanted);
        // WatchRequest is a name relative to the data folder, and the file there must hold the
        // run's text unchanged.
        Assert.Equal(run.ToText(), File.ReadAllText(Path.Combine(game.DataDirectory, wanted)));
    }
}
