using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The local profile's leaderboard screen: the board's best time in the menu's own framed panel, over the menu,
/// closed by any key, pad button or click. Its text is made when it opens, so drawing it allocates nothing.
/// </summary>
internal sealed class LocalBoardScreen
{
    private const string PanelSprite = "menu_panel";
    private static readonly Color Veil = new(0.055f, 0.039f, 0.094f, 0.8f);
    private static readonly Color Ink = new(0.149f, 0.11f, 0.208f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.4f, 1f);
    private static readonly Color Cream = new(0.957f, 0.914f, 0.757f, 1f);
    private static readonly Color Dim = new(0.604f, 0.561f, 0.722f, 1f);

    private readonly World _world;
    private bool _showing;
    private bool _armed;
    private bool _releasing;
    private string _time = "";
    private string _close = "";

    public LocalBoardScreen(World world) => _world = world;

    public bool Showing => _showing;
    /// <summary>Open and not closing.</summary>
    public bool Open => _showing && !_releasing;
    /// <summary>The title, in the language it was opened in.</summary>
    public string Title { get; private set; } = "";

    public void Show(string title, string time, string close)
    {
        (Title, _time, _close) = (title, time, close);
        _showing = true;
        // The press that opened the screen must be let go before a press can close it.
        _armed = false;
        _world.GetService<UiSystem>().inputBlocked = true;
    }

    /// <summary>Follows the closing press; true on the frame the screen starts to close.</summary>
    public bool WatchClose()
    {
        bool down = _world.Input.Backend.AnythingDown();
        if (_releasing)
        {
            // The menu gets its input back only once the closing press is over, so that press never reaches it.
            if (down) return false;
            _releasing = false;
            _showing = false;
            _world.GetService<UiSystem>().inputBlocked = false;
            return false;
        }
        if (!_armed)
        {
            if (!down) _armed = true;
            return false;
        }
        if (!down) return false;
        _releasing = true;
        return true;
    }

    public void Draw(DrawList list)
    {
        if (!Open) return;
        var white = UiSystem.WhiteSprite;
        // The menu's own veil and panel, so the board reads as one of its windows.
        ScreenDraw.Rect(list, white, ScreenRect.Canvas, Veil);
        var panel = new ScreenRect(360f, 320f, 1200f, 440f);
        if (_world.Content.Art.GetSprite(PanelSprite) is { } frame) ScreenDraw.Sliced(list, frame, panel, Color.White, 6);
        else ScreenDraw.Rect(list, white, panel, Ink);
        var font = _world.DefaultFont;
        if (font is null) return;
        ScreenDraw.Text(list, font, Title, Line(400f), Gold, 7);
        ScreenDraw.Text(list, font, _time, Line(520f), Cream, 10);
        ScreenDraw.Text(list, font, _close, Line(670f), Dim, 4);
    }

    /// <summary>A line across the panel with its top at <paramref name="top"/>, its text centred.</summary>
    private static ScreenRect Line(float top) => new(360f, top, 1200f, 120f);
}
