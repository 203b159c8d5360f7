using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A control that can hold the keyboard and gamepad focus: buttons, sliders, drop-down lists.
/// Focus moves only along the explicit links <see cref="selectOnUp"/> ... <see cref="selectOnRight"/>.
/// Its state colour (normal, highlighted, pressed, disabled) multiplies the colour of <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    /// <summary>Takes presses and submits; off greys it with <see cref="disabledColor"/>.</summary>
    public bool interactable = true;
    /// <summary>
    /// Keys and the pad may put the focus here. Off for pointer-only controls that share their keys with play (a
    /// level's on-screen buttons), so moving with the arrows never lights up the HUD.
    /// </summary>
    public bool focusable = true;
    /// <summary>Tint at rest.</summary>
    public Color normalColor = Color.White;
    /// <summary>Tint while it has the focus or a pointer over it.</summary>
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The image tinted by the state colours; the Image on the same object when not set.</summary>
    public Image? targetGraphic;
    /// <summary>Where focus moves on up.</summary>
    public Selectable? selectOnUp;
    /// <summary>Where focus moves on down.</summary>
    public Selectable? selectOnDown;
    /// <summary>Where focus moves on left.</summary>
    public Selectable? selectOnLeft;
    /// <summary>Where focus moves on right.</summary>
    public Selectable? selectOnRight;
    /// <summary>Kept for level data; explicit links never wrap by themselves.</summary>
    public bool wrapAround;

    private UiSystem? _system;

    /// <summary>A pointer pressed on this control and has not been released yet.</summary>
    public bool isPressed { get; private set; }
    /// <summary>That pointer is still over the control.</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>Whether the control has the keyboard and pad focus.</summary>
    public bool isSelected => _system is not null && ReferenceEquals(_system.selected, this);

    internal UiSystem System => _system ??= World.GetService<UiSystem>();

    /// <summary>Active, enabled and interactable: navigation may land here and submit acts.</summary>
    public bool IsUsable => !IsDestroyed && isActiveAndEnabled && interactable;

    /// <summary>Usable, and the keys and pad may focus it.</summary>
    public bool IsFocusable => IsUsable && focusable;

    /// <summary>Gives this control the keyboard and gamepad focus.</summary>
    [Bindable]
    public void Select() => System.SetSelected(this);

    /// <summary>The link in <paramref name="dir"/>, or null.</summary>
    public Selectable? Link(MoveDirection dir) => dir switch
    {
        MoveDirection.Up => selectOnUp,
        MoveDirection.Down => selectOnDown,
        MoveDirection.Left => selectOnLeft,
        MoveDirection.Right => selectOnRight,
        _ => null,
    };

    /// <inheritdoc/>
    protected override void Awake()
    {
        UiRect.Ensure(gameObject);
        targetGraphic ??= GetComponent<Image>();
        // A control switched off in level data looks it until something switches it on.
        if (!enabled && targetGraphic is not null) targetGraphic.stateTint = disabledColor;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => System.Register(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (isPressed) { isPressed = false; PointerCancelled(); }
        System.Unregister(this);
        if (targetGraphic is not null) targetGraphic.stateTint = enabled ? Color.White : disabledColor;
    }

    /// <summary>Submit (Enter, Space, gamepad South) while focused.</summary>
    protected internal virtual void Submit() { }

    /// <summary>A navigation step while focused; true when the control used it (a slider takes left and right).</summary>
    protected internal virtual bool Move(MoveDirection dir) => false;

    /// <summary>A pointer pressed on an interactable control.</summary>
    protected virtual void PointerPressed(Vector2 p) { }
    /// <summary>The pressing pointer moved.</summary>
    protected virtual void PointerDragged(Vector2 p) { }
    /// <summary>The pointer that pressed was released, over the control or not.</summary>
    protected virtual void PointerReleased(Vector2 p, bool over) { }
    /// <summary>The press ended without a release: the control was hidden or a scrolled area took the drag.</summary>
    protected virtual void PointerCancelled() { }

    internal virtual bool KeepsDrag => false;
    bool IPointerHandler.KeepsDrag => KeepsDrag;

    void IPointerHandler.PointerDown(Vector2 p)
    {
        if (!interactable) return;
        isPressed = true;
        isPointerInside = true;
        PointerPressed(p);
    }

    void IPointerHandler.PointerDrag(Vector2 p)
    {
        if (!isPressed) return;
        var ui = GetComponent<UiRect>();
        isPointerInside = ui is not null && ui.rect.Contains(p);
        PointerDragged(p);
    }

    void IPointerHandler.PointerUp(Vector2 p, bool over)
    {
        if (!isPressed) return;
        isPressed = false;
        isPointerInside = false;
        PointerReleased(p, over);
    }

    internal void ApplyStateTint(bool hovered, bool showFocus)
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        g.stateTint = !interactable ? disabledColor
            : isPressed && isPointerInside ? pressedColor
            : hovered || (showFocus && isSelected) ? highlightedColor
            : normalColor;
    }
}
