using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// Every level can be finished on Hardcore: one hit point, every piece of optional content, the checkpoints that
/// difficulty closes. A run that is never hit there passes the content of every easier difficulty too.
/// </summary>
public sealed class HardcoreRunTests : RecordedRun
{
    [Theory]
    // One recording per level: content/replays/levelN_hardcore.rec, made from the .route beside it.
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_level_on_Hardcore_is_finished_without_a_hit(int level)
    {
        var log = new RunLog(level);
        var outcome = Play($"level{level}_hardcore", log.Look);
        Assert.Equal(SceneAfter(level), outcome.Scene);
        Assert.True(log.LowestHp == 1, $"one hit point, never hit: {log.Describe()}");
        Assert.Equal(level, Saved().lvlFinished4);
    }
}
