/*
 * Runs the character's physics step: probe the surroundings, set the velocity, then fade the push
 * forces. Jump arrives from the input action between steps and shares its flags with the probes:
 * isJump covers the fast rise, newJumpWait the first 0.1 s, and isJump2 an airborne spell whose
 * landing animation is still due. Damage and wall jumps push through forceX and forceY, which Move
 * adds to the velocity and Decay shrinks.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

public sealed partial class Player
{
    protected override void FixedUpdate()
    {
        if (!active)
        {
            // A dialog holds the character where it stands. The HUD switches the character off while a dialog shows,
            // so the step that would bring its run to a stop never runs, and its body has no friction to do it.
            if (isDialoge && isGround) rb!.velocity = new Vector2(0f, rb.velocity.Y);
            // Forces do not decay while inactive, so DeadCor zeroes them before it returns
            // control.
            return;
        }
        // Probe comes first because Move ends in WalkAnimation, which needs this step's isGround.
        Probe();
        Move(isDialoge ? 0f : input!.Player.Move.ReadValue());
        // A jump leaves at jumpForce, 7 by default, and isJump holds until the upward speed is
        // under 3; until then another jump is refused and the ground is not probed.
        if (isJump && rb!.velocity.Y < 3f && !isDamage) isJump = false;
        forceX = Decay(forceX);
        forceY = Decay(forceY);
    }

    /// <summary>
    /// Takes 0.3 off per physics step and snaps to zero within 0.4, so a force never changes sign.
    /// A damage forceY of 1.5 goes 1.2, 0.9, 0.6, 0.3, 0.
    /// </summary>
    private static float Decay(float force)
    {
        if (force == 0f) return 0f;
        if (force > 0.4f) return force - 0.3f;
        if (force < -0.4f) return force + 0.3f;
        return 0f;
    }

    private void Probe()
    {
        isWall = false;
        // Just after a jump the feet still overlap the ground, and a probe would refill the jumps
        // at once; isGround keeps its last value meanwhile.
        if (!newJumpWait)
        {
            if (!isJump && !isDamage && groundCheck is not null)
            {
                var p = groundCheck.position;
                if (World.Physics.OverlapCircle(new Vector2(p.X, p.Y), groundRadius, _groundMask) is not null)
                {
                    if (!isGround) audioTouch?.Play();
                    isGround = true;
                    jumps = 0;
                }
                else
                {
                    // jumps is left alone here, so walking off a ledge keeps the ground jump
                    // available.
                    isGround = false;
                    StopRun();
                    // Jump() has already set isJump2 and played the animation, so this serves
                    // falls that began without a jump, once per fall.
                    if (!isJump2)
                    {
                        if (jumpAnimSet) jumpAnimSet = false;
                        else
                        {
                            anim?.SetTrigger("Jump");
                            isJump2 = true;
                            jumpAnimSet = true;
                        }
                    }
                    if (isJump2 && jumpAnimSet) jumpAnimSet = false;
                }
            }
            // Walls count only in the air and only on the "Ground" layer, so a "Platform" can be
            // stood on but gives no wall jump.
            if (!newJumpWait && !isGround && !isDamage && wallCheck is not null)
            {
                var w = wallCheck.position;
                if (World.Physics.OverlapCircle(new Vector2(w.X, w.Y), 0.008f, _wallMask) is not null)
                {
                    isWall = true;
                    // Jump() refuses while isJump is set, so clearing it allows a wall jump even
                    // during a fast rise.
                    isJump = false;
                }
            }
        }
        float vx = rb!.velocity.X;
        if (vx >= -0.01f && vx <= 0.01f && audioRun is not null && audioRun.isPlaying) StopRun();
    }

    private void Move(float v)
    {
        if (isDamage) v = 0f;
        else
        {
            if (v > -0.05f && v < 0.05f) v = 0f;
            if (forceX != 0f && v != 0f)
            {
                // While a push is stronger than 2, input along it is ignored and input against it
                // is weakened: forceX 3 and v -1 give v -0.5, so at moveSpeed 7 the speed is 3 -
                // 3.5 = -0.5.
                if (forceX > 2f) v = v >= 0f ? 0f : v + forceX / 6f;
                else if (forceX < -2f) v = v <= 0f ? 0f : v + forceX / 6f;
            }
        }
        var vel = rb!.velocity;
        // X is replaced outright each step, while forceY is added on top of the vertical speed
        // that physics left.
        rb.velocity = new Vector2(forceX + v * moveSpeed, vel.Y + forceY);
        WalkAnimation();
    }

    /// <summary>The "Jump" action: a wall jump when touching a wall in the air, else a ground or air jump.</summary>
    public void Jump()
    {
        if (isDialoge || !active || isJump) return;
        var vel = rb!.velocity;
        if (isWall && !isGround)
        {
            isJump = true;
            // A wall jump counts towards jumps but is not limited by jumpsCount.
            jumps += 1;
            rb.velocity = new Vector2(vel.X, jumpForce);
            // Pushes away from the wall the character faces; at 8 the force takes 27 steps to
            // fade.
            forceX = facingRight ? -8f : 8f;
            jumpWallParticle?.Play();
            isJump2 = true;
        }
        else
        {
            // DamageCooldown sets jumps to 15, which blocks this branch at ordinary jump counts
            // until a ground probe resets it.
            if (jumps >= jumpsCount) return;
            jumps += 1;
            isGround = false;
            isJump = true;
            isJump2 = true;
            rb.velocity = new Vector2(vel.X, jumpForce);
            anim?.SetTrigger("Jump");
            jumpParticle?.Play();
        }
        StopRun();
        if (audioJump is not null)
        {
            audioJump.pitch = World.Random.Range(0.8f, 1f);
            audioJump.Play();
        }
        _jumpCooldown.Start();
    }

    private readonly RoutinePool _jumpCooldown;

    private bool JumpCooldown(int step, out Wait wait)
    {
        wait = Wait.Seconds(0.1f);
        // Step 0 raises the flag and asks for the wait; step 1, 0.1 s later, lowers it and ends
        // the routine.
        newJumpWait = step == 0;
        return step == 0;
    }

    /// <summary>Chooses the run or idle animation after a movement step or a collision.</summary>
    private void WalkAnimation()
    {
        if (!isGround) return;
        float vx = rb!.velocity.X;
        // First grounded call after being airborne: picks Run or Idle whatever isStop said before,
        // since the jump animation replaced both.
        if (isJump2)
        {
            isJump2 = false;
            if (vx != 0f)
            {
                isStop = false;
                anim?.SetTrigger("Run");
                audioRun?.Play();
                RunLoop();
            }
            else
            {
                isStop = true;
                anim?.SetTrigger("Idle");
                StopRun();
            }
            return;
        }
        if (isWall) return;
        // isStop remembers which animation was triggered last, so a trigger fires only on a
        // change. The exact test against 0 works because Move writes a plain 0 without input or
        // force.
        if (isStop && vx != 0f)
        {
            isStop = false;
            anim?.SetTrigger("Run");
            RunLoop();
        }
        else if (!isStop && vx == 0f)
        {
            isStop = true;
            anim?.SetTrigger("Idle");
            StopRun();
        }
    }

    private void RunLoop()
    {
        if (audioRun is not null) audioRun.loop = true;
        runParticle?.Play();
        audioRun?.Play();
    }

    private void StopRun()
    {
        // Only the loop flag is cleared; the sound itself is not told to stop.
        if (audioRun is not null) audioRun.loop = false;
        runParticle?.Stop();
    }

    private void Flip()
    {
        facingRight = !facingRight;
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        // Mirrors the camera's horizontal offset too, so it keeps leading in the facing direction.
        cam?.Flip();
    }
}
