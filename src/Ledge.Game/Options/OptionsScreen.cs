using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The game's own screens over the world: pause, the full settings, the controls and the one-time photosensitivity
/// note. One list of rows per page, the focused row framed by the focus ring; keys and the pad move the focus by the
/// user interface's navigation bindings, the mouse's hover moves it too, and a click acts. While a screen is open the
/// canvases below get no input, and they get it back only once everything is let go, so the closing press never
/// reaches them.
/// </summary>
public sealed partial class OptionsScreen : IWorldService, IAfterInput, IScreenDrawer
{
    public enum Page { None, Pause, Settings, Controls, FlashNote }

    private const int MaxRows = 20;
    public const float RowHeight = 60f, PanelWidth = 1160f;
    public const int TextScale = 4, TitleScale = 6;
    /// <summary>Reference pixels the note's text takes above its rows.</summary>
    private const float NoteHeight = 300f;

    private readonly World _world;
    private readonly Row[] _rows = new Row[MaxRows];
    private readonly Page[] _stack = new Page[4];
    // The row each page under the top one had the focus on, given back when the player comes back to it.
    private readonly int[] _focusUnder = new int[4];
    private int _depth;
    private int _rowCount;
    private int _focus;
    private bool _releasing;
    private bool _armed;
    private MoveDirection _heldDirection;
    private float _repeatIn;
    private bool _submitHeld, _cancelHeld, _pointerHeld;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public OptionsScreen(World world) => _world = world;

    public static OptionsScreen Of(World world) => world.GetService<OptionsScreen>();

    public int ScreenOrder => 200;

    public Page Current => _depth == 0 ? Page.None : _stack[_depth - 1];
    public bool IsOpen => _depth > 0;
    public int FocusedRow => _focus;
    public int RowCount => _rowCount;
    public RowId FocusedId => _rowCount == 0 ? RowId.None : _rows[_focus].Id;

    // ---- pages -------------------------------------------------------------------------------------

    public void OpenPause() { _depth = 0; Push(Page.Pause); }
    public void OpenSettings() => Push(Page.Settings);
    public void OpenControls() => Push(Page.Controls);
    public void OpenFlashNote() => Push(Page.FlashNote);

    /// <summary>The one-time photosensitivity note: the level waits, paused, until it is answered.</summary>
    public void ShowFlashNote()
    {
        if (IsOpen || !PauseController.Of(_world).TryPause()) return;
        _stack[0] = Page.FlashNote;
        Build();
        _focus = 0;
    }

    /// <summary>The pause action while paused: resumes from any page (except while a control is being rebound).</summary>
    public void PausePressed()
    {
        if (_listening) return;
        PauseController.Of(_world).Resume();
    }

    public void CloseAll()
    {
        _depth = 0;
        _listening = false;
        Closed();
    }

    private void Push(Page page)
    {
        if (_depth == _stack.Length) return;
        if (_depth == 0) { _armed = false; _releasing = false; }
        else _focusUnder[_depth - 1] = _focus;
        _stack[_depth++] = page;
        _world.GetService<UiSystem>().inputBlocked = true;
        Build();
        _focus = 0;
    }

    /// <summary>Back one page; leaving the pause page resumes, leaving the last page hands input back.</summary>
    public void Back()
    {
        if (_depth == 0) return;
        if (Current == Page.FlashNote) GameSettings.Of(_world).SetFlashNoteShown();
        if (_depth == 1 && _world.Paused) { PauseController.Of(_world).Resume(); return; }
        _depth--;
        if (_depth == 0) { Closed(); return; }
        Build();
        _focus = Math.Clamp(_focusUnder[_depth - 1], 0, Math.Max(0, _rowCount - 1));
    }

    private void Closed()
    {
        _releasing = true;
        // The menu's own slider shows the music volume the settings page may have changed.
        var menu = _world.FindWithTag(Tags.GameCanvas)?.GetComponent<UIMenu>();
        if (menu?.musicVolume is { } slider && menu.music is { } music) slider.value = music.volume;
    }

    // ---- frame -------------------------------------------------------------------------------------

    public void AfterInput()
    {
        var input = _world.Input.Backend;
        if (_depth == 0)
        {
            if (!_releasing) return;
            // Input goes back to the canvases once the closing press is over.
            if (input.AnythingDown()) return;
            _releasing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            ResetHeld(input);
            return;
        }
        // What was held when the screen opened (the pause key, the menu's submit) acts only after it is let go.
        if (!_armed)
        {
            if (input.AnythingDown()) return;
            _armed = true;
            ResetHeld(input);
        }
        if (_listening) { Listen(input); return; }
        Keys(input);
        if (_depth > 0) Pointer(input);
    }

    private void ResetHeld(IInputBackend input)
    {
        var nav = _world.GetService<UiSystem>().Navigation;
        _submitHeld = nav.IsDown(input, UiCommand.Submit);
        _cancelHeld = nav.IsDown(input, UiCommand.Cancel);
        _heldDirection = UiSystem.ReadDirection(input, nav);
        _pointerHeld = input.PointerCount > 0 && input.GetPointer(0).Down;
        // Only a mouse that moves after the screen opened moves the focus.
        _lastPointer = input.PointerCount > 0 ? input.GetPointer(0).Position : new Vector2(float.NaN, float.NaN);
    }

