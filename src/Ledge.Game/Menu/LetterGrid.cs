using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Text entry without a keyboard: a grid of letters the pad or the mouse picks from, and the keyboard types into
/// directly. The last row holds the actions: switch alphabet, switch case, delete, done.
/// </summary>
internal sealed class LetterGrid
{
    public const int Columns = 10;
    public enum Action { None, Done, Cancel }

    private static readonly string[] Alphabets =
    [
        "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 _-.",
        "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ _-.",
    ];
    private static readonly string Address = "abcdefghijklmnopqrstuvwxyz0123456789.:/-_";

    private readonly bool _address;
    private int _alphabet;
    private bool _lower;
    private readonly System.Text.StringBuilder _text = new();

    public LetterGrid(bool address, int maxLength)
    {
        _address = address;
        MaxLength = maxLength;
        Rebuild();
    }

    public int MaxLength { get; }
    private string _cached = "";
    private bool _dirty;

    /// <summary>The text so far (made again only after a change).</summary>
    public string Text
    {
        get
        {
            if (_dirty) { _cached = _text.ToString(); _dirty = false; }
            return _cached;
        }
    }
    public int Selected { get; private set; }
    /// <summary>The letters on show, one a cell, then the actions (alphabet, case, delete, done; an address: delete, done).</summary>
    public string[] Cells { get; private set; } = [];
    public int LetterCount { get; private set; }
    public int Rows => LetterRows + 1;

    public void SetText(string text)
    {
        _text.Clear();
        _text.Append(text.Length > MaxLength ? text[..MaxLength] : text);
        _dirty = true;
    }

    /// <summary>Applies one frame of input; returns what the player asked for.</summary>
    public Action Handle(OverlayInput input, ScreenRect area)
    {
        if (input.Back) return Action.Cancel;
        if (input.Left) Move(-1, 0);
        if (input.Right) Move(1, 0);
        if (input.Up) Move(0, -1);
        if (input.Down) Move(0, 1);
        if (input.Pressed(GamepadButton.West) || input.Pressed(Key.Backspace)) Delete();
        if (input.Pressed(GamepadButton.North)) Type(' ');
        if (input.Pressed(GamepadButton.Start)) return Action.Done;
        if (input.Pressed(Key.Enter)) return Action.Done;
        // Typed letters and digits go straight in (the keyboard's Enter ends the entry).
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.Pressed(k)) Type((char)((!_address && input.Shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            if (input.Pressed(k)) Type((char)('0' + (k - Key.Digit0)));
        if (input.Pressed(Key.Space) && !_address) Type(' ');
        if (input.Clicked && CellAt(area, input.PointerPosition) is int cell)
        {
            Selected = cell;
            return Press();
        }
        if (input.Pressed(GamepadButton.South)) return Press();
        return Action.None;
    }

    private Action Press()
    {
        if (Selected < LetterCount) { Type(Cells[Selected] == "[ ]" ? ' ' : Cells[Selected][0]); return Action.None; }
        // The address grid has only the last two actions.
        switch (Selected - LetterCount + (_address ? 2 : 0))
        {
            case 0: _alphabet = (_alphabet + 1) % Alphabets.Length; Rebuild(); break;
            case 1: _lower = !_lower; Rebuild(); break;
            case 2: Delete(); break;
            case 3: return Action.Done;
        }
        return Action.None;
    }

    private void Type(char c)
    {
        if (_text.Length < MaxLength) { _text.Append(c); _dirty = true; }
    }

    private void Delete()
    {
        if (_text.Length > 0) { _text.Length--; _dirty = true; }
    }

    private int ActionCount => Cells.Length - LetterCount;

    private int LetterRows => (LetterCount + Columns - 1) / Columns;

    private void Move(int dx, int dy)
    {
        int rows = LetterRows + 1;
        bool onActions = Selected >= LetterCount;
        int row = onActions ? LetterRows : Selected / Columns;
        int actions = ActionCount;
        int col = onActions ? (Selected - LetterCount) * Columns / actions + 1 : Selected % Columns;
        if (onActions && dx != 0)
        {
            Selected = LetterCount + ((Selected - LetterCount + dx + actions) % actions);
            return;
        }
        col = (col + dx + Columns) % Columns;
        row = (row + dy + rows) % rows;
        Selected = row == LetterRows ? LetterCount + col * actions / Columns : Math.Min(row * Columns + col, LetterCount - 1);
    }

    private void Rebuild()
    {
        string letters = _address ? Address : Alphabets[_alphabet];
        if (!_address && _lower) letters = letters.ToLowerInvariant();
        var cells = new List<string>();
        foreach (char c in letters) cells.Add(c == ' ' ? "[ ]" : c.ToString());
        LetterCount = cells.Count;
        if (!_address)
        {
            cells.Add(_alphabet == 0 ? "АБВ" : "ABC");
            cells.Add(_lower ? "ABC" : "abc");
        }
        cells.Add("<-");
        cells.Add("OK");
        Cells = cells.ToArray();
        if (Selected >= Cells.Length) Selected = Cells.Length - 1;
    }

    /// <summary>Where cell <paramref name="i"/> is drawn in <paramref name="area"/>.</summary>
    public ScreenRect CellRect(ScreenRect area, int i)
    {
        float w = area.Width / Columns, h = area.Height / Rows;
        if (i >= LetterCount)
        {
            // The four actions share the last row, each a quarter wide.
            float aw = area.Width / ActionCount;
            return new ScreenRect(area.X + (i - LetterCount) * aw, area.Y + (Rows - 1) * h, aw, h);
        }
        return new ScreenRect(area.X + i % Columns * w, area.Y + i / Columns * h, w, h);
    }

    private int? CellAt(ScreenRect area, System.Numerics.Vector2 p)
    {
        for (int i = 0; i < Cells.Length; i++)
        {
            var r = CellRect(area, i);
            if (p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height) return i;
        }
        return null;
    }
}
