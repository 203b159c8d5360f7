/*
 * Checks running, jumping, wall jumps, turning, the run timer and the animation triggers of the
 * player on the flat level. Input comes through held keys, a stick axis or direct calls to Jump,
 * and the world is then stepped by frames or by physics steps. Physics steps are used where a
 * value changes by a known amount per step, such as the wall push. Many tests first wait for a
 * state of the player, because a jump is refused while an earlier one still blocks it.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.PlayerCharacter;

public class MovementTests
{
    /// <summary>
    /// Tolerance for speeds and pushes that should match exactly but for float rounding.
    /// </summary>
    private const float Tol = 1e-3f;

    [Fact]
    public void A_ground_jump_gives_the_jump_speed_and_a_second_quick_press_is_ignored()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;

        p.Jump();
        Assert.Equal(7f, p.rb!.velocity.Y, Tol);
        Assert.Equal(1, p.jumps);
        game.PhysicsStep();
        // The speed is read again after a physics step, so a refused jump shows as an unchanged
        // value and not as a second 7.
        float vy = p.rb.velocity.Y;

        p.Jump();
        Assert.Equal(vy, p.rb.velocity.Y, Tol);
        Assert.Equal(1, p.jumps);

        // Later in the air, once the rise has ended, the one jump is still used up.
        game.RunUntil(() => !p.isJump, 2f, "the end of the rise");
        vy = p.rb.velocity.Y;
        p.Jump();
        Assert.Equal(vy, p.rb.velocity.Y, Tol);
        Assert.Equal(1, p.jumps);
    }

    [Fact]
    public void A_dialog_opened_at_a_run_holds_the_character_where_it_stands()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        game.Hold(Key.A);
        game.Run(0.5f);
        Assert.True(p.rb!.velocity.X < -1f, "running");
        // What the dialog presenter does when a dialog opens: the player is held, the HUD switches it off.
        p.SetDialoge(true);
        game.Hud.InputButtonsSetActive(false);
        game.PhysicsStep();
        // The place is taken after one physics step, once the hold has had a step to stop the run.
        float x = p.transform.position.X;
        game.Run(1f);
        Assert.Equal(0f, p.rb.velocity.X);
        Assert.Equal(x, p.transform.position.X, 2);
    }

    [Fact]
    public void The_jump_key_jumps_from_the_ground()
    {
        using var game = FlatLevel.Start();
        float y0 = game.Player.transform.position.Y;
        game.Press(Key.W);
        game.Step(10);
        Assert.True(game.Player.transform.position.Y > y0 + 0.5f);
        Assert.Equal(1, game.Player.jumps);
    }

    [Fact]
    public void Walking_off_a_ledge_allows_one_air_jump_and_no_second()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        FlatLevel.Teleport(p, FlatLevel.BlockTop);
        game.Step(5);
        Assert.True(p.isGround);

        game.Hold(Key.A);
        // The player starts at x -7 and the block ends at -11, so at speed 7 the edge is a little
        // over half a second away. The height condition makes sure of a real fall.
        game.RunUntil(() => !p.isGround && p.transform.position.Y < FlatLevel.BlockTop.Y - 0.1f, 3f, "falling off the block");
        game.Release(Key.A);
        // Falling off uses up no jump, which leaves one to be made in the air.
        Assert.Equal(0, p.jumps);
        Assert.True(p.isJump2);

        // A jump is refused until newJumpWait clears, so calling earlier would test that wait and
        // not the air jump.
        game.RunUntil(() => !p.newJumpWait, 1f);
        p.Jump();
        Assert.Equal(7f, p.rb!.velocity.Y, Tol);
        // The rise has to end first, so that the refusal below comes from the used-up jump and not
        // from the jump in progress.
        game.RunUntil(() => !p.isJump, 2f, "the end of the rise");

        float vy = p.rb.velocity.Y;
        p.Jump();
        Assert.Equal(vy, p.rb.velocity.Y, Tol);
        Assert.Equal(1, p.jumps);
    }

    /// <summary>
    /// Brings the player into the air beside the wall, ready for a wall jump. D is still held on
    /// return, so a caller that wants no input towards the wall must release it.
    /// </summary>
    private static Player UpAgainstTheWall(GameFixture game)
    {
        var p = game.Player;
        game.Hold(Key.D);
        // The player has to be stopped by the wall before the hop, so that the hop rises along it.
        game.RunUntil(() => p.transform.position.X > FlatLevel.WallFace - 0.5f && p.rb!.velocity.X == 0f, 3f, "reaching the wall");
        p.Jump();
        game.RunUntil(() => p.isWall && !p.newJumpWait, 1f, "the wall probe touching the wall");
        return p;
    }

    [Fact]
    public void A_wall_jump_gives_speed_7_and_a_push_of_8_away_that_decays_by_0_3_a_step_and_clears_at_0_4()
    {
        using var game = FlatLevel.Start();
        var p = UpAgainstTheWall(game);
        game.Release(Key.D);
        // The hop made in the helper has already counted, so the wall jump is checked as one more
        // and not as a fixed total.
        int jumpsBefore = p.jumps;

        p.Jump();
        Assert.Equal(7f, p.rb!.velocity.Y, Tol);
        Assert.Equal(-8f, p.forceX, Tol);
        Assert.Equal(jumpsBefore + 1, p.jumps);

        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { game.PhysicsStep(); seen.Add(p.forceX); }
        // After 25 steps the push is -8 + 7.5 = -0.5. Step 26 still takes 0.3 off and leaves -0.2;
        // step 27 finds a size below 0.4 and sets it to 0.
        for (int i = 0; i < 25; i++) Assert.Equal(-8f + 0.3f * (i + 1), seen[i], Tol);
        Assert.Equal(-0.2f, seen[25], Tol); // -0.5 is still above 0.4 in size
        Assert.Equal(0f, seen[26]);
        Assert.Equal(0f, seen[29]);
    }

    [Fact]
    public void Holding_towards_the_wall_right_after_a_wall_jump_is_weakened_by_a_sixth_of_the_push()
    {
        using var game = FlatLevel.Start();
        var p = UpAgainstTheWall(game);
        p.Jump();
        Assert.Equal(-8f, p.forceX, Tol);
        float x = p.transform.position.X;
        while (p.forceX < -2f)
        {
            // The push is read before the step, because the step moves the player with this value
            // and then decays it.
            float pushThisStep = p.forceX;
            game.PhysicsStep();
            // The input of 1 shrinks by a sixth of the push. At -8 it becomes -1/3 and the speed
            // is about -10.3; at -6 it is 0 and the speed is the push alone; at -3 it is 0.5 and
            // the speed is 0.5, back towards the wall.
            Assert.Equal(pushThisStep + (1f + pushThisStep / 6f) * 7f, p.rb!.velocity.X, 1e-2f);
            // Full input against a fresh push still drifts along it: off the wall until the push is about 3.2.
            if (pushThisStep < -3.3f) Assert.True(p.transform.position.X < x);
            x = p.transform.position.X;
        }
    }

    [Fact]
    public void Holding_away_from_the_wall_after_a_wall_jump_adds_nothing_while_the_push_is_strong()
    {
        using var game = FlatLevel.Start();
        var p = UpAgainstTheWall(game);
        p.Jump();
        game.Release(Key.D);
        // The key is changed after the jump, so the jump itself starts just as in the test above.
        game.Hold(Key.A);
        while (p.forceX < -2.3f)
        {
            float pushThisStep = p.forceX;
            game.PhysicsStep();
            // The speed is the push alone: input in the same direction must not add to it. The
            // loop ends at -2.3, so weaker pushes are not covered.
            Assert.Equal(pushThisStep, p.rb!.velocity.X, 1e-2f);
        }
    }

    /// <summary>
    /// The limit itself counts as movement: 0.05 gives 0.05 × 7 = 0.35, while 0.04 gives 0. A
    /// deflection of -0.04 must not turn the character either.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f, true)]
    [InlineData(-0.04f, 0f, true)]
    [InlineData(0.05f, 0.35f, true)]
    [InlineData(0.06f, 0.42f, true)]
    [InlineData(-0.06f, -0.42f, false)]
    [InlineData(1f, 7f, true)]
    public void A_stick_deflection_below_0_05_moves_nothing_and_above_moves_at_seven_times_it(float stick, float speed, bool facingRight)
    {
        using var game = FlatLevel.Start();
        game.Input.GamepadConnected = true;
        game.Input.SetAxis(GamepadAxis.LeftX, stick);
        game.PhysicsStep(3);
        Assert.Equal(speed, game.Player.rb!.velocity.X, Tol);
        Assert.Equal(facingRight, game.Player.facingRight);
    }

    [Fact]
    public void Turning_mirrors_the_character_and_the_camera_offset()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        // The offset and scale are read from the level before the turn, so the test holds for
        // whatever values are set there.
        float offset = game.Camera.offsetX;
        float scale = p.transform.localScale.X;

        game.Hold(Key.A);
        game.Step(3);
        Assert.False(p.facingRight);
        Assert.Equal(-scale, p.transform.localScale.X);
        Assert.Equal(-offset, game.Camera.offsetX);

        // A is released before D is held, since both together cancel out and would cause no turn.
        game.Release(Key.A);
        game.Hold(Key.D);
        game.Step(3);
        Assert.True(p.facingRight);
        Assert.Equal(scale, p.transform.localScale.X);
        Assert.Equal(offset, game.Camera.offsetX);
    }

    [Fact]
    public void The_run_timer_starts_when_control_begins_and_counts_every_frame()
    {
        // The game is booted by hand because FlatLevel.Start waits for control and then runs ten
        // more frames, which would hide the start of the timer.
        using var game = new GameFixture(level: 1, content: FlatLevelContent()).Boot();
        var p = game.Player;
        Assert.False(p.active);
        game.RunUntil(() => p.active, 3f);
        float t0 = p.time;
        Assert.True(t0 <= 2f * GameFixture.Frame);
        game.Step(60);
        Assert.Equal(t0 + 60 * GameFixture.Frame, p.time, 1e-3f);
    }

    private static ContentStore FlatLevelContent() => GameFixture.WithScene(FlatLevel.Json);

    [Fact]
    public void During_a_dialog_the_character_neither_turns_nor_runs_nor_jumps_and_the_timer_counts()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        p.SetDialoge(true);
        float t0 = p.time;
        game.Hold(Key.A);
        game.Step(20);
        // Jump is called directly, so the refusal must come from the player and not from input
        // being switched off.
        p.Jump();
        game.Step(5);
        Assert.True(p.facingRight);
        Assert.Equal(0f, p.rb!.velocity.X);
        Assert.Equal(0, p.jumps);
        // The 20 and 5 frames of the dialog all count towards the run time.
        Assert.Equal(t0 + 25 * GameFixture.Frame, p.time, 1e-3f);
    }

    [Fact]
    public void Starting_and_stopping_on_the_ground_set_Run_once_and_Idle_once()
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        var spy = TriggerSpy.For(game.World, p.anim!.controller!);
        // The spy takes the place of the player's animator before any input, so the first trigger
        // is logged too.
        p.anim = spy.Animator;

        game.Hold(Key.D);
        // At speed 7 the run covers about 2.8 units in 0.4 s, so it ends before the wall at x 6
        // can stop it.
        game.Run(0.4f, spy.Collect);
        game.Release(Key.D);
        game.Run(0.4f, spy.Collect);

        Assert.Equal(new[] { "Run", "Idle" }, spy.Log);
    }

    [Theory]
    [InlineData(true, "Run")]
    [InlineData(false, "Idle")]
    public void Landing_while_moving_sets_Run_and_landing_at_rest_sets_Idle(bool moving, string expected)
    {
        using var game = FlatLevel.Start();
        var p = game.Player;
        var spy = TriggerSpy.For(game.World, p.anim!.controller!);
        p.anim = spy.Animator;
        // Far from the block and the wall, so the landing is on open floor.
        FlatLevel.Teleport(p, new Vector2(-30f, 0.02f));
        game.Step(3);
        if (moving) game.Hold(Key.D);
        p.Jump();
        game.RunUntil(() => { spy.Collect(); return !p.isGround; }, 1f);
        // The triggers of the take-off are dropped, so that the log holds only what the landing
        // sets.
        spy.Log.Clear();
        game.RunUntil(() => { spy.Collect(); return p.isGround && !p.isJump2; }, 2f, "landing");
        // One more collect picks up a trigger set in the very frame in which the landing is seen.
        spy.Collect();
        Assert.Equal(new[] { expected }, spy.Log);
    }
}
