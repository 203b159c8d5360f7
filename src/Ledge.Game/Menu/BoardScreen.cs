/*
 * Holds the leaderboard's focus, selection and text, and draws them, but fetches nothing itself.
 * Update turns input into a Request that the caller carries out; on Reload the caller can read
 * DifficultyName and BoardName for what to ask. Loading empties the list and shows a status, and
 * Show fills it from the answer. Drawing and mouse hits use the same rectangle methods, so a
 * layout change moves both. Open has to come before Update, since the button list starts empty and
 * its length is a divisor.
 */
using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The records server's leaderboard over the menu: a tab per difficulty, the board (all levels, or one level), its
/// top 10 and the player's own rank, and the buttons Watch, Race, In browser (the board's web page) and Close.
/// Up and down move between the rows; left and right change the tab, the board, the chosen run or the button.
/// </summary>
internal sealed class BoardScreen
{
    public enum Request { None, Reload, Watch, Race, Browser, Close }

    public const int Top = 10;
    /// <summary>
    /// Numbered from top to bottom, in the order Up and Down walk them. Update wraps with a literal
    /// 4, so a new row needs that changed too.
    /// </summary>
    private const int TabsRow = 0, BoardRow = 1, EntriesRow = 2, ButtonsRow = 3;
    private static readonly ScreenRect Panel = new(260f, 90f, 1400f, 900f);
    private static readonly Color Lime = new(0.72f, 0.89f, 0.42f, 1f);

    private readonly string[] _difficulties = Enum.GetNames<GameStats.Difficulty>();
    // The tabs as the player reads them (the server is asked by the names above).
    private string[] _tabs = Enum.GetNames<GameStats.Difficulty>();
    // Scale 4 is the least that keeps lowercase letters at 9 screen pixels on a 1280-wide screen.
    private const int TextScale = 4;
    private readonly int _levels;
    private string[] _buttons = [];
    private string _boardTitle = "", _status = "", _own = "";
    /// <summary>
    /// Filled and cleared together with _lines: the same index is the same run in both, which lets
    /// _entry select in either.
    /// </summary>
    private readonly List<BoardEntryDto> _entries = new();
    private readonly List<(string Rank, string Name, string Time)> _lines = new();
    private string _note = "";
    /// <summary>
    /// The focused row, then the choice within the buttons and within the runs; each keeps its
    /// place while another row has the focus.
    /// </summary>
    private int _row = BoardRow, _button, _entry;

    public BoardScreen(int levels) { _levels = levels; }

    public bool IsOpen { get; private set; }
    public int Difficulty { get; private set; }
    /// <summary>0 is the all-levels board, 1 to the level count a level's.</summary>
    public int Board { get; private set; }
    /// <summary>
    /// The board's identifier rather than its title: Board 3 gives "level-3" whatever the player's
    /// language.
    /// </summary>
    public string BoardName => Board == 0 ? "all-levels" : "level-" + Board.ToString(CultureInfo.InvariantCulture);
    public string DifficultyName => _difficulties[Difficulty];
    /// <summary>
    /// Null while the list is empty, as after Loading or for a board without runs.
    /// </summary>
    public BoardEntryDto? ChosenEntry => _entry < _entries.Count ? _entries[_entry] : null;
    public IReadOnlyList<(string Rank, string Name, string Time)> Lines => _lines;
    /// <summary>A line under the board: what a button did.</summary>
    public string Note => _note;

    public void Say(string note) => _note = note;
    public string Status => _status;
    public string Own => _own;

    /// <summary>
    /// The buttons must be given in the order Press expects. Tabs of the wrong count are ignored,
    /// so the labels already held stay. Board is not reset, so reopening returns to the board last
    /// viewed.
    /// </summary>
    public void Open(int difficulty, string[] buttons, Func<int, string> title, string[]? tabs = null)
    {
        if (tabs is { Length: > 0 } && tabs.Length == _difficulties.Length) _tabs = tabs;
        Difficulty = Math.Clamp(difficulty, 0, _difficulties.Length - 1);
        _buttons = buttons;
        _title = title;
        _row = BoardRow;
        _button = 0;
        IsOpen = true;
        // Must follow the assignment of _title, which it calls.
        Retitle();
    }

    /// <summary>
    /// An empty stand-by title function, so Retitle has something to call before Open.
    /// </summary>
    private Func<int, string> _title = static _ => "";

