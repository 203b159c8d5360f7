/*
 * Choices for placing text within its rect.
 */
namespace Ledge.Engine;

/// <summary>
/// Labels default to Left, ScreenDraw.Text to Center.
/// </summary>
public enum TextAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }
