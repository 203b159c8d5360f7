using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A fixed turret: while the player is in its zone it fires a rocket every <see cref="timeToFire"/>
/// seconds of game time in the direction it points. Spent rockets come back to the turret to be fired again.
/// </summary>
public sealed class Gun : Component
{
    public enum Orintation { Up = 0, Left = 1, Down = 2, Right = 3 }

    public Template? rocketTemplate;
    public Animator? anim;
    public SoundSource? audio;
    /// <summary>Period between shots, seconds.</summary>
    public float timeToFire;
    public float time;
    public bool see;
    /// <summary>Rotation about the depth axis given to each rocket, degrees.</summary>
    public float rot;
    public Orintation orintation;

    // Spent rockets, hidden, waiting to be launched again: a copy of the template costs far more than a reset.
    private readonly Stack<Rocket> _idle = new();

    /// <summary>Rockets waiting in the turret to be fired again.</summary>
    public int IdleRockets => _idle.Count;

    // A rocket is out for its flight (the turrets of the levels hit their walls well within this) and the time it
    // lies spent: one shot a period over that is what a turret needs, made at load so that firing copies nothing.
    private const float FlightAllowance = 3f;
    private const int MostReadyRockets = 12;

    protected override void Awake()
    {
        switch (orintation)
        {
            case Orintation.Left: rot = 90f; break;
            case Orintation.Down: rot = 180f; break;
            case Orintation.Right: rot = -90f; break;
        }
    }

    protected override void Start()
    {
        if (rocketTemplate is null) return;
        int ready = timeToFire > 0f
            ? (int)MathF.Min(MostReadyRockets, MathF.Ceiling((FlightAllowance + Rocket.RemovalDelay) / timeToFire))
            : MostReadyRockets;
        var at = transform.position;
        var angles = new Vector3(0f, 0f, rot);
        for (int i = 0; i < ready; i++)
        {
            var rocket = Instantiate(rocketTemplate, at, angles, transform).GetComponent<Rocket>();
            if (rocket is null) return;
            rocket.turret = this;
            TakeBack(rocket);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) see = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) see = false;
    }

    protected override void Update()
    {
        if (!see) return;
        time += Time.deltaTime;
        if (time >= timeToFire)
        {
            time = 0f;
            Fire();
        }
    }

    private void Fire()
    {
        var at = transform.position;
        var angles = new Vector3(0f, 0f, rot);
        Rocket? rocket = null;
        while (_idle.Count > 0 && rocket is null)
        {
            var r = _idle.Pop();
            if (!r.IsDestroyed && !r.gameObject.IsDestroyed) rocket = r;
        }
        if (rocket is not null)
        {
            rocket.transform.position = at;
            rocket.transform.eulerAngles = angles;
            rocket.gameObject.SetActive(true);
            rocket.Launch(reused: true);
        }
        else if (rocketTemplate is not null)
        {
            var copy = Instantiate(rocketTemplate, at, angles, transform);
            var fresh = copy.GetComponent<Rocket>();
            if (fresh is not null) fresh.turret = this;
        }

        anim?.SetTrigger(orintation is Orintation.Up or Orintation.Down ? "Fire1" : "Fire2");
        audio?.Play();
    }

    internal void TakeBack(Rocket rocket)
    {
        rocket.gameObject.SetActive(false);
        _idle.Push(rocket);
    }
}
