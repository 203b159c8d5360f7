/*
 * Checks how the main menu starts and what its windows do: language, age, loading, network notice,
 * reset, scrolling, volume and sign-in. Each test builds a MenuWorld with a chosen device and
 * stored preferences, boots it and looks at the canvas objects, the preferences or the save. A
 * readable stored birth date decides whether the menu loads or waits at the privacy window, so
 * most tests supply one. Timed steps are checked just before and just after they are due. Where a
 * value must reach the disk, a second Preferences or MenuWorld reads it back.
 */
using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// The headless device's own clock, so that ages worked out here agree with the date the menu
    /// sees.
    /// </summary>
    private static readonly DateTime Now = new HeadlessDevice().Now;

    /// <summary>
    /// A stored language wins even over a different system language. Without one, only a Russian
    /// system gives Russian, so German falls back to English.
    /// </summary>
    [Theory]
    [InlineData(null, "Russian", "Russian")]
    [InlineData(null, "English", "English")]
    [InlineData(null, "German", "English")]
    [InlineData("English", "Russian", "English")]
    [InlineData("Russian", "German", "Russian")]
    public void The_language_is_the_stored_one_else_Russian_for_a_Russian_system_else_English(string? stored, string system, string expected)
    {
        using var menu = new MenuWorld(device: d => d.SystemLanguage = system,
            preferences: p => { if (stored is not null) p.SetString("Language", stored); }).Create();
        Assert.Equal(expected, menu.World.Localization.CurrentLanguage);
        // The choice is stored even when it came from the system or the fallback, so a later
        // change of the system language does not alter it.
        Assert.Equal(expected, menu.World.Preferences.GetString("Language"));
    }

    [Fact]
    public void A_first_start_stores_the_version_and_language_so_the_next_run_finds_them()
    {
        using var menu = new MenuWorld(device: d => d.SystemLanguage = "Russian").Create();
        // A second Preferences on the same file sees only what was written to disk, not values
        // held in memory.
        var next = new Preferences(menu.World.Preferences.FilePath, NullLogger.Instance);
        Assert.Equal("1.2.3", next.GetString("Version"));
        Assert.Equal("Russian", next.GetString("Language"));
    }

    [Fact]
    public void The_age_window_lists_twelve_localised_months_and_the_last_hundred_years()
    {
        using var menu = new MenuWorld().Create();
        var months = menu.Menu.childMonth!.options;
        var years = menu.Menu.childYear!.options;
        Assert.Equal(Enumerable.Range(1, 12).Select(m => "M" + m), months);
        Assert.Equal(100, years.Count);
        Assert.Equal("2026", years[0]);
        Assert.Equal("1927", years[99]);
        // Years run newest first, so index i stands for 2026 - i and index 99 for 1927.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (2026 - i).ToString()), years);
    }

    /// <summary>
    /// The limit is 5840 days with no leap days counted, so it falls a few days before the
    /// sixteenth birthday. A date in the future gives a negative age, which also counts as a child.
    /// </summary>
    [Theory]
    [InlineData(16 * 365, true)]      // exactly 16 × 365 days ago: still a child
    [InlineData(16 * 365 + 1, false)] // one day earlier: an adult
    [InlineData(0, true)]
    [InlineData(-1, true)]            // a date in the future
    [InlineData(-400, true)]
    [InlineData(30 * 365, false)]
    public void A_birth_date_at_most_sixteen_times_365_days_ago_makes_a_child(int daysAgo, bool child)
    {
        using var menu = new MenuWorld(preferences: MenuWorld.BornOn(Now.Date.AddDays(-daysAgo))).Boot();
        Assert.True(menu.Menu.active);
        Assert.Equal(child, menu.Menu.child);
        Assert.False(menu.Object("Canvas/Privacy").activeSelf);
    }

    [Fact]
    public void Without_a_stored_birth_date_the_privacy_window_opens_and_the_menu_waits()
    {
        using var menu = new MenuWorld().Boot();
        Assert.True(menu.Object("Canvas/Privacy").activeSelf);
        Assert.False(menu.Menu.active);
        // An empty first slot shows that the level list is not built while the menu waits.
        Assert.Equal(0, menu.Menu.lvlSpawnPos!.GetChild(0).childCount);
    }

    [Theory]
    [InlineData("1996-06-01")]          // another format
    [InlineData("01.06.1996 00:00:00")] // a regional form
    [InlineData("")]
    public void A_stored_birth_date_that_cannot_be_read_back_asks_again(string stored)
    {
        // Only the exact form that the age window writes, year-month-day and a time, is read back.
        // Anything else is treated like a missing date, not as an error.
        using var menu = new MenuWorld(preferences: p => p.SetString(UIMenu.BirthTimeKey, stored)).Boot();
        Assert.True(menu.Object("Canvas/Privacy").activeSelf);
        Assert.False(menu.Menu.active);
    }

    /// <summary>Opens the age window and picks the options with these texts (month by index).</summary>
    private static void Pick(MenuWorld menu, string year, int monthIndex, string day)
    {
        // The window is opened first, so that a test can tell whether the confirmation closed it.
        // The year and day must match an option's text exactly, as IndexOf gives -1 otherwise.
        menu.Object("Canvas/Age").SetActive(true);
        var m = menu.Menu;
        m.childYear!.value = m.childYear.options.IndexOf(year);
        m.childMonth!.value = monthIndex;
        m.childDay!.value = m.childDay.options.IndexOf(day);
    }

    /// <summary>
    /// The month is an index from 0, so 1 is February and 3 is April.
    /// </summary>
    [Theory]
    [InlineData("2000", 0, "15", true)]
    [InlineData("2024", 1, "29", true)]  // a leap day
    [InlineData("2023", 1, "29", false)] // no such day
    [InlineData("2001", 3, "31", false)] // April has 30 days
    [InlineData("2001", 0, "x", false)]  // not a number
    public void The_age_confirmation_accepts_only_real_calendar_dates(string year, int monthIndex, string day, bool accepted)
    {
        using var menu = new MenuWorld().Boot();
        Pick(menu, year, monthIndex, day);
        menu.Menu.ChildTestButton();
        // A real date is stored, closes the window and loads the menu. A refused one stores
        // nothing and leaves the window open with the message, so the player can correct it.
        Assert.Equal(accepted, menu.World.Preferences.HasKey(UIMenu.BirthTimeKey));
        Assert.Equal(accepted, menu.Menu.active);
        Assert.Equal(!accepted, menu.Object("Canvas/Age").activeSelf);
        Assert.Equal(accepted ? "" : "Pick a real date", menu.Get<Text>("Canvas/Age/Error").text);
        // The index becomes a month number by adding 1: year 2000, index 0 and day 15 are stored
        // as 2000-01-15 00:00:00.
        if (accepted)
            Assert.Equal($"{year}-{monthIndex + 1:00}-{int.Parse(day):00} 00:00:00", menu.World.Preferences.GetString(UIMenu.BirthTimeKey));
    }

    [Fact]
    public void The_birth_date_is_written_the_same_under_a_regional_calendar_and_read_back_by_the_next_visit()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // In this culture the year 2015 is written as 2558, so formatting with the current
            // culture would store a date centuries ahead.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH"); // Buddhist era years
            using var menu = new MenuWorld().Boot();
            Pick(menu, "2015", 4, "9");
            menu.Menu.ChildTestButton();
            Assert.Equal("2015-05-09 00:00:00", menu.World.Preferences.GetString(UIMenu.BirthTimeKey));
            Assert.True(menu.Menu.child);

            // The second world opens the same folder while the Thai culture is still set, so
            // reading is tested under it as well as writing.
            using var again = new MenuWorld(folder: menu.Folder).Boot();
            Assert.True(again.Menu.active);
            // The finally block puts the culture back even after a failed assert, so that later
            // tests on this thread are not affected.
            Assert.True(again.Menu.child);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Confirming_the_age_on_a_loaded_menu_reloads_the_menu_after_the_blackout_with_the_new_date()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        var first = menu.Menu;
        Assert.False(first.child);
        // The new date turns an adult into a child. The running menu does not switch in place; it
        // shows the loading window and is replaced by a new one after the 2-second blackout.
        Pick(menu, "2020", 0, "1");
        first.ChildTestButton();
        Assert.True(menu.Object("Canvas/Loading").activeSelf);
        menu.Run(1.9f);
        Assert.Same(first, menu.Menu);
        menu.Run(0.2f);
        Assert.NotSame(first, menu.Menu);
        Assert.Equal(0, menu.World.CurrentSceneIndex);
        // The new menu object exists already, but it needs a step to read the stored date and
        // load.
        menu.Step();
        Assert.True(menu.Menu.child);
        Assert.True(menu.Menu.active);
    }

    [Fact]
    public void Loading_a_second_time_only_closes_the_loading_window()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        var m = menu.Menu;
        // Picks something other than the default, so that a second full load would show as a lost
        // difficulty or as a second button in slot 0.
        m.ChangeDifficulty1(1);
        m.Loading(true);
        m.LoadingGame();
        Assert.False(menu.Object("Canvas/Loading").activeSelf);
        Assert.Equal(1, m.lvlSpawnPos!.GetChild(0).childCount);
        Assert.Equal(1, m.changeDifficultyId);
        Assert.Equal(GameStats.Difficulty.Normal, menu.Stats.difficulty);
    }

    [Fact]
    public void A_loaded_menu_shows_the_version_hides_the_record_controls_and_enables_the_age_button()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Create();
        // Disabled between Create and the first step, so only the loading itself can have enabled
        // it again.
        menu.Get<Button>("Canvas/Age/Confirm").enabled = false;
        menu.Step();
        Assert.Equal("1.2.3", menu.Get<Text>("Canvas/Version").text);
        Assert.False(menu.Object("Canvas/Record").activeSelf);
        Assert.False(menu.Object("Canvas/RecordTime").activeSelf);
        Assert.True(menu.Get<Button>("Canvas/Age/Confirm").enabled);
        Assert.Equal(11, menu.Menu.lvls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_sign_in_button_is_hidden_for_a_child_and_sign_out_while_signed_out(bool child, bool connectShown)
    {
        var born = child ? Now.Date.AddYears(-10) : Now.Date.AddYears(-30);
        using var menu = new MenuWorld(preferences: MenuWorld.BornOn(born)).Boot();
        Assert.Equal(connectShown, menu.Object("Canvas/Connect").activeSelf);
        // Nobody is signed in on either row, so sign-out is hidden for the child and the adult
        // alike.
        Assert.False(menu.Object("Canvas/Disconnect").activeSelf);
    }

    [Fact]
    public void Without_a_network_the_notice_closes_four_seconds_after_loading()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        Assert.False(menu.Menu.internet);
        // The headless device has no network unless a test sets one. 3.9 and 4.1 seconds lie on
        // either side of the 4-second delay.
        menu.Run(3.9f);
        Assert.True(menu.Object("Canvas/NoInternet").activeSelf);
        menu.Run(0.2f);
        Assert.False(menu.Object("Canvas/NoInternet").activeSelf);
    }

    [Fact]
    public void A_child_with_a_network_loads_at_once_and_the_network_notice_stays()
    {
        // A child is not signed in, so there is nothing to wait for and the menu is active right
        // after Boot.
        using var menu = new MenuWorld(device: d => d.NetworkReachable = true, preferences: MenuWorld.BornOn(Now.Date.AddYears(-8))).Boot();
        Assert.True(menu.Menu.internet);
        Assert.True(menu.Menu.active);
        // Runs past the 4 seconds after which the notice would close without a network.
        menu.Run(5f);
        Assert.True(menu.Object("Canvas/NoInternet").activeSelf);
    }

    [Fact]
    public void An_adult_coming_back_to_the_menu_loads_at_once_even_with_a_network()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        // The network comes on only after the first visit has loaded. The menu made by GoTo is
        // then no longer a new game, so it skips the sign-in that a first visit with a network
        // waits for.
        menu.Device.NetworkReachable = true;
        menu.Find<Scene>().GoTo(0);
        menu.Step(2);
        Assert.True(menu.Menu.internet);
        Assert.False(menu.Menu.startGame!.newGame);
        Assert.True(menu.Menu.active);
        Assert.False(menu.Object("Canvas/Loading").activeSelf);
    }

    [Fact]
    public void Resetting_twice_in_a_row_erases_once_and_reloads_the_menu()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        var save = menu.Save;
        save.lvlFinished1 = 4;
        save.SaveGame();
        menu.Menu.ResetProgress();
        // The progress in memory is cleared at once, before the reload.
        Assert.Equal(0, save.lvlFinished1);
        save.lvlFinished1 = 2;
        save.SaveGame(); // a second reset must not erase this
        // Ignored because the first reset is still waiting for its reload, so both the new file
        // and the progress of 2 survive.
        menu.Menu.ResetProgress();
        Assert.True(File.Exists(save.FullPath));
        Assert.Equal(2, save.lvlFinished1);
        menu.Run(2.1f);
        Assert.Equal(0, menu.World.CurrentSceneIndex);
        Assert.NotNull(menu.World.FindWithTag(Tags.GameCanvas));
    }

    [Fact]
    public void Resetting_before_the_menu_has_loaded_does_nothing()
    {
        // With no birth date the menu stays unloaded, which is the state in which a reset has to
        // be refused.
        using var menu = new MenuWorld().Boot();
        var save = menu.Save;
        save.lvlFinished1 = 3;
        save.SaveGame();
        menu.Menu.ResetProgress();
        Assert.True(File.Exists(save.FullPath));
        // Longer than the 2-second blackout, so a reload started by mistake would have replaced
        // the save object by now.
        menu.Run(2.5f);
        Assert.Same(save, menu.Save);
        Assert.False(menu.World.SceneLoadPending);
    }

    [Fact]
    public void The_level_window_scrolls_only_while_open_on_a_loaded_menu()
    {
        using var waiting = new MenuWorld().Boot();
        waiting.Menu.LvlsWindow(true);
        // Being open is not enough: this menu still waits for a birth date, so the stick moves
        // nothing.
        Assert.Equal(0f, ScrollOneFrame(waiting));

        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        Assert.Equal(0f, ScrollOneFrame(menu));
        menu.Menu.LvlsWindow(true);
        // Full deflection moves the content 1500 units a second, scaled by the frame time. Pushing
        // left gives a positive X, so the content moves to the right.
        Assert.Equal(1500f * MenuWorld.Frame, ScrollOneFrame(menu), 3);
        menu.Menu.LvlsWindow(false);
        Assert.Equal(0f, ScrollOneFrame(menu));
    }

    /// <summary>Holds the right stick fully left for one frame; how far the level content moved.</summary>
    private static float ScrollOneFrame(MenuWorld menu)
    {
        var content = menu.Menu.lvlsWindowContent!;
        float before = content.position.X;
        menu.Input.GamepadConnected = true;
        menu.Input.SetAxis(GamepadAxis.RightX, -1f);
        menu.Step();
        // The stick is centred again so that the next measurement starts from rest.
        menu.Input.SetAxis(GamepadAxis.RightX, 0f);
        return content.position.X - before;
    }

    [Fact]
    public void Scrolling_the_open_level_window_allocates_nothing_per_frame()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        menu.Menu.LvlsWindow(true);
        menu.Input.GamepadConnected = true;
        menu.Input.SetAxis(GamepadAxis.RightX, -0.5f);
        menu.Run(5f); // past the network notice's routine
        float before = menu.Menu.lvlsWindowContent!.position.X;
        Assert.Equal(0, Ledge.Tests.Allocations.Least(() => menu.Step(60)));
        // Proves that the content really moved; without this, a menu that ignored the stick would
        // pass the allocation check too.
        Assert.True(menu.Menu.lvlsWindowContent.position.X > before);
    }

    [Fact]
    public void The_menu_switches_its_input_actions_with_itself()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        var input = menu.Menu.input!;
        Assert.True(input.UI.enabled);
        // Disabling the canvas must also turn off the UI actions, and enabling it must bring them
        // back.
        menu.Object("Canvas").SetActive(false);
        Assert.False(input.UI.enabled);
        menu.Object("Canvas").SetActive(true);
        Assert.True(input.UI.enabled);
    }

    [Fact]
    public void The_volume_slider_starts_at_the_music_volume_applies_a_change_and_stores_on_request()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        var slider = menu.Get<Slider>("Canvas/Volume");
        var music = menu.Find<MusicManager>();
        Assert.Equal(music.volume, slider.value);
        slider.value = 0.6f;
        // With false the slider value reaches the music but not the preferences; with true it is
        // stored as well. This keeps a drag from writing the file at each change.
        menu.Menu.MusicVolume(false);
        Assert.Equal(0.6f, music.volume);
        Assert.False(menu.World.Preferences.HasKey("Volume"));
        menu.Menu.MusicVolume(true);
        Assert.Equal(0.6f, new Preferences(menu.World.Preferences.FilePath, NullLogger.Instance).GetFloat("Volume"));
    }

    [Fact]
    public void Exit_quits_and_an_address_opens_through_the_device()
    {
        using var menu = new MenuWorld(preferences: MenuWorld.Adult).Boot();
        menu.Menu.OpenURL("https://example.org/privacy");
        menu.Menu.Exit();
        // The headless device only records the address and the quit request, so the test opens no
        // browser and ends no process.
        Assert.Equal(new[] { "https://example.org/privacy" }, menu.Device.OpenedUrls);
        Assert.True(menu.Device.QuitRequested);
    }
}

