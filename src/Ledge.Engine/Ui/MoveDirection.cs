namespace Ledge.Engine;

/// <summary>A navigation step from the keyboard arrows, the d-pad or the left stick.</summary>
public enum MoveDirection
{
    /// <summary>No step this frame.</summary>
    None,
    /// <summary>Towards <see cref="Selectable.selectOnUp"/>.</summary>
    Up,
    /// <summary>Towards <see cref="Selectable.selectOnDown"/>.</summary>
    Down,
    /// <summary>Towards <see cref="Selectable.selectOnLeft"/>; a slider steps down.</summary>
    Left,
    /// <summary>Towards <see cref="Selectable.selectOnRight"/>; a slider steps up.</summary>
    Right,
}
