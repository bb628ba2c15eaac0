/*
 * Checks dragging, limits and clipping of a scroll view. The view moves its Content object by
 * changing that element's AnchoredPosition, along its axis only and no further than the content's
 * ends. A press that turns into a drag no longer clicks the button it began on, while a plain tap
 * still does. Most tests use Strip, whose tabs lie at x 90..490, 590..990 and so on until the
 * content moves.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 1000 × 300 horizontal strip at the bottom (x 40..1040, y 100..400) with content 2000 wide of four 400-wide tabs.</summary>
    private static (UIRig Rig, ScrollView View, UIElement Content, Button[] Tabs, Func<int>[] Clicks) Strip()
    {
        var rig = new UIRig();
        var view = rig.Element("Strip", null, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1000f, 300f), new Vector2(0.5f, 0f));
        var content = rig.Element("Content", view.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2000f, 300f), new Vector2(0f, 0.5f));
        var scroll = view.SceneObject.AddComponent(new ScrollView { Axis = ScrollAxis.Horizontal, Content = content.SceneObject });
        var tabs = new Button[4];
        var clicks = new Func<int>[4];
        for (var i = 0; i < 4; i++)
        {
            var tab = rig.Element($"Tab{i}", content.SceneObject, new Vector2(0f, 0.5f), new Vector2(250f + (i * 500f), 0f), new Vector2(400f, 250f));
            tab.SceneObject.AddComponent(new Image());
            // Declared inside the loop so that each tab's button and its reader share a counter of
            // their own; one declared outside would add up the clicks of all tabs.
            var n = 0;
            tabs[i] = tab.SceneObject.AddComponent(new Button { OnClick = () => n++ });
            clicks[i] = () => n;
        }

        return (rig, scroll, content, tabs, clicks);
    }

    [Fact]
    public void Drag_moves_the_content_along_its_axis_and_does_not_click()
    {
        var (rig, view, content, _, clicks) = Strip();
        var start = new Vector2(290f, 250f);

        rig.Down(start);
        rig.Step();
        // Ten units are too few to start a drag, so a slightly unsteady tap still counts as a tap.
        rig.Move(start + new Vector2(-10f, 0f));
        rig.Step();
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        rig.Move(start + new Vector2(-200f, 40f));
        rig.Step();
        Assert.True(view.IsDragging);
        // The content moves 190, not 200: the 10 units spent before the drag began are not made
        // up. The 40 upwards are dropped because the axis is horizontal.
        Assert.Equal(-190f, content.AnchoredPosition.X, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        rig.Up();
        rig.Step();
        Assert.False(view.IsDragging);
        // The release at (90, 290) is still over Tab0, now at x -100..300, so it is the drag that
        // stops the click and not leaving the button.
        Assert.Equal(0, clicks[0]());
    }

    [Fact]
    public void Drag_stops_at_the_ends_of_the_content()
    {
        var (rig, _, content, _, _) = Strip();

        rig.Down(new Vector2(900f, 250f));
        rig.Step();
        // Dragging right would open a gap before the first tab; the content is already at that end
        // and stays at 0.
        rig.Move(new Vector2(1000f, 250f));
        rig.Step();
        Assert.Equal(0f, content.AnchoredPosition.X);

        // Far to the left: the content's right edge stops at the view's right edge (2000 - 1000 = 1000).
        for (var x = 900f; x >= -3000f; x -= 300f)
        {
            rig.Move(new Vector2(x, 250f));
            rig.Step();
        }

        Assert.Equal(-1000f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_tap_on_a_tab_clicks_it()
    {
        var (rig, _, _, _, clicks) = Strip();

        rig.Tap(new Vector2(290f, 250f));

        Assert.Equal(1, clicks[0]());
    }

    [Fact]
    public void Content_outside_the_view_is_neither_hit_nor_drawn_outside()
    {
        var (rig, _, content, _, clicks) = Strip();
        // Moves the content directly, without a drag, so only hit testing and drawing are under
        // test.
        content.AnchoredPosition = new Vector2(-400f, 0f);

        // Tab 0 now spans x -310..90 of the canvas: its part left of the view (x < 40) is cut off.
        rig.Tap(new Vector2(20f, 250f));
        Assert.Equal(0, clicks[0]());
        rig.Tap(new Vector2(60f, 250f));
        Assert.Equal(1, clicks[0]());

        var list = new SceneDrawer().Build(rig.Scene);
        // Counts the commands that set a clip; the one that lifts it has HasClip false and is left
        // out.
        var clips = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Clip && c.HasClip)
            {
                clips++;
                Assert.Equal(new UIRect(40f, 100f, 1000f, 300f), c.Clip);
            }
        }

        Assert.Equal(1, clips);
        // The clip must be lifted after the content, or whatever is drawn next would be cut to the
        // view as well.
        Assert.Equal(DrawKind.Clip, list.Commands[^1].Kind);
        Assert.False(list.Commands[^1].HasClip);
    }

    [Fact]
    public void Vertical_list_scrolls_up_to_its_end()
    {
        var rig = new UIRig();
        var view = rig.Element("List", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 1000f));
        // Hung by its top edge, the list starts at its first rows, and a positive Y slides it up
        // to show later ones.
        var content = rig.Element("Content", view.SceneObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800f, 2500f), new Vector2(0.5f, 1f));
        view.SceneObject.AddComponent(new ScrollView { Axis = ScrollAxis.Vertical, Content = content.SceneObject });

        rig.Down(new Vector2(540f, 600f));
        rig.Step();
        rig.Move(new Vector2(540f, 1000f));
        rig.Step();
        // The drag starts within this one move, so all of its 400 units count.
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);

        rig.Move(new Vector2(540f, 5000f));
        rig.Step();
        // The pointer asks for 4400 in total, but the list ends after 2500 - 1000 = 1500, where
        // its lower edge meets the view's.
        Assert.Equal(1500f, content.AnchoredPosition.Y, 3);
    }
}
