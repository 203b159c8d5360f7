using System.Numerics;

namespace Ledge.Engine;

public sealed partial class UiSystem
{
    /// <summary>Seconds a direction is held before focus starts to repeat its move.</summary>
    public const float RepeatDelay = 0.4f;
    /// <summary>Seconds between repeated moves while the direction stays held.</summary>
    public const float RepeatInterval = 0.15f;
    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Reference pixels a press must travel before a scrolled area takes it over from a button.</summary>
    public const float DragThreshold = 20f;

    private const int MaxPointers = 10;

    private struct PointerSlot
    {
        public bool InUse, Seen, Down;
        public int Id;
        public Vector2 Position, PressPosition;
        public IPointerHandler? Pressed;
    }

    private readonly PointerSlot[] _pointers = new PointerSlot[MaxPointers];
    private Selectable? _hovered;
    private Dropdown? _openDropdown;
    private MoveDirection _heldDirection;
    private float _repeatIn;
    private bool _submitHeld, _cancelHeld;

    /// <summary>The control the mouse is over, or null.</summary>
    public Selectable? hovered => _hovered;

    internal Dropdown? openDropdown
    {
        get => _openDropdown;
        set
        {
            if (ReferenceEquals(_openDropdown, value)) return;
            var old = _openDropdown;
            _openDropdown = value;
            old?.ListClosed();
        }
    }