    public void Close() => IsOpen = false;

    /// <summary>
    /// Clears the old runs at once, so ChosenEntry cannot return a run of the previous board during
    /// the wait.
    /// </summary>
    public void Loading(string status)
    {
        _entries.Clear();
        _lines.Clear();
        _own = "";
        _note = "";
        _entry = 0;
        _status = status;
    }

    /// <summary>
    /// Shows "none" as the status only when the board has no entries. The own function also gets a
    /// null standing and must give text for it. The note is left as it was.
    /// </summary>
    public void Show(BoardDto board, string none, Func<StandingDto?, string> own)
    {
        _entries.Clear();
        _lines.Clear();
        _entries.AddRange(board.Entries);
        foreach (var e in board.Entries)
            _lines.Add((e.Rank.ToString(CultureInfo.InvariantCulture) + ".", e.Name, e.Shown));
        _status = board.Entries.Count == 0 ? none : "";
        _own = own(board.Own);
        _entry = 0;
    }

    /// <summary>
    /// One action per call, in this order: Back, a click on something, sideways, Confirm. Up or
    /// Down is applied first, so a sideways press in the same call acts on the new row.
    /// </summary>
    public Request Update(OverlayInput input)
    {
        if (input.Back) return Request.Close;
        if (input.Clicked && Hit(input.PointerPosition) is { } hit) return Click(hit.Row, hit.Index);
        // Adding 3 modulo 4 is one step back without going negative: row 0 goes to 3, row 2 to 1.
        if (input.Up) _row = (_row + 3) % 4;
        if (input.Down) _row = (_row + 1) % 4;
        int dx = input.Left ? -1 : input.Right ? 1 : 0;
        if (dx != 0) return Step(dx);
        if (input.Confirm)
        {
            if (_row == ButtonsRow) return Press();
            // Confirming a run moves to the first button, Watch, and keeps the run chosen, so a
            // second Confirm asks to watch it.
            if (_row == EntriesRow) { _row = ButtonsRow; _button = 0; }
        }
        return Request.None;
    }

    /// <summary>Left or right on the row in focus.</summary>
    private Request Step(int dx)
    {
        switch (_row)
        {
            case TabsRow:
                // The length is added because % keeps a negative sign in C#: left from tab 0 must
                // give the last tab, not -1.
                Difficulty = (Difficulty + dx + _difficulties.Length) % _difficulties.Length;
                return Request.Reload;
            case BoardRow:
                // There are _levels + 1 boards, counting all-levels as 0. With 20 levels, left
                // from 0 gives (0 - 1 + 20 + 1) % 21 = 20, and right from 20 gives 0.
                Board = (Board + dx + _levels + 1) % (_levels + 1);
                Retitle();
                return Request.Reload;
            case EntriesRow:
                // An empty list is skipped, as % 0 would throw.
                if (_entries.Count > 0) _entry = (_entry + dx + _entries.Count) % _entries.Count;
                break;
            default:
                _button = (_button + dx + _buttons.Length) % _buttons.Length;
                break;
        }
        return Request.None;
    }

    private Request Click(int row, int index)
    {
        // Set before Step, which acts on the focused row.
        _row = row;
        switch (row)
        {
            case TabsRow:
                // The tab already shown asks for no reload.
                if (index == Difficulty) return Request.None;
                Difficulty = index;
                return Request.Reload;
            // For this row the index is the arrow's direction, -1 or 1, not a position.
            case BoardRow: return Step(index);
            case EntriesRow: _entry = index; return Request.None;
            default: _button = index; return Press();
        }
    }

    /// <summary>
    /// Goes by position, not label, so reordering the labels passed to Open means reordering these
    /// cases. Any index from 3 on closes.
    /// </summary>
    private Request Press() => _button switch
    {
        0 => Request.Watch,
        1 => Request.Race,
        2 => Request.Browser,
        _ => Request.Close,
    };

    private void Retitle() => _boardTitle = _title(Board);

