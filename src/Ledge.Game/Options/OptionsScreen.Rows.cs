/*
 * Builds the rows of each options page, carries out what a press on a row does, and writes the
 * value text drawn beside it. Opening or returning to a page runs Build, which refills the shared
 * _rows array; input handling then calls Activate for a submit or click and Change for left or
 * right, and drawing asks Value for text. A row holds no value of its own: settings are read and
 * written through the world's services, so a change shows at the next draw. Pressing a binding row
 * sets _listening, which sends input to Listen instead of navigation until a key, a button, Escape
 * or the timeout ends it.
 */
using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>What a row of a screen is.</summary>
public enum RowId
{
    /// <summary>
    /// Also what FocusedId reports while no rows are built.
    /// </summary>
    None,
    Resume, Restart, Settings, Controls, Quit,
    Master, Effects, Music, Fullscreen, Vsync, FrameCap, Shake, ReduceFlashing, TextSpeed, GameSpeed, Invincible, Back,
    Binding, ResetBindings,
    FlashOn, FlashKeep,
}

public sealed partial class OptionsScreen
{
    /// <summary>
    /// Action is an index into ControlBindings.Actions for Binding rows; the other rows leave it at
    /// -1.
    /// </summary>
    private readonly record struct Row(RowId Id, string LabelKey, int Action = -1);

    private bool _listening;
    /// <summary>
    /// Set from ListenSeconds when a rebinding starts and counted down by Listen, so the wait
    /// before arming does not use it up.
    /// </summary>
    private float _listenLeft;

    /// <summary>Seconds a rebinding waits for its key or button before it gives up.</summary>
    public const float ListenSeconds = 6f;
    /// <summary>
    /// Kept in the range 0 to 2 and shared by all binding rows, so moving up or down keeps the
    /// chosen column.
    /// </summary>
    private int _column;

    /// <summary>A control of the Controls page waits for its new key or button (Escape cancels).</summary>
    public bool Listening => _listening;

    /// <summary>Which binding of a Controls row a press changes: first key, second key, pad button.</summary>
    public int Column => _column;

    /// <summary>
    /// DrawScreen asks only while a page is open, so the last case stands for the flash note.
    /// </summary>
    private string TitleKey() => Current switch
    {
        Page.Pause => "Options.Pause.Title",
        Page.Settings => "Options.Settings.Title",
        Page.Controls => "Options.Controls.Title",
        _ => "Options.FlashNote.Title",
    };

    /// <summary>
    /// Works from Current, so the page stack must be changed before this is called.
    /// </summary>
    private void Build()
    {
        _rowCount = 0;
        // Read once per build: locked assists leave both assist rows off the pause and settings
        // pages, and the rows after them move up.
        bool assists = !GameSettings.Of(_world).AssistsLocked;
        switch (Current)
        {
            case Page.Pause:
                Add(RowId.Resume, "Options.Resume");
                Add(RowId.Restart, "Options.Restart");
                if (assists)
                {
                    Add(RowId.GameSpeed, "Options.GameSpeed");
                    Add(RowId.Invincible, "Options.Invincible");
                }
                Add(RowId.Settings, "Options.Settings");
                Add(RowId.Controls, "Options.Controls");
                Add(RowId.Quit, "Options.Quit");
                break;
            case Page.Settings:
                Add(RowId.Master, "Options.Master");
                Add(RowId.Effects, "Options.Effects");
                Add(RowId.Music, "Options.Music");
                Add(RowId.Fullscreen, "Options.Fullscreen");
                Add(RowId.Vsync, "Options.Vsync");
                Add(RowId.FrameCap, "Options.FrameCap");
                Add(RowId.Shake, "Options.Shake");
                Add(RowId.ReduceFlashing, "Options.ReduceFlashing");
                Add(RowId.TextSpeed, "Options.TextSpeed");
                if (assists)
                {
                    Add(RowId.GameSpeed, "Options.GameSpeed");
                    Add(RowId.Invincible, "Options.Invincible");
                }
                Add(RowId.Controls, "Options.Controls");
                Add(RowId.Back, "Options.Back");
                break;
            case Page.Controls:
                // One row per action, carrying its index. With the two rows below, the page needs
                // Actions.Length + 2 places in _rows, which holds 20.
                for (int i = 0; i < ControlBindings.Actions.Length; i++) Add(RowId.Binding, ControlBindings.Actions[i].LabelKey, i);
                Add(RowId.ResetBindings, "Options.ResetBindings");
                Add(RowId.Back, "Options.Back");
                break;
            case Page.FlashNote:
                Add(RowId.FlashOn, "Options.FlashNote.On");
                Add(RowId.FlashKeep, "Options.FlashNote.Keep");
                break;
        }
        // Keeps the old focus inside a shorter list; the callers then set the focus they want, the
        // first row or the remembered one.
        if (_focus >= _rowCount) _focus = 0;
    }

