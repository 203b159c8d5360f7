/*
 * Checks the follow camera, its blackout and shake animations and the player's mask in a running
 * game on the flat level. The camera tests set offsets, then step frames and compare the camera
 * with a goal worked out from the player's position. The animation tests swap in a spy animator
 * before they trigger anything, because the triggers are read back from its log. The mask tests
 * follow which sprite is shown as time passes.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.PlayerCharacter;

public class CameraTests
{
    [Fact]
    public void At_rest_the_camera_settles_a_third_of_the_offset_ahead_and_after_a_turn_behind()
    {
        using var game = FlatLevel.Start();
        var cam = game.Camera;
        var p = game.Player;
        cam.offsetX = 3f;
        cam.offsetY = 0f;
        game.Run(8f);
        // With offsetX at 3 the camera rests 3 / 3 = 1 ahead of the player. Eight seconds is long
        // enough for the damped approach to come within 0.01.
        Assert.Equal(p.transform.position.X + 1f, cam.transform.position.X, 0.01f);
        Assert.Equal(p.transform.position.Y, cam.transform.position.Y, 0.01f);
        Assert.Equal(-10f, cam.transform.position.Z);

        game.Hold(Key.A);
        // Two frames of input are enough to turn the player, which flips the offset to -3, so the
        // resting place becomes 1 to the left.
        game.Step(2);
        game.Release(Key.A);
        game.Run(8f);
        Assert.Equal(p.transform.position.X - 1f, cam.transform.position.X, 0.01f);
    }

    [Fact]
    public void A_point_of_interest_nine_right_of_the_target_draws_the_goal_six_right_and_a_long_frame_lands_on_it()
    {
        using var game = FlatLevel.Start();
        var cam = game.Camera;
        var p = game.Player.transform.position;
        cam.offsetX = 2f;
        cam.offsetY = 1f;
        var target = new Vector2(p.X + 2f, p.Y + 1f);
        cam.SetConcentration(target + new Vector2(9f, 0f));

        // A one-second frame gives t = damping × 1 > 1: the camera lands on the goal, no overshoot.
        game.Host.Step(1f);
        // The numbers fit a goal of one part target and two parts point of interest: with the
        // player at x 0, (2 + 11 + 11) / 3 = 8, which is 6 right of the target at 2.
        Assert.Equal(target.X + 6f, cam.transform.position.X, 1e-3f);
        Assert.Equal(target.Y, cam.transform.position.Y, 1e-3f);

        cam.ResetConcentration();
        game.Host.Step(1f);
        Assert.Equal(p.X + 2f / 3f, cam.transform.position.X, 1e-3f);
    }

    [Fact]
    public void A_short_frame_moves_the_camera_by_damping_times_the_frame_time_of_the_way()
    {
        using var game = FlatLevel.Start();
        var cam = game.Camera;
        var p = game.Player.transform.position;
        cam.offsetX = 0f; cam.offsetY = 0f; cam.damping = 1.5f;
        cam.transform.position = new Vector3(p.X + 10f, p.Y, -10f);
        game.Host.Step(0.1f);
        // t = 1.5 × 0.1 = 0.15, so 8.5 of the 10 units are still to go after the frame.
        Assert.Equal(p.X + 10f * (1f - 0.15f), cam.transform.position.X, 1e-3f);
    }

    /// <summary>
    /// In each row the animator's "Time" is 10 minus the blackout time: 2 gives 8, 3 gives 7.
    /// </summary>
    [Theory]
    [InlineData(2f, false, 8f)]
    [InlineData(3f, false, 7f)]
    [InlineData(1f, true, 9f)]
    public void The_blackout_sets_its_time_and_closes_and_reopens_only_when_asked(float time, bool back, float timeValue)
    {
        using var game = FlatLevel.Start();
        var cam = game.Camera;
        var spy = TriggerSpy.For(game.World, cam.blackoutAnim!.controller!);
        cam.blackoutAnim = spy.Animator;

        cam.Blackout(time, back);
        Assert.Equal(timeValue, spy.Animator.GetFloat("Time"));
        spy.Collect();
        Assert.Equal(new[] { "Close" }, spy.Log);

        // A quarter second past the blackout time the reopening must still be pending; the frames
        // after it must bring "Open" only when back is true.
        game.Host.Step(time + 0.25f);
        spy.Collect();
        Assert.Equal(new[] { "Close" }, spy.Log);
        game.Host.Step(0.1f);
        game.Run(2f, spy.Collect);
        Assert.Equal(back ? new[] { "Close", "Open" } : new[] { "Close" }, spy.Log);
    }

    [Fact]
    public void The_shake_plays_on_the_cameras_first_child()
    {
        using var game = FlatLevel.Start();
        var cam = game.Camera;
        Assert.Same(cam.transform.GetChild(0).gameObject.GetComponent<Animator>(), cam.cameraAnim);
        var spy = TriggerSpy.For(game.World, cam.cameraAnim!.controller!);
        cam.cameraAnim = spy.Animator;
        cam.Shake();
        Assert.Equal(1, spy.Count("Shake"));
    }

    [Fact]
    public void A_mask_with_no_shapes_hides_nothing_and_reveals_by_clearing_the_shape_at_once()
    {
        using var game = FlatLevel.Start();
        var mask = game.Player.playerMask!;
        var shape = mask.spriteMask!.sprite;
        mask.masks = Array.Empty<Sprite>();

        mask.Hide();
        game.Step(20);
        Assert.Same(shape, mask.spriteMask.sprite);

        mask.Open();
        Assert.Null(mask.spriteMask.sprite);
    }

    [Fact]
    public void Hiding_steps_through_the_shapes_every_0_2_s_and_keeps_the_last()
    {
        using var game = FlatLevel.Start();
        var mask = game.Player.playerMask!;
        mask.Hide();
        for (int i = 0; i < mask.masks.Length; i++)
        {
            // The check comes before the step, so the first shape has to show as soon as Hide
            // returns.
            Assert.Same(mask.masks[i], mask.spriteMask!.sprite);
            game.Host.Step(0.2f);
        }
        game.Run(1f);
        Assert.Same(mask.masks[^1], mask.spriteMask!.sprite);
    }
}
