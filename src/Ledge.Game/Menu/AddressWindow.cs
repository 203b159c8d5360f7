/*
 * Runs one text-entry window for two settings. Ask opens it with a keep function that checks and
 * stores the text; AfterInput passes the text to that function on Done, and either shows the
 * problem it returns or closes. The menu's input is blocked from opening until every key is let go
 * after closing, so three states follow one another: closed, open, releasing.
 */
using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// An address asked for in a window over the settings (the letter grid, or typing): the records server's, kept as
/// the preference "services.url" and used from the next start (empty keeps the local profile), or the LiveSplit
/// timer's host and port, used at once.
/// </summary>
public sealed class AddressWindow : IWorldService, IAfterInput, IScreenDrawer
{
    private readonly World _world;
    private readonly TextEntryWindow _window = new();
    private readonly OverlayInput _input = new();
    /// <summary>
    /// Checks and stores the text for the current question; returns the problem to show, or null
    /// once stored.
    /// </summary>
    private Func<string, string?>? _keep;
    /// <summary>
    /// True while the window is shut but the menu's input is still blocked.
    /// </summary>
    private bool _releasing;

    public AddressWindow(World world) { _world = world; }

    public bool IsOpen => _window.IsOpen;
    public int ScreenOrder => 1001;

    /// <summary>Asks for the records server's address.</summary>
    public void Open()
    {
        // With nothing stored the text starts as a bare scheme, which KeepServer turns back into
        // empty, so confirming it untouched keeps "none".
        string url = _world.Preferences.GetString(GameHost.ServicesUrlKey);
        Ask(L("Records.Server.Title", "Records server"), L("Records.Server.Hint", "Address (http:// or https://), empty for none"),
            url.Length == 0 ? "http://" : url, 120, KeepServer);
    }

    /// <summary>Asks for the LiveSplit timer's "host:port".</summary>
    public void OpenLiveSplit()
    {
        var prefs = _world.Preferences;
        Ask(L("Speedrun.LiveSplit", "LiveSplit timer"), L("Speedrun.AddressHint", "Host and port of its server, as host:port"),
            LiveSplitSettings.Host(prefs) + ":" + LiveSplitSettings.Port(prefs).ToString(CultureInfo.InvariantCulture), 60, KeepLiveSplit);
    }

    private void Ask(string title, string hint, string text, int maxLength, Func<string, string?> keep)
    {
        // A second question is dropped while one is open, so the text on screen stays paired with
        // its keep function.
        if (_window.IsOpen) return;
        _window.Open(title, hint, text, address: true, maxLength: maxLength);
        _keep = keep;
        // Reopening during a release must cancel it, or the next AfterInput could unblock the menu
        // under the open window.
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
            // The press that closed the window must end first; otherwise the menu below could take
            // it as its own.
            if (_input.AnyHeld) return;
            _releasing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            return;
        }
        switch (_window.Update(_input))
        {
            case LetterGrid.Action.Cancel: Close(); break;
            case LetterGrid.Action.Done:
                // A problem leaves the window open with the text, ready to be corrected.
                if (_keep?.Invoke(_window.Text) is { } problem) _window.Say(problem);
                else Close();
                break;
        }
    }

    // The problem with the address, or null once it is kept.
    private string? KeepServer(string url)
    {
        if (url is "http://" or "https://") url = "";
        if (url.Length > 0 && !WebAddress.IsSafe(url)) return L("Records.Server.Bad", "That is not an http or https address");
        _world.Preferences.SetString(GameHost.ServicesUrlKey, url);
        // A failed save is only logged: the window still closes, as null is returned.
        if (!_world.Preferences.Save()) _world.Logger("GameServices").LogWarning("The records server address could not be kept.");
        _world.Logger("GameServices").LogInformation("Records server set to {Url}; used from the next start.", url.Length == 0 ? "none" : url);
        return null;
    }

    private string? KeepLiveSplit(string address)
    {
        // Splitting at the last colon lets a host contain colons itself. Colon <= 0 refuses both
        // no colon (-1) and an empty host (0). NumberStyles.None refuses signs and spaces, so
        // "host:+80" fails to parse, while "host:70000" parses and fails the range.
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
            return L("Speedrun.AddressBad", "Give it as host:port, the port 1 to 65535");
        LiveSplitSettings.SetAddress(_world.Preferences, address[..colon], port);
        if (!_world.Preferences.Save()) _world.Logger("Speedrun").LogWarning("The LiveSplit address could not be kept.");
        _world.GetService<Speedruns>().ApplyLiveSplitSettings();
        _world.FindWithTag(Tags.GameCanvas)?.GetComponent<UIMenu>()?.SpeedrunSettings();
        return null;
    }

    /// <summary>
    /// Leaves the menu's input blocked; AfterInput lifts that once nothing is held.
    /// </summary>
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
