namespace Ledge.Engine;

/// <summary>
/// Marks on-screen touch controls: they are drawn only while the last input came from a mouse or a touch screen.
/// Drawing alone: the objects stay active and keep working, so game logic never sees a difference.
/// </summary>
public sealed class TouchOnly : Component;
