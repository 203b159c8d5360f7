/*
 * Steers a ground enemy from the fixed update while the player is inside its trigger zone. Each
 * step probes the ground, casts a sight ray and updates two flags: see is set on the first
 * sighting, targeting one second later by a routine, and only targeting allows Chase to move and
 * jump. The dead flag stops all of this, both for a real death and for the wait before a respawn.
 * Dead and Respawn set it, and RespawnCor clears it once the enemy is back at its start.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A ground enemy: asleep until the player is in its zone, it spots the player, chases after 1 s,
/// jumps at obstacles and towards higher targets, gives up when the player hides within 1 unit,
/// and dies on "Trap" contacts. It never hurts the player itself: its colliders' tag does.
/// </summary>
public sealed class EnemyRun : Component
{
    private const float GroundProbeRadius = 0.07f;
    private const float SightDistance = 10f;
    private const float ObstacleDistance = 1f;
    private const float GiveUpDistance = 1f;
    private const float NearTargetDistance = 4f;
    private const float SpottedDelay = 1f;
    private const float JumpCooldownSeconds = 0.6f;
    private const float DestroyDelay = 1f;
    private const float RespawnDelay = 2f;

    /// <summary>Running speed while chasing, units/s.</summary>
    public float speed;
    /// <summary>Vertical speed a jump adds, units/s.</summary>
    public float jumpForce;
    public Transform? groundCheck;
    public bool respawnOnPlayerDead;
    public bool respawnOnDead;
    public bool right = true;
    private EventHook? onDead;
    /// <summary>
    /// True while the player is in the trigger zone. Outside it FixedUpdate returns at once, so
    /// flags and target keep their last values.
    /// </summary>
    public bool updateInfo;
    public bool targeting;
    public bool see;
    public Animator? anim;
    public RigidBody? rb;
    public Player? player;
    public bool jumpWait;
    public bool ground;
    /// <summary>Where the enemy runs to; the zero vector means no target.</summary>
    public Vector2 targetPos;
    public Vector2 startPos;
    public bool dead;
    public int groundMasks;

    /// <summary>Invoked once at each death.</summary>
    public EventHook OnDead => onDead ??= new EventHook();

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        rb = GetComponent<RigidBody>();
        var p = transform.position;
        startPos = new Vector2(p.X, p.Y);
        // One mask serves the ground probe, the sight ray and the obstacle ray, so the player can
        // be seen only if its collider is on one of these layers.
        groundMasks = World.Physics.GetMask("Default", "Ground", "EnemyPlatform");
    }

    protected override void Start()
    {
        player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        // Owned by this enemy, so the hook skips it once the enemy is destroyed.
        if (respawnOnPlayerDead && player is not null) player.OnDead.AddListener(Respawn, this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) updateInfo = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) updateInfo = false;
    }

    protected override void FixedUpdate()
    {
        if (dead || !updateInfo || player is null) return;
        var physics = World.Physics;
        var own = transform.position;
        var pos = new Vector2(own.X, own.Y);
        var playerPos3 = player.transform.position;
        var playerPos = new Vector2(playerPos3.X, playerPos3.Y);

        var probe = groundCheck is null ? pos : groundCheck.position.XY();
        // Refreshed before Chase, because Jump relies on it in the same step.
        ground = physics.OverlapCircle(probe, GroundProbeRadius, groundMasks) is not null;

        var look = VectorMath.Normalized(playerPos3 - own);
        var sight = physics.Raycast(pos, new Vector2(look.X, look.Y), SightDistance, groundMasks);
        bool inSight = sight.hit && sight.collider is not null && sight.collider.gameObject.CompareTag(Tags.Player);

        if (inSight)
        {
            // The target follows the player as long as the ray reaches it; the first sighting only
            // sets see and starts the delay.
            if (see) targetPos = playerPos;
            else
            {
                see = true;
                if (!targeting) _targeting.Start();
            }
        }
        else
        {
            // Leaves see set when sight is lost during the spotting delay, so that a new sighting
            // does not start a second delay.
            if (!targeting) return;
            see = false;
            // Sight was lost before any target was stored, so the chase begins from where the
            // player is now.
            if (targetPos == Vector2.Zero) targetPos = playerPos;
            // Compares x only, so a player hidden right above or below also counts: from x = 5 the
            // enemy gives up at 5.5 but not at 6.
            if (playerPos.X > pos.X - GiveUpDistance && playerPos.X < pos.X + GiveUpDistance)
            {
                targetPos = Vector2.Zero;
                targeting = false;
                see = false;
                anim?.SetTrigger("Idle");
            }
        }

        if (targeting) Chase(pos);
    }

    private void Chase(Vector2 pos)
    {
        if (targetPos == Vector2.Zero) return;
        float direction = targetPos.X < pos.X ? -1f : 1f;
        if (direction < 0 && right)
        {
            right = false;
            // Replaces the whole scale, so the enemy is always drawn at size 1; right has to
            // change along with it.
            transform.localScale = new Vector3(-1f, 1f, 1f);
        }
        else if (direction > 0 && !right)
        {
            right = true;
            transform.localScale = new Vector3(1f, 1f, 1f);
        }

        var ahead = World.Physics.Raycast(pos, new Vector2(direction, 0f), ObstacleDistance, groundMasks);
        // The player is not an obstacle to jump over, but a hit without a collider is.
        bool blocked = ahead.hit && (ahead.collider is null || !ahead.collider.gameObject.CompareTag(Tags.Player));

        bool near = targetPos.X > pos.X - NearTargetDistance && targetPos.X < pos.X + NearTargetDistance;
        // From (0, 0) a target at (3, 2) causes a jump, while one at (5, 2) does so only if
        // something blocks the way.
        if (blocked || (near && targetPos.Y > pos.Y)) Jump();

        // Sets the horizontal speed alone and keeps the vertical one, which Jump may just have
        // raised.
        if (rb is not null) rb.velocity = new Vector2(direction * speed, rb.velocity.Y);
    }

    /// <summary>
    /// Adds to the vertical speed instead of setting it, so jumps in quick succession would stack.
    /// The 0.6 s cooldown prevents that while the probe may still touch the ground after take-off.
    /// </summary>
    private void Jump()
    {
        if (jumpWait || !ground) return;
        _jumpCooldown.Start();
        if (rb is not null) rb.velocity = new Vector2(rb.velocity.X, rb.velocity.Y + jumpForce);
    }

    private readonly RoutinePool _jumpCooldown, _targeting, _respawn;

    public EnemyRun()
    {
        _jumpCooldown = new RoutinePool(this, JumpCooldown);
        _targeting = new RoutinePool(this, TargetingCor);
        _respawn = new RoutinePool(this, RespawnCor);
    }

    private bool JumpCooldown(int step, out Wait wait)
    {
        wait = Wait.Seconds(JumpCooldownSeconds);
        jumpWait = step == 0;
        return step == 0;
    }

    private bool TargetingCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(SpottedDelay);
        if (step > 0)
        {
            targeting = true;
            return false;
        }
        anim?.SetTrigger("Target");
        return true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Several contact points of one collision still make one death: Dead() ignores the rest.
        if (!dead && collision.gameObject.CompareTag(Tags.Trap)) Dead();
    }

    private void Dead()
    {
        if (dead) return;
        anim?.SetTrigger("Dead");
        targetPos = Vector2.Zero;
        // FixedUpdate no longer steers a dead enemy, so its chase speed has to be removed here.
        if (rb is not null) rb.velocity = Vector2.Zero;
        // Set before the listeners run, so a Respawn or Dead called from one of them finds the
        // enemy already dead.
        dead = true;
        onDead?.Invoke();
        targeting = false;
        see = false;
        if (respawnOnDead) Respawn();
        else Destroy(gameObject, DestroyDelay);
    }

    /// <summary>Sends the enemy back to its start: at once frozen, back and watching 2 s later.</summary>
    [Bindable]
    public void Respawn()
    {
        // Also reached from Dead, and leaves out the Idle trigger so that the Dead animation is
        // not cut off.
        if (dead)
        {
            // Nothing to start: either the enemy is about to be destroyed or an earlier Respawn is
            // still waiting to bring it back.
            if (!respawnOnDead) return;
            targetPos = Vector2.Zero;
            if (rb is not null) rb.velocity = Vector2.Zero;
            _respawn.Start();
            return;
        }
        targetPos = Vector2.Zero;
        if (rb is not null) rb.velocity = Vector2.Zero;
        targeting = false;
        see = false;
        // Borrowed as a freeze: OnDead is not invoked, and RespawnCor lifts it after 2 s.
        dead = true;
        anim?.SetTrigger("Idle");
        _respawn.Start();
    }

    private bool RespawnCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(RespawnDelay);
        if (step == 0) return true;
        transform.position = new Vector3(startPos.X, startPos.Y, 0f);
        dead = false;
        // Cleared again because a spotting delay pending when the enemy was frozen runs out within
        // 1 s and sets targeting during the wait.
        targeting = false;
        see = false;
        targetPos = Vector2.Zero;
        if (rb is not null) rb.velocity = Vector2.Zero;
        return false;
    }
}
