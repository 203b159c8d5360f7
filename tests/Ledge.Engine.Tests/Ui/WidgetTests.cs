/*
 * Drives the interactive widgets (slider, dropdown, window and scroll view) the way a player
 * would. UiFixture.Pointer sets the pointer and runs one frame, while Key runs two, one with the
 * key down and one with it up, so a click takes two Pointer calls and a key press one Key call.
 * The tests then read back values, focus, event counts and draw commands. List builds the scroll
 * view shared by the scrolling tests.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void A_slider_follows_the_pointer_drag_and_steps_with_left_and_right_within_zero_and_one()
    {
        var f = new UiFixture();
        var obj = f.Box("Volume", 100, 100, 1000, 50);
        var slider = obj.AddComponent<Slider>();
        var fill = f.Box("Fill", 0, 0, 1000, 50, obj).AddComponent<Image>();
        fill.imageType = ImageType.Filled;
        slider.fillImage = fill;
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;
        int released = 0;
        slider.onRelease!.AddListener(() => released++);

        f.Pointer(350, 120, true);
        // The fraction of the width under the pointer: (350 - 100) / 1000 = 0.25.
        Assert.Equal(0.25f, slider.value, 4);
        f.Pointer(5000, 900, true); // dragging far outside keeps the slider and clamps
        Assert.Equal(0, released);
        f.Pointer(5000, 900, false);
        Assert.Equal(1, released); // the drag ended once
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, fill.fillAmount);

        slider.Select();
        f.Key(Key.LeftArrow);
        Assert.Equal(0.9f, slider.value, 4);
        Assert.Equal(2, released); // a key step is a whole change
        slider.value = -3;
        Assert.Equal(0f, slider.value);
        // One notification for each real change: 0.25, 1, 0.9 and 0. The -3 is clamped before it
        // is reported.
        Assert.Equal(4, seen.Count);
        slider.value = 0; // unchanged: no notification
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_clicked_row_becomes_its_value()
    {
        var f = new UiFixture();
        var obj = f.Box("Month", 100, 100, 400, 72);
        obj.AddComponent<Image>();
        var dd = obj.AddComponent<Dropdown>();
        dd.captionText = f.Box("Caption", 0, 0, 400, 72, obj).AddComponent<Text>();
        dd.AddOptions(["Jan", "Feb", "Mar"]);
        Assert.Equal("Jan", dd.captionText.text);
        // Starts at -1, which is no option index, so the assert below can tell that the event
        // fired.
        int changed = -1;
        dd.onValueChanged += v => changed = v;

        f.Pointer(150, 120, true);
        f.Pointer(150, 120, false);
        Assert.True(dd.isOpen);
        // The list starts at the control's bottom edge, 100 + 72 = 172. Skipping one row of 72 and
        // going 10 further lands inside the second row, index 1.
        f.Pointer(150, 172 + 72 + 10, true); // second row of the list under the control
        f.Pointer(150, 172 + 72 + 10, false);
        Assert.False(dd.isOpen);
        Assert.Equal((1, 1), (dd.value, changed));
        Assert.Equal("Feb", dd.captionText.text);
    }

    [Fact]
    public void An_open_dropdown_takes_up_down_and_submit_and_cancel_closes_it_unchanged()
    {
        var f = new UiFixture();
        var dd = f.Box("Day", 100, 100, 400, 72).AddComponent<Dropdown>();
        dd.options.AddRange(["1", "2", "3", "4"]);
        var other = f.ButtonAt("Other", 100, 800);
        // Gives the down arrow somewhere else to go, so the test can show that an open list keeps
        // the key for its highlight and focus stays on the dropdown.
        dd.selectOnDown = other;
        dd.Select();
        f.Key(Key.Enter);
        Assert.True(dd.isOpen);
        f.Key(Key.DownArrow);
        f.Key(Key.DownArrow);
        f.Key(Key.Enter);
        Assert.Equal(2, dd.value);
        Assert.Same(dd, f.Ui.selected);

        int cancels = 0;
        f.Ui.cancelPressed += () => cancels++;
        f.Key(Key.Enter);
        // Moves only the highlight, to row 1; the value stays at 2 because Escape closes the list
        // without submitting.
        f.Key(Key.UpArrow);
        f.Key(Key.Escape);
        Assert.False(dd.isOpen);
        // The Escape that closes the list is used up by it and does not also raise cancelPressed.
        Assert.Equal((2, 0), (dd.value, cancels));
    }

    /// <summary>
    /// Rows are 64 high on a canvas of 1080. At y = 40 the room below is 1080 - 112 = 968, or 15
    /// whole rows. At 500 there is 508 below and 500 above, 7 rows either way. At 980 only the
    /// space above is large enough, 980 / 64 giving 15.
    /// </summary>
    [Theory]
    [InlineData(40f, 15)]   // room below for 15 rows
    [InlineData(500f, 7)]   // mid-screen: 7 rows fit on either side
    [InlineData(980f, 15)]  // at the bottom: above, 15 rows
    public void An_open_list_stays_inside_the_canvas_with_as_many_rows_as_fit(float y, int rows)
    {
        var f = new UiFixture();
        var dd = f.Box("Year", 400, y, 300, 72).AddComponent<Dropdown>();
        dd.itemHeight = 64f;
        // Larger than any expected count, and there are 100 options, so the room on the canvas is
        // what limits the list.
        dd.maxVisibleItems = 20;
        dd.AddOptions(Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList());
        f.Frame();
        dd.Show();
        var list = dd.ListRect;
        Assert.True(list.Y >= 0f && list.Bottom <= UiSystem.ReferenceHeight, $"list from {list.Y} to {list.Bottom}");
        Assert.Equal(rows * 64f, list.Height);
    }

    /// <summary>
    /// With three options the valid indexes are 0 to 2, so 7 becomes 2. Clearing the options brings
    /// the value back to 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(7, 2)]
    public void A_dropdown_value_stays_within_its_options(int set, int kept)
    {
        var dd = new UiFixture().Box("D", 0, 0, 10, 10).AddComponent<Dropdown>();
        dd.AddOptions(["a", "b", "c"]);
        dd.value = set;
        Assert.Equal(kept, dd.value);
        dd.ClearOptions();
        Assert.Equal(0, dd.value);
    }

    [Fact]
    public void A_window_opens_and_closes_by_showing_and_hiding_its_object()
    {
        var f = new UiFixture();
        var obj = f.Box("Settings", 0, 0, 500, 500);
        obj.AddComponent<Image>();
        var window = obj.AddComponent<Window>();
        window.Close();
        Assert.False(window.isOpen);
        Assert.Empty(f.Draw().Screen);
        window.Open();
        Assert.True(window.isOpen);
        Assert.Single(f.Draw().Screen);
        // The attribute on Open is part of what is tested. GetMethod looks it up by name alone, so
        // a second public overload of Open would make this line throw.
        Assert.NotNull(typeof(Window).GetMethod("Open")!.GetCustomAttributes(typeof(BindableAttribute), false).SingleOrDefault());
    }

    /// <summary>
    /// A view 300 high over content 1000 high, which leaves a scroll range of 700; the tests
    /// multiply normalizedPosition by 700 to get units. Ten items of 100 fill the content, each
    /// linked to the next with selectOnDown, and the last has no link.
    /// </summary>
    private static (UiFixture f, ScrollRect scroll, UiRect content, Button[] items) List()
    {
        var f = new UiFixture();
        var view = f.Box("View", 0, 0, 300, 300);
        var scroll = view.AddComponent<ScrollRect>();
        var content = f.Box("Content", 0, 0, 300, 1000, view).GetComponent<UiRect>()!;
        scroll.content = content;
        var items = new Button[10];
        for (int i = 0; i < items.Length; i++) items[i] = f.ButtonAt("Item" + i, 0, i * 100, 300, 100, content.gameObject);
        for (int i = 0; i + 1 < items.Length; i++) items[i].selectOnDown = items[i + 1];
        f.Frame();
        return (f, scroll, content, items);
    }

    [Fact]
    public void Scrolled_content_moves_within_its_range_and_culls_what_lies_outside_the_view()
    {
        var (f, scroll, content, _) = List();
        // Item 3 starts exactly at 300, the view's bottom edge, and is not drawn: touching the
        // edge does not count as overlapping.
        Assert.Equal(3, f.Draw().Screen.Count); // items 0..2 overlap the 300 px view
        scroll.ScrollBy(250);
        Assert.Equal(new Vector2(0, 250f / 700f), scroll.normalizedPosition);
        Assert.Equal(-250f, content.position.Y);
        // The view now shows 250 to 550 of the content, so items 2 and 5 are partly visible and
        // still drawn.
        Assert.Equal(4, f.Draw().Screen.Count); // items 2..5
        scroll.normalizedPosition = new Vector2(0, 5);
        // Normalized positions are clamped to 1, the end of the range, so the content stops at
        // -700.
        Assert.Equal(-700f, content.position.Y);
    }

    [Fact]
    public void Dragging_a_button_in_scrolled_content_scrolls_instead_of_clicking()
    {
        var (f, scroll, _, items) = List();
        var log = new List<string>();
        items[1].OnRelease.AddListener(() => log.Add("release"));
        items[1].OnClick.AddListener(() => log.Add("click"));
        f.Pointer(50, 150, true);
        f.Pointer(50, 100, true);
        // The frame that lifts the pointer also moves it, and that move counts: from 150 to 50 is
        // a scroll of 100. The pressed button still gets its release, but no click.
        f.Pointer(50, 50, false);
        Assert.Equal(["release"], log);
        Assert.Equal(100f, scroll.normalizedPosition.Y * 700f, 3);
    }

    [Fact]
    public void Moving_focus_onto_an_item_outside_the_view_scrolls_it_into_view()
    {
        var (f, scroll, _, items) = List();
        items[0].Select();
        for (int i = 0; i < 4; i++) f.Key(Key.DownArrow);
        Assert.Same(items[4], f.Ui.selected);
        // The view scrolls only as far as needed: 500 - 300 = 200 puts the item's lower edge on
        // the view's lower edge.
        Assert.Equal(200f, scroll.normalizedPosition.Y * 700f, 3); // item 4 (400..500) ends at the view's bottom
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_mouse_and_moves_an_open_lists_highlight()
    {
        var (f, scroll, _, _) = List();
        f.Input.SetPointer(new PointerState(0, new Vector2(50, 150), false));
        f.Input.MouseWheel = -1f; // towards the player: on down the content
        f.Frame();
        f.Input.MouseWheel = 0f;
        f.Frame();
        // A frame with the wheel at zero follows the notch, so the position must hold still once
        // the wheel stops.
        Assert.Equal(UiSystem.WheelPixels, scroll.normalizedPosition.Y * 700f, 3);
        f.Input.MouseWheel = 2f; // back up, and never past the start
        f.Frame();
        Assert.Equal(0f, scroll.normalizedPosition.Y);

        var dd = f.Box("Year", 400, 100, 300, 72).AddComponent<Dropdown>();
        dd.AddOptions(["2026", "2025", "2024", "2023"]);
        f.Input.MouseWheel = 0f;
        f.Frame();
        dd.Show();
        // The mouse is still at (50, 150), away from the dropdown at x = 400, yet the open list
        // takes the wheel. Two notches down move the highlight from row 0 to row 2, which Enter
        // then submits.
        f.Input.MouseWheel = -2f;
        f.Frame();
        f.Input.MouseWheel = 0f;
        f.Key(Key.Enter);
        Assert.Equal(2, dd.value);
    }
}
