/*
 * Checks how the shape controller is set up, shut down and turned by keys, with ShapeRig feeding
 * input and stepping frames. The controller's state is 0 at rest, 1 while a drag is held, 2 while
 * settling and 3 after Lost. Rest is the angle the shape is heading for and Angle the one it has
 * now, and the two are reset separately: Initialize clears the target but keeps the present
 * rotation, while Lost clears the rotation but keeps the target. After Lost, input works again
 * once Initialize has run.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Shape;

namespace Spinshield.Tests.Shape;

/// <summary>Initialize, Lost, the side list and the arrow keys.</summary>
public sealed class ShapeLifecycleTests
{
    [Theory]
    [InlineData(2, 0, 90f)]
    [InlineData(3, 1, 60f)]
    [InlineData(4, 2, 45f)]
    [InlineData(5, 0, 90f)]
    [InlineData(0, 0, 90f)]
    public void Initialize_shows_the_shape_for_the_side_count_and_lists_its_sides(int sides, int index, float tipOver)
    {
        // The tip-over angle is half a step, 180 divided by the side count: 90, 60 and 45 for two,
        // three and four sides. Counts of 5 and 0 fall back to the two-sided shape.
        var rig = new ShapeRig(sides);
        var c = rig.Controller;
        Assert.Equal(index, c.shapeIndex);
        Assert.Equal(tipOver, c.tipOverAngle);
        Assert.Equal(tipOver * 2f, c.tipOverAngleChange);
        Assert.Equal(0, c.state);
        Assert.Equal(new Vector2(540f, 960f), c.rotationCentreCoords);

        var shape = c.shapes[index];
        Assert.True(shape.ActiveSelf);
        for (var i = 0; i < c.shapes.Length; i++)
        {
            Assert.Equal(i == index, c.shapes[i].ActiveSelf);
        }

        var listed = rig.Preview.Parts.referencer.subShapes;
        // The shape at index 0 has two sides, so index + 2 is the number shown, also for the
        // fallback cases.
        Assert.Equal(index + 2, listed.Count);
        for (var i = 0; i < listed.Count; i++)
        {
            Assert.Equal("Shape", listed[i].Tag);
            // The list holds the shape's own child objects in child order, not copies.
            Assert.Same(shape.Children[i], listed[i]);
        }

        var receiver = shape.GetComponent<ClassicShapeWhiteReceiver>()!;
        var charged = Array.FindAll(receiver.subShapes, s => s.charge);
        Assert.Single(charged);
        var k = Array.IndexOf(receiver.subShapes, charged[0]);
        // The white marker is turned to the angle of the one charged side.
        Assert.Equal(receiver.angles[k], receiver.whiteSide!.LocalEulerAngles.Z, 3);
        Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("Shape centre at", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_Initialize_gives_the_side_list_anew_and_leaves_the_rotation()
    {
        var rig = new ShapeRig(sides: 4);
        // Kept to show that Initialize makes a new list: this one must still hold its four sides
        // after the switch to three.
        var first = rig.Preview.Parts.referencer.subShapes;
        rig.Tap(rig.At(90f));
        rig.Step(3);
        var turned = rig.Angle;

        rig.Controller.Initialize(3);
        Assert.NotSame(first, rig.Preview.Parts.referencer.subShapes);
        Assert.Equal(3, rig.Preview.Parts.referencer.subShapes.Count);
        Assert.Equal(4, first.Count);
        // Three frames into the turn the angle is kept as it is, though the target is already back
        // at 0.
        Assert.Equal(turned, rig.Angle);
        Assert.Equal(0f, rig.Rest);

        // The shape left turned without Lost snaps to the rest angle 0 at the first press.
        rig.Down(rig.At(0f));
        rig.Step();
        Assert.Equal(0f, rig.Angle, 3);
    }

    [Fact]
    public void The_rotation_centre_is_the_projected_position_of_the_shape()
    {
        var rig = new ShapeRig();
        // Raising the camera by 2 units makes the shape appear 2 × 192 = 384 pixels lower, at 576.
        // The camera moves first because Initialize is what works out the centre.
        rig.Preview.Camera.SceneObject.LocalPosition = new Vector3(0f, 2f, -10f);
        rig.Controller.Initialize(4);
        Assert.Equal(new Vector2(540f, 960f - (2f * 192f)), rig.Controller.rotationCentreCoords);
    }

    [Fact]
    public void Initialize_with_the_pointer_held_forgets_the_gesture_and_its_release()
    {
        var rig = new ShapeRig();
        rig.Drag(0f, 60f, frames: 10);
        Assert.Equal(1, rig.Controller.state);

        rig.Controller.Initialize(4);
        Assert.Equal(0, rig.Controller.state);
        // The drag began before Initialize, so this release must start no settling: the shape
        // stays at 60 degrees, although that is past the tip-over angle of 45.
        rig.Up();
        rig.Step(20);
        Assert.Equal(0, rig.Controller.state);
        Assert.Equal(0f, rig.Rest);
        Assert.Equal(60f, rig.Angle, 3);
    }

    [Fact]
    public void Lost_disables_input_resets_the_rotation_and_hides_the_shape()
    {
        var rig = new ShapeRig(sides: 3);
        rig.Tap(rig.At(90f));
        // Two frames leave the turn unfinished, so Lost has a rotation to reset.
        rig.Step(2);
        rig.Controller.Lost();
        Assert.Equal(3, rig.Controller.state);
        Assert.Equal(Vector3.Zero, rig.Controller.SceneObject.LocalEulerAnglesRaw);
        Assert.False(rig.Controller.shapes[1].ActiveSelf);
        // Lost leaves the target of the interrupted turn in place.
        Assert.Equal(120f, rig.Rest);

        // A tap and a key are both tried, and neither moves the target or the angle in 30 frames.
        rig.Tap(rig.At(90f));
        rig.Key(InputEventKind.KeyLeft);
        rig.Step(30);
        Assert.Equal(3, rig.Controller.state);
        Assert.Equal(120f, rig.Rest);
        Assert.Equal(0f, rig.Angle);

        rig.Controller.Initialize(3);
        rig.Tap(rig.At(-90f));
        // The target starts from 0 again: counted on from the old 120, a right tap would give 0.
        Assert.Equal(-120f, rig.Rest);
    }

    [Theory]
    [InlineData(InputEventKind.KeyLeft, 90f)]
    [InlineData(InputEventKind.KeyRight, -90f)]
    public void An_arrow_key_turns_one_step_its_way_and_settles_as_a_tap_does(InputEventKind key, float rest)
    {
        var rig = new ShapeRig();
        // The key takes effect in the next Step. Left turns by a positive angle and right by a
        // negative one, 90 degrees for four sides.
        rig.Key(key);
        rig.Step();
        Assert.Equal(rest, rig.Rest);
        Assert.Equal(2, rig.Controller.state);

        // A turn, not a press made up at some point of the screen.
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Controller.startSwipePos);

        // Pressed again while settling: snaps, then one more step.
        rig.Step(2);
        rig.Key(key);
        rig.Step();
        Assert.Equal(rest * 2f, rig.Rest);
        rig.Settle();
        // Rest runs on without wrapping, so two right turns give -180, which has to be normalized
        // to 180 before it is compared with Angle.
        Assert.Equal(Angles.Normalize360(rest * 2f), rig.Angle, 3);
    }

    [Fact]
    public void An_arrow_key_never_cuts_into_a_held_gesture()
    {
        var rig = new ShapeRig();
        rig.Drag(0f, 20f, frames: 5);
        // The key comes while the pointer is still down: the state stays 1, the target stays 0 and
        // the shape stays at the dragged 20 degrees.
        rig.Key(InputEventKind.KeyLeft);
        rig.Step();
        Assert.Equal(1, rig.Controller.state);
        Assert.Equal(0f, rig.Rest);
        Assert.Equal(20f, rig.Angle, 3);
    }

    [Fact]
    public void Both_arrows_in_one_frame_are_two_taps_that_cancel()
    {
        var rig = new ShapeRig();
        rig.Key(InputEventKind.KeyLeft);
        rig.Key(InputEventKind.KeyRight);
        // Both keys wait for this one frame. Handling only one of them would leave the target at
        // 90 or -90; handling both brings it back to 0.
        rig.Step();
        Assert.Equal(0f, rig.Rest);
    }
}
