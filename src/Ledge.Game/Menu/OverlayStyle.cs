using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The look the records screens share: a veil over the menu, the menu's own framed panel, gold titles.</summary>
internal static class OverlayStyle
{
    public static readonly Color Gold = new(0.97f, 0.82f, 0.42f, 1f);
    public static readonly Color Dim = new(0.6f, 0.6f, 0.7f, 1f);
    public static readonly Color Chosen = new(0.36f, 0.26f, 0.46f, 1f);
    public static readonly Color Plain = new(0.1f, 0.08f, 0.16f, 1f);

    /// <summary>The menu's panel art, so these windows read as the menu's own.</summary>
    public const string PanelSprite = "menu_panel";

    /// <summary>Draws the veil and the panel: <paramref name="frame"/> nine-sliced at the menu's scale, an opaque box without it.</summary>
    public static void Panel(DrawList list, in ScreenRect panel, Sprite? frame)
    {
        var white = UiSystem.WhiteSprite;
        ScreenDraw.Rect(list, white, ScreenRect.Canvas, new Color(0f, 0f, 0f, 0.6f));
        if (frame is not null) ScreenDraw.Sliced(list, frame, panel, Color.White, 6f);
        else ScreenDraw.Rect(list, white, panel, new Color(0.15f, 0.11f, 0.21f, 1f));
    }

    /// <summary>A control's box, with the focus ring every other window uses when it has the focus.</summary>
    public static void Box(DrawList list, in ScreenRect r, bool chosen, bool focused)
    {
        ScreenDraw.Rect(list, UiSystem.WhiteSprite, r, chosen || focused ? Chosen : Plain);
        if (focused) UiSystem.FocusFrame(list, r);
    }
}
