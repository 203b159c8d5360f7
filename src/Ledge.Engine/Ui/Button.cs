using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// A push button. Pointer: press over it calls <see cref="onPress"/>, releasing that pointer anywhere calls
/// <see cref="onRelease"/>, and releasing it over the button then calls <see cref="onClick"/>.
/// Submit while focused calls all three in that order. A button that is not interactable ignores new presses.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Level data's bindings for a click: press and release over the button, or submit.</summary>
    public EventHook? onClick = new();
    /// <summary>Level data's bindings for a press.</summary>
    public EventHook? onPress = new();
    /// <summary>Level data's bindings for the release of the pressing pointer, over the button or not.</summary>
    public EventHook? onRelease = new();

    /// <summary>The click hook, created when level data left it out.</summary>
    public EventHook OnClick => onClick ??= new EventHook();
    /// <summary>The press hook, created when level data left it out.</summary>
    public EventHook OnPress => onPress ??= new EventHook();
    /// <summary>The release hook, created when level data left it out.</summary>
    public EventHook OnRelease => onRelease ??= new EventHook();

    /// <inheritdoc/>
    protected override void PointerPressed(Vector2 p) => onPress?.Invoke();

    /// <inheritdoc/>
    protected override void PointerReleased(Vector2 p, bool over)
    {
        onRelease?.Invoke();
        if (over && interactable && isActiveAndEnabled) onClick?.Invoke();
    }

    /// <inheritdoc/>
    protected override void PointerCancelled() => onRelease?.Invoke();

    /// <summary>Acts as a submit would, when the button can be used (level data binds a window's Cancel to its back button).</summary>
    [Bindable]
    public void Press()
    {
        if (IsUsable) Submit();
    }

    /// <inheritdoc/>
    protected internal override void Submit()
    {
        onPress?.Invoke();
        onRelease?.Invoke();
        onClick?.Invoke();
    }
}
