/*
 * Follows the shape from the release until it rests, and checks what a new press or tap does on
 * the way. The controller's state goes from 2 while settling to 0 at rest, or to 1 when a press
 * interrupts it. The rest angle is a running total that can pass 360 or go below 0, while the
 * rig's Angle is the same direction read back in [0, 360), so the tests check both.
 */
using Spinshield.Engine;

namespace Spinshield.Tests.Shape;

/// <summary>The settling animation, presses during it, successive taps and the two-sided shape.</summary>
public sealed class ShapeSettleTests
{
    [Fact]
    public void Every_settling_frame_is_the_chord_interpolation_and_the_last_lands_on_the_rest_angle()
    {
        var rig = new ShapeRig();
        rig.Drag(0f, 70f, frames: 40, holdFrames: 2);
        rig.Up();
        var c = rig.Controller;
        // The release is still only queued on entry, so the state is not yet 2 and the first pass
        // has to be let through. The limit of 60 ends the loop if settling never does.
        for (var frame = 0; frame < 60 && (frame == 0 || c.state == 2); frame++)
        {
            rig.Step();
            var t = (rig.Scene.Clock.Time - c.bounceBackStartTime) / c.bounceBackTime;
            // From t = 1 the target itself is expected, so no interpolation error is left in the
            // resting angle.
            var expected = t >= 1f ? c.bounceBackTargetAngle : c.LerpAngle(c.bounceBackStartAngle, c.bounceBackTargetAngle, t, false);
            Assert.Equal(Angles.Normalize360(expected), rig.Angle);
        }

        Assert.Equal(0, c.state);
        Assert.Equal(90f, rig.Angle, 3);
        Assert.Equal(90f, c.SceneObject.LocalEulerAnglesRaw.Z);
    }

    [Fact]
    public void A_press_during_settling_snaps_to_the_rest_angle()
    {
        var rig = new ShapeRig();
        rig.Tap(rig.At(90f));
        rig.Step(3);
        Assert.Equal(2, rig.Controller.state);
        Assert.InRange(rig.Angle, 1f, 89f);

        rig.Down(rig.At(0f));
        rig.Step();
        Assert.Equal(1, rig.Controller.state);
        // The new swipe is measured from the rest angle of 90, not from the angle where the
        // animation was caught.
        Assert.Equal(90f, rig.Controller.startSwipeTransformAngle, 3);
        Assert.Equal(90f, rig.Angle, 3);
    }

    [Fact]
    public void Quick_successive_taps_each_turn_one_more_step_and_the_rest_angle_is_never_reduced()
    {
        var rig = new ShapeRig();
        for (var i = 0; i < 5; i++)
        {
            // Each tap comes two frames after the last, long before the 12 frames of settling are
            // over, yet adds a full 90 to the target: 5 * 90 = 450, which reads back as 90.
            rig.Tap(rig.At(90f));
            rig.Step();
        }

        Assert.Equal(450f, rig.Rest);
        rig.Settle();
        Assert.Equal(90f, rig.Angle, 3);
        Assert.Equal(450f, rig.Controller.SceneObject.LocalEulerAnglesRaw.Z);

        for (var i = 0; i < 7; i++)
        {
            rig.Tap(rig.At(-90f));
        }

        // Seven clockwise steps from 450 give 450 - 630 = -180.
        Assert.Equal(-180f, rig.Rest);
    }

    [Theory]
    [InlineData(90f, 1f, 180f)]
    [InlineData(-90f, -1f, -180f)]
    public void A_tap_on_the_two_sided_shape_visibly_turns_the_way_of_the_tap(float pressAt, float direction, float rest)
    {
        var rig = new ShapeRig(sides: 2);
        rig.Tap(rig.At(pressAt));
        Assert.Equal(rest, rig.Rest);
        // Settling starts one degree to the tap's side. A chord from exactly 0 to 180 would run
        // through the centre and favour neither side.
        Assert.Equal(direction, rig.Controller.bounceBackStartAngle, 3);

        // The chord passes on the tap's side of the centre, so every frame stays on that half turn.
        while (rig.Controller.state == 2)
        {
            // Maps the reading to (-180, 180], so its sign tells the side. The end of the turn
            // reads as +180 for both directions, hence the exception for 180 below.
            var signed = rig.Angle > 180f ? rig.Angle - 360f : rig.Angle;
            Assert.True(signed * direction > 0f || MathF.Abs(signed) == 180f, $"angle {rig.Angle}");
            rig.Step();
        }

        Assert.Equal(180f, rig.Angle, 3);
    }

    [Fact]
    public void The_three_sided_shape_turns_a_third_of_a_turn()
    {
        var rig = new ShapeRig(sides: 3);
        rig.Tap(rig.At(-90f));
        rig.Settle();
        Assert.Equal(-120f, rig.Rest);
        Assert.Equal(240f, rig.Angle, 3);
    }
}
