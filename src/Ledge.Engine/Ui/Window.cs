namespace Ledge.Engine;

/// <summary>A window of a menu: opening shows its object, closing hides it.</summary>
public sealed class Window : Component
{
    public bool isOpen => gameObject.activeSelf;

    [Bindable]
    public void Open() => gameObject.SetActive(true);

    [Bindable]
    public void Close() => gameObject.SetActive(false);
}
