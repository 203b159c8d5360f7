/*
 * Runs a modal text entry for the records server address and stores the result as a preference.
 * Open blocks the UI beneath, AfterInput feeds the window each frame, and Done or Cancel leads to
 * Close. Closing doesn't unblock the UI at once: a releasing phase waits until nothing is held, so
 * the press that closed the window can't also act on the settings below.
 */
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The records server's address, asked for in a window over the settings (the letter grid, or typing): kept as the
/// preference "services.url" and used from the next start. An empty address keeps the local profile.
/// </summary>
public sealed class ServerSettingsWindow : IWorldService, IAfterInput, IScreenDrawer
{
    private readonly World _world;
    private readonly TextEntryWindow _window = new();
    private readonly OverlayInput _input = new();
    private bool _releasing;

    public ServerSettingsWindow(World world) { _world = world; }

    public bool IsOpen => _window.IsOpen;
    public int ScreenOrder => 1001;

    public void Open()
    {
        if (_window.IsOpen) return;
        string url = _world.Preferences.GetString(GameHost.ServicesUrlKey);
        _window.Open(L("Records.Server.Title", "Records server"), L("Records.Server.Hint", "Address (http:// or https://), empty for none"),
            url.Length == 0 ? "http://" : url, address: true, maxLength: 120);
        // Reopening during the releasing phase cancels it; otherwise AfterInput would unblock the
        // UI while the window is open.
        _releasing = false;
        _input.Arm(_world.Input.Backend);
        _world.GetService<UiSystem>().inputBlocked = true;
    }

    public void AfterInput()
    {
        if (!_window.IsOpen && !_releasing) return;
        _input.Read(_world.Input.Backend);
        if (_releasing)
        {
            // Keys, pad buttons and the pointer all have to be up; the stick isn't counted.
            if (_input.AnyHeld) return;
            _releasing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            return;
        }
        switch (_window.Update(_input))
        {
            case LetterGrid.Action.Cancel: Close(); break;
            case LetterGrid.Action.Done: Keep(_window.Text); break;
        }
    }

    private void Keep(string url)
    {
        // A bare scheme, such as the prefilled one left untouched, counts as no address. That case
        // skips the check below; a rejected address leaves the window open for correction.
        if (url is "http://" or "https://") url = "";
        if (url.Length > 0 && !WebAddress.IsSafe(url))
        {
            _window.Say(L("Records.Server.Bad", "That is not an http or https address"));
            return;
        }
        _world.Preferences.SetString(GameHost.ServicesUrlKey, url);
        // A failed save is only logged: the preference stays set in memory and the window still
        // closes.
        if (!_world.Preferences.Save()) _world.Logger("GameServices").LogWarning("The records server address could not be kept.");
        _world.Logger("GameServices").LogInformation("Records server set to {Url}; used from the next start.", url.Length == 0 ? "none" : url);
        Close();
    }

    private void Close()
    {
        _window.Close();
        _releasing = true;
    }

    public void DrawScreen(DrawList list)
    {
        if (_window.IsOpen) _window.Draw(list, _world.DefaultFont, _world.Content.Art.GetSprite(OverlayStyle.PanelSprite));
    }

    private string L(string key, string fallback) => _world.Localization.GetOr(key, fallback);
}
