/*
 * Checks the mapping between the 1080 × 1920 reference surface and the window. The canvas takes
 * the smaller of the two window-to-reference ratios as its scale and centres what is left over,
 * and element rectangles go through the same mapping.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// For 1920 × 1080 the height decides: 1080 / 1920 = 0.5625, the surface is 607.5 wide, and
    /// (1920 - 607.5) / 2 = 656.25 remains on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(1080, 2400, 1f, 0f, 240f)]
    public void Canvas_fits_the_window_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var rig = new UIRig(width, height);

        Assert.Equal(scale, rig.Canvas.Scale, 4);
        Assert.Equal(offsetX, rig.Canvas.Offset.X, 2);
        Assert.Equal(offsetY, rig.Canvas.Offset.Y, 2);

        // The whole reference surface is on screen.
        var top = rig.Canvas.ReferenceToScreen(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Assert.True(top.X <= width + 0.01f && top.Y <= height + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Screen_and_reference_round_trip(int width, int height)
    {
        var rig = new UIRig(width, height);
        var p = new Vector2(123f, 1456f);

        var back = rig.Canvas.ScreenToReference(rig.Canvas.ReferenceToScreen(p));

        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Element_screen_rect_scales_with_the_window()
    {
        var rig = new UIRig(540, 960);
        var e = rig.Element("e", null, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 200f), new Vector2(0.5f, 0f));

        // In reference units the element is x 340..740, y 100..300; at scale 0.5 each number
        // halves.
        Assert.Equal(new UIRect(170f, 50f, 200f, 100f), e.ScreenRect);
    }
}
