using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The player character: input, running, facing, ground and wall probes, jumps, the run timer
/// (this file and Player.Movement.cs) and hit points, damage, death, respawn and the level end (Player.Health.cs).
/// </summary>
public sealed partial class Player : Component
{
    public float time;
    public bool goTime;
    public bool speedRun;
    public bool goIntro;
    public int hpMax;
    public int hp;
    public Vector2 spawnpointPos;
    public bool active;
    public float jumpForce = 7f;
    public float moveSpeed = 7f;
    public int jumpsCount = 1;
    public float forceX;
    public float forceY;
    public Transform? wallCheck;
    public Transform? groundCheck;
    public float groundRadius = 0.11f;
    public int jumps;
    public bool newJumpWait;
    public bool isStop;
    public bool isGround;
    public bool isWall;
    public bool isJump;
    public bool isJump2;
    public bool isDamage;
    public bool isDialoge;
    public bool facingRight = true;
    public bool jumpAnimSet;
    public Routine? damageCoolback;
    public PlayerContolols? input;

    public Player()
    {
        _jumpCooldown = new RoutinePool(this, JumpCooldown);
        // Every trap contact during the cooldown starts another one; a few overlap at the most.
        _damageCooldown = new RoutinePool(this, DamageCooldown, copies: 4);
        _dead = new RoutinePool(this, DeadCor);
        _start = new RoutinePool(this, StartSteps);
    }
    public RigidBody? rb;
    public CameraFollow2D? cam;
    public DialogManager? dialog;
    public GameStats? gameStats;
    public BonusMedal? bonusMedal;
    public Intro? intro;
    public UI? canvas;
    public SoundSource? audioJump;
    public SoundSource? audioRun;
    public SoundSource? audioDamage;
    public SoundSource? audioTouch;
    /// <summary>Played as the character reappears at the respawn point.</summary>
    public SoundSource? audioRespawn;
    public ParticleSystem? jumpParticle;
    public ParticleSystem? jumpWallParticle;
    public ParticleSystem? runParticle;
    public ParticleSystem? damageParticle;
    public ParticleSystem? respawnParticle;
    public Mask? playerMask;
    public Animator? anim;
    private EventHook? onDead;

    private GameSettings? _settings;
    /// <summary>The level's end has begun: the finish sequence runs and pausing is refused.</summary>
    public bool finished { get; private set; }

    private int _groundMask;
    private int _wallMask;

    /// <summary>The death hook; listeners (running enemies) are added at run time.</summary>
    public EventHook OnDead => onDead ??= new EventHook();

    protected override void Awake()
    {
        rb = GetComponent<RigidBody>();
        anim = GetComponent<Animator>();
        cam = FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow2D>();
        canvas = FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
        bonusMedal = FindWithTag(Tags.Medal)?.GetComponent<BonusMedal>();
        dialog = canvas?.dialogManager;
        gameStats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();

        hp = hpMax = HitPointsFor(gameStats?.difficulty ?? GameStats.Difficulty.Easy);
        speedRun = gameStats?.speedRun ?? false;

        _settings = GameSettings.Of(World);
        input = new PlayerContolols(World.Input);
        input.Player.Jump.performed += _ => Jump();
        input.Player.Dialog.performed += _ => CheckDialog();
        input.Player.Menu.performed += _ => canvas?.MenuPad();
        input.Player.Retry.performed += _ => canvas?.RetryPad();

        gameStats?.SetLvl();

        _groundMask = World.Physics.GetMask("Ground", "Platform");
        _wallMask = World.Physics.GetMask("Ground");
    }

    protected override void OnEnable() => input?.Enable();
    protected override void OnDisable() => input?.Disable();

    protected override void Start()
    {
        var p = transform.position;
        spawnpointPos = new Vector2(p.X, p.Y);
        var introObject = FindWithTag(Tags.Intro);
        if (introObject is null || (gameStats?.speedRun ?? false))
        {
            StartCor();
        }
        else
        {
            intro = introObject.GetComponent<Intro>();
            goIntro = true;
            active = false;
        }
        canvas?.SetMaxHP(hpMax);
    }

    private readonly RoutinePool _start;

    /// <summary>Starts the start of play: the mask opens, and 2 s later control and the run timer begin.</summary>
    public Routine StartCor() => _start.Start();

    private bool StartSteps(int step, out Wait wait)
    {
        wait = Wait.Seconds(2f);
        if (step == 0)
        {
            goIntro = false;
            playerMask?.Open();
            return true;
        }
        goTime = true;
        active = true;
        return false;
    }

    protected override void Update()
    {
        if (!isDamage && active && !isDialoge)
        {
            float v = input!.Player.Move.ReadValue();
            if ((v < -0.05f && facingRight) || (v > 0.05f && !facingRight)) Flip();
        }
        if (goTime)
        {
            time += Time.deltaTime;
            if (speedRun) canvas?.TimeUpd(time);
        }
    }

    /// <summary>A trampoline launch counts as the first jump.</summary>
    public void OneJumpAdd()
    {
        if (jumps == 0) jumps = 1;
    }

    public static int HitPointsFor(GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => 4,
        GameStats.Difficulty.Normal => 3,
        GameStats.Difficulty.Advanced => 2,
        GameStats.Difficulty.Hardcore => 1,
        _ => 0,
    };
}
