/*
 * Plays press, move and release through a ShapeRig and reads the outcome from the rest angle the
 * controller picks. SlowDragTo and FlickBy bring the shape to the moment before letting go, and
 * Release then runs the one frame that decides. Tests of an exact limit measure the controller's
 * own value first, set the threshold to that value or to the neighbouring float, and only then
 * release, because the release frame is where the threshold is read. Positive angles are
 * counter-clockwise, and one step of the four-sided shape is 90 degrees.
 */
namespace Spinshield.Tests.Shape;

/// <summary>How a release is classified: flick, tip-over, tap or bounce back, at and around each threshold.</summary>
public sealed class ShapeReleaseTests
{
    /// <summary>Drags slowly to the angle from the rest angle reached by the taps, and holds still long enough not to be a tap.</summary>
    private static ShapeRig SlowDragTo(float degrees, int leftTaps = 0)
    {
        // Sixty drag frames keep even the 200-degree case at about 3.3 degrees a frame, or 200 a
        // second, under the rig's flick speed of 300. The three held frames then bring the
        // measured speed close to zero.
        var rig = new ShapeRig();
        for (var i = 0; i < leftTaps; i++)
        {
            rig.Tap(rig.At(90f));
        }

        // The taps must finish settling first, so that the drag starts from a shape at rest, for
        // example at 90 after one left tap.
        rig.Settle();
        rig.Drag(0f, degrees, frames: 60, holdFrames: 3);
        return rig;
    }

