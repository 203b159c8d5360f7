using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The look the records screens share: a veil over the menu, a dusk-violet panel, gold titles.</summary>
internal static class OverlayStyle
{
    public static readonly Color Gold = new(0.97f, 0.82f, 0.42f, 1f);
    public static readonly Color Dim = new(0.6f, 0.6f, 0.7f, 1f);
    public static readonly Color Chosen = new(0.36f, 0.26f, 0.46f, 1f);
    public static readonly Color Plain = new(0.1f, 0.08f, 0.16f, 1f);

    /// <summary>Draws the veil and the panel.</summary>
    public static void Panel(DrawList list, in ScreenRect panel)
    {
        var white = UiSystem.WhiteSprite;
        ScreenDraw.Rect(list, white, ScreenRect.Canvas, new Color(0f, 0f, 0f, 0.6f));
        ScreenDraw.Rect(list, white, panel, new Color(0.15f, 0.11f, 0.21f, 0.97f));
    }
}
