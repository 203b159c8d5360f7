using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 5's recorded runs still finish: a change to a level object that makes the bell loft unclimbable fails here.</summary>
public sealed class Level5RunTests : RecordedRun
{
    private const int Level = 5;

    /// <summary>What a run of level 5 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue;
        public bool LadderHiddenAtFirst, LadderLetDown;
        public bool ReachedChimeFloor, ReachedCrown, ReachedRoof, ReachedRidge;
        public float GreatBellLeftmost = float.MaxValue, GreatBellRightmost = float.MinValue;
        private bool _looked;

        public void Look(GameHost h)
        {
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                if (p.isGround && at.X > 70f && at.Y > 23.9f && at.Y < 25f) ReachedChimeFloor = true;
                if (p.isGround && at.X > 110f && at.Y > 35.9f && at.Y < 37f) ReachedCrown = true;
                if (p.isGround && at.X < 154f && at.Y > 51.9f && at.Y < 53f) ReachedRoof = true;
                if (p.isGround && at.X < 90f && at.Y > 61.9f) ReachedRidge = true;
            }
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.name == "RopeLadder")
                {
                    if (!_looked && !o.activeSelf) LadderHiddenAtFirst = true;
                    if (o.activeSelf) LadderLetDown = true;
                }
                else if (o.name == "Bell" && o.transform.Path == "GreatBell/Swing/Bell")
                {
                    float x = o.transform.position.X;
                    if (x < GreatBellLeftmost) GreatBellLeftmost = x;
                    if (x > GreatBellRightmost) GreatBellRightmost = x;
                }
            }
            _looked = true;
        }
    }

    [Fact]
    public void Level_5_on_Normal_is_finished_with_the_bonus_medal_and_no_hit_from_the_ringers_floor_to_the_spire()
    {
        var seen = new Seen();
        var outcome = Play("level5_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        int full = Ledge.Game.Player.HitPointsFor(GameStats.Difficulty.Normal);
        Assert.True(full == 3 && seen.LowestHp == full, $"the run is never hit: its hp fell from {full} to {seen.LowestHp}");
        Assert.True(seen.LadderHiddenAtFirst && seen.LadderLetDown, "the ringer's dialog lets down the ladder that was hidden");
        Assert.True(seen.ReachedChimeFloor && seen.ReachedCrown && seen.ReachedRoof && seen.ReachedRidge,
            $"chime floor {seen.ReachedChimeFloor}, crown {seen.ReachedCrown}, roof {seen.ReachedRoof}, ridge {seen.ReachedRidge}");
        // The yoke is at x 42: the bell's collider is carried out to both sides, not left hanging still.
        Assert.True(seen.GreatBellLeftmost < 37.5f && seen.GreatBellRightmost > 46.5f,
            $"the great bell swung from {seen.GreatBellLeftmost} to {seen.GreatBellRightmost}");
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_5_in_speedrun_mode_beats_its_65_second_target_with_the_ladder_down_untalked()
    {
        var seen = new Seen();
        var (outcome, finished) = PlaySpeedrun("level5_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.LadderLetDown, "in speedrun mode the ringer's dialog settles at once");
        AssertSpeedrunStored(finished, Level, 65f);
    }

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
