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
        int lowestHp = int.MaxValue;
        var outcome = Play($"level{level}_hardcore", h =>
        {
            if (h.World.CurrentSceneIndex == level && h.Find<Ledge.Game.Player>(Tags.Player) is { } p && p.hp < lowestHp)
                lowestHp = p.hp;
        });
        Assert.Equal(SceneAfter(level), outcome.Scene);
        Assert.Equal(1, lowestHp);
        Assert.Equal(level, Saved().lvlFinished4);
    }
}
