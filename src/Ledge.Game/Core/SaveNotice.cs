using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Tells the player their progress is not being kept: for a while after a save fails ("Save.Failed"), and for the
/// whole run when another copy of the game holds the data folder ("Save.InUse"). Sits on a label of the HUD and of
/// the menu; empty otherwise.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string FailedKey = "Save.Failed";
    public const string InUseKey = "Save.InUse";
    /// <summary>Seconds a failed save stays told.</summary>
    public float showFor = 6f;

    private Text? _label;
    private Save? _save;
    private string? _shown;
    private string? _shownIn;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Start()
    {
        _save = FindWithTag(Tags.Save)?.GetComponent<Save>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_label is null) return;
        _save?.TakeBackgroundResult();
        string? key = World.Options.SavingDisabled ? InUseKey
            : _save is { saveFailed: true } s && World.Time.realtimeSinceStartup - s.saveFailedAt < showFor ? FailedKey
            : null;
        var language = World.Localization.CurrentLanguage;
        if (ReferenceEquals(key, _shown) && ReferenceEquals(language, _shownIn)) return;
        _shown = key;
        _shownIn = language;
        if (key is null) _label.Clear();
        else _label.text = World.Localization.Get(key);
    }
}
