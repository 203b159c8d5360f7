/*
 * Drives level 7 live, with no recording, to pin down when the five slabs fall and when they come
 * back. Mend moves the player to a fixed spot and expects whole slabs; Cross runs over them with D
 * held. The test alternates the two around a wait and a death, and each step relies on the slab
 * state the one before it left.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 7's own rules beside its recorded runs (see LevelRunTests): a change to a level object that breaks the bridge fails here.</summary>
public sealed class Level7RunTests : RecordedRun
{
    private const int Level = 7;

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
            // Placing the player at x 40.5 is what brings the slabs back; the 1.2 s gives them
            // time to reach their full width of 3 again.
            p.transform.position = new Vector3(40.5f, 2.05f, z);
            game.Run(1.2f);
            foreach (var slab in slabs) Assert.True(slab.active && slab.sprite!.size.X == 3f, $"{slab.gameObject.name} is set again");
        }
        void Cross()
        {
            // The key stays down until x passes 58, and a run that takes over 5 s fails. Full hit
            // points and a height above 1.9 then rule out a fall on the way.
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
        // Index 1 is Slab2. It is still down after the respawn, so dying does not mend the bridge
        // by itself; the Mend that follows does.
        Assert.False(slabs[1].active);

        Mend();
        Cross();
    }
}
