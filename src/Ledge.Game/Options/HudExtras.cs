using Ledge.Engine;

namespace Ledge.Game;

/// <summary>What the HUD shows beside its own pieces: the "assist" mark while any assist is on in a level.</summary>
public sealed class HudExtras : IWorldService, IScreenDrawer
{
    private readonly World _world;

    public HudExtras(World world) => _world = world;

    public static HudExtras Of(World world) => world.GetService<HudExtras>();

    public int ScreenOrder => 150;

    /// <summary>The mark shows now: a level with its HUD, and an assist in force.</summary>
    public bool AssistMarkShown => _world.CurrentSceneIndex > 0 && _world.FindWithTag(Tags.GameCanvas) is not null
        && GameSettings.Of(_world).AssistActive;

    public void DrawScreen(DrawList list)
    {
        if (!AssistMarkShown || _world.DefaultFont is not { } font) return;
        var text = _world.Localization.Get("Hud.Assist");
        var box = new ScreenRect(ScreenRect.Canvas.Width * 0.5f - 130f, 20f, 260f, 56f);
        ScreenDraw.Rect(list, UiSystem.WhiteSprite, box, new Color(0.05f, 0.04f, 0.1f, 0.8f));
        ScreenDraw.Text(list, font, text, box, new Color(0.6f, 0.9f, 1f, 1f), 4, TextAlignment.Center, VerticalAlignment.Middle);
    }
}
