using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

// Speedrun tools in the menu: the full-game run (once every level is finished on the difficulty on show), watching
// the best run of the level last chosen in the list (or of the full run), and the small speedrun settings window.
public sealed partial class UIMenu
{
    public Button? fullRunButton;
    public Button? watchButton;
    public Text? ghostState;
    public Text? liveSplitState;
    public Text? liveSplitAddress;

    private Selectable? _watchFor;
    private string? _watchFile;

    private Speedruns Speedruns => World.GetService<Speedruns>();

    // The game-wide difficulty, which the list shows (a refused Hardcore choice changes neither) and a level is played on.
    private GameStats.Difficulty DifficultyOnShow => gameStats?.difficulty ?? GameStats.Difficulty.Easy;

    /// <summary>After a redraw of the list: the full run opens once every level is finished on the difficulty on show.</summary>
    private void DrawSpeedrunButtons()
    {
        if (save is null) return;
        fullRunButton?.gameObject.SetActive(lvls > 0 && save.FinishedFor(DifficultyOnShow) >= lvls);
        _watchFor = null;
        DrawWatchButton(null);
    }

    /// <summary>Follows the choice in the level list: the watch button names what it would play.</summary>
    private void FollowWatchChoice()
    {
        if (watchButton is null || !lvlsWindow) return;
        var ui = World.GetService<UiSystem>();
        // The pointer chooses by pointing, the keys and pad by moving the focus.
        var chosen = ui.lastInputWasPointer ? ui.hovered : ui.selected;
        if (chosen is null || ReferenceEquals(chosen, _watchFor) || ReferenceEquals(chosen, watchButton)) return;
        if (!ReferenceEquals(chosen, fullRunButton) && LevelOf(chosen) < 1) return;
        _watchFor = chosen;
        DrawWatchButton(chosen);
    }

    private int LevelOf(Selectable s)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (ReferenceEquals(_slots[i].button, s)) return i + 1;
        return 0;
    }

    private void DrawWatchButton(Selectable? chosen)
    {
        if (watchButton is null) return;
        string? file = null;
        string what = "";
        if (chosen is not null && ReferenceEquals(chosen, fullRunButton))
        {
            file = Speedruns.FullFile(DifficultyOnShow);
            what = World.Localization.GetOr("Speedrun.FullRun", "FULL RUN");
        }
        else if (chosen is not null && LevelOf(chosen) is > 0 and var level)
        {
            file = Speedruns.LevelFile(level, DifficultyOnShow);
            what = level.ToString(CultureInfo.InvariantCulture);
        }
        var stored = file is null ? StoredRun.None : Speedruns.StoredRunOf(file);
        _watchFile = stored == StoredRun.ThisContent ? file : null;
        watchButton.interactable = _watchFile is not null;
        if (watchButton.transform.childCount > 0 && watchButton.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
        {
            var loc = World.Localization;
            label.text = stored == StoredRun.OtherContent
                ? loc.GetOr("Speedrun.OtherContent", "Made on other content") + ": " + what
                : (loc.GetOr("Speedrun.Watch", "WATCH BEST RUN") + " " + what).TrimEnd();
        }
    }

    /// <summary>Starts a full-game run on the difficulty on show, from level 1, after the blackout.</summary>
    [Bindable]
    public void FullRun()
    {
        if (!active || save is null || lvls < 1 || save.FinishedFor(DifficultyOnShow) < lvls) return;
        active = false;
        Speedruns.BeginFullRun(DifficultyOnShow);
        StartRoutine(GoToLvl(1));
    }

    /// <summary>Asks for the timer program's host and port in the address window.</summary>
    [Bindable]
    public void EditLiveSplitAddress() => World.TryGetService<AddressWindow>()?.OpenLiveSplit();

    /// <summary>Plays the chosen best run in the window at the speed it was played; the host answers the request.</summary>
    [Bindable]
    public void WatchBestRun()
    {
        if (!active || _watchFile is null) return;
        Speedruns.RequestWatch(_watchFile);
    }

    // ---- the speedrun settings window ----------------------------------------------------------

    /// <summary>Shows the settings as they stand (the window opening calls it).</summary>
    [Bindable]
    public void SpeedrunSettings()
    {
        var prefs = World.Preferences;
        SetState(ghostState, Ghost.Enabled(World));
        SetState(liveSplitState, LiveSplitSettings.Enabled(prefs));
        liveSplitAddress?.SetChars(LiveSplitSettings.Host(prefs) + ":" + LiveSplitSettings.Port(prefs).ToString(CultureInfo.InvariantCulture));
    }

    [Bindable]
    public void ToggleGhost()
    {
        World.Preferences.SetInt(Ghost.EnabledKey, Ghost.Enabled(World) ? 0 : 1);
        World.Preferences.Save();
        SpeedrunSettings();
    }

    [Bindable]
    public void ToggleLiveSplit()
    {
        var prefs = World.Preferences;
        prefs.SetInt(LiveSplitSettings.EnabledKey, LiveSplitSettings.Enabled(prefs) ? 0 : 1);
        prefs.Save();
        Speedruns.ApplyLiveSplitSettings();
        SpeedrunSettings();
    }

    private void SetState(Text? label, bool on)
    {
        if (label is not null) label.text = on ? World.Localization.GetOr("Speedrun.On", "ON") : World.Localization.GetOr("Speedrun.Off", "OFF");
    }
}
