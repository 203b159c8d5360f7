using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The level's bonus medal: picked up by touch, lost on a hit until a checkpoint or the finish secures it.</summary>
public sealed class BonusMedal : Component
{
    public bool claim;
    public bool save;
    public Animator? anim;
    public Animator? animPlayerParticle;
    public SoundSource? audioSource;
    /// <summary>Played when a hit loses the carried medal.</summary>
    public SoundSource? audioLost;
    public ParticleSystem? particle;

    private GameObject? _carriedEffect;
    private Routine? _hideEffect;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        audioSource = GetComponent<SoundSource>();
        if (transform.childCount > 0) particle = transform.GetChild(0).gameObject.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        _carriedEffect = FindWithTag(Tags.BonusMedalParticle);
        animPlayerParticle = _carriedEffect?.GetComponent<Animator>();
        _carriedEffect?.SetActive(false);
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is not null && stats.speedRun) anim?.SetTrigger("Exit");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (claim || !other.gameObject.CompareTag(Tags.Player)) return;
        claim = true;
        anim?.SetTrigger("Claim");
        audioSource?.Play();
        particle?.Play();
        // A pick-up within 2 s of a loss must not be hidden by the loss's pending hide.
        if (_hideEffect is not null) { StopRoutine(_hideEffect); _hideEffect = null; }
        _carriedEffect?.SetActive(true);
    }

    /// <summary>A hit loses a carried, unsecured medal: it returns to its place.</summary>
    public void Back()
    {
        if (save || !claim) return;
        claim = false;
        anim?.SetTrigger("Back");
        audioLost?.Play();
        animPlayerParticle?.SetTrigger("Break");
        _hideEffect = _hide.Start();
    }

    private readonly RoutinePool _hide;

    public BonusMedal()
    {
        _hide = new RoutinePool(this, HideEffect);
    }

    private bool HideEffect(int step, out Wait wait)
    {
        wait = Wait.Seconds(2f);
        if (step == 0) return true;
        _carriedEffect?.SetActive(false);
        _hideEffect = null;
        return false;
    }

    /// <summary>Secures the carried medal for the rest of the visit.</summary>
    public void Save()
    {
        animPlayerParticle?.SetTrigger("Save");
        save = true;
    }
}
