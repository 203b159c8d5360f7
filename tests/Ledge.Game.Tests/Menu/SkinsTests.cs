/*
 * Tests which skin the menu shows, which one it has chosen and what price it displays as the
 * player browses, changes difficulty or starts with a stored choice. A test boots a MenuWorld
 * through Loaded, drives it with the menu's own calls and reads the result back through Shown,
 * Price and Chosen. The shown and the chosen skin are tracked apart because they differ whenever
 * the shown one costs more medals than the player has. Medals have to be set before browsing,
 * since each browsing step decides at once whether the skin can be chosen.
 */
using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Menu;

public class SkinsTests
{
    /// <summary>
    /// The preferences are filled before Boot, so a stored skin is already there when the menu
    /// first reads it. The extra action runs after Adult and can therefore override what that set.
    /// </summary>
    private static MenuWorld Loaded(Action<Preferences>? more = null) =>
        new MenuWorld(preferences: p => { MenuWorld.Adult(p); more?.Invoke(p); }).Boot();

    /// <summary>Gives the difficulty on show this many medals: that many finished levels without bonus or times.</summary>
    private static void Medals(MenuWorld menu, int medals)
    {
        // Writing the save alone is not enough: the difficulty call after it makes the menu count
        // again, and the assertion stops a test from going on with a stale count.
        menu.Save.lvlFinished1 = medals;
        menu.Menu.ChangeDifficulty2(false);
        Assert.Equal(medals, menu.Menu.medalsCount);
    }

    private static string Shown(MenuWorld menu)
    {
        string? shown = null;
        foreach (var name in MenuWorld.SkinNames)
        {
            // Both preview groups must agree on every name, and a second active name fails on the
            // null check below, so the result stands for exactly one skin or for "none".
            bool a = menu.Object("Canvas/Skins/Prev/" + name).activeSelf;
            Assert.Equal(a, menu.Object("Canvas/Skins/Prev2/" + name).activeSelf);
            if (!a) continue;
            Assert.Null(shown);
            shown = name;
        }
        return shown ?? "none";
    }

    /// <summary>
    /// Gathers the price text, the medal icon, the error mark and whether Back can be pressed, so
    /// that one comparison catches a price display that is only partly updated.
    /// </summary>
    private static (string price, bool medal, bool error, bool back) Price(MenuWorld menu) => (
        menu.Get<Text>("Canvas/Skins/Price").text,
        menu.Object("Canvas/Skins/PriceMedal").activeSelf,
        menu.Object("Canvas/Skins/PriceError").activeSelf,
        menu.Get<Button>("Canvas/Skins/Back").interactable);

    private static string Chosen(MenuWorld menu) => menu.Stats.selectPlayer!.ObjectName;

    [Fact]
    public void With_no_stored_choice_the_free_first_skin_is_chosen_and_shown_without_a_price()
    {
        using var menu = Loaded();
        Assert.Equal(0, menu.Skins.selectSkinID);
        Assert.Equal("Hero", Chosen(menu));
        Assert.Equal("Hero", Shown(menu));
        Assert.Equal(("", false, false, true), Price(menu));
        Assert.Equal("Hero skin", menu.Get<Text>("Canvas/Skins/Name").text);
    }

