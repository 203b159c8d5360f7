using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 5's own rules beside its recorded runs (see LevelRunTests): a change to a level object that makes the bell loft unclimbable fails here.</summary>
public sealed class Level5RunTests : RecordedRun
{
    private const int Level = 5;

    /// <summary>Spots right under a bell's yoke, where the swing passes through the climber.</summary>
    public static TheoryData<string, float, float> UnderTheBells => new()
    {
        { "the great bell over the beam floor", 42f, 8f },
        { "the spire bell over the top of its ladder", 91.5f, 62f },
    };

    [Theory]
    [MemberData(nameof(UnderTheBells))]
    public void A_climber_standing_under_a_bell_is_struck_within_one_swing(string where, float x, float y)
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, level: Level).Boot();
        var p = game.UntilPlayerActive();
        p.transform.position = new System.Numerics.Vector3(x, y + 0.05f, p.transform.position.Z);
        int before = p.hp;
        game.Run(4.5f);
        Assert.True(p.hp < before, $"{where}: hp stayed {p.hp}");
    }
}
