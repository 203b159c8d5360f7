/*
 * Plays the shipped menu and level 1 without a screen and checks what a player would meet, finding
 * objects by their scene path. Three tests boot a GameFixture, send keys or call menu methods, and
 * step frames so the game can react before the next assertion; two of them get past the age window
 * through LoadedForAnAdult. The decoy test builds its own GameHost, because it needs a scripted
 * services client whose recorded calls it can read afterwards.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>The real menu scene as a player meets it: keyboard only, the skin chooser, and the level-1 decoy.</summary>
public sealed class MenuContentTests
{
    /// <summary>
    /// Reads activeInHierarchy rather than activeSelf, so an object whose own flag is on still
    /// counts as hidden when a parent is off.
    /// </summary>
    private static bool Shown(GameFixture game, string path) => game.Object(path).activeInHierarchy;

    /// <summary>The menu of a first start, past the age window for an adult and loaded.</summary>
    private static UIMenu LoadedForAnAdult(GameFixture game)
    {
        game.Step(2);
        var menu = game.Find<UIMenu>(Tags.GameCanvas);
        // Hands the birth date straight to the menu, so no test using this helper depends on the
        // window's lists or focus. Loading goes on over later frames, and menu.active marks its
        // end.
        menu.StartGame(new DateTime(1990, 1, 1));
        game.RunUntil(() => menu.active, 3f, "the menu loading");
        return menu;
    }

    [Fact]
    public void A_keyboard_player_gets_from_the_first_start_through_the_age_gate_into_level_one()
    {
        using var game = new GameFixture().Boot();
        game.Step(2);
        Assert.True(Shown(game, "Canvas/PrivacyWindow"));

        game.Press(Key.Enter); // continue: the age window opens with the day list focused
        Assert.True(game.Object("Click").GetComponent<SoundSource>()!.isPlaying, "a key ticks when it acts");
        Assert.False(Shown(game, "Canvas/PrivacyWindow"));
        Assert.True(Shown(game, "Canvas/ChildTestWindow"));
        // The window's first child holds a button that is off at this point; once the menu has
        // loaded the same button must be on again, which is checked further down.
        Assert.False(game.Object("Canvas/ChildTestWindow").transform.children[0].gameObject.GetComponent<Button>()!.enabled);

        game.Press(Key.DownArrow); // onto the confirm key
        game.Press(Key.Enter);
        var menu = game.Find<UIMenu>(Tags.GameCanvas);
        game.RunUntil(() => menu.active, 3f, "the menu loading");
        Assert.False(Shown(game, "Canvas/ChildTestWindow"));
        Assert.False(Shown(game, "Canvas/LoadingWindow"));
        Assert.True(game.Object("Canvas/ChildTestWindow").transform.children[0].gameObject.GetComponent<Button>()!.enabled);

        game.Press(Key.DownArrow); // nothing has the focus yet: the first key is Play
        Assert.Same(menu.playButton, game.World.GetService<UiSystem>().selected);
        game.Press(Key.Enter); // the level window opens on level 1
        Assert.True(Shown(game, "Canvas/LevelsWindow"));
        Assert.False(Shown(game, "Canvas/Main/Logo"));
        Assert.True(menu.lvlsWindow);
        game.Press(Key.Enter);
        // Scene 0 is the menu, so index 1 is level 1. The change takes time, hence a wait of up to
        // 4 seconds instead of a fixed number of frames.
        game.RunUntil(() => game.World.CurrentSceneIndex == 1, 4f, "level 1");
    }

    [Fact]
    public void Every_skin_shows_its_own_name_price_and_two_previews_and_only_the_free_one_is_chosen_without_medals()
    {
        using var game = new GameFixture().Boot();
        var menu = LoadedForAnAdult(game);
        var names = new[] { "Climber", "Ranger", "Miner", "Cat" };
        // Parallel to names by index. The free skin shows an empty price, not "0".
        var prices = new[] { "", "3", "6", "12" };
        for (int i = 0; i < names.Length; i++)
        {
            // The chooser already stands on the first skin, so four skins need only three moves
            // forward.
            if (i > 0) menu.SelectSkinButton(true);
            Assert.Equal(names[i], menu.skinNameText!.text);
            Assert.Equal(prices[i], menu.skinPriceText!.text);
            // Compares all previews in both sets, so one left on from the previous skin fails as
            // surely as a missing one.
            for (int j = 0; j < names.Length; j++)
            {
                Assert.Equal(i == j, menu.playersPrev[j].activeSelf);
                Assert.Equal(i == j, menu.playersPrev2[j].activeSelf);
            }
            // A fresh save has no medals: the back key works only on the free skin, and the price
            // error shows on the other three.
            Assert.Equal(i == 0, menu.skinBackButton!.interactable);
            Assert.Equal(i > 0, menu.skinPriceBackPriceError!.activeSelf);
        }
        // The chooser has ended on Cat, price 12, yet the chosen player is still the free one:
        // looking at a skin that cannot be paid for does not select it.
        Assert.Equal("players/hero", game.Stats.selectPlayer!.Name);
    }

    [Fact]
    public void Escape_leaves_a_window_by_its_back_key_and_only_when_that_key_can_be_used()
    {
        using var game = new GameFixture().Boot();
        var menu = LoadedForAnAdult(game);
        var ui = game.World.GetService<UiSystem>();

        // The order matters: Reset is opened on top of Settings, so the first Escape must close
        // Reset alone.
        game.Object("Canvas/SettingsWindow").GetComponent<Window>()!.Open();
        game.Object("Canvas/ResetWindow").GetComponent<Window>()!.Open();
        game.Press(Key.Escape); // the newest window first: keep the progress
        Assert.False(Shown(game, "Canvas/ResetWindow"));
        Assert.True(Shown(game, "Canvas/SettingsWindow"));
        game.Press(Key.Escape);
        Assert.False(Shown(game, "Canvas/SettingsWindow"));
        Assert.Same(game.Object("Canvas/Main/Settings").GetComponent<Button>(), ui.selected);

        // A skin the medals cannot pay for holds the chooser open, Escape or not.
        game.Object("Canvas/SkinsWindow").GetComponent<Window>()!.Open();
        // True moves on to Ranger, which costs 3 medals; false further down moves back to the free
        // Climber, whose back key can be used.
        menu.SelectSkinButton(true);
        game.Press(Key.Escape);
        Assert.True(Shown(game, "Canvas/SkinsWindow"));
        menu.SelectSkinButton(false);
        game.Press(Key.Escape);
        Assert.False(Shown(game, "Canvas/SkinsWindow"));
    }

    [Fact]
    public void Grabbing_the_decoy_medal_in_level_one_completes_the_deceived_achievement_once_and_leaves_the_real_medal()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ledge-decoy-" + Guid.NewGuid().ToString("N"));
        var client = new ScriptedServicesClient();
        var input = new HeadlessInput();
        try
        {
            var host = new GameHost(new GameHostOptions
            {
                ContentRoot = ContentPaths.Root,
                DataDirectory = dir,
                ConfigDirectory = Path.Combine(dir, "config"),
                Input = input,
                Level = 1,
                GameServices = client,
                Language = "English",
            }, GameFixture.Real);
            host.Boot();
            for (int i = 0; i < 3; i++) host.Step(GameFixture.Frame);
            var gps = host.Find<GooglePlayServices>(Tags.GooglePlayServices)!;
            gps.ConnectingGPS();
            for (int i = 0; i < 3; i++) host.Step(GameFixture.Frame);
            Assert.True(gps.active);
            // the intro goes by with E, then the climber takes control
            for (int i = 0; i < 600 && host.Find<Player>(Tags.Player) is not { active: true }; i++)
            {
                // E is down for one frame in every 20 and up for the rest, so each press is a
                // fresh one, at most 30 of them. It is sent only while the intro is active.
                input.SetKey(Key.E, i % 20 == 0 && host.Find<Intro>(Tags.Intro) is { active: true });
                host.Step(GameFixture.Frame);
            }

            var player = host.Find<Player>(Tags.Player)!;
            // Puts the climber on the decoy, keeping its depth, and does so again ten frames
            // later, so that a second report for the same medal would be caught.
            player.transform.position = new Vector3(36.5f, 0.1f, player.transform.position.Z);
            for (int i = 0; i < 10; i++) host.Step(GameFixture.Frame);
            player.transform.position = new Vector3(36.5f, 0.1f, player.transform.position.Z);
            for (int i = 0; i < 10; i++) host.Step(GameFixture.Frame);

            // Single fails on no matching call as well as on two, which covers both the grant and
            // its happening once.
            Assert.Single(client.Calls, c => c == "ReportProgress " + GPS.achievement_deceived + " 100");
            Assert.False(host.World.Objects.First(o => o.name == "DecoyMedal").activeSelf);
            Assert.True(host.Find<BonusMedal>(Tags.Medal)!.gameObject.activeSelf);
        }
        finally
        {
            // Runs even when an assertion fails. The check is needed because deleting a folder
            // that was never created throws.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
