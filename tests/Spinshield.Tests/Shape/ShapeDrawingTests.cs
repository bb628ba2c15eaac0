/*
 * Checks what the shape and the tutorial hints look like by painting the rig's scene in software
 * and reading single pixels. ShapeRig supplies the scene and the input, SoftwareFrame turns the
 * scene into a texture, and the expected colours come from the rig's own preview. Input must be
 * followed by Settle or Step before painting, since a tap only starts a turn.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Shape;

/// <summary>What the shape and the hints draw, painted without a window.</summary>
public sealed class ShapeDrawingTests
{
    /// <summary>
    /// Fractions of a pixel are cut off. Y grows upwards, so a point at the centre plus 60 lies
    /// above it.
    /// </summary>
    private static Color PixelAt(Texture frame, Vector2 p) => frame.GetPixel((int)p.X, (int)p.Y);

    /// <summary>
    /// The three channel differences are added up, so being off by 0.02 in each (0.06) already
    /// fails. Alpha is not compared.
    /// </summary>
    private static void AssertClose(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.05f, $"expected {expected.ToHex()}, drawn {actual.ToHex()}");

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 1, 4)]
    public void The_side_facing_up_is_drawn_in_its_colour_above_the_centre(int sides, int leftTaps, int color)
    {
        var rig = new ShapeRig(sides);
        // Each left tap brings the previous colour up, wrapping round: four sides go from 1 to 4
        // after one tap, three sides from 1 by way of 3 to 2 after two.
        for (var i = 0; i < leftTaps; i++)
        {
            rig.Tap(rig.At(90f));
        }

        rig.Settle();
        var frame = SoftwareFrame.Paint(rig.Scene);
        SoftwareFrame.SaveIfAsked(frame, $"shape{sides}-rest-{leftTaps}");
        AssertClose(rig.Preview.Colors.materials[color].Color, PixelAt(frame, rig.Centre + new Vector2(0f, 60f)));
        // A point near the corner must still show the background.
        AssertClose(rig.Preview.Camera.Background, PixelAt(frame, new Vector2(40f, 40f)));
    }

    [Fact]
    public void The_charge_marker_lies_just_outside_the_charge_side()
    {
        var rig = new ShapeRig(4);
        var receiver = rig.Preview.Parts.receivers[2];
        // The index of the charge side serves for its angle too; its colour is at k + 1.
        var k = Array.FindIndex(receiver.subShapes, s => s.charge);
        var frame = SoftwareFrame.Paint(rig.Scene);

        // 192 pixels a unit (a camera ten units high on 1920 pixels).
        var content = Spinshield.Shape.ShapeContent.Load(Spinshield.SceneSetup.GameContent.DefaultDirectory).geometry;
        // The distance from the centre to the middle of a square's side: the corner radius times
        // the cosine of 45 degrees, about 0.71 of it.
        var apothem = content.radius * MathF.Cos(MathF.PI / 4f);
        var outward = Spinshield.Shape.ShapeAngles.Direction(receiver.angles[k]);
        AssertClose(Color.White, PixelAt(frame, rig.Centre + (outward * (apothem + content.markerGap + (content.markerThickness / 2f)) * 192f)));
        // Four fifths of the way out is still inside the side, so its own colour shows and not the
        // marker.
        AssertClose(rig.Preview.Colors.materials[k + 1].Color, PixelAt(frame, rig.Centre + (outward * apothem * 0.8f * 192f)));
    }

    [Fact]
    public void Shots_at_rest_mid_settle_and_with_each_hint()
    {
        // Nothing is compared in this loop; it paints each shape in mid-turn and saves the picture
        // if asked.
        for (var sides = 2; sides <= 4; sides++)
        {
            var rig = new ShapeRig(sides);
            rig.Tap(rig.At(-90f));
            rig.Step(4);
            SoftwareFrame.SaveIfAsked(SoftwareFrame.Paint(rig.Scene), $"shape{sides}-mid-settle");
        }

        var tutorial = new ShapeRig(3);
        tutorial.Preview.StartTutorial();
        tutorial.Step(20);
        var step0 = SoftwareFrame.Paint(tutorial.Scene);
        SoftwareFrame.SaveIfAsked(step0, "hint-tap-right");

        // The half to tap is lit, the other is not.
        Assert.True(PixelAt(step0, new Vector2(1000f, 1700f)).R > PixelAt(step0, new Vector2(80f, 1700f)).R);

        // A tap on the right is what the first hint asks for; it brings on the next hint, with the
        // lit half swapped.
        tutorial.Tap(tutorial.At(-90f));
        tutorial.Step(20);
        var step1 = SoftwareFrame.Paint(tutorial.Scene);
        SoftwareFrame.SaveIfAsked(step1, "hint-tap-left");
        Assert.True(PixelAt(step1, new Vector2(80f, 1700f)).R > PixelAt(step1, new Vector2(1000f, 1700f)).R);

        tutorial.Tap(tutorial.At(90f));
        tutorial.Step(40);
        SoftwareFrame.SaveIfAsked(SoftwareFrame.Paint(tutorial.Scene), "hint-swipe");
    }
}
