/*
 * Checks how far a ParallaxLayer shifts with the camera and how it tiles its sprite over the view.
 * The first test asks AnchorFor directly, while the second moves the fixture's camera and measures
 * the commands of a built frame.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class ParallaxLayerTests
{
    [Theory]
    [InlineData(0f, 7f)]   // fixed to the camera: keeps its offset from it
    [InlineData(1f, 1f)]   // part of the world: does not move
    [InlineData(0.5f, 4f)]
    public void A_layer_moves_with_the_camera_by_one_minus_its_factor(float factor, float expectedX)
    {
        var f = new RenderFixture();
        var layer = f.World.CreateObject("Hills").AddComponent<ParallaxLayer>();
        layer.factor = factor;
        layer.offset = new Vector2(1, 0);
        // The anchor is the offset plus the camera position times one minus the factor: 1 + 6 *
        // 0.5 = 4 for the middle case.
        Assert.Equal(expectedX, layer.AnchorFor(new Vector2(6, 0)).X, 4);
    }

    [Fact]
    public void A_layer_repeats_to_cover_the_view_and_only_one_row_without_repeatY()
    {
        var f = new RenderFixture();
        // 8 x 4 units.
        var s = f.AddSprite("hills", 128, 64);
        var layer = f.World.CreateObject("Hills").AddComponent<ParallaxLayer>();
        layer.sprite = s;
        layer.factor = 0.25f;
        f.World.Rendering.ActiveCamera!.transform.localPosition = new Vector3(37, 0, -10);

        var cmds = f.Build();

        // The fixture's camera sees 10 units to either side of its centre.
        float left = 37 - 10, right = 37 + 10;
        Assert.All(cmds, c => Assert.Equal(cmds[0].Center.Y, c.Center.Y));
        float minLeft = float.MaxValue, maxRight = float.MinValue;
        foreach (var c in cmds)
        {
            Assert.True(c.Center.X + 4 >= left && c.Center.X - 4 <= right, "every tile touches the view");
            minLeft = MathF.Min(minLeft, c.Center.X - 4);
            maxRight = MathF.Max(maxRight, c.Center.X + 4);
        }
        Assert.True(minLeft <= left && maxRight >= right, "the tiles cover the view");

        // Kept as a number because the next Build draws into the same DrawList.
        int oneRow = cmds.Count;
        layer.repeatY = true;
        // The view reaches 5.625 up and down. The middle row covers -2 to 2, and one more row on
        // either side reaches 6, which makes three.
        Assert.Equal(oneRow * 3, f.Build().Count); // 11.25 units tall over tiles of 4
    }
}
