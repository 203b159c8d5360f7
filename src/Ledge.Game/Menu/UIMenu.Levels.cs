using System.Globalization;
using System.Numerics;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

// The level list and the difficulty choice: one button per level, drawn for the difficulty on show, and the medal
// count of that difficulty, which is the skin chooser's budget.
public sealed partial class UIMenu
{
    /// <summary>The keys of the difficulty names, by difficulty (the content check asks the table for each).</summary>
    internal static readonly string[] DifficultyKeys =
        { "Settings.Difficulty.Easy", "Settings.Difficulty.Normal", "Settings.Difficulty.Advanced", "Settings.Difficulty.Hardcore" };

    private const int Hardcore = (int)GameStats.Difficulty.Hardcore;

    private SpeedrunsTime? _targets;
    private LevelSlot[] _slots = Array.Empty<LevelSlot>();

    /// <summary>The parts of one level button that a redraw touches (template children 0, 1 and 2).</summary>
    private readonly record struct LevelSlot(Button? button, GameObject? panel, Image? bonusIcon, Image? finishIcon, Image? speedrunIcon, Text? time);

    /// <summary>Creates one copy of the level button template per level in its slot and links their navigation.</summary>
    private void BuildLevelList()
    {
        if (lvlTemplate is null || lvlSpawnPos is null || lvls <= 0)
        {
            if (lvls > 0) _log.LogError("The menu has no level button template or no slots for the level list.");
            return;
        }
        int count = lvls;
        if (lvlSpawnPos.childCount < count)
        {
            _log.LogError("The level list has {Slots} slots for {Levels} levels; the last levels get no button.", lvlSpawnPos.childCount, lvls);
            count = lvlSpawnPos.childCount;
        }
        _slots = new LevelSlot[count];
        for (int i = 0; i < count; i++)
        {
            int level = i + 1;
            var slot = lvlSpawnPos.GetChild(i);
            var copy = Instantiate(lvlTemplate, slot.position, Vector3.Zero, slot);
            ChildComponent<Text>(copy, 0)?.SetChars(level.ToString(CultureInfo.InvariantCulture));
            copy.GetComponent<LvlButton>()?.SetSetting(level, this);
            var button = copy.GetComponent<Button>();
            var panel = copy.transform.childCount > 1 ? copy.transform.GetChild(1).gameObject : null;
            _slots[i] = new LevelSlot(button, panel,
                panel is null ? null : ChildComponent<Image>(panel, 0),
                panel is null ? null : ChildComponent<Image>(panel, 1),
                panel is null ? null : ChildComponent<Image>(panel, 2),
                ChildComponent<Text>(copy, 2));
            if (button is null) continue;
            if (backLvlButton is not null)
            {
                button.selectOnUp = backButton;
                button.selectOnDown = shopButton;
                button.selectOnLeft = backLvlButton;
                button.selectOnRight = null;
                button.wrapAround = false;
                backLvlButton.selectOnUp = backButton;
                backLvlButton.selectOnDown = shopButton;
                backLvlButton.selectOnRight = button;
            }
            backLvlButton = button;
        }
        if (FirstLevelButton is not { } first) return;
        if (backButton is not null) backButton.selectOnDown = first;
        if (difficultyButton is not null) difficultyButton.selectOnDown = first;
        if (shopButton is not null) shopButton.selectOnUp = first;
        if (!child && recordButton is not null) recordButton.selectOnUp = first;
    }

    private Button? FirstLevelButton => _slots.Length > 0 ? _slots[0].button : null;

    private void FocusFirstLevel() => FirstLevelButton?.Select();

    /// <summary>Writes difficulty <paramref name="d"/>'s name, in the current language, on the difficulty button.</summary>
    private void ShowDifficultyName(int d)
    {
        if (difficultyButton is not null && difficultyButton.transform.childCount > 0 &&
            difficultyButton.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = World.Localization.GetOr(DifficultyKeys[d], string.Empty);
    }

    /// <summary>
    /// Redraws the level list for <see cref="changeDifficultyId"/> and recounts the medals; with <paramref name="set"/>
    /// that difficulty first becomes the game-wide and the saved one (the save file is written).
    /// </summary>
    [Bindable]
    public void ChangeDifficulty2(bool set)
    {
        if (gameStats is null || save is null) return; // not loaded: there is no list to draw
        medalsCount = 0;
        int d = (uint)changeDifficultyId < (uint)DifficultyKeys.Length ? changeDifficultyId : 0;
        if (set)
        {
            gameStats.ChangeDifficulty(d);
            save.SetDifficulty();
            save.SaveGame();
        }
        ShowDifficultyName(d);

        var difficulty = (GameStats.Difficulty)d;
        int progress = Math.Max(0, save.FinishedFor(difficulty));
        bool[] medals = save.MedalsFor(difficulty) ?? Array.Empty<bool>();
        float[] targets = _targets?.Times() ?? Array.Empty<float>();
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.button is not null) s.button.interactable = i <= progress;
            if (i >= progress)
            {
                s.panel?.SetActive(false);
                s.time?.Clear();
                continue;
            }
            int level = i + 1;
            medalsCount++;
            s.panel?.SetActive(true);
            // Entries missing from the save or the target table count as none: no medal, no time.
            float best = save.BestTime(difficulty, level);
            float target = level < targets.Length ? targets[level] : 0f;
            bool bonus = level < medals.Length && medals[level];
            if (s.time is not null)
            {
                if (best != 0f) s.time.text = TimeFormat.Format(best);
                else s.time.Clear();
            }
            if (bonus) medalsCount++;
            SetIcon(s.bonusIcon, bonus);
            bool underTarget = best != 0f && best < target;
            if (underTarget) medalsCount++;
            SetIcon(s.speedrunIcon, underTarget);
            SetIcon(s.finishIcon, true);
        }
        medalsCountText?.SetChars(medalsCount.ToString(CultureInfo.InvariantCulture));
        DrawSpeedrunButtons();
        if (skins is not null)
        {
            skins.FindPlayerInPrefs();
            ViewSkin();
        }
    }

    /// <summary>
    /// Chooses a difficulty (0 Easy to 3 Hardcore). Hardcore is refused until Advanced progress reaches the number of
    /// scenes − 5; the refused choice is still kept in <see cref="changeDifficultyId"/>, so the Hardcore window can apply it.
    /// </summary>
    [Bindable]
    public void ChangeDifficulty1(int id)
    {
        if ((uint)id >= (uint)DifficultyKeys.Length)
        {
            _log.LogWarning("Difficulty {Id} is none of the four; the choice is ignored.", id);
            return;
        }
        if (save is null) return; // not loaded yet
        changeDifficultyId = id;
        int scenes = scene?.scenes ?? World.SceneCount;
        if (id == Hardcore && save.lvlFinished3 < scenes - 5)
        {
            hardcoreWindow?.Open();
            backButtonInHardcore?.Select();
            return;
        }
        ChangeDifficulty2(true);
        difficultyButton?.Select();
    }

    /// <summary>Starts the button's level after the blackout; a second click while leaving is ignored.</summary>
    public void OpenLvl(LvlButton button)
    {
        if (!active) return;
        active = false;
        StartRoutine(GoToLvl(button.id));
    }

    private void SetIcon(Image? icon, bool gold)
    {
        if (icon is not null) icon.color = gold ? medalColor : medalColorStandart;
    }

    private static T? ChildComponent<T>(GameObject parent, int index) where T : class =>
        parent.transform.childCount > index ? parent.transform.GetChild(index).gameObject.GetComponent<T>() : null;
}
