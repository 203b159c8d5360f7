/*
 * Checks that running frames of a small UI (a focused button, a wrapped label, a slider and a
 * scroll view) allocates nothing once it is warm. The one test builds the scene, runs three frames
 * to settle it, then measures a hundred more through Allocations.Least.
 */
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Ui;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_event_handling_and_drawing_allocates_nothing()
    {
        var f = new UiFixture();
        var b = f.ButtonAt("Button", 0, 0);
        var label = f.Box("Label", 0, 0, 100, 40, b.gameObject).AddComponent<Text>();
        label.font = UiFixture.Font();
        label.wrap = true;
        label.verticalAlignment = VerticalAlignment.Middle;
        label.text = "Play the game";
        var slider = f.Box("Slider", 0, 300, 400, 40).AddComponent<Slider>();
        var view = f.Box("View", 500, 0, 300, 300);
        view.AddComponent<ScrollRect>().content = f.Box("Content", 0, 0, 300, 900, view).GetComponent<UiRect>();
        b.selectOnDown = slider;
        b.Select();
        f.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(50, 50), false));
        var list = new DrawList();
        for (int i = 0; i < 3; i++) { f.Ui.AfterInput(); list.Clear(); f.Ui.DrawScreen(list); }

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                f.Ui.AfterInput();
                list.Clear();
                f.Ui.DrawScreen(list);
                // The two texts differ in length, so each pass changes the label and the next pass
                // has to draw new content.
                label.SetChars(i % 2 == 0 ? "12.5" : "12.75");
            }
        }));
    }
}
