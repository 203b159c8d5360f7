/*
 * Plays recordings through the game and checks two things: that the road from the menu into level
 * 2 leaves a save behind, and that playing the same recording twice moves the player identically.
 * The second check is what lets recordings stand as tests at all, since input replayed over a game
 * that drifts would soon miss its jumps.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>The levels' recorded runs still finish: a change that makes a level unbeatable fails here.</summary>
public sealed class RecordedRunTests : RecordedRun
{
    [Fact]
    public void The_road_from_the_first_start_through_the_age_gate_and_level_1_reaches_level_2_and_writes_the_save()
    {
        var outcome = Play("road_menu_level1_level2");
        Assert.Equal(2, outcome.Scene);
        Assert.True(File.Exists(Path.Combine(Data, "SaveData.dat")));
        Assert.Equal(1, Saved().lvlFinished2);
    }

    [Theory]
    [InlineData("level1_normal")]
    [InlineData("level1_speedrun")]
    [InlineData("level2_normal")]
    [InlineData("level3_normal")]
    [InlineData("level4_normal")]
    [InlineData("level5_normal")]
    [InlineData("level6_normal")]
    [InlineData("level7_normal")]
    [InlineData("level7_speedrun")]
    [InlineData("level8_normal")]
    [InlineData("level9_normal")]
    [InlineData("level10_normal")]
    [InlineData("level11_normal")]
    [InlineData("level11_speedrun")]
    public void A_replay_reproduces_its_run_exactly(string name)
    {
        var positions = new List<System.Numerics.Vector3>();
        Play(name, h => { if (h.Find<Player>(Tags.Player) is { } p) positions.Add(p.transform.position); });
        // The first play may have left a save. Emptying the folder gives the second play the same
        // start, and Dispose needs the folder to exist.
        Directory.Delete(Data, true);
        Directory.CreateDirectory(Data);
        int i = 0;
        // Positions must be equal, with no tolerance. A second run with more player frames than
        // the first fails here on the index, and one with fewer fails on the count below.
        Play(name, h => { if (h.Find<Player>(Tags.Player) is { } p) Assert.Equal(positions[i++], p.transform.position); });
        Assert.Equal(positions.Count, i);
    }
}
