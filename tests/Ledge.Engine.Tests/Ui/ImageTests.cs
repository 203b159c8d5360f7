/*
 * Pins down how an Image turns its settings into draw commands: the clamping of fillAmount, filled
 * and sliced drawing, and the tint a button puts on it. The drawing tests place an image with
 * UiFixture.Box, collect the commands with Draw, and compare centres, sizes and source rects with
 * values worked out by hand. Positions are in canvas units from the top-left corner, with Y
 * growing downwards.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Ui;

public class ImageTests
{
    /// <summary>
    /// NaN has its own row because it fails every comparison, so a clamp made only of less-than and
    /// greater-than tests would let it through; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_always_kept_within_zero_and_one(float set, float kept)
    {
        var image = new Image { fillAmount = set };
        Assert.Equal(kept, image.fillAmount);
    }

    [Fact]
    public void Adding_to_a_full_fill_keeps_it_at_one_so_thresholds_compare_against_one()
    {
        var image = new Image { fillAmount = 0.9f };
        // The setter clamps each time: 0.9 + 0.2 is stored as 1, and the next 0.2 is added to that
        // 1 rather than to 1.1.
        image.fillAmount += 0.2f;
        image.fillAmount += 0.2f;
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void A_widget_without_a_rect_gets_a_default_one()
    {
        var f = new UiFixture();
        var obj = f.World.CreateObject("Bare", f.CanvasObject.transform);
        obj.AddComponent<Image>();
        Assert.NotNull(obj.GetComponent<UiRect>());
    }

    [Fact]
    public void A_solid_left_filled_bar_covers_its_share_of_the_rect_from_the_left()
    {
        var f = new UiFixture();
        var image = f.Box("Bar", 100, 10, 400, 20).AddComponent<Image>();
        image.imageType = ImageType.Filled;
        image.fillAmount = 0.25f;
        // A quarter of 400 is 100 wide, starting at the left edge x = 100, so the centre is at 100
        // + 50 = 150.
        var cmd = Assert.Single(f.Draw().Screen);
        Assert.Equal(new Vector2(150, 20), cmd.Center);
        Assert.Equal(new Vector2(100, 20), cmd.Size);

        image.fillAmount = 0;
        Assert.Empty(f.Draw().Screen);
    }

    [Fact]
    public void A_picture_filled_from_the_bottom_is_cut_at_whole_art_pixels_from_its_bottom_rows()
    {
        var f = new UiFixture();
        var image = f.Box("Meter", 0, 0, 60, 60).AddComponent<Image>();
        image.sprite = new Sprite("meter", 10, 10, new uint[100]) { Texture = 3, Source = new PixelRect(20, 30, 10, 10) };
        image.imageType = ImageType.Filled;
        image.fillOrigin = FillOrigin.Bottom;
        image.fillAmount = 0.32f; // 3.2 rows: 3 whole rows drawn
        var cmd = Assert.Single(f.Draw().Screen);
        // Each of the 10 art rows is 60 / 10 = 6 units high, so 3 rows give 18. The source starts
        // at 30 + 10 - 3 = 37, and the centre lies 9 above the bottom edge: 60 - 9 = 51.
        Assert.Equal(new PixelRect(20, 37, 10, 3), cmd.Source);
        Assert.Equal(new Vector2(60, 18), cmd.Size);
        Assert.Equal(51f, cmd.Center.Y, 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_at_pixel_scale_and_stretches_the_middle()
    {
        var f = new UiFixture();
        var image = f.Box("Panel", 0, 0, 300, 120).AddComponent<Image>();
        image.sprite = new Sprite("panel", 8, 8, new uint[64]) { Texture = 1, Border = (2, 2, 2, 2) };
        image.imageType = ImageType.Sliced;
        image.pixelScale = 6;
        var screen = f.Draw().Screen;
        Assert.Equal(9, screen.Count);
        // The nine pieces come row by row, so index 4 is the middle and 8 the last corner. A
        // border of 2 art pixels at scale 6 is 12 units, leaving 300 - 24 = 276 by 120 - 24 = 96
        // between the borders.
        Assert.Equal(new Vector2(12, 12), screen[0].Size);          // top-left corner
        Assert.Equal(new PixelRect(0, 0, 2, 2), screen[0].Source);
        Assert.Equal(new Vector2(276, 96), screen[4].Size);         // middle
        Assert.Equal(new PixelRect(2, 2, 4, 4), screen[4].Source);
        Assert.Equal(new Vector2(294, 114), screen[8].Center);      // bottom-right corner
    }

    [Fact]
    public void A_button_tints_its_image_by_state_over_the_image_colour()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("B", 0, 0);
        button.targetGraphic!.color = new Color(1, 1, 1, 0.5f);
        button.normalColor = new Color(0.5f, 0.5f, 0.5f);
        button.disabledColor = new Color(0, 0, 0);
        f.Frame();
        // State colour and image colour are multiplied per channel, so the image's alpha of 0.5
        // survives both states.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), f.Draw().Screen[0].Tint);
        button.interactable = false;
        f.Frame();
        Assert.Equal(new Color(0, 0, 0, 0.5f), f.Draw().Screen[0].Tint);
    }
}
