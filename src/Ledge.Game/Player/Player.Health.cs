using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

public sealed partial class Player
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Trap) && active)
        {
            // The invincibility assist: a trap costs nothing, and none of the damage steps runs.
            if (_settings is not { InvincibleNow: true })
                for (int i = 0; i < collision.contactCount; i++) Damage(collision.GetContact(i).point);
        }
        else if (collision.gameObject.CompareTag(Tags.MKill) && active)
        {
            InstantDeath();
        }
        if (rb is not null) WalkAnimation();
    }

    private void Damage(Vector2 point)
    {
        if (!isDamage && active)
        {
            hp -= 1;
            canvas?.SetHP(hp);
            audioDamage?.Play();
            damageParticle?.Play();
            bonusMedal?.Back();
            cam?.Shake();
            if (damageCoolback is not null) StopRoutine(damageCoolback);
        }
        damageCoolback = _damageCooldown.Start();
        var pos = transform.position;
        var d = VectorMath.Normalized(new Vector2(pos.X, pos.Y) - point);
        forceX = d.X * 8f;
        forceY = d.Y * 1.5f;
        if (audioRun is not null && audioRun.isPlaying) StopRun();
        if (hp <= 0 && active) _deadCor = _dead.Start();
    }

    private readonly RoutinePool _damageCooldown, _dead;

    private bool DamageCooldown(int step, out Wait wait)
    {
        wait = Wait.Seconds(0.5f);
        if (step > 0)
        {
            isDamage = false;
            return false;
        }
        isDamage = true;
        rb!.velocity = Vector2.Zero;
        jumps = 15;
        return true;
    }

    private void InstantDeath()
    {
        hp = 0;
        canvas?.SetHP(0);
        audioDamage?.Play();
        bonusMedal?.Back();
        if (damageCoolback is not null && damageCoolback.IsRunning)
        {
            StopRoutine(damageCoolback);
            isDamage = false;
        }
        rb!.velocity = Vector2.Zero;
        _deadCor = _dead.Start();
    }

    private Routine? _deadCor;

    // Dies, waits, comes back at the last spawn point, and waits again before taking control.
    private bool DeadCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(2f);
        switch (step)
        {
            case 0:
                active = false;
                rb!.bodyType = RigidBodyType.Kinematic;
                playerMask?.Hide();
                anim?.SetTrigger("Dead");
                OnDead.Invoke();
                return true;
            case 1:
                transform.position = new Vector3(spawnpointPos.X, spawnpointPos.Y, transform.position.Z);
                hp = hpMax;
                playerMask?.Open();
                rb!.bodyType = RigidBodyType.Dynamic;
                anim?.SetTrigger("Start");
                canvas?.SetHP(hpMax);
                respawnParticle?.Play();
                audioRespawn?.Play();
                return true;
            default:
                forceX = 0f;
                forceY = 0f;
                active = true;
                return false;
        }
    }

    /// <summary>A checkpoint was reached: it becomes the respawn point, hit points refill and a carried medal is secured.</summary>
    public void Spawnpoint(Spawnpoint spawnpoint)
    {
        var p = spawnpoint.transform.position;
        spawnpointPos = new Vector2(p.X, p.Y);
        hp = hpMax;
        canvas?.SetHP(hpMax);
        if (bonusMedal is not null && bonusMedal.claim && !bonusMedal.save) bonusMedal.Save();
    }

    /// <summary>The level is finished: control and the run timer stop.</summary>
    public void End()
    {
        // A fatal hit on the finish line must not hand control back (or move the character) after the end.
        if (_deadCor is not null) { StopRoutine(_deadCor); _deadCor = null; }
        active = false;
        goTime = false;
        finished = true;
        anim?.SetTrigger("Finish");
        // The copy taken on creation: the finish has already switched the game's speedrun flag off by now.
        if (!speedRun && bonusMedal is not null && bonusMedal.claim && !bonusMedal.save) bonusMedal.Save();
        StopRun();
    }

    [Bindable]
    public void SetActive(bool active_) => active = active_;

    [Bindable]
    public void SetDialoge(bool dialoge) => isDialoge = dialoge;

    /// <summary>The intro has ended: the start routine begins.</summary>
    [Bindable]
    public void IntroEnd() => StartCor();

    /// <summary>The "Dialog" action: advances a dialog on screen, else the intro.</summary>
    public void CheckDialog()
    {
        if (dialog is not null && dialog.isDialog) dialog.NextDialog();
        else if (goIntro) intro?.Next();
    }
}
