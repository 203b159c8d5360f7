/*
 * Boots the shipped menu with a birth date already in the preferences and checks what depends on
 * age, sign-in and network. The helper Menu covers the usual start; the sign-out test sets up its
 * own fixture, because the device must report a network before the boot.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>The menu as shipped: what a child is offered, and the notice a missing network opens.</summary>
public class ShippedMenuTests
{
    private static GameFixture Menu(DateTime bornOn)
    {
        var game = new GameFixture();
        // Written before Boot, in the menu's own format, so the menu starts as it would for a
        // returning player.
        game.World.Preferences.SetString(UIMenu.BirthTimeKey, bornOn.ToString(UIMenu.BirthTimeFormat, System.Globalization.CultureInfo.InvariantCulture));
        game.Boot();
        game.Step(3);
        return game;
    }

    [Theory]
    [InlineData(2018, false)] // a child
    [InlineData(1990, true)]
    public void The_leaderboard_key_is_offered_only_to_an_adult(int bornIn, bool shown)
    {
        using var game = Menu(new DateTime(bornIn, 3, 1));
        Assert.Equal(shown, game.Object("Canvas/Main/Leaderboard").activeSelf);
        // Binds only the child's case: with shown true it passes whether the sign-in button is on
        // or not.
        Assert.False(game.Object("Canvas/Main/SignIn").activeSelf && !shown);
    }

    [Fact]
    public void A_child_pressing_the_leaderboard_anyway_is_never_signed_in()
    {
        using var game = Menu(new DateTime(2018, 3, 1));
        var menu = game.Find<UIMenu>(Tags.GameCanvas);
        menu.GPSButtonRetry("OpenRecordTimeBoard");
        game.Step(5);
        Assert.False(game.Find<GooglePlayServices>(Tags.GooglePlayServices).active);
        Assert.False(game.Object("Canvas/Main/SignOut").activeSelf);
        Assert.False(game.Object("Canvas/LoadingWindow").activeSelf);
    }

    [Fact]
    public void Signing_out_with_the_keys_leaves_the_focus_on_the_sign_in_button_shown_in_its_place()
    {
        using var game = new GameFixture();
        ((HeadlessDevice)game.World.Device).NetworkReachable = true;
        game.World.Preferences.SetString(UIMenu.BirthTimeKey, "1990-03-01 00:00:00");
        game.Boot();
        // Gives the start time to sign in, since the sign-out button shows only after that.
        game.Run(1f);
        var signOut = game.Object("Canvas/Main/SignOut");
        Assert.True(signOut.activeSelf);
        signOut.GetComponent<Button>()!.Select();
        game.Press(Key.Enter);
        game.Step(3);
        Assert.False(signOut.activeSelf);
        Assert.Same(game.Object("Canvas/Main/SignIn"), game.World.GetService<UiSystem>().selected?.gameObject);
    }

    [Fact]
    public void Without_a_network_the_menu_opens_the_notice_and_closes_it_four_seconds_later()
    {
        using var game = Menu(new DateTime(1990, 3, 1));
        var notice = game.Object("Canvas/InternetConnectionError");
        Assert.True(notice.activeSelf);
        // Together with the three frames stepped in Menu this passes the four-second mark.
        game.Run(4.1f);
        Assert.False(notice.activeSelf);
    }
}