    [Fact]
    public void Browsing_onto_a_skin_dearer_than_the_medals_shows_it_but_keeps_the_earlier_choice()
    {
        using var menu = Loaded();
        Medals(menu, 5);
        var m = menu.Menu;
        m.SelectSkinButton(true);
        Assert.Equal("Knight", Chosen(menu));
        Assert.Equal(("3", true, false, true), Price(menu));

        // Ghost costs 6 against 5 medals, so it is displayed with the error and Back locked, while
        // the choice and the stored number stay at Knight, 1.
        m.SelectSkinButton(true);
        Assert.Equal("Ghost", Shown(menu));
        Assert.Equal("Ghost skin", menu.Get<Text>("Canvas/Skins/Name").text);
        Assert.Equal(("6", true, true, false), Price(menu));
        Assert.Equal("Knight", Chosen(menu));
        Assert.Equal(1, menu.World.Preferences.GetInt("SelectSkinEasy"));

        // Browsing goes on from the shown skin 2, not from the chosen skin 1, and so reaches 3.
        // Fox costs exactly the 5 medals held, which is enough.
        m.SelectSkinButton(true);
        Assert.Equal("Fox", Chosen(menu));
        Assert.Equal(("5", true, false, true), Price(menu));
        // Stored at once: a fresh read of the file sees it.
        Assert.Equal(3, new Preferences(menu.World.Preferences.FilePath, NullLogger.Instance).GetInt("SelectSkinEasy"));
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_of_the_catalogue()
    {
        using var menu = Loaded();
        // Nine medals exceed the dearest price, 6, so the choice follows the shown skin and only
        // the wrapping from 0 to 3 and back to 0 is tested.
        Medals(menu, 9);
        menu.Menu.SelectSkinButton(false);
        Assert.Equal(3, menu.Skins.selectSkinID);
        Assert.Equal("Fox", Shown(menu));
        menu.Menu.SelectSkinButton(true);
        Assert.Equal(0, menu.Skins.selectSkinID);
        Assert.Equal("Hero", Chosen(menu));
    }

    [Fact]
    public void Each_difficulty_keeps_its_own_choice()
    {
        using var menu = Loaded();
        var m = menu.Menu;
        // Three medals are exactly Knight's price, so the step taken on Normal below becomes a
        // choice and is stored.
        menu.Save.lvlFinished2 = 3;
        menu.Save.lvlFinished3 = 7; // opens Hardcore
        m.ChangeDifficulty1(1);
        m.SelectSkinButton(true);
        Assert.Equal("Knight", Chosen(menu));

        m.ChangeDifficulty1(3);
        Assert.Equal("Hero", Chosen(menu));
        Assert.Equal("Hero", Shown(menu));

        m.ChangeDifficulty1(1);
        Assert.Equal("Knight", Chosen(menu));
        Assert.Equal(1, menu.World.Preferences.GetInt("SelectSkinNormal"));
        Assert.Equal(0, menu.World.Preferences.GetInt("SelectSkinHardcore"));
    }

    [Fact]
    public void A_stored_skin_above_the_medal_count_stays_chosen_with_the_price_error_and_a_locked_back_control()
    {
        // The new save holds fewer than the 6 medals Ghost costs, yet loading keeps the stored
        // choice instead of replacing it.
        using var menu = Loaded(p => p.SetInt("SelectSkinEasy", 2));
        Assert.Equal("Ghost", Chosen(menu));
        Assert.Equal("Ghost", Shown(menu));
        Assert.Equal(("6", true, true, false), Price(menu));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_skin_outside_the_catalogue_falls_back_to_the_first(int stored)
    {
        // Valid numbers run from 0 to 3, so the two cases lie above and below the range. The menu
        // being active shows that startup got through the bad value.
        using var menu = Loaded(p => p.SetInt("SelectSkinEasy", stored));
        Assert.True(menu.Menu.active);
        Assert.Equal(0, menu.Skins.selectSkinID);
        Assert.Equal("Hero", Chosen(menu));
        Assert.Equal("Hero", Shown(menu));
    }

    [Fact]
    public void Get_player_describes_the_skin_on_show_and_chooses_it_only_when_affordable()
    {
        using var menu = Loaded();
        var skins = menu.Skins;
        // Setting the number directly skips the browsing code, so nothing but GetPlayer can change
        // the choice. Its argument is the medal count: 5 describes Ghost and leaves Hero chosen, 6
        // meets the price and chooses Ghost.
        skins.selectSkinID = 2;
        Assert.Equal((2, false, "Ghost", 6), skins.GetPlayer(5));
        Assert.Equal("Hero", Chosen(menu));
        Assert.Equal((2, true, "Ghost", 6), skins.GetPlayer(6));
        Assert.Equal("Ghost", Chosen(menu));
    }
}
