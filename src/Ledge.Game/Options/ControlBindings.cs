using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>One control a player can rebind: an action of a description (or one side of its axis), or a menu command.</summary>
public sealed record RebindableAction(string Path, string LabelKey, int Group, Key DefaultKey1, Key DefaultKey2, GamepadButton? DefaultButton, UiCommand? Command = null);

/// <summary>
/// The player's control bindings: the rebindable actions with the defaults the stored descriptions give them, and the
/// overrides laid over those (kept in the preferences as text, a layer: what the player never changed follows the
/// game's defaults). A key or button taken from another action of the same group is swapped to it, never lost.
/// </summary>
public sealed class ControlBindings : IWorldService
{
    public const string PrefsKey = "controls.bindings";
    public const int Play = 0, Menu = 1;

    /// <summary>What the Controls screen lists, in its order.</summary>
    public static readonly RebindableAction[] Actions =
    [
        new("Player/Move/negative", "Controls.Left", Play, Key.A, Key.LeftArrow, GamepadButton.DpadLeft),
        new("Player/Move/positive", "Controls.Right", Play, Key.D, Key.RightArrow, GamepadButton.DpadRight),
        new("Player/Jump", "Controls.Jump", Play, Key.W, Key.UpArrow, GamepadButton.South),
        new("Player/Dialog", "Controls.Talk", Play, Key.E, Key.None, GamepadButton.West),
        new("Player/Menu", "Controls.Menu", Play, Key.Escape, Key.None, GamepadButton.Start),
        new("Player/Retry", "Controls.Retry", Play, Key.R, Key.None, GamepadButton.North),
        new("Pause/Pause", "Controls.Pause", Play, Key.P, Key.None, GamepadButton.Select),
        new("UI/Up", "Controls.Up", Menu, Key.UpArrow, Key.None, GamepadButton.DpadUp, UiCommand.Up),
        new("UI/Down", "Controls.Down", Menu, Key.DownArrow, Key.None, GamepadButton.DpadDown, UiCommand.Down),
        new("UI/Left", "Controls.MenuLeft", Menu, Key.LeftArrow, Key.None, GamepadButton.DpadLeft, UiCommand.Left),
        new("UI/Right", "Controls.MenuRight", Menu, Key.RightArrow, Key.None, GamepadButton.DpadRight, UiCommand.Right),
        new("UI/Submit", "Controls.Confirm", Menu, Key.Enter, Key.Space, GamepadButton.South, UiCommand.Submit),
        new("UI/Cancel", "Controls.Back", Menu, Key.Escape, Key.None, GamepadButton.East, UiCommand.Cancel),
    ];

    private readonly World _world;
    private readonly ILogger _log;

    public ControlBindings(World world)
    {
        _world = world;
        _log = world.Logger(nameof(ControlBindings));
        if (world.Preferences.HasKey(PrefsKey)) Load(world.Preferences.GetString(PrefsKey));
    }

    public static ControlBindings Of(World world) => world.GetService<ControlBindings>();

    /// <summary>The layer itself (the world's input lays it over every description).</summary>
    public InputOverrides Overrides => _world.Input.Overrides;

    public static int IndexOf(string path)
    {
        for (int i = 0; i < Actions.Length; i++)
            if (string.Equals(Actions[i].Path, path, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The binding in force: the override's, or the stored default's.</summary>
    public InputOverride Effective(int action)
    {
        var a = Actions[action];
        var d = new InputOverride(a.DefaultKey1, a.DefaultKey2, a.DefaultButton);
        if (!Overrides.TryGet(a.Path, out var o)) return d;
        return new InputOverride(o.HasKeys ? o.Key1 : d.Key1, o.HasKeys ? o.Key2 : d.Key2, o.Button ?? d.Button);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to key slot <paramref name="slot"/> of an action; another action of its group that
    /// had it gets this one's old key. Refused (false) only when that would leave the other action with no key at all.
    /// </summary>
    public bool RebindKey(int action, int slot, Key key)
    {
        if (key == Key.None) return false;
        var mine = Effective(action);
        Key old = slot == 0 ? mine.Key1 : mine.Key2;
        if (old == key) return true;
        for (int i = 0; i < Actions.Length; i++)
        {
            if (i == action || Actions[i].Group != Actions[action].Group) continue;
            var other = Effective(i);
            if (old == Key.None && other.Key1 == key && other.Key2 == Key.None) return false;
        }
        for (int i = 0; i < Actions.Length; i++)
        {
            if (i == action || Actions[i].Group != Actions[action].Group) continue;
            var other = Effective(i);
            if (other.Key1 == key) Put(i, other with { Key1 = old != Key.None ? old : other.Key2, Key2 = old != Key.None ? other.Key2 : Key.None });
            else if (other.Key2 == key) Put(i, other with { Key2 = old });
        }
        // Within one action the other slot must not hold the same key twice.
        mine = slot == 0 ? mine with { Key1 = key, Key2 = mine.Key2 == key ? old : mine.Key2 } : mine with { Key2 = key, Key1 = mine.Key1 == key ? old : mine.Key1 };
        if (mine.Key1 == Key.None && mine.Key2 != Key.None) mine = mine with { Key1 = mine.Key2, Key2 = Key.None };
        Put(action, mine);
        Save();
        return true;
    }

    /// <summary>Binds a pad button to an action; another action of its group that had it gets this one's old button.</summary>
    public void RebindButton(int action, GamepadButton button)
    {
        var mine = Effective(action);
        if (mine.Button == button) return;
        for (int i = 0; i < Actions.Length; i++)
        {
            if (i == action || Actions[i].Group != Actions[action].Group) continue;
            var other = Effective(i);
            if (other.Button == button) Put(i, other with { Button = mine.Button });
        }
        Put(action, mine with { Button = button });
        Save();
    }

    public void ResetToDefaults()
    {
        Overrides.Clear();
        ApplyMenu();
        Save();
    }

    /// <summary>Stores the override only where it differs from the default, so the defaults of later versions still reach the rest.</summary>
    private void Put(int action, InputOverride value)
    {
        var a = Actions[action];
        if (value == new InputOverride(a.DefaultKey1, a.DefaultKey2, a.DefaultButton)) Overrides.Remove(a.Path);
        else Overrides.Set(a.Path, value);
        ApplyMenu();
    }

    /// <summary>Reads the stored layer; a bad entry is left out with a log line, the rest applies.</summary>
    public void Load(string text)
    {
        var parsed = InputOverrides.Parse(text, _log, path => IndexOf(path) >= 0);
        Overrides.CopyFrom(parsed);
        ApplyMenu();
    }

    private void Save()
    {
        if (Overrides.Count == 0) _world.Preferences.DeleteKey(PrefsKey);
        else _world.Preferences.SetString(PrefsKey, Overrides.ToString());
        _world.Preferences.Save();
    }

    /// <summary>The menu commands live in the event system's own table, not in a description.</summary>
    private void ApplyMenu()
    {
        var nav = _world.GetService<UiSystem>().Navigation;
        for (int i = 0; i < Actions.Length; i++)
        {
            if (Actions[i].Command is not { } c) continue;
            var e = Effective(i);
            nav.SetKey(c, 0, e.Key1);
            nav.SetKey(c, 1, e.Key2);
            nav.SetButton(c, e.Button);
        }
    }
}
