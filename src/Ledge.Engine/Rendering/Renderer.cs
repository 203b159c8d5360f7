namespace Ledge.Engine;

/// <summary>
/// Base of everything drawn in the world. Enabled renderers are drawn every frame in ascending
/// <see cref="sortingOrder"/>, ties in creation order. Subclasses overriding OnEnable/OnDisable call the base.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Lower draws first (further back).</summary>
    public int sortingOrder;

    /// <inheritdoc/>
    protected override void OnEnable() => World.Rendering.Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.Rendering.Unregister(this);

    /// <summary>Adds this frame's world commands; called only when enabled. Must not allocate.</summary>
    internal abstract void Emit(RenderSystem rendering, DrawList list);

    internal long Order => Sequence;

    /// <summary>The <see cref="sortingOrder"/> the renderers were last sorted by.</summary>
    internal int SortedAs;
}
