using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A window over the menu asking for one line of text (a display name, a server address) through a <see cref="LetterGrid"/>.</summary>
internal sealed class TextEntryWindow
{
    private static readonly ScreenRect Panel = new(310f, 95f, 1300f, 855f);
    private static readonly ScreenRect GridArea = new(360f, 430f, 1200f, 420f);
    private const int TextScale = 4;

    private LetterGrid _grid = new(false, 24);
    private string _title = "", _hint = "", _message = "", _shown = "";
    private string? _shownFrom;

    public bool IsOpen { get; private set; }
    /// <summary>Waiting for the server: input is ignored and the message says so.</summary>
    public bool Busy { get; set; }
    public string Text => _grid.Text;

    public void Open(string title, string hint, string text, bool address, int maxLength)
    {
        _grid = new LetterGrid(address, maxLength);
        _grid.SetText(text);
        _title = title;
        _hint = hint;
        _message = "";
        _shownFrom = null;
        Busy = false;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    public void Say(string message) => _message = message;

    public LetterGrid.Action Update(OverlayInput input) => Busy ? LetterGrid.Action.None : _grid.Handle(input, GridArea);

    public void Draw(DrawList list, PixelFont? font, Sprite? frame)
    {
        OverlayStyle.Panel(list, Panel, frame);
        if (font is null) return;
        var white = UiSystem.WhiteSprite;
        ScreenDraw.Text(list, font, _title, new ScreenRect(310f, 135f, 1300f, 50f), OverlayStyle.Gold, 6);
        // Scale 4 is the least that keeps lowercase letters at 9 screen pixels on a 1280-wide screen; the hint wraps to fit.
        ScreenDraw.WrappedText(list, font, _hint, new ScreenRect(340f, 200f, 1240f, 100f), OverlayStyle.Dim, TextScale);
        // The line with its cursor is remade only when the text changes.
        var text = _grid.Text;
        if (!ReferenceEquals(text, _shownFrom)) { _shown = text + "_"; _shownFrom = text; }
        ScreenDraw.Rect(list, white, new ScreenRect(460f, 310f, 1000f, 90f), new Color(0.08f, 0.06f, 0.12f, 1f));
        ScreenDraw.Text(list, font, _shown, new ScreenRect(460f, 325f, 1000f, 70f), Color.White, 5);
        var cells = _grid.Cells;
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i].Length == 0) continue;
            var r = _grid.CellRect(GridArea, i);
            var inner = new ScreenRect(r.X + 4f, r.Y + 4f, r.Width - 8f, r.Height - 8f);
            bool on = i == _grid.Selected;
            OverlayStyle.Box(list, inner, on, on);
            ScreenDraw.Text(list, font, cells[i], new ScreenRect(inner.X, inner.Y + inner.Height * 0.5f - 18f, inner.Width, 40f), on ? OverlayStyle.Gold : Color.White, TextScale);
        }
        ScreenDraw.Text(list, font, _message, new ScreenRect(310f, 880f, 1300f, 40f), Busy ? OverlayStyle.Dim : new Color(0.91f, 0.37f, 0.3f, 1f), TextScale);
    }
}
