using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Shows the text of a localisation key on the object's label (on screen or in the level), and follows the language when it changes.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The key in the table "Localization", such as "Intro.1".</summary>
    public string key = "";

    private Text? _label;
    private TextLabel? _worldLabel;
    private Localization? _table;
    private Action? _refresh;

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        _worldLabel = GetComponent<TextLabel>();
        _refresh = Refresh;
        Refresh();
    }

    protected override void OnEnable()
    {
        // The table may have been swapped or its language changed while hidden.
        Unsubscribe();
        _table = World.Localization;
        _table.LanguageChanged += _refresh;
        Refresh();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_table is not null) _table.LanguageChanged -= _refresh;
        _table = null;
    }

    private void Refresh()
    {
        if (key.Length == 0) return;
        if (_label is not null) _label.text = World.Localization.Get(key);
        if (_worldLabel is not null) _worldLabel.text = World.Localization.Get(key);
    }
}