    private static ScreenRect Tab(int i) => new(310f + i * 330f, 120f, 320f, 70f);
    private static ScreenRect Arrow(int side) => side < 0 ? new ScreenRect(310f, 210f, 120f, 70f) : new ScreenRect(1490f, 210f, 120f, 70f);
    private static ScreenRect Entry(int i) => new(360f, 310f + i * 52f, 1200f, 50f);
    /// <summary>
    /// The buttons share 1300 units evenly with a gap of 10: four of them start 325 apart, each 315
    /// wide.
    /// </summary>
    private ScreenRect Button(int i) => new(310f + i * (1300f / _buttons.Length), 900f, 1300f / _buttons.Length - 10f, 70f);

    /// <summary>
    /// Row and index under the point, which must be in the coordinates Draw uses. Only runs present
    /// can be hit. On null, Update goes on to the keys.
    /// </summary>
    private (int Row, int Index)? Hit(System.Numerics.Vector2 p)
    {
        for (int i = 0; i < _difficulties.Length; i++) if (Tab(i).Contains(p)) return (TabsRow, i);
        if (Arrow(-1).Contains(p)) return (BoardRow, -1);
        if (Arrow(1).Contains(p)) return (BoardRow, 1);
        for (int i = 0; i < _entries.Count; i++) if (Entry(i).Contains(p)) return (EntriesRow, i);
        for (int i = 0; i < _buttons.Length; i++) if (Button(i).Contains(p)) return (ButtonsRow, i);
        return null;
    }

    /// <summary>
    /// Without a font only the panel is drawn. Later calls paint over earlier ones, so each box
    /// comes before its text.
    /// </summary>
    public void Draw(DrawList list, PixelFont? font, Sprite? frame)
    {
        OverlayStyle.Panel(list, Panel, frame);
        if (font is null) return;
        for (int i = 0; i < _difficulties.Length; i++)
        {
            var r = Tab(i);
            OverlayStyle.Box(list, r, i == Difficulty, _row == TabsRow && i == Difficulty);
            ScreenDraw.Text(list, font, _tabs[i], new ScreenRect(r.X, r.Y + 17f, r.Width, 40f), i == Difficulty ? OverlayStyle.Gold : (_row == TabsRow ? Color.White : OverlayStyle.Dim), TextScale);
        }
        OverlayStyle.Box(list, new ScreenRect(310f, 210f, 1300f, 70f), false, _row == BoardRow);
        ScreenDraw.Text(list, font, "<", new ScreenRect(310f, 222f, 120f, 50f), Color.White, 4);
        ScreenDraw.Text(list, font, ">", new ScreenRect(1490f, 222f, 120f, 50f), Color.White, 4);
        ScreenDraw.Text(list, font, _boardTitle, new ScreenRect(430f, 222f, 1060f, 50f), OverlayStyle.Gold, 4);
        for (int i = 0; i < _lines.Count; i++)
        {
            var r = Entry(i);
            // The chosen run is marked only while its row has the focus, though ChosenEntry stays
            // set when the focus is on the buttons.
            if (_row == EntriesRow && i == _entry) OverlayStyle.Box(list, r, true, true);
            var (rank, name, time) = _lines[i];
            ScreenDraw.Text(list, font, rank, new ScreenRect(r.X, r.Y + 7f, 100f, 40f), OverlayStyle.Dim, TextScale, TextAlignment.Right);
            ScreenDraw.Text(list, font, name, new ScreenRect(r.X + 130f, r.Y + 7f, 800f, 40f), Color.White, TextScale, TextAlignment.Left);
            ScreenDraw.Text(list, font, time, new ScreenRect(r.X + 900f, r.Y + 7f, 260f, 40f), Lime, TextScale, TextAlignment.Right);
        }
        if (_status.Length > 0) ScreenDraw.Text(list, font, _status, new ScreenRect(310f, 480f, 1300f, 50f), OverlayStyle.Dim, TextScale);
        ScreenDraw.Text(list, font, _own, new ScreenRect(310f, 824f, 1300f, 36f), OverlayStyle.Gold, TextScale);
        if (_note.Length > 0) ScreenDraw.Text(list, font, _note, new ScreenRect(310f, 861f, 1300f, 36f), OverlayStyle.Dim, TextScale);
        for (int i = 0; i < _buttons.Length; i++)
        {
            var r = Button(i);
            bool on = _row == ButtonsRow && i == _button;
            OverlayStyle.Box(list, r, on, on);
            ScreenDraw.Text(list, font, _buttons[i], new ScreenRect(r.X, r.Y + 17f, r.Width, 40f), on ? OverlayStyle.Gold : Color.White, TextScale);
        }
    }
}