    /// <summary>
    /// No pointer moved, pressed, let go, came or went, and the wheel is still: the pointers' handling would find what it
    /// found last frame (a control moving under a resting mouse is lit when the mouse next moves).
    /// </summary>
    private bool PointersStill(IInputBackend input)
    {
        int count = input.PointerCount;
        if (count > 0 && input.MouseWheel != 0f) return false;
        int seen = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input.GetPointer(i);
            int s = SlotOf(p.Id);
            if (s < 0) continue;
            ref var slot = ref _pointers[s];
            if (!slot.InUse || slot.Down || p.Down || p.Position != slot.Position) return false;
            seen++;
        }
        int inUse = 0;
        for (int i = 0; i < MaxPointers; i++) if (_pointers[i].InUse) inUse++;
        return seen == inUse;
    }

    private void UpdatePointers(IInputBackend input)
    {
        for (int i = 0; i < MaxPointers; i++) _pointers[i].Seen = false;
        _hovered = null;
        int count = input.PointerCount;
        for (int i = 0; i < count; i++)
        {
            var p = input.GetPointer(i);
            int s = SlotOf(p.Id);
            if (s < 0) continue;
            ref var slot = ref _pointers[s];
            bool known = slot.InUse;
            if (!known) slot = new PointerSlot { InUse = true, Id = p.Id, Position = p.Position };
            slot.Seen = true;
            // A click or touch, not a mere move: touch buttons show only once a pointer has pressed.
            if (p.Down && !slot.Down) lastInputWasPointer = true;
            if (p.Down && !slot.Down) Press(ref slot, p.Position);
            else if (p.Down) Drag(ref slot, p.Position);
            else if (slot.Down)
            {
                // The last move of a drag arrives with its release.
                if (p.Position != slot.Position) Drag(ref slot, p.Position);
                Release(ref slot, p.Position);
            }
            slot.Position = p.Position;
            slot.Down = p.Down;
            if (i == 0 && !p.Down) _hovered = HandlerAt(p.Position) as Selectable;
        }
        if (count > 0 && input.MouseWheel != 0f) Wheel(input.GetPointer(0).Position, input.MouseWheel);
        // A touch that vanished while down was lifted where it was last seen.
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var slot = ref _pointers[i];
            if (!slot.InUse || slot.Seen) continue;
            if (slot.Down) Release(ref slot, slot.Position);
            slot = default;
        }
    }

    /// <summary>Reference pixels a scrolled view moves per wheel notch.</summary>
    public const float WheelPixels = 120f;

    /// <summary>The wheel moves an open list's highlight, else scrolls the view under the mouse.</summary>
    private void Wheel(Vector2 p, float notches)
    {
        if (_openDropdown is not null)
        {
            var dir = notches > 0 ? MoveDirection.Up : MoveDirection.Down;
            for (int i = 0, n = Math.Max(1, (int)MathF.Round(MathF.Abs(notches))); i < n; i++) _openDropdown.MoveHighlight(dir);
            return;
        }
        if (HandlerAt(p) is Component c && (c as ScrollRect ?? ScrollRect.Above(c.transform)) is { } view) view.ScrollBy(-notches * WheelPixels);
    }

    private int SlotOf(int id)
    {
        int free = -1;
        for (int i = 0; i < MaxPointers; i++)
        {
            if (_pointers[i].InUse && _pointers[i].Id == id) return i;
            if (!_pointers[i].InUse && free < 0) free = i;
        }
        return free;
    }

    private void Press(ref PointerSlot slot, Vector2 p)
    {
        var h = HandlerAt(p);
        // A click beside an open list closes it and does nothing else.
        if (_openDropdown is not null && !ReferenceEquals(h, _openDropdown))
        {
            openDropdown = null;
            h = null;
        }
        slot.Pressed = h;
        slot.PressPosition = p;
        h?.PointerDown(p);
    }

    private static void Drag(ref PointerSlot slot, Vector2 p)
    {
        var h = slot.Pressed;
        if (h is null) return;
        if (h is Component { IsDestroyed: true }) { slot.Pressed = null; return; }
        if (!h.KeepsDrag && Vector2.Distance(p, slot.PressPosition) > DragThreshold && h is Component c)
        {
            var scroll = ScrollRect.Above(c.transform);
            if (scroll is not null && !ReferenceEquals(scroll, h))
            {
                h.PointerUp(p, over: false);
                slot.Pressed = h = scroll;
                ((IPointerHandler)scroll).PointerDown(slot.PressPosition);
            }
        }
        h.PointerDrag(p);
    }

    private void Release(ref PointerSlot slot, Vector2 p)
    {
        var h = slot.Pressed;
        slot.Pressed = null;
        if (h is null || h is Component { IsDestroyed: true }) return;
        h.PointerUp(p, over: ReferenceEquals(HandlerAt(p), h));
    }

    // What the navigation keys read, and at which device state and bindings, so unchanged devices are not read again.
    private long _keysReadAt = -1;
    private int _keysReadWith;
    private bool _submitDown, _cancelDown;
    private MoveDirection _dirDown;

    private void UpdateKeys(IInputBackend input, float dt)
    {
        long devices = _world.Input.DevicesVersion;
        if (devices != _keysReadAt || Navigation.Version != _keysReadWith)
        {
            _submitDown = Navigation.IsDown(input, UiCommand.Submit);
            _cancelDown = Navigation.IsDown(input, UiCommand.Cancel);
            _dirDown = ReadDirection(input, Navigation);
            _keysReadAt = devices;
            _keysReadWith = Navigation.Version;
        }
        bool submit = _submitDown, cancel = _cancelDown;
        var dir = _dirDown;

        if (dir != MoveDirection.None)
        {
            lastInputWasPointer = false;
            if (dir != _heldDirection) { Navigate(dir); _repeatIn = RepeatDelay; }
            else
            {
                _repeatIn -= dt;
                if (_repeatIn <= 0f) { Navigate(dir); _repeatIn += RepeatInterval; if (_repeatIn <= 0f) _repeatIn = RepeatInterval; }
            }
        }
        _heldDirection = dir;

        if (submit && !_submitHeld) { lastInputWasPointer = false; SubmitPressed(); }
        if (cancel && !_cancelHeld) { lastInputWasPointer = false; CancelPressed(); }
        _submitHeld = submit;
        _cancelHeld = cancel;
    }

    /// <summary>The keys and buttons of navigation, submit and cancel (rebindable).</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>The direction the navigation controls (and the pad's d-pad and left stick) point in, or none.</summary>
    public static MoveDirection ReadDirection(IInputBackend input, UiNavigation nav)
    {
        float x = 0, y = 0;
        if (nav.IsDown(input, UiCommand.Left) || input.IsGamepadButtonDown(GamepadButton.DpadLeft)) x -= 1;
        if (nav.IsDown(input, UiCommand.Right) || input.IsGamepadButtonDown(GamepadButton.DpadRight)) x += 1;
        if (nav.IsDown(input, UiCommand.Up) || input.IsGamepadButtonDown(GamepadButton.DpadUp)) y += 1;
        if (nav.IsDown(input, UiCommand.Down) || input.IsGamepadButtonDown(GamepadButton.DpadDown)) y -= 1;
        if (input.GamepadConnected)
        {
            float sx = input.GetGamepadAxis(GamepadAxis.LeftX), sy = input.GetGamepadAxis(GamepadAxis.LeftY);
            if (x == 0 && MathF.Abs(sx) >= StickThreshold) x = sx;
            if (y == 0 && MathF.Abs(sy) >= StickThreshold) y = sy;
        }
        if (x == 0 && y == 0) return MoveDirection.None;
        if (MathF.Abs(y) >= MathF.Abs(x)) return y > 0 ? MoveDirection.Up : MoveDirection.Down;
        return x > 0 ? MoveDirection.Right : MoveDirection.Left;
    }

    /// <summary>One navigation step, as from an arrow key.</summary>
    public void Navigate(MoveDirection dir)
    {
        if (_openDropdown is not null) { _openDropdown.MoveHighlight(dir); return; }
        var from = selected;
        if (from is null || from.IsDestroyed || !from.isActiveAndEnabled)
        {
            SetSelected(FirstUsable());
            return;
        }
        if (from.interactable && from.Move(dir)) return;
        // Follow the links past hidden or disabled controls; the bound stops a loop of unusable ones.
        var next = from.Link(dir);
        for (int guard = 0; next is not null && !next.IsFocusable && guard <= _selectables.Count; guard++)
            next = next.Link(dir);
        if (next is not null && next.IsFocusable) SetSelected(next);
    }

    /// <summary>Submit, as from Enter: acts on the open list or the focused control.</summary>
    public void SubmitPressed()
    {
        if (_openDropdown is not null) { _openDropdown.ChooseHighlighted(); return; }
        var s = selected;
        if (s is not null && s.IsUsable) s.Submit();
    }

    /// <summary>
    /// Cancel, as from Escape: closes an open list; else the newest open window that says what Cancel does does it;
    /// else the listeners are told.
    /// </summary>
    public void CancelPressed()
    {
        if (_openDropdown is not null) { openDropdown = null; return; }
        for (int i = _openedWindows.Count - 1; i >= 0; i--)
        {
            var w = _openedWindows[i];
            if (w.IsDestroyed || !w.isOpen) { _openedWindows.RemoveAt(i); continue; }
            if (w.onCancel is { Count: > 0 } hook) { hook.Invoke(); return; }
        }
        cancelPressed?.Invoke();
        onCancel.Invoke();
    }

    private readonly List<Window> _openedWindows = new();

    internal void WindowOpened(Window w)
    {
        _openedWindows.Remove(w);
        _openedWindows.Add(w);
    }
}