    private void Add(RowId id, string key, int action = -1) => _rows[_rowCount++] = new Row(id, key, action);

    /// <summary>Submit or a click on a row: a button acts, a value steps (by <paramref name="step"/> when it has a direction).</summary>
    private void Activate(int i, int step)
    {
        // Submit passes the focused row even when the list is empty.
        if (i < 0 || i >= _rowCount) return;
        var row = _rows[i];
        // May be null, in which case Restart and Quit only resume.
        var hud = _world.FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
        switch (row.Id)
        {
            case RowId.Resume: PauseController.Of(_world).Resume(); break;
            case RowId.Restart:
                PauseController.Of(_world).Resume();
                hud?.RetryFromPause();
                break;
            case RowId.Quit:
                PauseController.Of(_world).Resume();
                hud?.MenuFromPause();
                break;
            case RowId.Settings: OpenSettings(); break;
            case RowId.Controls: OpenControls(); break;
            case RowId.Back: Back(); break;
            case RowId.Binding:
                // The press that asked is not the new key.
                _listening = true;
                // Disarming makes AfterInput wait until nothing is held before Listen runs.
                _armed = false;
                _listenLeft = ListenSeconds;
                break;
            case RowId.ResetBindings: ControlBindings.Of(_world).ResetToDefaults(); break;
            case RowId.FlashOn:
                GameSettings.Of(_world).SetReduceFlashing(true);
                Back();
                break;
            // Back records the note as shown, so this answer counts as much as the other one.
            case RowId.FlashKeep: Back(); break;
            // The remaining rows are values, and only here does the direction of a click matter.
            default: Change(i, step); break;
        }
    }

    /// <summary>Left or right on a value row.</summary>
    private void Change(int i, int step)
    {
        var s = GameSettings.Of(_world);
        var row = _rows[i];
        // Switches flip whichever way they are stepped, and ids without a case, such as Resume,
        // ignore left and right.
        switch (row.Id)
        {
            case RowId.Master: s.SetMasterVolume(s.MasterVolume + 0.1f * step); break;
            case RowId.Effects: s.SetEffectsVolume(s.EffectsVolume + 0.1f * step); break;
            case RowId.Music:
                if (_world.FindWithTag(Tags.Music)?.GetComponent<MusicManager>() is { } music)
                {
                    // Snaps to tenths as it steps: 0.74 stepped up gives round(8.4) / 10 = 0.8,
                    // and stepping up from 1 stays at 1.
                    music.SetVolume(Math.Clamp(MathF.Round(music.volume * 10f + step) / 10f, 0f, 1f));
                    music.SaveVolume();
                }
                break;
            case RowId.Fullscreen: s.SetFullscreen(!s.Fullscreen); break;
            case RowId.Vsync: s.SetVsync(!s.Vsync); break;
            case RowId.FrameCap:
                int at = Array.IndexOf(GameSettings.FrameCaps, s.FrameCap);
                // Adding the length keeps the index from going negative, so stepping down from the
                // first cap wraps to the last. A cap missing from the list has index -1, and
                // stepping up then picks the first.
                s.SetFrameCap(GameSettings.FrameCaps[(at + step + GameSettings.FrameCaps.Length) % GameSettings.FrameCaps.Length]);
                break;
            case RowId.Shake: s.SetScreenShake(!s.ScreenShake); break;
            case RowId.ReduceFlashing: s.SetReduceFlashing(!s.ReduceFlashing); break;
            // Wraps over three values and relies on TextSpeed being numbered 0 to 2: 0 stepped
            // down gives (0 - 1 + 3) % 3 = 2.
            case RowId.TextSpeed: s.SetTextSpeed((TextSpeed)(((int)s.TextSpeed + step + 3) % 3)); break;
            // Percent in steps of ten that stops at the ends instead of wrapping.
            case RowId.GameSpeed: s.SetGameSpeed(Math.Clamp(s.GameSpeed + 10 * step, 50, 100)); break;
            case RowId.Invincible: s.SetInvincible(!s.Invincible); break;
            // Reached by left and right only, since Activate starts a rebinding for this row.
            case RowId.Binding: _column = Math.Clamp(_column + step, 0, 2); break;
        }
    }

