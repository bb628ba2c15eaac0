using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

/// <summary>The wheel over a list, the keys' reach into a list behind something that covers its off-view part, and a dialog's first Enter.</summary>
public sealed class WheelAndListFocusTests
{
    /// <summary>A vertical list of eight buttons in an 800 × 1000 view, a footer button drawn over the area below the view, and a button outside.</summary>
    private static (UIRig Rig, UIElement Content, Button[] Rows, Button Footer) List()
    {
        var rig = new UIRig();
        var view = rig.Element("List", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 1000f));
        var content = rig.Element("Content", view.SceneObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800f, 2400f), new Vector2(0.5f, 1f));
        view.SceneObject.AddComponent(new ScrollView { Axis = ScrollAxis.Vertical, Content = content.SceneObject });
        var rows = new Button[8];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows 300 apart from the top of the content (which is 1460 high on the canvas).
            rows[i] = rig.Button("Row" + i, new Vector2(400f, 2400f - 150f - (300f * i)), content.SceneObject).Button;
        }

        // Drawn over where the lower rows lie while the list is at its top.
        var footer = rig.Button("Footer", new Vector2(540f, 300f)).Button;
        footer.SceneObject.GetComponent<UIElement>()!.Size = new Vector2(1000f, 560f);
        return (rig, content, rows, footer);
    }

    [Fact]
    public void The_wheel_over_a_list_scrolls_it_within_its_ends_and_elsewhere_does_nothing()
    {
        var (rig, content, _, _) = List();
        rig.Step();
        var over = rig.Canvas.ReferenceToScreen(new Vector2(540f, 960f));
        rig.Scene.Input.QueueWheel(over.X, over.Y, -2f);
        rig.Step();
        Assert.Equal(2f * Canvas.WheelStep, content.AnchoredPosition.Y, 3);

        // Towards the end, and no further than it.
        rig.Scene.Input.QueueWheel(over.X, over.Y, -50f);
        rig.Step();
        Assert.Equal(1400f, content.AnchoredPosition.Y, 3);

        // Away, back to the top.
        rig.Scene.Input.QueueWheel(over.X, over.Y, 50f);
        rig.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Above the list, over nothing: nothing moves.
        var outside = rig.Canvas.ReferenceToScreen(new Vector2(540f, 1800f));
        rig.Scene.Input.QueueWheel(outside.X, outside.Y, -3f);
        rig.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_keys_reach_every_row_even_one_whose_place_is_covered_while_scrolled_away()
    {
        var (rig, _, rows, footer) = List();
        rig.Step();
        var order = rig.Canvas.FocusOrder();
        foreach (var row in rows)
        {
            Assert.Contains(row, order);
        }

        Assert.Contains(footer, order);

        // Walking to the last row scrolls the list to its end.
        for (var i = 0; i < 30 && rig.Canvas.FocusedButton != rows[^1]; i++)
        {
            rig.Scene.Input.Queue(InputEventKind.KeyNext);
            rig.Step();
        }

        Assert.Same(rows[^1], rig.Canvas.FocusedButton);
        var view = rig.Canvas.GetCanvasRect(rows[0].SceneObject.Parent!.Parent!);
        var last = rig.Canvas.GetCanvasRect(rows[^1].SceneObject);
        Assert.True(last.Bottom >= view.Bottom - 0.5f && last.Top <= view.Top + 0.5f);
    }

    [Fact]
    public void A_list_under_a_dialog_gives_the_keys_nothing()
    {
        var (rig, _, rows, _) = List();
        var cover = rig.Element("Dialog", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
        cover.BlocksPointer = true;
        var ok = rig.Button("OK", new Vector2(540f, 960f), cover.SceneObject).Button;
        rig.Step();
        var order = rig.Canvas.FocusOrder();
        Assert.Equal([ok], order);
        Assert.DoesNotContain(rows[0], order);
    }

    [Fact]
    public void A_focus_set_to_be_pressed_takes_the_first_Enter_and_a_plain_one_only_shows_itself()
    {
        var rig = new UIRig();
        var (a, aClicks) = rig.Button("A", new Vector2(540f, 1200f));
        var (b, bClicks) = rig.Button("B", new Vector2(540f, 600f));
        rig.Step();

        rig.Canvas.Focus(b, visible: false);
        rig.Scene.Input.Queue(InputEventKind.KeyConfirm);
        rig.Step();
        Assert.Equal((0, 0), (aClicks(), bClicks()));
        Assert.True(rig.Canvas.FocusVisible);

        rig.Canvas.Focus(a, visible: false, enterPresses: true);
        rig.Scene.Input.Queue(InputEventKind.KeyConfirm);
        rig.Step();
        Assert.Equal((1, 0), (aClicks(), bClicks()));

        // A pointer press in between takes the promise back.
        rig.Canvas.Focus(a, visible: false, enterPresses: true);
        rig.Tap(new Vector2(100f, 100f));
        rig.Scene.Input.Queue(InputEventKind.KeyConfirm);
        rig.Step();
        Assert.Equal((1, 0), (aClicks(), bClicks()));
    }
}
