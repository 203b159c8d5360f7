/*
 * Types addresses into the real address window, for the records server and for the speedrun timer,
 * and checks what is refused, what is stored and how the window is drawn. The two typing tests use
 * keys for letters and digits but click the signs on the letter grid, working out each cell's
 * place with a LetterGrid of their own. A refused address leaves the window open, so the same test
 * can correct it and go on.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>The settings window's Server button and the address window it opens.</summary>
public sealed class ServerSettingsTests
{
    [Fact]
    public void The_server_button_asks_for_an_address_refuses_other_schemes_and_keeps_an_http_one_for_the_next_start()
    {
        using var game = new GameFixture().Boot();
        game.Step(3);
        var canvas = game.World.FindWithTag(Tags.GameCanvas)!.transform;
        var button = canvas.Find("SettingsWindow/Server")!.gameObject.GetComponent<RecordsServerButton>()!;
        var window = game.World.GetService<AddressWindow>();
        button.Open();
        Assert.True(window.IsOpen);
        Assert.True(game.World.GetService<UiSystem>().inputBlocked);

        // "http://" is there to start with; "ftp" in front of it is no web address.
        foreach (var key in new[] { Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace,
                     Key.F, Key.T, Key.P, Key.Enter })
            game.Press(key);
        Assert.True(window.IsOpen);
        // The refused address must not have been stored either.
        Assert.Equal("", game.World.Preferences.GetString(GameHost.ServicesUrlKey));

        // Removes "ftp" and types "http"; the signs that follow are clicked.
        foreach (var key in new[] { Key.Backspace, Key.Backspace, Key.Backspace, Key.H, Key.T, Key.T, Key.P }) game.Press(key);
        // ":" "/" "/" from the grid's signs, typed by clicking them.
        var grid = new LetterGrid(address: true, maxLength: 120);
        foreach (var sign in new[] { ":", "/", "/" })
        {
            int cell = Array.IndexOf(grid.Cells, sign);
            // The rectangle has to be the one the window lays its grid out in, and the LetterGrid
            // must be made with matching settings, or the click lands on another cell.
            var r = grid.CellRect(new ScreenRect(360f, 430f, 1200f, 420f), cell);
            var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            // Press and release each get a frame of their own, so the window sees the pointer go
            // down and then up, which makes one click.
            game.Input.SetPointer(new PointerState(0, at, true));
            game.Step();
            game.Input.SetPointer(new PointerState(0, at, false));
            game.Step();
        }
        foreach (var key in new[] { Key.R, Key.E, Key.C, Key.Enter }) game.Press(key);
        Assert.False(window.IsOpen);
        Assert.Equal("http://rec", game.World.Preferences.GetString(GameHost.ServicesUrlKey));
        // Input is checked two frames after the window closes, not at once.
        game.Step(2);
        Assert.False(game.World.GetService<UiSystem>().inputBlocked);

        // The next start talks to that server.
        var next = new GameHost(new GameHostOptions { ContentRoot = ContentPaths.Root, DataDirectory = game.DataDirectory, ConfigDirectory = Path.Combine(game.DataDirectory, "config") },
            GameFixture.Real);
        // Built on the same data and config folders, so it reads the address just stored. The type
        // check shows that a stored address selects the network client.
        var client = Assert.IsType<NetworkGameServices>(next.World.GetService<IGameServicesClient>());
        Assert.Equal("http://rec/", client.Server.ToString());
        client.Dispose();
    }

    [Fact]
    public void The_speedrun_windows_address_key_takes_a_host_and_port_for_the_timer_and_refuses_one_without_a_port()
    {
        using var game = new GameFixture().Boot();
        game.Step(3);
        var menu = game.World.FindWithTag(Tags.GameCanvas)!.GetComponent<UIMenu>()!;
        var window = game.World.GetService<AddressWindow>();
        menu.EditLiveSplitAddress();
        Assert.True(window.IsOpen);

        // "127.0.0.1:16834" to start with: take the port off and the colon away.
        for (int i = 0; i < 6; i++) game.Press(Key.Backspace);
        game.Press(Key.Enter);
        Assert.True(window.IsOpen);

        var grid = new LetterGrid(address: true, maxLength: 60);
        int cell = Array.IndexOf(grid.Cells, ":");
        var r = grid.CellRect(new ScreenRect(360f, 430f, 1200f, 420f), cell);
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        game.Input.SetPointer(new PointerState(0, at, true));
        game.Step();
        game.Input.SetPointer(new PointerState(0, at, false));
        game.Step();
        foreach (var key in new[] { Key.Digit1, Key.Digit6, Key.Digit8, Key.Digit3, Key.Digit5, Key.Enter }) game.Press(key);

        Assert.False(window.IsOpen);
        // The one typed text is stored as two values, host and port, and the menu's label joins
        // them again.
        Assert.Equal(("127.0.0.1", 16835), (LiveSplitSettings.Host(game.World.Preferences), LiveSplitSettings.Port(game.World.Preferences)));
        Assert.Equal("127.0.0.1:16835", menu.liveSplitAddress!.text);
    }

    [Fact]
    public void The_address_window_is_framed_like_the_menus_windows_rings_the_chosen_key_and_writes_legibly()
    {
        using var game = new GameFixture().Boot();
        game.Step(3);
        var canvas = game.World.FindWithTag(Tags.GameCanvas)!.transform;
        canvas.Find("SettingsWindow/Server")!.gameObject.GetComponent<RecordsServerButton>()!.Open();
        var list = new DrawList { ScreenUnit = Options.FocusTests.Unit };
        game.World.GetService<AddressWindow>().DrawScreen(list);
        Options.FocusTests.AssertLegible(list);
        // The menu panel's top-left corner (6 art pixels of border at the menu's scale of 6) at the window's corner.
        Assert.Contains(list.Screen, c => c.Size == new System.Numerics.Vector2(36, 36) && c.Center == new System.Numerics.Vector2(310 + 18, 95 + 18));
        // Four sides of the focus ring around the one chosen key, as in every other window.
        int ring = 0;
        // Counts by colour over the whole screen list, so a second ring, or anything else drawn in
        // the focus colour, would fail the test.
        foreach (var c in list.Screen) if (c.Tint == UiSystem.FocusColor) ring++;
        Assert.Equal(4, ring);
    }
}