    private void Keys(IInputBackend input)
    {
        var nav = _world.GetService<UiSystem>().Navigation;
        var dir = UiSystem.ReadDirection(input, nav);
        if (dir != MoveDirection.None)
        {
            if (dir != _heldDirection) { Move(dir); _repeatIn = UiSystem.RepeatDelay; }
            else
            {
                _repeatIn -= _world.Time.unscaledDeltaTime;
                if (_repeatIn <= 0f) { Move(dir); _repeatIn = UiSystem.RepeatInterval; }
            }
        }
        _heldDirection = dir;
        bool submit = nav.IsDown(input, UiCommand.Submit);
        bool cancel = nav.IsDown(input, UiCommand.Cancel);
        if (submit && !_submitHeld) Activate(_focus, +1);
        else if (cancel && !_cancelHeld) Back();
        _submitHeld = submit;
        _cancelHeld = cancel;
    }

    private void Move(MoveDirection dir)
    {
        if (_rowCount == 0) return;
        switch (dir)
        {
            case MoveDirection.Up: _focus = (_focus + _rowCount - 1) % _rowCount; break;
            case MoveDirection.Down: _focus = (_focus + 1) % _rowCount; break;
            case MoveDirection.Left: Change(_focus, -1); break;
            case MoveDirection.Right: Change(_focus, +1); break;
        }
    }

    private void Pointer(IInputBackend input)
    {
        if (input.PointerCount == 0) return;
        var p = input.GetPointer(0);
        int row = RowAt(p.Position);
        bool moved = p.Position != _lastPointer;
        _lastPointer = p.Position;
        if (row >= 0 && moved) _focus = row;
        if (p.Down && !_pointerHeld && row >= 0)
        {
            _focus = row;
            // A click on the left half of a value steps it down, on the right half up; a button just acts.
            Activate(row, p.Position.X < ScreenRect.Canvas.Center.X + 120f ? -1 : +1);
        }
        _pointerHeld = p.Down;
    }

    public void DrawScreen(DrawList list)
    {
        if (_depth == 0) return;
        var font = _world.DefaultFont;
        var white = UiSystem.WhiteSprite;
        ScreenDraw.Rect(list, white, ScreenRect.Canvas, new Color(0.02f, 0.01f, 0.05f, 0.72f));
        var panel = PanelRect();
        // The menu's own panel art, as every window of the game has.
        _panel ??= _world.Content.Art.GetSprite("menu_panel");
        if (_panel is not null) ScreenDraw.Sliced(list, _panel, panel, Color.White, 6f);
        else ScreenDraw.Rect(list, white, panel, new Color(0.09f, 0.07f, 0.16f, 0.97f));
        if (font is null) return;
        var loc = _world.Localization;
        ScreenDraw.Text(list, font, loc.Get(TitleKey()), new ScreenRect(panel.X, panel.Y + 28f, panel.Width, 60f), Gold, TitleScale);
        if (Current == Page.FlashNote)
            ScreenDraw.WrappedText(list, font, loc.Get("Options.FlashNote.Text"), new ScreenRect(panel.X + 60f, panel.Y + 120f, panel.Width - 120f, NoteHeight),
                Light, TextScale, TextAlignment.Center, lineSpacing: 3);
        for (int i = 0; i < _rowCount; i++) DrawRow(list, font, i);
    }

    private static readonly Color Gold = new(1f, 0.82f, 0.4f, 1f);
    private static readonly Color Light = new(0.96f, 0.91f, 0.76f, 1f);
    private static readonly Color Dim = new(0.6f, 0.56f, 0.72f, 1f);

    private ScreenRect PanelRect()
    {
        float top = Current == Page.FlashNote ? NoteHeight : 0f;
        float h = 130f + top + _rowCount * RowHeight + 30f;
        return new ScreenRect((ScreenRect.Canvas.Width - PanelWidth) * 0.5f, (ScreenRect.Canvas.Height - h) * 0.5f, PanelWidth, h);
    }

    private ScreenRect RowRect(int i)
    {
        var panel = PanelRect();
        float top = Current == Page.FlashNote ? NoteHeight : 0f;
        return new ScreenRect(panel.X + 40f, panel.Y + 120f + top + i * RowHeight, panel.Width - 80f, RowHeight - 8f);
    }

    private int RowAt(Vector2 p)
    {
        for (int i = 0; i < _rowCount; i++)
            if (RowRect(i).Contains(p)) return i;
        return -1;
    }

    private void DrawRow(DrawList list, PixelFont font, int i)
    {
        var r = RowRect(i);
        bool focused = i == _focus;
        ScreenDraw.Rect(list, UiSystem.WhiteSprite, r, focused ? new Color(0.2f, 0.16f, 0.32f, 1f) : new Color(0.13f, 0.1f, 0.22f, 1f));
        if (focused) UiSystem.FocusFrame(list, r);
        ref readonly var row = ref _rows[i];
        var label = _world.Localization.Get(row.LabelKey);
        int n = Value(i, _value);
        var text = new ScreenRect(r.X + 24f, r.Y, r.Width - 48f, r.Height);
        if (n == 0) { ScreenDraw.Text(list, font, label, text, Light, TextScale, TextAlignment.Center, VerticalAlignment.Middle); return; }
        ScreenDraw.Text(list, font, label, text, Light, TextScale, TextAlignment.Left, VerticalAlignment.Middle);
        ScreenDraw.Text(list, font, _value.AsSpan(0, n), text, focused ? Gold : Dim, TextScale, TextAlignment.Right, VerticalAlignment.Middle);
    }

    private readonly char[] _value = new char[96];
    private Sprite? _panel;
}
