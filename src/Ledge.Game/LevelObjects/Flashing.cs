using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Marks something that flashes (a storm cloud's lightning, a turret's muzzle flash). With reduce flashing on, its
/// animator and its flash stand still, so it is drawn steady. The first level with lightning shows the one-time
/// photosensitivity note.
/// </summary>
public sealed class Flashing : Component
{
    /// <summary>The flash itself (a burst of light), hidden while flashing is reduced.</summary>
    public GameObject? flash;
    /// <summary>Lightning-like: the first level holding one shows the photosensitivity note (a muzzle flash does not).</summary>
    public bool note = true;

    private Animator? _anim;
    private GameSettings? _settings;
    private bool _reduced;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _settings = GameSettings.Of(World);
    }

    protected override void Start()
    {
        Apply(_settings!.ReduceFlashing);
        if (note && !_settings.FlashNoteShown && _settings.Interactive) OptionsScreen.Of(World).ShowFlashNote();
    }

    protected override void Update()
    {
        if (_settings!.ReduceFlashing != _reduced) Apply(_settings.ReduceFlashing);
    }

    private void Apply(bool reduce)
    {
        _reduced = reduce;
        if (_anim is not null) _anim.enabled = !reduce;
        if (reduce) flash?.SetActive(false);
    }
}
