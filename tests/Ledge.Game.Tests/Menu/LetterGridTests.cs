/*
 * Drives a LetterGrid through fake devices and checks the text it builds and the actions it
 * returns. Each test makes its own grid, then feeds key, pad or pointer changes through Press,
 * which runs them from HeadlessInput through OverlayInput into the grid. The device state carries
 * over between presses, so their order matters.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>The on-screen letter grid: what a pad, the keyboard and the mouse enter with it.</summary>
public sealed class LetterGridTests
{
    private static readonly ScreenRect Area = new(0f, 0f, 1000f, 500f);
    private readonly HeadlessInput _devices = new();
    private readonly OverlayInput _input = new();
    private LetterGrid? _grid;

    /// <summary>
    /// Plays one press and one release, each with its own read and Handle, so that the next press
    /// of the same button counts as new. The action comes from the pressed frame; the release
    /// frame's result is dropped.
    /// </summary>
    private LetterGrid.Action Press(Action<bool> set)
    {
        set(true);
        _input.Read(_devices);
        var action = _grid!.Handle(_input, Area);
        set(false);
        _input.Read(_devices);
        _grid.Handle(_input, Area);
        return action;
    }

    [Fact]
    public void The_pad_picks_letters_moves_round_the_edges_and_reaches_the_actions()
    {
        _grid = new LetterGrid(address: false, maxLength: 24);
        _devices.GamepadConnected = true;
        Press(d => _devices.SetButton(GamepadButton.DpadLeft, d)); // wraps to the row's end: J
        Press(d => _devices.SetButton(GamepadButton.South, d));
        Press(d => _devices.SetButton(GamepadButton.DpadUp, d)); // wraps to the action row's last: OK
        Assert.Equal("OK", _grid.Cells[_grid.Selected]);
        Press(d => _devices.SetButton(GamepadButton.DpadLeft, d)); // delete
        Press(d => _devices.SetButton(GamepadButton.South, d));
        Assert.Equal("", _grid.Text);
        Press(d => _devices.SetButton(GamepadButton.DpadLeft, d));
        Press(d => _devices.SetButton(GamepadButton.DpadLeft, d)); // the alphabet switch
        Press(d => _devices.SetButton(GamepadButton.South, d));
        Assert.Equal("А", _grid.Cells[0]);
        Press(d => _devices.SetButton(GamepadButton.DpadDown, d)); // back to the top row
        Press(d => _devices.SetButton(GamepadButton.South, d));
        // Checks only the length, because the column reached after the wrap is not fixed here.
        Assert.Equal(1, _grid.Text.Length);
        Assert.Equal(LetterGrid.Action.Done, Press(d => _devices.SetButton(GamepadButton.Start, d)));
        Assert.Equal(LetterGrid.Action.Cancel, Press(d => _devices.SetButton(GamepadButton.East, d)));
    }

    [Fact]
    public void Typing_shift_the_cap_and_a_click_on_a_cell()
    {
        _grid = new LetterGrid(address: false, maxLength: 3);
        // Shift is set outside Press so that it stays down through the whole Q press; it is
        // released before the 7.
        _devices.SetKey(Key.LeftShift, true);
        Press(d => _devices.SetKey(Key.Q, d));
        _devices.SetKey(Key.LeftShift, false);
        Press(d => _devices.SetKey(Key.Digit7, d));
        // Cell 1 is B; the click lands 5 units inside its corner.
        var b = _grid.CellRect(Area, 1);
        Press(d => _devices.SetPointer(new PointerState(0, new System.Numerics.Vector2(b.X + 5f, b.Y + 5f), d)));
        Press(d => _devices.SetKey(Key.Z, d)); // over the cap
        // Q, 7 and B fill the cap of 3, so Z is dropped.
        Assert.Equal("Q7B", _grid.Text);
        Press(d => _devices.SetKey(Key.Backspace, d));
        Assert.Equal("Q7", _grid.Text);
    }

    [Fact]
    public void An_address_grid_is_lower_case_with_url_signs_and_only_delete_and_done()
    {
        _grid = new LetterGrid(address: true, maxLength: 100);
        Assert.Contains(":", _grid.Cells);
        Assert.Contains("/", _grid.Cells);
        Assert.Equal(["<-", "OK"], _grid.Cells[^2..]);
        // Shift is held, yet the address grid still enters a small h.
        _devices.SetKey(Key.LeftShift, true);
        Press(d => _devices.SetKey(Key.H, d));
        Assert.Equal("h", _grid.Text);
    }
}
