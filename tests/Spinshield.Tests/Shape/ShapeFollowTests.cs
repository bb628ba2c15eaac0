/*
 * Checks that the shape follows a dragging pointer degree for degree. ShapeRig turns angles around
 * the rotation centre into pointer positions, feeds them in frame by frame and exposes the
 * resulting angle and the controller. The last test sends the same kind of drag as a text script.
 * State 1 means that a pointer is being followed.
 */
using Spinshield.Engine;

namespace Spinshield.Tests.Shape;

public sealed class ShapeFollowTests
{
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0f, -50f)]
    [InlineData(70f, 160f)]
    [InlineData(170f, 190f)]
    [InlineData(-100f, 100f)]
    public void The_shape_turns_by_exactly_the_angle_the_pointer_swept(float from, float to)
    {
        var rig = new ShapeRig();
        // The sweep is spread over 20 frames, so even -100 to 100 moves 10 degrees a frame and
        // adds up to 200 instead of taking the shorter way round. A sweep of -50 reads as 310
        // after normalizing.
        rig.Drag(from, to, frames: 20);
        Assert.Equal(1, rig.Controller.state);
        Assert.Equal(Angles.Normalize360(to - from), rig.Angle, 3);
    }

    [Fact]
    public void The_follow_runs_in_the_press_frame_and_ignores_the_distance_from_the_centre()
    {
        var rig = new ShapeRig();
        rig.Down(rig.At(40f));
        rig.Step();
        Assert.Equal(0f, rig.Angle, 3);
        Assert.Equal(0f, rig.Controller.angularSpeed, 1);

        // The pointer also moves to another distance from the centre, but only its direction
        // counts: 40 to 70 degrees turns the shape by 30. Done in one frame at 60 frames a second,
        // that is 1800 degrees a second.
        rig.Move(rig.At(70f, radius: 60f));
        rig.Step();
        Assert.Equal(30f, rig.Angle, 3);
        Assert.Equal(30f * 60f, rig.Controller.angularSpeed, 0);
    }

    [Fact]
    public void A_drag_starts_from_the_rest_angle_reached_earlier()
    {
        var rig = new ShapeRig();
        rig.Tap(rig.At(90f));
        rig.Settle();
        Assert.Equal(90f, rig.Angle, 3);

        // The drag adds to the rest angle: 90 plus 20 gives 110.
        rig.Drag(0f, 20f, frames: 4);
        Assert.Equal(110f, rig.Angle, 3);
    }

    [Fact]
    public void The_headless_host_drives_the_same_follow_from_a_script()
    {
        var rig = new ShapeRig();
        var up = rig.At(0f);
        var left = rig.At(45f);
        var dumps = rig.RunScript($"""
            1 down {up.X} {up.Y}
            2 move {left.X} {left.Y}
            2 dump
            """);
        Assert.Single(dumps);
        Assert.Contains("\"state\":1", dumps[0], StringComparison.Ordinal);
        Assert.Equal(45f, rig.Angle, 3);
    }
}