    /// <summary>Presses, moves once by the angle and leaves the release for the next frame (a fast flick).</summary>
    private static ShapeRig FlickBy(float degrees)
    {
        var rig = new ShapeRig();
        // Lowered from the rig's 20 so that a quick 20-degree move is too large to be a tap;
        // otherwise the short press could be classified as one before the flick limits matter.
        rig.Controller.safeTapAngle = 5f;
        rig.Down(rig.At(0f));
        rig.Step();
        rig.Move(rig.At(degrees));
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Uses the controller's own angle difference, so the result can be set as a threshold and
    /// compared without rounding differences. The angle read back lies in [0, 360), so a turn of
    /// -20 reads as 340 and still gives about 20 here.
    /// </summary>
    private static float Displacement(ShapeRig rig, float from) => MathF.Abs(rig.Controller.GetAngle(rig.Angle, from, false));

    /// <summary>
    /// Queues the release and runs the frame that handles it. State 2 is settling, which lasts 0.2
    /// s or about 12 frames, so the shape has its new rest angle here but has not reached it.
    /// </summary>
    private static void Release(ShapeRig rig)
    {
        rig.Up();
        rig.Step();
        Assert.Equal(2, rig.Controller.state);
    }

    /// <summary>
    /// The turn is counted from the rest angle the drag started at, not from 0: two left taps rest
    /// at 180, and dragging by -130 from there gives 180 - 90 = 90. Dragging to 150 also gives 90,
    /// although 180 is the nearer multiple, since one release turns one step at most.
    /// </summary>
    [Theory]
    [InlineData(30f, 0, 0f)]
    [InlineData(44f, 0, 0f)]
    [InlineData(50f, 0, 90f)]
    [InlineData(150f, 0, 90f)]
    [InlineData(-44f, 1, 90f)]
    [InlineData(-50f, 1, 0f)]
    [InlineData(-130f, 2, 90f)]
    public void A_slow_release_tips_over_past_half_a_step_and_turns_exactly_one_step(float dragged, int leftTaps, float rest)
    {
        var rig = SlowDragTo(dragged, leftTaps);
        Assert.True(rig.Controller.angularSpeed < 1f);
        Release(rig);
        Assert.Equal(rest, rig.Rest);
    }

    /// <summary>
    /// The 15-degree cases lie inside the 20-degree tap angle, but the press lasts over 60 frames
    /// against a tap time of 15, so they bounce back instead of turning as taps.
    /// </summary>
    [Theory]
    [InlineData(-15f)]
    [InlineData(15f)]
    [InlineData(-40f)]
    [InlineData(40f)]
    public void A_slow_drag_from_rest_0_bounces_back_the_same_either_way(float dragged)
    {
        // A clockwise drag carries the read-back angle across 0 to about 345: the turn speed is
        // still the few degrees a frame the finger moved, so the slow drag is not a flick.
        var rig = SlowDragTo(dragged);
        Assert.True(rig.Controller.angularSpeed < 1f);
        Release(rig);
        Assert.Equal(0f, rig.Rest);
    }

    [Fact]
    public void A_held_frame_that_crosses_0_reads_the_degrees_it_moved()
    {
        var rig = new ShapeRig();
        // The first frame writes −3 (read back as 357), the second −6 against that 357.
        rig.Drag(0f, -6f, frames: 2);
        Assert.Equal(354f, rig.Angle, 2);
        // From 357 to 354 is 3 degrees in 1/60 s, or 180 degrees a second. A speed taken from the
        // unwrapped target of -6 against 357 would be far too high.
        Assert.Equal(3f * 60f, rig.Controller.angularSpeed, 0);
    }

    [Fact]
    public void A_release_at_150_degrees_settles_back_from_150_to_90()
    {
        var rig = SlowDragTo(150f);
        Release(rig);
        Assert.Equal(150f, rig.Controller.bounceBackStartAngle, 3);
        // The release frame is time zero of the settling, so the shape has not moved yet.
        Assert.Equal(150f, rig.Angle, 3);
        // Six of about twelve settling frames, so the angle must lie strictly between start and
        // rest.
        rig.Step(6);
        Assert.InRange(rig.Angle, 90.01f, 149.99f);
        rig.Settle();
        Assert.Equal(0, rig.Controller.state);
        Assert.Equal(90f, rig.Angle, 3);
    }

    [Fact]
    public void A_release_at_200_degrees_counts_as_minus_160_and_rests_at_minus_90()
    {
        var rig = SlowDragTo(200f);
        Release(rig);
        Assert.Equal(-160f, rig.Controller.bounceBackStartAngle, 3);
        Assert.Equal(-90f, rig.Rest);
        rig.Step(6);
        // Turning from -160 to -90 reads back as 200 to 270, so the shape goes on the short way
        // and does not unwind through 0.
        Assert.InRange(rig.Angle, 200.01f, 269.99f);
        rig.Settle();
        Assert.Equal(270f, rig.Angle, 3);
        // The raw angle keeps the sign of the rest angle, while the normalised reading above gives
        // 270.
        Assert.Equal(-90f, rig.Controller.SceneObject.LocalEulerAnglesRaw.Z);
    }

    [Fact]
    public void Exactly_the_tip_over_angle_is_not_a_tip_over_and_a_hair_more_is()
    {
        var rig = SlowDragTo(45f);
        // Taken from the shape instead of written as 45, because the drag's arithmetic may miss 45
        // by a rounding error and the test needs exact equality.
        rig.Controller.tipOverAngle = Displacement(rig, 0f);
        Release(rig);
        Assert.Equal(0f, rig.Rest);

        rig = SlowDragTo(45f);
        rig.Controller.tipOverAngle = MathF.BitDecrement(Displacement(rig, 0f));
        Release(rig);
        Assert.Equal(90f, rig.Rest);
    }

    [Fact]
    public void An_angular_speed_equal_to_the_flick_speed_flicks_and_a_hair_less_does_not()
    {
        var rig = FlickBy(20f);
        // The release is judged by the speed measured in the last move frame, so that speed can be
        // copied into the threshold beforehand. When the flick is refused, 20 degrees is too
        // little to tip over and the shape returns to 0.
        rig.Controller.flickSpeed = rig.Controller.angularSpeed;
        Release(rig);
        Assert.Equal(90f, rig.Rest);

        rig = FlickBy(20f);
        rig.Controller.flickSpeed = MathF.BitIncrement(rig.Controller.angularSpeed);
        Release(rig);
        Assert.Equal(0f, rig.Rest);
    }

    [Fact]
    public void A_flick_must_turn_the_shape_strictly_more_than_the_swipe_angle()
    {
        var rig = FlickBy(-20f);
        // The swipe angle is measured from the shape's angle at the press. At equality the fast
        // release is no flick, and one float lower it turns a step clockwise to -90.
        rig.Controller.swipeMinAngle = Displacement(rig, rig.Controller.startSwipeTransformAngle);
        Release(rig);
        Assert.Equal(0f, rig.Rest);

        rig = FlickBy(-20f);
        rig.Controller.swipeMinAngle = MathF.BitDecrement(Displacement(rig, rig.Controller.startSwipeTransformAngle));
        Release(rig);
        Assert.Equal(-90f, rig.Rest);
    }

    [Fact]
    public void A_flick_turns_toward_the_side_the_shape_is_displaced_not_the_last_movement()
    {
        // Thirty slow frames outlast the tap time, then the finger jumps back from 30 to 15, which
        // is 900 degrees a second clockwise. The shape is still 15 degrees counter-clockwise of
        // its start, past the swipe angle of 10, so it goes to 90 and not to -90.
        var rig = new ShapeRig();
        rig.Drag(0f, 30f, frames: 30);
        rig.Move(rig.At(15f));
        rig.Step();
        Assert.True(rig.Controller.angularSpeed >= rig.Controller.flickSpeed);
        Release(rig);
        Assert.Equal(90f, rig.Rest);
    }

    [Fact]
    public void A_displacement_of_exactly_the_safe_tap_angle_is_not_a_tap()
    {
        // The press lasts only a few frames, well within the tap time, and 5 degrees is under the
        // swipe angle of 10, so the tap angle alone decides the outcome.
        static ShapeRig NudgeThenHold()
        {
            var rig = new ShapeRig();
            rig.Down(rig.At(0f));
            rig.Step();
            rig.Move(rig.At(5f));
            rig.Step();
            rig.Step();
            return rig;
        }

        var rig = NudgeThenHold();
        rig.Controller.safeTapAngle = Displacement(rig, 0f);
        Release(rig);
        Assert.Equal(0f, rig.Rest);

        rig = NudgeThenHold();
        rig.Controller.safeTapAngle = MathF.BitIncrement(Displacement(rig, 0f));
        Release(rig);

        // Pressed straight above the centre: x = 540 is not left of 1080 / 2, so the tap turns clockwise.
        Assert.Equal(-90f, rig.Rest);
    }

    [Fact]
    public void A_release_exactly_the_tap_time_after_the_press_is_not_a_tap()
    {
        static ShapeRig PressAndWait(out float elapsedAtRelease)
        {
            var rig = new ShapeRig();
            rig.Down(rig.At(90f));
            rig.Step(10);
            // The release is handled in the next frame, when the clock is one Dt further on.
            // Adding Dt before subtracting follows the same order as the clock, so the limit can
            // equal the elapsed time exactly.
            elapsedAtRelease = (rig.Scene.Clock.Time + ShapeRig.Dt) - rig.Controller.tapStartTime;
            return rig;
        }

        var rig = PressAndWait(out var elapsed);
        rig.Controller.tapTime = elapsed;
        Release(rig);
        Assert.Equal(0f, rig.Rest);

        rig = PressAndWait(out elapsed);
        rig.Controller.tapTime = MathF.BitIncrement(elapsed);
        Release(rig);
        Assert.Equal(90f, rig.Rest);
    }

    /// <summary>
    /// Half the width is a whole number: 1081 / 2 gives 540, so x = 540.2 counts as the right half,
    /// though it is left of the true middle at 540.5.
    /// </summary>
    [Theory]
    [InlineData(539f, 1080, 1f)]
    [InlineData(540f, 1080, -1f)]
    [InlineData(540.2f, 1081, -1f)]
    [InlineData(539.9f, 1081, 1f)]
    public void The_tap_direction_splits_the_screen_at_half_its_width_in_whole_pixels(float x, int width, float direction)
    {
        var rig = new ShapeRig();
        rig.Scene.Input.ScreenWidth = width;
        rig.Down(new System.Numerics.Vector2(x, 200f));
        rig.Up();
        rig.Step();
        Assert.Equal(direction, rig.Controller.tapDirection);
        Assert.Equal(90f * direction, rig.Rest);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_a_tap_even_right_after_a_fast_flick()
    {
        var rig = FlickBy(30f);
        Release(rig);
        rig.Settle();
        Assert.Equal(90f, rig.Rest);
        // The speed survives the release and the settling: 30 degrees in one frame leaves about
        // 1800 degrees a second, well above the flick speed.
        var staleSpeed = rig.Controller.angularSpeed;
        Assert.True(staleSpeed >= rig.Controller.flickSpeed);

        rig.Tap(rig.At(90f));
        // Press and release in one frame leave no held frame in which to measure a new speed, so
        // the old one is still there and must not turn the tap into a flick.
        Assert.Equal(staleSpeed, rig.Controller.angularSpeed);
        Assert.Equal(180f, rig.Rest);
    }

    [Fact]
    public void A_long_still_press_bounces_back()
    {
        var rig = new ShapeRig();
        rig.Down(rig.At(90f));
        // Thirty frames are 0.5 s, twice the tap time, so the press is no tap although the shape
        // never moved.
        rig.Step(30);
        Release(rig);
        Assert.Equal(0f, rig.Rest);
        rig.Settle();
        Assert.Equal(0, rig.Controller.state);
        Assert.Equal(0f, rig.Angle, 3);
    }
}
