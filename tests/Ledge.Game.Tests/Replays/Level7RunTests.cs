using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 7's recorded runs still finish: a change to a level object that breaks the bridge fails here.</summary>
public sealed class Level7RunTests : RecordedRun
{
    private const int Level = 7;

    /// <summary>Where the finish leads: the next level when the build list has one, else back to the menu.</summary>

    /// <summary>What a run of level 7 went through, read from the live objects after every frame.</summary>
    private sealed class Seen
    {
        public int LowestHp = int.MaxValue;
        public bool PlankSeenOpen, PlankLaid, CoverBlockBroken, InPocket, ClimbedTower;
        public readonly HashSet<string> SlabsFallen = new();

        public void Look(GameHost h)
        {
            if (h.World.CurrentSceneIndex != Level) return;
            if (h.Find<Ledge.Game.Player>(Tags.Player) is { } p)
            {
                if (p.hp < LowestHp) LowestHp = p.hp;
                var at = p.transform.position;
                if (at.X is > 32f and < 40f && at.Y < -1f) InPocket = true;
                if (at.Y > 17.9f && at.X < 93f) ClimbedTower = true;
            }
            var objects = h.World.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                if (o.GetComponent<Door>() is { } door)
                {
                    if (o.name == "KeeperPlank")
                    {
                        if (!door.active) PlankSeenOpen = true;
                        else PlankLaid = true;
                    }
                    else if (o.name.StartsWith("Slab", StringComparison.Ordinal) && !door.active) SlabsFallen.Add(o.name);
                }
                if (o.name == "CoverBlock2" && o.GetComponent<Block>() is { breaked: true }) CoverBlockBroken = true;
            }
        }
    }

    [Fact]
    public void Level_7_on_Normal_is_finished_with_the_bonus_medal_and_no_death_over_every_crumbling_slab()
    {
        var seen = new Seen();
        var outcome = Play("level7_normal", seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.PlankSeenOpen && seen.PlankLaid, "the plank is gone until the mason's dialog lays it");
        Assert.Equal(5, seen.SlabsFallen.Count);
        Assert.True(seen.InPocket, "the medal lies in the arch's pocket, off the line");
        Assert.True(seen.CoverBlockBroken, "the turret's rockets break the cover");
        Assert.True(seen.ClimbedTower, "the run ends on the taller tower's roof");
        var save = Saved();
        Assert.Equal(Level, save.lvlFinished2);
        Assert.True(save.lvlMedalBonus2[Level]);
    }

    [Fact]
    public void Level_7_in_speedrun_mode_beats_its_23_second_target_with_the_plank_laid_from_the_start()
    {
        var seen = new Seen();
        var (outcome, finished) = PlaySpeedrun("level7_speedrun", Level, seen.Look);
        Assert.Equal(SceneAfter(Level), outcome.Scene);
        Assert.True(seen.LowestHp > 0, "the run never dies");
        Assert.True(seen.PlankLaid && !seen.PlankSeenOpen, "in speedrun mode the mason's dialog settles before the plank can fall");
        Assert.Equal(5, seen.SlabsFallen.Count);
        AssertSpeedrunStored(finished, Level, 23f);
    }

    [Fact]
    public void Slabs_crumble_behind_a_run_stay_down_and_are_set_again_only_past_the_last_sound_stone()
    {
        using var game = new GameFixture(difficulty: GameStats.Difficulty.Normal, level: Level).Boot();
        var p = game.UntilPlayerActive();
        var slabs = new Door[5];
        for (int i = 0; i < slabs.Length; i++) slabs[i] = game.Object("Slab" + (i + 1)).GetComponent<Door>()!;
        float z = p.transform.position.Z;
        void Mend()
        {
            p.transform.position = new Vector3(40.5f, 2.05f, z);
            game.Run(1.2f);
            foreach (var slab in slabs) Assert.True(slab.active && slab.sprite!.size.X == 3f, $"{slab.gameObject.name} is set again");
        }
        void Cross()
        {
            game.Hold(Key.D);
            game.RunUntil(() => p.transform.position.X > 58f, 5f, "a run over the slabs");
            game.Release(Key.D);
            Assert.True(p.hp == p.hpMax && p.transform.position.Y > 1.9f, $"the run crosses standing, at {p.transform.position}");
        }

        Mend();
        Cross();
        game.Run(3f);
        foreach (var slab in slabs) Assert.True(!slab.active && slab.sprite!.size.X == 0f, $"{slab.gameObject.name} stays down behind the run");

        Mend();
        p.transform.position = new Vector3(46.5f, 2.05f, z);
        game.RunUntil(() => p.hp == 0, 5f, "standing still on a slab drops the player into the pit");
        game.RunUntil(() => p.active, 6f, "the respawn");
        Assert.False(slabs[1].active);

        Mend();
        Cross();
    }
}