    /// <summary>The rebinding of a Controls row: the first key or pad button pressed is the new one; Escape cancels.</summary>
    private void Listen(IInputBackend input)
    {
        // Escape cancels; so does waiting, for a player with only a pad in hand.
        _listenLeft -= _world.Time.unscaledDeltaTime;
        // Tested before the scan so that Escape cancels instead of being bound. Clearing _armed
        // holds back navigation until the key is released, so the same press does not also act as
        // Cancel.
        if (input.IsKeyDown(Key.Escape) || _listenLeft <= 0f) { _listening = false; _armed = false; return; }
        // The focus still stands on the row that started the rebinding, because neither Keys nor
        // Pointer runs while listening.
        int action = _rows[_focus].Action;
        var bindings = ControlBindings.Of(_world);
        // Scans in enum order, so of two keys down in one frame the lower one wins, and keys
        // outside this range are passed over.
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!input.IsKeyDown(k)) continue;
            // A key pressed while the pad column is chosen goes to the first key slot; likewise a
            // pad button below sets the pad binding whatever the column.
            bindings.RebindKey(action, _column == 1 ? 1 : 0, k);
            _listening = false;
            _armed = false;
            return;
        }
        if (!input.GamepadConnected) return;
        for (var b = GamepadButton.South; b <= GamepadButton.RightStickPress; b++)
        {
            if (!input.IsGamepadButtonDown(b)) continue;
            bindings.RebindButton(action, b);
            _listening = false;
            _armed = false;
            return;
        }
    }

    /// <summary>Writes the value shown at the right of row <paramref name="i"/>; 0 for a plain button.</summary>
    private int Value(int i, Span<char> into)
    {
        var s = GameSettings.Of(_world);
        var loc = _world.Localization;
        var row = _rows[i];
        switch (row.Id)
        {
            case RowId.Master: return Percent(s.MasterVolume, into);
            case RowId.Effects: return Percent(s.EffectsVolume, into);
            // Without a music manager the row reads 0%.
            case RowId.Music: return Percent(_world.FindWithTag(Tags.Music)?.GetComponent<MusicManager>()?.volume ?? 0f, into);
            case RowId.Fullscreen: return Copy(loc.Get(s.Fullscreen ? "Options.On" : "Options.Off"), into);
            case RowId.Vsync: return Copy(loc.Get(s.Vsync ? "Options.On" : "Options.Off"), into);
            case RowId.Shake: return Copy(loc.Get(s.ScreenShake ? "Options.On" : "Options.Off"), into);
            case RowId.ReduceFlashing: return Copy(loc.Get(s.ReduceFlashing ? "Options.On" : "Options.Off"), into);
            case RowId.Invincible: return Copy(loc.Get(s.Invincible ? "Options.On" : "Options.Off"), into);
            case RowId.FrameCap:
                // A cap of 0 means no limit.
                if (s.FrameCap == 0) return Copy(loc.Get("Options.Unlimited"), into);
                s.FrameCap.TryFormat(into, out int w, default, CultureInfo.InvariantCulture);
                return w;
            case RowId.TextSpeed:
                return Copy(loc.Get(s.TextSpeed switch { TextSpeed.Fast => "Options.TextFast", TextSpeed.Instant => "Options.TextInstant", _ => "Options.TextNormal" }), into);
            case RowId.GameSpeed:
                s.GameSpeed.TryFormat(into, out int g, default, CultureInfo.InvariantCulture);
                // The sign goes right after the digits: 80 writes two characters, then the sign at
                // index 2, and 3 is returned.
                into[g] = '%';
                return g + 1;
            case RowId.Binding: return BindingText(row.Action, i == _focus, into);
            default: return 0;
        }
    }

    /// <summary>
    /// Lays out first key, second key and pad button with a space between. With the second column
    /// chosen, a first key named W and nothing else bound, the text is "W [-] -". Spaces and
    /// brackets are written without a length check, so the names must leave room in the buffer.
    /// </summary>
    private int BindingText(int action, bool focused, Span<char> into)
    {
        if (focused && _listening) return Copy(_world.Localization.Get("Options.PressKey"), into);
        var e = ControlBindings.Of(_world).Effective(action);
        int n = 0;
        n += Cell(focused && _column == 0, ControlNames.Key(e.Key1), into[n..]);
        into[n++] = ' ';
        n += Cell(focused && _column == 1, e.Key2 == Key.None ? "-" : ControlNames.Key(e.Key2), into[n..]);
        into[n++] = ' ';
        // The connected pad's name picks the style its button is shown in.
        var style = ControlPrompt.StyleOf(_world.Input.Backend.GamepadName);
        n += Cell(focused && _column == 2, e.Button is { } b ? ControlNames.Glyph(style, b) : "-", into[n..]);
        return n;
    }

    /// <summary>A binding cell; the one a press would change is bracketed.</summary>
    private static int Cell(bool chosen, string text, Span<char> into)
    {
        int n = 0;
        if (chosen) into[n++] = '[';
        n += Copy(text, into[n..]);
        if (chosen) into[n++] = ']';
        return n;
    }

    /// <summary>
    /// Rounds instead of truncating, so a float just under a whole percent still shows that
    /// percent.
    /// </summary>
    private static int Percent(float v, Span<char> into)
    {
        ((int)MathF.Round(v * 100f)).TryFormat(into, out int w, default, CultureInfo.InvariantCulture);
        into[w] = '%';
        return w + 1;
    }

    private static int Copy(string s, Span<char> into)
    {
        // Text longer than the space left is cut, and the count returned is what was really
        // written.
        int n = Math.Min(s.Length, into.Length);
        s.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
