namespace Ledge.Engine;

/// <summary>
/// The root of a user interface: it and everything under it are drawn on the screen over the world,
/// laid out on the 1920 x 1080 reference canvas. A canvas under another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over lower ones (and get pointer hits first).</summary>
    public int sortingOrder;

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetService<UiSystem>().Register(this);
    /// <inheritdoc/>
    protected override void OnDisable() => World.GetService<UiSystem>().Unregister(this);

    /// <summary>No ancestor carries a canvas: the system draws this one itself.</summary>
    internal bool IsRoot
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }
}
