/*
 * Checks how a canvas button turns pointer input into clicks. Each test builds a UIRig, which
 * places a 400 × 200 button and hands back the button with a function that reads its click count.
 * Down, Move and Up only queue events in reference units, so a Step has to follow before the
 * result can be asserted. Tap does a press and a release in two separate frames.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// The sizes give canvas scales of 0.5, 1 and 0.5625, so the same reference points must hit
    /// whatever the window's size and shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Press_and_release_inside_clicks_once(int width, int height)
    {
        var rig = new UIRig(width, height);
        var (button, clicks) = rig.Button("Play", Centre);

        rig.Down(Centre);
        rig.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks());

        // The button reaches 200 sideways and 100 up from its centre, so (150, 60) is a different
        // point but still inside.
        rig.Move(Centre + new Vector2(150f, 60f));
        rig.Up();
        rig.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks());

        // A further frame without new input shows that the click is not repeated.
        rig.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Release_outside_does_not_click()
    {
        var rig = new UIRig();
        var (_, clicks) = rig.Button("Play", Centre);

        // The top edge is 100 above the centre, so 300 above is outside.
        rig.Tap(Centre, releaseAt: Centre + new Vector2(0f, 300f));

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        var rig = new UIRig();
        var (_, clicks) = rig.Button("Play", Centre);

        rig.Down(Centre);
        rig.Step();
        rig.Move(Centre + new Vector2(0f, 400f));
        // This frame lets the button see the pointer outside while still held; otherwise both
        // moves would fall in one frame.
        rig.Step();
        rig.Move(Centre);
        rig.Up();
        rig.Step();

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Down_and_up_in_the_same_frame_clicks()
    {
        var rig = new UIRig();
        var (_, clicks) = rig.Button("Play", Centre);

        // Both events are queued before the single Step, so comparing the pointer's state between
        // frames would miss this press.
        rig.Down(Centre);
        rig.Up();
        rig.Step();

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Press_outside_then_release_inside_does_not_click()
    {
        var rig = new UIRig();
        var (_, clicks) = rig.Button("Play", Centre);

        rig.Tap(Centre + new Vector2(0f, 500f), releaseAt: Centre);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Not_interactable_does_not_click_or_press()
    {
        var rig = new UIRig();
        var (button, clicks) = rig.Button("Play", Centre);
        button.Interactable = false;

        rig.Down(Centre);
        rig.Step();
        Assert.False(button.IsPressed);
        rig.Up();
        rig.Step();

        Assert.Equal(0, clicks());
        // Click() goes round the pointer, so it has to refuse by itself: it returns false and runs
        // no OnClick.
        Assert.False(button.Click());
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Made_not_interactable_while_held_does_not_click()
    {
        var rig = new UIRig();
        var (button, clicks) = rig.Button("Play", Centre);

        rig.Down(Centre);
        rig.Step();
        // The press has already been accepted here, so the flag must be checked again at release.
        button.Interactable = false;
        rig.Up();
        rig.Step();

        Assert.Equal(0, clicks());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hidden_button_is_not_hit(bool hideParent)
    {
        var rig = new UIRig();
        var screen = rig.Element("Screen", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // With the parent stretched over the canvas, the button's lower-left anchor still puts it
        // at Centre.
        screen.Stretch();
        var (button, clicks) = rig.Button("Play", Centre, screen.SceneObject);
        (hideParent ? screen.SceneObject : button.SceneObject).Hide();

        rig.Tap(Centre);

        Assert.Equal(0, clicks());
        Assert.False(button.Click());
    }

    [Fact]
    public void A_panel_drawn_above_shields_the_button_and_a_see_through_one_does_not()
    {
        var rig = new UIRig();
        var (_, clicks) = rig.Button("Play", Centre);
        // Created after the button and so drawn above it. RaycastTarget decides whether it
        // shields, not the half-transparent colour.
        var panel = rig.Element("Dialog", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var image = panel.SceneObject.AddComponent(new Image { Color = Color.Black.WithAlpha(0.5f) });

        rig.Tap(Centre);
        Assert.Equal(0, clicks());

        image.RaycastTarget = false;
        rig.Tap(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_gets_the_click()
    {
        var rig = new UIRig();
        var (_, below) = rig.Button("Below", Centre);
        var (_, above) = rig.Button("Above", Centre + new Vector2(100f, 0f));

        // Below spans x 340..740 and Above 440..840, so x 590 lies in both; the one created later
        // wins.
        rig.Tap(Centre + new Vector2(50f, 0f));

        Assert.Equal(0, below());
        Assert.Equal(1, above());
    }

    [Fact]
    public void Turned_button_is_hit_inside_its_turned_rectangle()
    {
        var rig = new UIRig();
        var (button, clicks) = rig.Button("Play", Centre);
        button.SceneObject.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // 400 wide, 200 tall turned upright: 180 above the centre is inside, 180 to the right is not.
        rig.Tap(Centre + new Vector2(0f, 180f));
        rig.Tap(Centre + new Vector2(180f, 0f));

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Raw_pointer_is_still_seen_by_the_game()
    {
        var rig = new UIRig();
        rig.Button("Play", Centre);

        rig.Down(Centre);
        rig.Step();

        // The button's use of the press does not hide it from the scene's input; PressBeganOnUI
        // lets game code tell the two apart.
        Assert.True(rig.Scene.Input.PointerDown);
        Assert.True(rig.Canvas.PressBeganOnUI);
    }
}
