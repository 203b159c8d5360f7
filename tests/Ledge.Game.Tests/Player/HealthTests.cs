/*
 * Checks hits, kills, respawn and what they do to a carried medal, by teleporting the player above
 * a trap, a kill pit, the medal or a checkpoint of the flat level. The physics then makes the
 * contact, and the tests wait for the player's state to change before they assert. Times are
 * measured from the moment control is lost. ContactSpy sits on the trap and records the raw
 * contact, so that the knock-back can be worked out independently of the player's code.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.PlayerCharacter;

/// <summary>Notes every solid contact its object gets, with the points, and where the player stood then.</summary>
internal sealed class ContactSpy : Component
{
    public readonly List<(Vector2[] Points, Vector2 PlayerAt)> Contacts = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        // Contacts with anything but the player are dropped, so the list can be checked for
        // exactly one entry.
        if (!collision.gameObject.CompareTag(Tags.Player)) return;
        var pts = new Vector2[collision.contactCount];
        // The points keep the order in which the collision gives them, because the knock-back test
        // depends on which one is last.
        for (int i = 0; i < pts.Length; i++) pts[i] = collision.GetContact(i).point;
        Contacts.Add((pts, collision.gameObject.transform.position.XY()));
    }
}

public class HealthTests
{
    /// <summary>Drops the player onto the trap and waits for the contact.</summary>
    private static void DropOnTrap(GameFixture game)
    {
        var p = game.Player;
        // The hit points are read before the teleport, so the wait ends on a lost point as well as
        // on the damage flag.
        int hp = p.hp;
        FlatLevel.Teleport(p, FlatLevel.AboveTrap);
        game.RunUntil(() => p.isDamage || p.hp != hp, 2f, "the trap contact");
    }

    /// <summary>
    /// Easy has 4 hit points: hits 1 to 3 leave 3, 2 and 1, and the fourth leaves 0 and takes
    /// control away. Hardcore has 1, so the loop is skipped and the first hit kills.
    /// </summary>
    [Theory]
    [InlineData(GameStats.Difficulty.Easy, 4)]
    [InlineData(GameStats.Difficulty.Normal, 3)]
    [InlineData(GameStats.Difficulty.Advanced, 2)]
    [InlineData(GameStats.Difficulty.Hardcore, 1)]
    public void Each_difficulty_survives_one_hit_less_than_its_hit_points_and_dies_on_the_last(GameStats.Difficulty d, int hitPoints)
    {
        using var game = FlatLevel.Start(d);
        var p = game.Player;
        Assert.Equal(hitPoints, p.hpMax);
        Assert.Equal(hitPoints, p.hp);

        for (int hit = 1; hit < hitPoints; hit++)
        {
            DropOnTrap(game);
            Assert.Equal(hitPoints - hit, p.hp);
            // 0.6 s outlasts the half-second damage cooldown; without the wait the next drop would
            // cost nothing.
            game.Run(0.6f);
            Assert.True(p.active);
            Assert.False(p.isDamage);
        }
        DropOnTrap(game);
        Assert.Equal(0, p.hp);
        Assert.False(p.active);
    }

    [Fact]
    public void A_trap_contact_with_several_points_costs_one_hit_and_the_last_point_sets_the_knock_back()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var p = game.Player;
        var spy = game.Object("Trap").AddComponent<ContactSpy>();
        // The hero's capsule touches a flat trap at one point; a flat-bottomed body lands on two.
        p.GetComponent<CapsuleCollider>()!.enabled = false;
        // The offset is half the height, so the flat bottom of the box lies at the player's own
        // origin.
        var box = p.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector2(0.62f, 1.3f);
        box.offset = new Vector2(0f, 0.65f);
        box.friction = 0f;

        DropOnTrap(game);

        var (points, at) = Assert.Single(spy.Contacts);
        Assert.True(points.Length >= 2);
        Assert.Equal(3, p.hp);
        // The expected push points from the last contact point to the player and is 8 long; only
        // its X part goes into forceX. The tolerance of 0.35 leaves room for one decay step of
        // 0.3.
        var d = Vector2.Normalize(at - points[^1]);
        Assert.Equal(d.X * 8f, p.forceX, 0.35f); // one decay step may have run since
        Assert.True(p.isDamage);
    }

    [Fact]
    public void Touching_a_trap_again_within_half_a_second_costs_nothing_and_after_it_costs_a_hit()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var p = game.Player;
        DropOnTrap(game);
        Assert.Equal(3, p.hp);

        game.Run(0.1f);
        // The second contact starts half a unit lower, so it comes well inside the cooldown: only
        // 0.3 s of waiting has passed when the hit points are checked.
        FlatLevel.Teleport(p, FlatLevel.AboveTrap + new Vector2(0, -0.5f));
        game.Run(0.2f);
        Assert.Equal(3, p.hp);

        game.Run(0.5f);
        Assert.False(p.isDamage);
        DropOnTrap(game);
        Assert.Equal(2, p.hp);
    }

    [Fact]
    public void A_kill_during_the_damage_cooldown_ends_it_and_after_the_respawn_the_character_runs_and_jumps()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var p = game.Player;
        DropOnTrap(game);
        Assert.True(p.isDamage);
        FlatLevel.Teleport(p, FlatLevel.AbovePit);
        game.RunUntil(() => !p.active, 1f, "the kill");
        Assert.Equal(0, p.hp);
        // The kill must clear the damage flag itself, since the cooldown had not run out when the
        // player reached the pit.
        Assert.False(p.isDamage);

        game.RunUntil(() => p.active, 4.5f, "control after the respawn");
        game.Step(5);
        game.Hold(Key.D);
        // Full running speed and full jump speed together show that neither the hit nor the death
        // left a hold on movement.
        game.PhysicsStep(3);
        Assert.Equal(7f, p.rb!.velocity.X, 1e-3f);
        p.Jump();
        Assert.Equal(7f, p.rb.velocity.Y, 1e-3f);
    }

    [Fact]
    public void After_a_death_the_character_shows_at_the_last_checkpoint_with_full_hit_points_at_2_s_and_moves_at_4_s()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Normal);
        var p = game.Player;
        var hud = game.Hud;
        FlatLevel.Teleport(p, FlatLevel.AtCheckpoint);
        // The checkpoint has to be touched before the kill, because the respawn uses the spawn
        // point it stores.
        game.Step(3);
        Assert.Equal(FlatLevel.AtCheckpoint.X, p.spawnpointPos.X, 1e-3f);

        FlatLevel.Teleport(p, FlatLevel.AbovePit);
        game.RunUntil(() => !p.active, 1f, "the kill");
        float died = (float)game.World.Time.time;
        float timer = p.time;
        Assert.Equal(0f, hud.hpNew);

        // The respawn at 2 s and the return of control at 4 s are each bracketed by checks 0.05 s
        // before and after, so a delay that is too short or too long fails.
        game.RunUntil(() => game.World.Time.time >= died + 1.95f, 3f);
        Assert.NotEqual(FlatLevel.AtCheckpoint.X, p.transform.position.X, 0.5f);
        Assert.False(p.audioRespawn!.isPlaying);
        game.RunUntil(() => game.World.Time.time >= died + 2.05f, 3f);
        Assert.Equal(FlatLevel.AtCheckpoint.X, p.transform.position.X, 0.05f);
        Assert.True(p.audioRespawn.isPlaying, "the character is heard coming back");
        Assert.Equal(p.hpMax, p.hp);
        Assert.Equal(1f, hud.hpNew);
        Assert.False(p.active);

        game.RunUntil(() => game.World.Time.time >= died + 3.95f, 3f);
        Assert.False(p.active);
        game.RunUntil(() => game.World.Time.time >= died + 4.05f, 3f);
        Assert.True(p.active);
        // The run timer never paused.
        Assert.Equal(game.World.Time.time - died, p.time - timer, 0.05f);
    }

    [Fact]
    public void Death_hides_the_character_with_the_mask_and_respawn_reveals_it_in_reverse()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Hardcore);
        var p = game.Player;
        var mask = p.playerMask!;
        var shown = new List<Sprite?>();
        // Only changes are noted, compared by reference; a shape that stays for many frames
        // appears once in the list.
        void Note() { if (shown.Count == 0 || !ReferenceEquals(shown[^1], mask.spriteMask!.sprite)) shown.Add(mask.spriteMask!.sprite); }

        DropOnTrap(game);
        Assert.False(p.active);
        Note();
        // 4.2 s covers the hiding, the respawn at 2 s and the whole reveal.
        game.Run(4.2f, Note);

        int n = mask.masks.Length;
        Assert.True(n > 1);
        var expected = new List<Sprite?>(mask.masks);
        // With shapes A, B, C the list is A, B, C, B, A, null. The last shape is left out on the
        // way back because it is still showing when the reveal begins, so no change is noted.
        for (int i = n - 1; i >= 0; i--) if (i != n - 1) expected.Add(mask.masks[i]);
        expected.Add(null);
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_hit_sends_a_carried_medal_back()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy);
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.AtMedal);
        game.Step(3);
        Assert.True(game.Medal.claim);

        // Silence before the hit proves that the sound checked below comes from the loss.
        Assert.False(game.Medal.audioLost!.isPlaying);

        DropOnTrap(game);
        Assert.False(game.Medal.claim);
        Assert.True(game.Medal.audioLost.isPlaying, "the loss is heard");
    }

    [Fact]
    public void A_medal_secured_at_a_checkpoint_stays_through_hits_and_death()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Normal);
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.AtMedal);
        game.Step(3);
        FlatLevel.Teleport(p, FlatLevel.AtCheckpoint);
        game.Step(3);
        // Touching the checkpoint while carrying the medal sets save, and this is what makes the
        // hit and the kill below harmless to it.
        Assert.True(game.Medal.save);

        DropOnTrap(game);
        FlatLevel.Teleport(p, FlatLevel.AbovePit);
        game.RunUntil(() => !p.active, 1f, "the kill");
        Assert.True(game.Medal.claim);
    }

    [Fact]
    public void Traps_and_kills_are_ignored_while_the_character_is_not_in_control()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Normal);
        var p = game.Player;
        p.SetActive(false);
        // The plain DropOnTrap waits for a hit, which must not come here, so a fixed wait takes
        // its place.
        DropOnTrapOrWait(game);
        FlatLevel.Teleport(p, FlatLevel.AbovePit);
        game.Run(0.5f);
        Assert.Equal(3, p.hp);
    }

    private static void DropOnTrapOrWait(GameFixture game)
    {
        FlatLevel.Teleport(game.Player, FlatLevel.AboveTrap);
        game.Run(0.5f);
    }
}
