namespace Ledge.Engine;

/// <summary>An orthographic camera. The first enabled one (creation order) gives the view; its world position,
/// including any offset of its parents (the shake child), is the centre of the view.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units (11.25 units = 180 art pixels visible).</summary>
    public float orthographicSize = 5.625f;
    /// <summary>The colour the frame is cleared to behind everything.</summary>
    public Color backgroundColor = Color.Black;

    /// <inheritdoc/>
    protected override void OnEnable() => World.Rendering.Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.Rendering.Unregister(this);
}
