namespace Ledge.Engine;

/// <summary>A window of a menu: opening shows its object, closing hides it.</summary>
public sealed class Window : Component
{
    /// <summary>Takes the focus when the window opens, so keyboard and gamepad players land inside it.</summary>
    public Selectable? firstSelected;

    /// <summary>What Cancel (Escape, the pad's east button) does while this is the newest open window: its back control, usually.</summary>
    public EventHook? onCancel = new();

    /// <summary>Whether the window is shown.</summary>
    public bool isOpen => gameObject.activeSelf;

    /// <summary>Shows the window and gives the focus to <see cref="firstSelected"/>.</summary>
    [Bindable]
    public void Open()
    {
        gameObject.SetActive(true);
        World.GetService<UiSystem>().WindowOpened(this);
        firstSelected?.Select();
    }

    /// <summary>Hides the window.</summary>
    [Bindable]
    public void Close() => gameObject.SetActive(false);
}
