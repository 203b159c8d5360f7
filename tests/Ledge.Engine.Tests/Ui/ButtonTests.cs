/*
 * Checks how buttons, focus and cancel respond to pointer, keyboard and gamepad input. Tests set
 * the raw input state on a UiFixture and run frames; the UI compares each frame with the one
 * before, so holding a key acts once and only held directions repeat. Results are read from a log
 * filled by event listeners, from the selected control, or from a button's tint. The order of
 * input changes and frames matters, because a change made and undone between two frames would not
 * be seen.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The button starts at (100, 100) and is 200 by 100, so the tests use (150, 150) as a point
    /// over it and (900, 900) as one well outside. The listeners share one log, which shows the
    /// order across the three events.
    /// </summary>
    private static (UiFixture f, Button b, List<string> log) Logged()
    {
        var f = new UiFixture();
        var b = f.ButtonAt("B", 100, 100, 200, 100);
        var log = new List<string>();
        b.OnPress.AddListener(() => log.Add("press"));
        b.OnRelease.AddListener(() => log.Add("release"));
        b.OnClick.AddListener(() => log.Add("click"));
        return (f, b, log);
    }

    [Fact]
    public void Press_then_release_over_the_button_calls_press_release_click_in_that_order()
    {
        var (f, _, log) = Logged();
        // A frame with the pointer up over the button comes first, so hovering alone is shown to
        // log nothing.
        f.Pointer(150, 150, false);
        f.Pointer(150, 150, true);
        Assert.Equal(["press"], log);
        // Moving while held, still over the button, neither presses again nor spoils the click.
        f.Pointer(160, 150, true);
        f.Pointer(160, 150, false);
        Assert.Equal(["press", "release", "click"], log);
    }

    [Fact]
    public void Releasing_outside_after_pressing_calls_release_but_not_click()
    {
        var (f, b, log) = Logged();
        f.Pointer(150, 150, true);
        f.Pointer(900, 900, true);
        Assert.False(b.isPointerInside);
        f.Pointer(900, 900, false);
        Assert.Equal(["press", "release"], log);
    }

    [Fact]
    public void Pressing_outside_and_releasing_over_the_button_does_nothing()
    {
        var (f, _, log) = Logged();
        // The press belongs to where it began. Dragging onto the button while held does not hand
        // it over, so the release there has nothing to complete.
        f.Pointer(900, 900, true);
        f.Pointer(150, 150, true);
        f.Pointer(150, 150, false);
        Assert.Empty(log);
    }

    [Fact]
    public void A_touch_that_vanishes_while_down_counts_as_released_where_it_was()
    {
        var (f, _, log) = Logged();
        f.Pointer(150, 150, true, id: 7);
        // The touch disappears without ever being reported as up. The next frame notices it is
        // gone and releases it at its last place, which is over the button, so a click follows.
        f.Input.ClearPointers();
        f.Frame();
        Assert.Equal(["press", "release", "click"], log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_presses_and_submit()
    {
        var (f, b, log) = Logged();
        b.interactable = false;
        // Selecting it first matters: otherwise Enter would have no target and the test would
        // prove nothing about submit.
        b.Select();
        f.Pointer(150, 150, true);
        f.Pointer(150, 150, false);
        f.Key(Key.Enter);
        Assert.Empty(log);
    }

    [Fact]
    public void An_image_over_a_button_blocks_it_while_a_caption_lets_hits_through()
    {
        var (f, b, log) = Logged();
        // The caption is a child covering the whole button, so each hit at (150, 150) meets it
        // first and must pass on to the button.
        var caption = f.Box("Caption", 0, 0, 200, 100, b.gameObject).AddComponent<Text>();
        caption.text = "Play";
        f.Pointer(150, 150, true);
        f.Pointer(150, 150, false);
        Assert.Equal(["press", "release", "click"], log);

        log.Clear();
        // The cover is no child of the button and spans 1920 by 1080, so it takes the hit itself
        // and the press goes no further.
        f.Box("Cover", 0, 0, 1920, 1080).AddComponent<Image>();
        f.Pointer(150, 150, true);
        f.Pointer(150, 150, false);
        Assert.Empty(log);
    }

    [Fact]
    public void Submit_rebound_onto_a_held_key_acts_on_the_next_frame()
    {
        var (f, b, log) = Logged();
        b.Select();
        // F is held for two frames while it means nothing to the UI.
        f.Input.SetKey(Key.F, true);
        f.Frame();
        f.Frame();
        Assert.Empty(log);
        // What counts is the command going from up to down, not the key. Submit was up until now,
        // so binding it to the held F makes it go down on the next frame.
        f.Ui.Navigation.SetKey(UiCommand.Submit, 1, Key.F);
        f.Frame();
        f.Frame(); // held: no repeat
        Assert.Equal(["press", "release", "click"], log);
    }

    [Fact]
    public void Submit_calls_press_release_and_click_of_the_selected_button()
    {
        var (f, b, log) = Logged();
        b.Select();
        Assert.True(b.isSelected);
        f.Key(Key.Enter);
        f.Input.SetButton(GamepadButton.South, true);
        f.Frame();
        f.Frame(); // held: no repeat
        f.Input.SetButton(GamepadButton.South, false);
        f.Frame();
        // Two full rounds, one from Enter and one from the gamepad button. Submit sends all three
        // events together, without waiting for the key to come up.
        Assert.Equal(["press", "release", "click", "press", "release", "click"], log);
    }

    [Fact]
    public void Hiding_a_held_button_releases_it_without_a_click()
    {
        var (f, b, log) = Logged();
        f.Pointer(150, 150, true);
        // The release is owed because a press was sent. It comes without a click, and the pointer
        // going up afterwards adds no second release.
        b.gameObject.SetActive(false);
        f.Pointer(150, 150, false);
        Assert.Equal(["press", "release"], log);
    }

    /// <summary>
    /// The array is indexed by row, then column, matching the layout: grid[0, 1] is b and grid[1,
    /// 0] is c.
    /// </summary>
    private static (UiFixture f, Button[,] grid) Grid()
    {
        // a b
        // c d, linked only where written below: a-b, a-c, b-d, c-d; and d links right to the hidden e.
        var f = new UiFixture();
        var a = f.ButtonAt("a", 0, 0); var b = f.ButtonAt("b", 200, 0);
        var c = f.ButtonAt("c", 0, 200); var d = f.ButtonAt("d", 200, 200);
        a.selectOnRight = b; b.selectOnLeft = a;
        a.selectOnDown = c; c.selectOnUp = a;
        b.selectOnDown = d; d.selectOnUp = b;
        c.selectOnRight = d; d.selectOnLeft = c;
        return (f, new[,] { { a, b }, { c, d } });
    }

    [Theory]
    [InlineData(Key.RightArrow, 0, 1)]
    [InlineData(Key.DownArrow, 1, 0)]
    [InlineData(Key.UpArrow, 0, 0)]   // no link up: focus stays
    [InlineData(Key.LeftArrow, 0, 0)]
    public void Arrows_move_focus_along_the_explicit_links_only(Key key, int row, int col)
    {
        var (f, g) = Grid();
        g[0, 0].Select();
        f.Key(key);
        Assert.True(g[row, col].isSelected);
        // Moving by key also marks the keys as the last input source.
        Assert.False(f.Ui.lastInputWasPointer);
    }

    [Fact]
    public void Focus_skips_a_hidden_or_disabled_link_by_following_its_own_link_onward()
    {
        var f = new UiFixture();
        var a = f.ButtonAt("a", 0, 0); var b = f.ButtonAt("b", 200, 0); var c = f.ButtonAt("c", 400, 0);
        a.selectOnRight = b; b.selectOnRight = c;
        // b can't take focus, but its selectOnRight is still followed, so one key press goes from
        // a past b to c.
        b.interactable = false;
        a.Select();
        f.Key(Key.RightArrow);
        Assert.Same(c, f.Ui.selected);
        c.gameObject.SetActive(false);
        // No frame has run since c was hidden, so the selection must be cleared at once.
        Assert.Null(f.Ui.selected);
        f.Key(Key.DownArrow); // nothing focused: the first usable control takes focus
        Assert.Same(a, f.Ui.selected);
    }

    /// <summary>
    /// The times in the comments below count from the frame of the press. Repeats fall due after
    /// 0.4 s and then every 0.15 s: at 0.4, 0.55 and 0.7.
    /// </summary>
    [Fact]
    public void A_held_direction_moves_once_then_repeats_after_the_delay_at_the_interval()
    {
        var f = new UiFixture();
        var buttons = new Button[10];
        for (int i = 0; i < buttons.Length; i++) buttons[i] = f.ButtonAt("b" + i, 0, i * 100);
        for (int i = 0; i + 1 < buttons.Length; i++) { buttons[i].selectOnDown = buttons[i + 1]; buttons[i + 1].selectOnUp = buttons[i]; }
        buttons[0].Select();
        f.Input.SetButton(GamepadButton.DpadDown, true);
        // Gives -1 when no button of the list is selected, so lost focus fails the next check.
        int Index() => Array.IndexOf(buttons, f.Ui.selected);
        f.World.Step(0.1f);                        // pressed: moves at once
        Assert.Equal(1, Index());
        // The frames are uneven so that the checks land between due times. A frame that passes one
        // due time moves focus by one button only.
        f.World.Step(0.3f);                        // held 0.3 s
        Assert.Equal(1, Index());
        f.World.Step(0.2f);                        // 0.5 s: first repeat (due at 0.4)
        Assert.Equal(2, Index());
        f.World.Step(0.1f);                        // 0.6 s: second repeat (due at 0.55)
        Assert.Equal(3, Index());
        f.World.Step(0.05f);                       // 0.65 s: the next is due at 0.7
        Assert.Equal(3, Index());
        f.Input.SetButton(GamepadButton.DpadDown, false);
        f.Input.GamepadConnected = true;
        f.Input.SetAxis(GamepadAxis.LeftY, -0.9f);  // stick down: a fresh press
        f.World.Step(0.1f);
        Assert.Equal(4, Index());
    }

    [Fact]
    public void Cancel_notifies_the_event_and_the_hook_once_per_press()
    {
        var f = new UiFixture();
        int events = 0, hooks = 0;
        f.Ui.cancelPressed += () => events++;
        f.Ui.onCancel.AddListener(() => hooks++);
        f.Input.SetKey(Key.Escape, true);
        f.Frame();
        f.Frame();
        f.Input.SetKey(Key.Escape, false);
        f.Frame();
        f.Input.SetButton(GamepadButton.East, true);
        f.Frame();
        // Escape held over two frames counts once, and the gamepad button adds the second press.
        // The event and the hook must agree.
        Assert.Equal((2, 2), (events, hooks));
    }

    [Fact]
    public void Cancel_goes_to_the_newest_open_window_that_handles_it_and_past_closed_ones_to_the_listeners()
    {
        var f = new UiFixture();
        var calls = new List<string>();
        f.Ui.onCancel.AddListener(() => calls.Add("listeners"));
        Window MakeWindow(string name)
        {
            var w = f.Box(name, 0, 0, 100, 100).AddComponent<Window>();
            w.gameObject.SetActive(false);
            // Closing itself in its own handler is what hands the next Escape to the window below.
            w.onCancel!.AddListener(() => { calls.Add(name); w.Close(); });
            return w;
        }
        var settings = MakeWindow("settings");
        var confirm = MakeWindow("confirm");
        settings.Open();
        confirm.Open();
        f.Key(Key.Escape);
        f.Key(Key.Escape);
        f.Key(Key.Escape);
        // The windows are asked from the last opened to the first. The third press finds both
        // closed and only then reaches the general listeners.
        Assert.Equal(new[] { "confirm", "settings", "listeners" }, calls);
    }

    [Fact]
    public void A_control_switched_off_in_level_data_is_drawn_disabled_until_switched_on()
    {
        var f = new UiFixture();
        var b = f.ButtonAt("close", 0, 0);
        // The tint is checked right after this with no frame between, so switching off must
        // recolour the graphic at once.
        b.enabled = false;
        var tint = b.targetGraphic!;
        Assert.Equal(b.disabledColor, tint.stateTint);
        b.enabled = true;
        f.Frame();
        Assert.Equal(b.normalColor, tint.stateTint);
    }

    [Fact]
    public void The_last_input_source_switches_between_pointer_and_keys()
    {
        var f = new UiFixture();
        f.Pointer(10, 10, false);
        Assert.False(f.Ui.lastInputWasPointer); // a pointer that has not moved says nothing
        f.Pointer(20, 10, false);
        Assert.False(f.Ui.lastInputWasPointer); // nor does one that only moves: a click or touch does
        // Pressing is enough to mark the pointer as the source, even though the fixture has no
        // control at that point.
        f.Pointer(20, 10, true);
        Assert.True(f.Ui.lastInputWasPointer);
        f.Pointer(20, 10, false);
        // No control exists to move focus to, yet the key still counts as the last input.
        f.Key(Key.DownArrow);
        Assert.False(f.Ui.lastInputWasPointer);
        f.Pointer(20, 10, true);
        Assert.True(f.Ui.lastInputWasPointer);
    }
}
