/*
 * Checks how an element's rectangle follows from its anchors, pivot, position and size, and from
 * its parent. Rectangles are worked out from the current values when read, so no test needs a
 * Step. X and Y give the lower left corner, with Y growing upwards. An element without a parent is
 * placed in the 1080 × 1920 canvas, or in the whole window when RelativeToScreen is set.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class LayoutTests
{
    // anchor, pivot, position, size -> expected rect (x, y, w, h) on the 1080 x 1920 canvas
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 870f, 1800f, 200f, 100f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -150f, 1000f, 160f, 40f, 1610f, 1000f, 160f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 350f, 0f, 300f, 400f, 350f, 760f, 300f, 400f)]
    [InlineData(1f, 0f, 0.5f, 0f, 0f, 0f, 300f, 400f, 930f, 0f, 300f, 400f)]
    public void Point_anchor_places_the_pivot_at_anchor_plus_position(float ax, float ay, float px, float py, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var rig = new UIRig();
        var e = rig.Element("e", null, new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h), new Vector2(px, py));

        // The corner is anchor × canvas + position - pivot × size. In the fourth case x = 540 + 0
        // - 500 = 40 and y = 1920 - 150 - 160 = 1610.
        Assert.Equal(new UIRect(ex, ey, ew, eh), e.CanvasRect);
    }

    [Fact]
    public void Child_follows_its_parent_rectangle()
    {
        var rig = new UIRig();
        var parent = rig.Element("panel", null, new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(600f, 400f));
        var child = rig.Element("corner", parent.SceneObject, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(50f, 50f), new Vector2(1f, 1f));

        // Parent: x 340..940, y 760..1160; the child hangs from its top-right corner.
        Assert.Equal(new UIRect(880f, 1100f, 50f, 50f), child.CanvasRect);

        // Only the parent is changed. Its top-right corner goes from (940, 1160) to (840, 1260),
        // and the child moves by the same (-100, 100).
        parent.AnchoredPosition = new Vector2(0f, 100f);
        Assert.Equal(new UIRect(780f, 1200f, 50f, 50f), child.CanvasRect);
    }

    [Fact]
    public void Stretched_anchors_add_size_to_the_stretch()
    {
        var rig = new UIRig();
        var parent = rig.Element("panel", null, Vector2.Zero, Vector2.Zero, new Vector2(800f, 600f), Vector2.Zero);
        var full = rig.Element("full", parent.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The argument is a margin on each side: 800 - 40 = 760 and 600 - 40 = 560.
        full.Stretch(20f);
        var column = rig.Element("column", parent.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(100f, 0f), new Vector2(0f, 1f));
        // The anchors meet in X, so the width is the size's own 100; in Y they span the parent, so
        // the height is 600 plus the size's 0.
        column.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));

        Assert.Equal(new UIRect(20f, 20f, 760f, 560f), full.CanvasRect);
        Assert.Equal(new UIRect(0f, 0f, 100f, 600f), column.CanvasRect);
    }

    [Fact]
    public void Object_without_element_under_ui_takes_its_parent_rectangle()
    {
        var rig = new UIRig();
        var parent = rig.Element("panel", null, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f), Vector2.Zero);
        // This object has no UIElement of its own, yet a label on it still needs a rectangle to
        // lay its text out in.
        var plain = rig.Scene.CreateObject("plain", parent.SceneObject);
        var label = plain.AddComponent(new Label { Text = "x" });

        Assert.Equal(new UIRect(100f, 100f, 300f, 200f), rig.Canvas.GetCanvasRect(label.SceneObject));
    }

    [Fact]
    public void Turn_and_scale_apply_about_the_pivot_and_carry_to_children()
    {
        var rig = new UIRig();
        var e = rig.Element("e", null, Vector2.Zero, new Vector2(500f, 500f), new Vector2(200f, 100f));
        var child = rig.Element("c", e.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        e.SceneObject.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Doubled, 200 × 100 becomes 400 × 200, and the quarter turn swaps the sides to 200 × 400.
        // The pivot is the middle, so the centre stays at (500, 500).
        e.SceneObject.LocalScale = new Vector3(2f, 2f, 1f);

        var r = e.CanvasRect;
        Assert.Equal(200f, r.Width, 3);
        Assert.Equal(400f, r.Height, 3);
        Assert.Equal(500f, r.Center.X, 3);
        Assert.Equal(500f, r.Center.Y, 3);
        // The child keeps its size of 20; the parent's scale doubles it on the canvas.
        Assert.Equal(40f, child.CanvasRect.Width, 3);
    }

    [Fact]
    public void Relative_to_screen_root_reaches_the_window_edges()
    {
        var rig = new UIRig(1920, 1080);
        var back = rig.Element("back", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        back.Stretch();
        // The fitted canvas covers only 607.5 of the 1920 pixels in width, so stretching over it
        // alone would leave bare strips at both sides.
        back.RelativeToScreen = true;

        var r = back.ScreenRect;
        Assert.Equal(0f, r.X, 2);
        Assert.Equal(0f, r.Y, 2);
        Assert.Equal(1920f, r.Width, 2);
        Assert.Equal(1080f, r.Height, 2);
    }
}
