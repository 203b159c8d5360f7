using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Throws whatever lands on it upwards at exactly <see cref="force"/>; for the player it counts as the first jump.</summary>
public sealed class Trampoline : Component
{
    /// <summary>Vertical speed given to what lands on it, units/s.</summary>
    public readonly float force = 10f;
    public RigidBody? playerRb;
    public Player? player;
    public Animator? anim;
    public SoundSource? audio;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        audio = GetComponent<SoundSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag(Tags.Player))
        {
            if (player is null)
            {
                player = obj.GetComponent<Player>();
                playerRb = player?.rb ?? obj.GetComponent<RigidBody>();
            }
            player?.OneJumpAdd();
            if (playerRb is not null) AddForce(playerRb);
            return;
        }
        var body = other.attachedRigidbody ?? obj.GetComponent<RigidBody>();
        if (body is not null) AddForce(body);
    }

    private void AddForce(RigidBody body)
    {
        body.velocity = new Vector2(body.velocity.X, force);
        PlayAnim();
        audio?.Play();
    }

    private void PlayAnim() => anim?.SetTrigger("Force");
}