/// <summary>
/// Covers the case in which the menu waits for a sign-in: an adult on the first visit with a
/// network. Success and failure must both end with a loaded menu and the loading window closed.
/// </summary>
public class MenuSignInTests
{
    [Fact]
    public void An_adult_on_the_first_visit_with_a_network_is_signed_in_by_the_local_profile_before_the_menu_loads()
    {
        using var menu = new MenuWorld(device: d => d.NetworkReachable = true, preferences: MenuWorld.Adult);
        // The client has to be registered before Boot, because the sign-in starts during the first
        // visit's loading.
        menu.World.AddService<IGameServicesClient>(new LocalGameServices(menu.World));
        menu.Boot();
        // After Boot the sign-in is still pending, so the menu is inactive behind the loading
        // window. Two more frames finish it.
        Assert.False(menu.Menu.active);
        Assert.True(menu.Object("Canvas/Loading").activeSelf);

        menu.Step(2);
        Assert.True(menu.Menu.active);
        Assert.True(menu.Menu.gps!.active);
        Assert.False(menu.Object("Canvas/Loading").activeSelf);
        Assert.False(menu.Object("Canvas/Connect").activeSelf);
        Assert.True(menu.Object("Canvas/Disconnect").activeSelf);
    }

    [Fact]
    public void Without_a_client_the_sign_in_fails_and_the_menu_still_loads_offering_sign_in_again()
    {
        // No client is registered here, so the sign-in fails, but the player must not be stuck
        // behind the loading window.
        using var menu = new MenuWorld(device: d => d.NetworkReachable = true, preferences: MenuWorld.Adult).Boot();
        menu.Step(2);
        Assert.True(menu.Menu.active);
        Assert.False(menu.Menu.gps!.active);
        Assert.False(menu.Object("Canvas/Loading").activeSelf);
        Assert.True(menu.Object("Canvas/GpsError").activeSelf);
        // The buttons follow the sign-in state: after a failure sign-in is offered and sign-out
        // hidden, the reverse of the test above.
        Assert.True(menu.Object("Canvas/Connect").activeSelf);
        Assert.False(menu.Object("Canvas/Disconnect").activeSelf);
    }
}
