/*
 * Plays each scene from index 1 up on each difficulty, and once more on Normal with speedrun on,
 * driven by simulated keys instead of a recording. Cases supplies the combinations, and the theory
 * boots a fresh fixture for each, waits for an active player, then holds D and taps W for 600
 * steps.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Every level loads and plays on every difficulty and in speedrun mode: optional content cannot break it.</summary>
public class EveryLevelRunsTests
{
    public static IEnumerable<object[]> Cases()
    {
        // Scene 0 is left out, so with 12 scenes the levels run from 1 to 11.
        int levels = GameFixture.Real.Scenes.Count - 1;
        for (int level = 1; level <= levels; level++)
        {
            foreach (var d in Enum.GetValues<GameStats.Difficulty>()) yield return new object[] { level, d, false };
            yield return new object[] { level, GameStats.Difficulty.Normal, true };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_runs_for_ten_seconds_of_running_and_jumping(int level, GameStats.Difficulty difficulty, bool speedRun)
    {
        using var game = new GameFixture(difficulty: difficulty, speedRun: speedRun, level: level).Boot();
        var p = game.UntilPlayerActive();
        Assert.Equal(Player.HitPointsFor(difficulty), p.hpMax);
        game.Input.SetKey(Key.D, true);
        for (int frame = 0; frame < 600; frame++)
        {
            // W is down on frames 0 to 2, 42 to 44 and so on; the 39 released frames between make
            // each press a new one.
            game.Input.SetKey(Key.W, frame % 42 < 3);
            game.Step();
        }
        Assert.Equal(level, game.World.CurrentSceneIndex);
        Assert.NotNull(game.Find<Player>(Tags.Player));
    }
}
