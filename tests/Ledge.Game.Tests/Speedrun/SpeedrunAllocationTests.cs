using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>The ghost and the full run's HUD run every frame of a speedrun: they allocate nothing there.</summary>
public class SpeedrunAllocationTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(ContentPaths.Root, "replays", name + ".route"));

    [Fact]
    public void Recording_and_drawing_the_ghost_and_the_running_total_allocate_nothing_per_frame()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal).Boot();
        game.Step();
        game.Find<GameStats>(Tags.GameStats)!.SetSpeedrun(true);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step();
        Route("level1_speedrun").Drive(game.Host, game.Input);

        // Level 1 again in speedrun mode, with its best's ghost.
        game.Find<GameStats>(Tags.GameStats)!.SetSpeedrun(true);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step(30);
        var ghost = game.World.FindWithTag(Tags.GameCanvas)!.GetComponentInChildren<Ghost>()!;
        Assert.True(ghost.HasBest);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++) { ghost.Step(); ghost.Draw(); }
        }));

        // A full run: the running total is rewritten as its hundredths change.
        game.Host.Speedruns.BeginFullRun(GameStats.Difficulty.Normal);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step(150);
        var hud = game.World.FindWithTag(Tags.GameCanvas)!.GetComponentInChildren<FullRunHud>()!;
        var player = game.Find<Ledge.Game.Player>(Tags.Player)!;
        Assert.Same(player, game.Host.Speedruns.Full!.Player);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++) { player.time += 0.0167f; hud.Refresh(); }
        }));
        Assert.NotEqual(0, hud.totalText!.length);
    }
}
