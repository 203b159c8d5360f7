using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A turret's rocket: launched at 8 units/s along its up direction, it ends at its first collision of
/// any kind (stops, plays "Destroy", impact sound, trail off) and vanishes 2 s later. It hurts only
/// through the tag its template gives it.
/// </summary>
public sealed class Rocket : Component
{
    private const float Speed = 8f;
    internal const float RemovalDelay = 2f;

    public RigidBody? rb;
    public ParticleSystem? particleSystem;
    public SoundSource? audio;
    public BoxCollider? collider;

    /// <summary>The turret that takes this rocket back when it is spent; null for a rocket not fired by one.</summary>
    internal Gun? turret;

    private Animator? _anim;
    private bool _hit;
    private double _vanishAt;

    private Animator? Anim => _anim ??= GetComponent<Animator>();

    /// <summary>True from the first collision until the rocket vanishes.</summary>
    public bool HasHit => _hit;

    protected override void Awake()
    {
        rb ??= GetComponent<RigidBody>();
        collider ??= GetComponent<BoxCollider>();
        Launch(reused: false);
    }

    /// <summary>
    /// The creation step. A reused rocket runs it again after being shown, so that it leaves the
    /// turret exactly as a fresh copy of the template does.
    /// </summary>
    internal void Launch(bool reused)
    {
        _hit = false;
        if (collider is not null) collider.enabled = true;
        if (rb is not null)
        {
            rb.bodyType = RigidBodyType.Dynamic;
            rb.velocity = transform.up * Speed;
        }
        if (reused)
        {
            // Showing the animator restarts it in its default state; a pending trigger would survive that.
            Anim?.ResetTrigger("Destroy");
            // Hiding cleared the trail; a fresh copy's trail starts by itself when its template says so.
            if (particleSystem is not null && particleSystem.playOnAwake) particleSystem.Play();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_hit) return;
        _hit = true;
        if (collider is not null) collider.enabled = false;
        if (rb is not null)
        {
            rb.bodyType = RigidBodyType.Kinematic;
            rb.velocity = Vector2.Zero;
        }
        Anim?.SetTrigger("Destroy");
        particleSystem?.Stop();
        audio?.Play();
        if (turret is null) Destroy(gameObject, RemovalDelay);
        else _vanishAt = Time.time + RemovalDelay;
    }

    protected override void Update()
    {
        if (_hit && turret is not null && Time.time + 1e-5 >= _vanishAt)
        {
            _hit = false;
            if (turret.IsDestroyed) Destroy(gameObject);
            else turret.TakeBack(this);
        }
    }
}
