using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A push button. Pointer: press over it calls <see cref="onPress"/>, releasing that pointer anywhere calls
/// <see cref="onRelease"/>, and releasing it over the button then calls <see cref="onClick"/>.
/// Submit while focused calls all three in that order. A button that is not interactable ignores new presses.
/// </summary>
public sealed class Button : Selectable
{
    public EventHook? onClick = new();
    public EventHook? onPress = new();
    public EventHook? onRelease = new();

    public EventHook OnClick => onClick ??= new EventHook();
    public EventHook OnPress => onPress ??= new EventHook();
    public EventHook OnRelease => onRelease ??= new EventHook();

    protected override void PointerPressed(Vector2 p) => onPress?.Invoke();

    protected override void PointerReleased(Vector2 p, bool over)
    {
        onRelease?.Invoke();
        if (over && interactable && isActiveAndEnabled) onClick?.Invoke();
    }

    protected override void PointerCancelled() => onRelease?.Invoke();

    /// <summary>Acts as a submit would, when the button can be used (level data binds a window's Cancel to its back button).</summary>
    [Bindable]
    public void Press()
    {
        if (IsUsable) Submit();
    }

    protected internal override void Submit()
    {
        onPress?.Invoke();
        onRelease?.Invoke();
        onClick?.Invoke();
    }
}
