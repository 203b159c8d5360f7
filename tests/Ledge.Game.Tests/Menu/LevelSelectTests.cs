/*
 * Checks the level list of the main menu: button colours, links between buttons, locks, medals,
 * times and the choice of difficulty. The colour tests call LvlButton.ColorOf directly, while the
 * others boot a MenuWorld, change its save and then trigger a redraw through ChangeDifficulty1 or
 * ChangeDifficulty2. A change to the save shows on the buttons only after such a redraw. Whether
 * the save file exists serves as proof that a choice was or was not stored.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>
/// Pins the colour of a level number. Neighbouring levels differ by 0.1 or 0.2 in one channel at
/// most; levels 13 and 14 share a colour.
/// </summary>
public class LevelButtonColourTests
{
    [Theory]
    [InlineData(1, 0.70f, 0.60f, 0.70f)]
    [InlineData(2, 0.60f, 0.60f, 0.70f)]
    [InlineData(3, 0.50f, 0.60f, 0.70f)]
    [InlineData(4, 0.40f, 0.60f, 0.70f)]
    [InlineData(5, 0.40f, 0.50f, 0.70f)]
    [InlineData(6, 0.40f, 0.40f, 0.70f)]
    [InlineData(7, 0.40f, 0.40f, 0.60f)]
    [InlineData(8, 0.40f, 0.40f, 0.50f)]
    [InlineData(9, 0.60f, 0.40f, 0.50f)]
    [InlineData(10, 0.80f, 0.40f, 0.50f)]
    [InlineData(11, 1.00f, 0.40f, 0.50f)]
    [InlineData(12, 1.00f, 0.60f, 0.50f)]
    [InlineData(13, 1.00f, 0.60f, 0.70f)]
    [InlineData(14, 1.00f, 0.60f, 0.70f)]
    [InlineData(15, 0.90f, 0.60f, 0.70f)]
    [InlineData(16, 0.80f, 0.60f, 0.70f)]
    public void Each_level_button_takes_its_colour_from_the_single_precision_walk(int level, float r, float g, float b)
    {
        // The tolerance of 0.005 is far below the smallest step of 0.1, so it forgives rounding
        // but not a missed step. Alpha has to be exactly 1.
        var c = LvlButton.ColorOf(level);
        Assert.Equal(r, c.r, 0.005f);
        Assert.Equal(g, c.g, 0.005f);
        Assert.Equal(b, c.b, 0.005f);
        Assert.Equal(1f, c.a);
    }

    /// <summary>
    /// Compares without a tolerance. Each expected value is the float just below the round one,
    /// such as 0.39999998 for 0.4, so a table of round literals would pass the theory above and
    /// fail here.
    /// </summary>
    [Fact]
    public void Red_turns_just_under_the_round_values_as_single_precision_gives_them()
    {
        Assert.Equal(0.39999998f, LvlButton.ColorOf(4).r);
        Assert.Equal(0.59999996f, LvlButton.ColorOf(9).r);
        Assert.Equal(0.79999995f, LvlButton.ColorOf(10).r);
        Assert.Equal(0.99999994f, LvlButton.ColorOf(11).r);
    }

    [Fact]
    public void From_level_13_the_colours_repeat_every_16_levels()
    {
        // Covers levels 13 to 44 against 29 to 60, which is two full periods.
        for (int level = 13; level < 13 + 32; level++)
        {
            var a = LvlButton.ColorOf(level);
            var b = LvlButton.ColorOf(level + 16);
            Assert.True(MathF.Abs(a.r - b.r) < 0.005f && MathF.Abs(a.g - b.g) < 0.005f && MathF.Abs(a.b - b.b) < 0.005f,
                $"level {level} {a} and level {level + 16} {b}");
        }
    }
}

public class LevelSelectTests
{
    /// <summary>
    /// The stored adult birth date lets the menu load during Boot; without one it waits at the
    /// privacy window and makes no level buttons.
    /// </summary>
    private static MenuWorld Loaded() => new MenuWorld(preferences: MenuWorld.Adult).Boot();

    private static Button ButtonOf(MenuWorld menu, int i) => menu.LevelButton(i).GetComponent<Button>()!;
    /// <summary>
    /// A level button's children are found by position: 0 is the number, 1 the medal panel, 2 the
    /// time label. Inside the panel, icon 0 is the bonus medal, 1 the finish medal and 2 the time
    /// medal. Reordering the prefab breaks these helpers.
    /// </summary>
    private static GameObject Panel(MenuWorld menu, int i) => menu.LevelButton(i).transform.GetChild(1).gameObject;
    private static Color Icon(MenuWorld menu, int i, int icon) => Panel(menu, i).transform.GetChild(icon).gameObject.GetComponent<Image>()!.color;
    private static string TimeLabel(MenuWorld menu, int i) => menu.LevelButton(i).transform.GetChild(2).gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_list_has_one_numbered_coloured_button_per_level_in_its_slot()
    {
        using var menu = Loaded();
        var slots = menu.Menu.lvlSpawnPos!;
        Assert.Equal(11, slots.childCount);
        for (int i = 0; i < 11; i++)
        {
            // Exactly one child per slot shows that no button was made twice or put into a
            // neighbour's slot.
            Assert.Equal(1, slots.GetChild(i).childCount);
            var copy = menu.LevelButton(i);
            Assert.Equal((i + 1).ToString(), copy.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
            var lvl = copy.GetComponent<LvlButton>()!;
            // Slots count from 0 but level ids from 1, so slot 0 holds level 1.
            Assert.Equal(i + 1, lvl.id);
            Assert.Same(menu.Menu, lvl.ui);
            Assert.Equal(LvlButton.ColorOf(i + 1), ButtonOf(menu, i).normalColor);
        }
        Assert.Same(ButtonOf(menu, 10), menu.Menu.backLvlButton);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_buttons_link_to_their_neighbours_and_the_menu_links_down_to_the_first(bool child)
    {
        // The headless clock stands in 2026, so 2018 gives a child and 1990 an adult.
        var born = child ? new DateTime(2018, 1, 1) : new DateTime(1990, 1, 1);
        using var menu = new MenuWorld(preferences: MenuWorld.BornOn(born)).Boot();
        var m = menu.Menu;
        var first = ButtonOf(menu, 0);
        for (int i = 0; i < 11; i++)
        {
            var b = ButtonOf(menu, i);
            Assert.Same(m.backButton, b.selectOnUp);
            Assert.Same(m.shopButton, b.selectOnDown);
            // The row does not wrap: the first button has no left neighbour and the last has no
            // right one.
            Assert.Same(i == 0 ? null : ButtonOf(menu, i - 1), b.selectOnLeft);
            Assert.Same(i == 10 ? null : ButtonOf(menu, i + 1), b.selectOnRight);
        }
        Assert.Same(first, m.backButton!.selectOnDown);
        Assert.Same(first, m.difficultyButton!.selectOnDown);
        Assert.Same(first, m.shopButton!.selectOnUp);
        // For a child the record button gets no link up into the list.
        Assert.Same(child ? null : first, m.recordButton!.selectOnUp);

        // Opening the level window has to move the focus to level 1, or a pad would have no
        // starting point in the list.
        m.playButton!.OnClick.Invoke();
        Assert.True(first.isSelected);
    }

    [Fact]
    public void A_new_save_opens_level_one_and_locks_the_rest_with_no_medals()
    {
        using var menu = Loaded();
        Assert.True(ButtonOf(menu, 0).interactable);
        for (int i = 1; i < 11; i++) Assert.False(ButtonOf(menu, i).interactable);
        for (int i = 0; i < 11; i++)
        {
            Assert.False(Panel(menu, i).activeSelf);
            Assert.Equal("", TimeLabel(menu, i));
        }
        Assert.Equal(0, menu.Menu.medalsCount);
        Assert.Equal("0", menu.Get<Text>("Canvas/Medals").text);
        Assert.Equal("Easy", menu.Get<Text>("Canvas/Difficulty/Label").text);
    }

    [Fact]
    public void Finished_levels_count_a_medal_each_plus_bonus_medals_plus_times_strictly_under_target()
    {
        using var menu = Loaded();
        var save = menu.Save;
        var m = menu.Menu;
        // The medals on Normal add up to 6: three for finished levels 1 to 3, two for the bonuses
        // of levels 1 and 3, and one for the time of level 2. The arrays are indexed by level
        // number, so index 1 is level 1.
        save.lvlFinished2 = 3;
        save.lvlMedalBonus2[1] = true;
        save.lvlMedalBonus2[3] = true;
        save.lvlSpeedrunTime2[1] = 32f;   // equal to level 1's target: no medal
        save.lvlSpeedrunTime2[2] = 17.5f; // under level 2's 18
        // level 3: no recorded time
        save.lvlMedalBonus2[5] = true;    // beyond progress: does not count
        // Choosing id 1 switches to Normal and redraws, which is when the values set above are
        // counted.
        m.ChangeDifficulty1(1);

        Assert.Equal(6, m.medalsCount);
        Assert.Equal("6", menu.Get<Text>("Canvas/Medals").text);
        Assert.Equal("Normal", menu.Get<Text>("Canvas/Difficulty/Label").text);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(ButtonOf(menu, i).interactable);
            Assert.True(Panel(menu, i).activeSelf);
            Assert.Equal(m.medalColor, Icon(menu, i, 1));
        }
        // Only the bonus icons of levels 1 and 3 are lit; the time icon is lit for level 2 alone.
        Assert.Equal(m.medalColor, Icon(menu, 0, 0));
        Assert.Equal(m.medalColorStandart, Icon(menu, 1, 0));
        Assert.Equal(m.medalColor, Icon(menu, 2, 0));
        Assert.Equal(m.medalColorStandart, Icon(menu, 0, 2));
        Assert.Equal(m.medalColor, Icon(menu, 1, 2));
        Assert.Equal(m.medalColorStandart, Icon(menu, 2, 2));
        Assert.Equal(TimeFormat.Format(32f), TimeLabel(menu, 0));
        Assert.Equal(TimeFormat.Format(17.5f), TimeLabel(menu, 1));
        Assert.Equal("", TimeLabel(menu, 2));

        // Level 4 follows the last finished one, so it is open but shows no medals yet; level 5
        // stays locked even though its bonus is set.
        Assert.True(ButtonOf(menu, 3).interactable);
        Assert.False(Panel(menu, 3).activeSelf);
        Assert.False(ButtonOf(menu, 4).interactable);
    }

    [Fact]
    public void Progress_through_every_level_leaves_none_marked_next()
    {
        using var menu = Loaded();
        // With all 11 levels finished there is no twelfth button to open, so the redraw has to
        // stop at the end of the list. No bonus or time is set, which leaves one medal per level.
        menu.Save.lvlFinished1 = 11;
        menu.Menu.ChangeDifficulty2(false);
        for (int i = 0; i < 11; i++) Assert.True(Panel(menu, i).activeSelf);
        Assert.Equal(11, menu.Menu.medalsCount);
    }

    /// <summary>
    /// The limit is 7, from 12 scenes (the menu and 11 levels) minus 5, so progress 6 is refused
    /// and 7 accepted. Adding a scene moves the limit and these rows with it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(3, 6, false)]
    [InlineData(3, 7, true)]
    [InlineData(3, 11, true)]
    public void Hardcore_waits_for_Advanced_progress_of_the_scene_count_minus_five_and_the_others_are_always_open(
        int id, int advancedProgress, bool accepted)
    {
        using var menu = Loaded();
        var m = menu.Menu;
        menu.Save.lvlFinished3 = advancedProgress;
        m.ChangeDifficulty1(id);

        // The requested id is kept even when the choice is refused; only the stats, the save and
        // the label stay as they were.
        Assert.Equal(id, m.changeDifficultyId);
        Assert.Equal(!accepted, menu.Object("Canvas/Hardcore").activeSelf);
        // An accepted choice writes the save at once, while a refusal leaves no file behind.
        Assert.Equal(accepted, File.Exists(menu.Save.FullPath));
        var shown = accepted ? (GameStats.Difficulty)id : GameStats.Difficulty.Easy;
        Assert.Equal(shown, menu.Stats.difficulty);
        Assert.Equal(shown, menu.Save.difficulty);
        Assert.Equal(shown.ToString(), menu.Get<Text>("Canvas/Difficulty/Label").text);
        // The focus follows the outcome: to the difficulty button, or to the back button of the
        // Hardcore window that a refusal opens.
        Assert.True(accepted ? m.difficultyButton!.isSelected : m.backButtonInHardcore!.isSelected);
    }

    [Fact]
    public void A_refused_Hardcore_is_applied_by_a_later_redraw_that_sets_it()
    {
        using var menu = Loaded();
        // No Advanced progress is set, so this is refused but leaves id 3 as the chosen one. The
        // call with true then applies that id without checking the progress again.
        menu.Menu.ChangeDifficulty1(3);
        menu.Menu.ChangeDifficulty2(true);
        Assert.Equal(GameStats.Difficulty.Hardcore, menu.Stats.difficulty);
        Assert.Equal(GameStats.Difficulty.Hardcore, menu.Save.difficulty);
    }

    [Fact]
    public void A_language_change_redraws_the_list_without_writing_the_save()
    {
        using var menu = Loaded();
        menu.Menu.SetLocalization("Russian");
        Assert.Equal("Р-Easy", menu.Get<Text>("Canvas/Difficulty/Label").text);
        Assert.Equal("Р-Hero", menu.Get<Text>("Canvas/Skins/Name").text);
        Assert.Equal("Р1", menu.Menu.childMonth!.options[0]);
        Assert.Equal("Russian", menu.World.Preferences.GetString("Language"));
        // A redraw for a new language must not save. The difficulty change below does write the
        // file, which shows that saving works in this world.
        Assert.False(File.Exists(menu.Save.FullPath));
        menu.Menu.ChangeDifficulty1(2);
        Assert.True(File.Exists(menu.Save.FullPath));
    }

    [Fact]
    public void A_difficulty_with_no_text_in_the_table_shows_an_empty_label()
    {
        using var menu = Loaded();
        // The new table has no text for Easy, and the label has to become empty instead of keeping
        // its old text.
        menu.World.Localization = new Localization("Localization");
        menu.Menu.ChangeDifficulty2(false);
        Assert.Equal("", menu.Get<Text>("Canvas/Difficulty/Label").text);
    }

    [Fact]
    public void Two_level_clicks_within_the_blackout_start_only_the_first_level()
    {
        using var menu = Loaded();
        // Progress 5 opens levels 2 and 4, the two that are clicked below.
        menu.Save.lvlFinished1 = 5;
        menu.Menu.ChangeDifficulty2(false);
        ButtonOf(menu, 1).OnClick.Invoke();
        Assert.False(menu.Menu.active);
        // The blackout lasts 2 seconds from the first click. The second click comes at 1.0, the
        // menu is still there at 1.9 and level 2 is loaded at 2.1. A load from the second click
        // would be due at 3.0, so the last check at 4.1 would catch it.
        menu.Run(1f);
        ButtonOf(menu, 3).OnClick.Invoke();
        menu.Run(0.9f);
        Assert.Equal(0, menu.World.CurrentSceneIndex);
        menu.Run(0.2f);
        Assert.Equal(2, menu.World.CurrentSceneIndex);
        menu.Run(2f);
        Assert.Equal(2, menu.World.CurrentSceneIndex);
    }

    [Fact]
    public void A_saved_difficulty_outside_the_four_shows_Easy_and_an_unknown_choice_is_ignored()
    {
        // Create is used in place of Boot so that the bad difficulty is in the save before the
        // first step loads the menu.
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Create();
        menu.Save.difficulty = (GameStats.Difficulty)7;
        menu.Step();
        Assert.True(menu.Menu.active);
        Assert.Equal(0, menu.Menu.changeDifficultyId);
        Assert.Equal("Easy", menu.Get<Text>("Canvas/Difficulty/Label").text);
        // An id outside the four changes nothing and saves nothing, unlike a refused Hardcore,
        // which keeps its id.
        menu.Menu.ChangeDifficulty1(9);
        Assert.Equal(0, menu.Menu.changeDifficultyId);
        Assert.False(File.Exists(menu.Save.FullPath));
    }
}
