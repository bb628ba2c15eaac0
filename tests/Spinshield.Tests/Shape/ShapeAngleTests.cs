/*
 * Pins down the angle arithmetic behind the shape's rotation: signed differences, and
 * interpolation between two directions. The methods are called directly on one shared controller,
 * with no scene or input. Angles are in degrees, with 0 pointing up and positive values turning
 * counter-clockwise.
 */
using System.Numerics;
using Spinshield.Shape;

namespace Spinshield.Tests.Shape;

public sealed class ShapeAngleTests
{
    private static readonly ShapeInputController Controller = new();

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, -90f, -90f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-450f, 0f, 90f)]
    [InlineData(200f, 0f, 160f)]
    [InlineData(30f, 30f, 0f)]
    public void GetAngle_is_the_difference_reduced_into_the_half_turn(float a, float b, float expected)
    {
        // The result is b minus a, brought back by whole turns: 350 to 10 gives -340, plus 360 is
        // 20. The third argument makes no difference to the result.
        Assert.Equal(expected, Controller.GetAngle(a, b, false), 3);
        Assert.Equal(Controller.GetAngle(a, b, false), Controller.GetAngle(a, b, true));
    }

    [Fact]
    public void A_zero_cross_product_counts_as_counter_clockwise()
    {
        // Opposite directions have a zero cross product, so the sign could go either way; the rule
        // gives +180, not -180. A zero-length vector yields 0 instead of NaN.
        Assert.Equal(180f, ShapeAngles.SignedAngle(new Vector2(0, 1), new Vector2(0, -1)), 3);
        Assert.Equal(0f, ShapeAngles.SignedAngle(Vector2.Zero, new Vector2(0, 1)));
    }

    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(150f, 90f, 0.5f, 120f)]
    [InlineData(-160f, -90f, 1f, -90f)]
    public void LerpAngle_follows_the_chord_and_clamps_its_position(float start, float end, float pos, float expected)
    {
        Assert.Equal(expected, Controller.LerpAngle(start, end, pos, false), 3);
    }

    [Fact]
    public void LerpAngle_moves_along_the_chord_not_the_arc()
    {
        // A quarter of the way from 1 to 180 degrees: the chord point is still close to straight up.
        var quarter = Controller.LerpAngle(1f, 180f, 0.25f, false);
        var p = (ShapeAngles.Direction(1f) * 0.75f) + (ShapeAngles.Direction(180f) * 0.25f);
        // The point is about (-0.013, 0.5), which gives roughly 1.5 degrees. Moving evenly along
        // the arc would give 45.75.
        Assert.Equal(MathF.Atan2(-p.X, p.Y) * 180f / MathF.PI, quarter, 3);
        Assert.InRange(quarter, 1f, 2f);
    }
}
