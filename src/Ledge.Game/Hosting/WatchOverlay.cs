using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The strip along the bottom of a watched run: its speed or "paused", and the keys. Drawn by the game's pixel
/// font (both languages); the speed text is one of three fixed strings, so drawing allocates nothing.
/// </summary>
public sealed class WatchOverlay : IWorldService, IScreenDrawer
{
    private readonly World _world;
    private readonly string _help;
    private readonly string _paused;

    public WatchOverlay(World world)
    {
        _world = world;
        _help = world.Localization.GetOr("Speedrun.WatchHelp", "Space: pause   Left/Right: speed   Esc: back");
        _paused = world.Localization.GetOr("Speedrun.Paused", "PAUSED");
    }

    public ReplayPacer? Pacer { get; set; }

    public int ScreenOrder => 200;

    public void DrawScreen(DrawList list)
    {
        var font = _world.DefaultFont;
        if (Pacer is null || font is null) return;
        ScreenDraw.Rect(list, UiSystem.WhiteSprite, new ScreenRect(0f, 1016f, 1920f, 64f), new Color(0f, 0f, 0f, 0.6f));
        string speed = Pacer.Paused ? _paused : Pacer.Speed >= 2 ? "2x" : Pacer.Speed <= 0.5 ? "1/2x" : "1x";
        ScreenDraw.Text(list, font, speed, new ScreenRect(24f, 1016f, 400f, 64f), new Color(1f, 0.82f, 0.4f, 1f), 4, TextAlignment.Left, VerticalAlignment.Middle);
        ScreenDraw.Text(list, font, _help, new ScreenRect(440f, 1016f, 1456f, 64f), new Color(0.9f, 0.9f, 0.85f, 1f), 3, TextAlignment.Right, VerticalAlignment.Middle);
    }
}
