/*
 * Checks how a canvas moves its keyboard focus among buttons and what it does with the keys. Each
 * test builds a screen through UIRig, queues input and steps the scene, since queued keys take
 * effect only in a Step. The focus starts hidden: the first key only shows it, and later keys move
 * or press. Press wraps one key and one Step and returns the label then focused, so a run of
 * presses reads as a path through the buttons.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

/// <summary>The keyboard's focus: reading order, wrapping, Enter, covered buttons, scroll views and the ring.</summary>
public sealed class FocusTests
{
    /// <summary>A menu of a title row of two buttons (Left, Right), then Middle, then Bottom; built in a scrambled scene order.</summary>
    private static (UIRig Rig, Dictionary<string, (Button Button, Func<int> Clicks)> Buttons) Menu()
    {
        // Reference y grows upwards, so Left and Right at about 1500 are the top row and Bottom at
        // 400 is the last. Creation order differs from reading order, so a focus that followed the
        // scene's order would fail.
        var rig = new UIRig();
        var buttons = new Dictionary<string, (Button, Func<int>)>
        {
            ["Bottom"] = rig.Button("Bottom", new Vector2(540f, 400f)),
            ["Right"] = rig.Button("Right", new Vector2(800f, 1500f)),
            ["Middle"] = rig.Button("Middle", new Vector2(540f, 900f)),
            ["Left"] = rig.Button("Left", new Vector2(280f, 1530f)),
        };
        return (rig, buttons);
    }

    /// <summary>
    /// Queues one key, runs one frame and gives the focused button's label, or "none" when there is
    /// no focused button or it has no label.
    /// </summary>
    private static string Press(UIRig rig, InputEventKind key)
    {
        rig.Scene.Input.Queue(key);
        rig.Step();
        return rig.Canvas.FocusedButton?.LabelText ?? "none";
    }

    /// <summary>
    /// Every direction key is a step of one along the reading order, not a search in that
    /// direction: Down goes from Left to Right, its neighbour in the same row.
    /// </summary>
    [Fact]
    public void Keys_visit_the_buttons_in_reading_order_and_wrap_round()
    {
        var (rig, _) = Menu();
        rig.Step();
        Assert.Equal(new[] { "Left", "Right", "Middle", "Bottom" }, rig.Canvas.FocusOrder().Select(b => b.LabelText));
        // No key has been pressed yet, so nothing has the focus.
        Assert.Null(rig.Canvas.FocusedButton);

        var seen = new[]
        {
            Press(rig, InputEventKind.KeyNext), // the first key shows the focus on the first button
            Press(rig, InputEventKind.KeyDown),
            Press(rig, InputEventKind.KeyRight),
            Press(rig, InputEventKind.KeyNext),
            Press(rig, InputEventKind.KeyNext), // wraps to the first
            Press(rig, InputEventKind.KeyUp), // back to the last
            Press(rig, InputEventKind.KeyPrevious),
            Press(rig, InputEventKind.KeyLeft),
        };
        Assert.Equal(new[] { "Left", "Right", "Middle", "Bottom", "Left", "Bottom", "Middle", "Right" }, seen);
        Assert.True(rig.Canvas.FocusVisible);
    }

    /// <summary>
    /// The canvas must use up the keys it acts on, or the same press would also steer the game.
    /// </summary>
    [Fact]
    public void Enter_presses_the_focused_button_once_and_the_keys_are_taken()
    {
        var (rig, buttons) = Menu();
        var seenLater = new List<bool>();
        // Records true if either key is still readable when the game object updates; one such
        // frame fails the test.
        rig.Scene.CreateObject("game").AddComponent(new Watcher(s => seenLater.Add(s.Input.ConfirmPressed || s.Input.Pressed(InputAction.TurnLeft))));
        rig.Step();
        Press(rig, InputEventKind.KeyConfirm); // shows the focus, presses nothing
        Assert.Equal(0, buttons["Left"].Clicks());
        Press(rig, InputEventKind.KeyConfirm);
        Assert.Equal(1, buttons["Left"].Clicks());
        Press(rig, InputEventKind.KeyLeft);
        Assert.DoesNotContain(true, seenLater);
    }

    /// <summary>
    /// The counterpart of the test above: with the only button not focusable, both keys must reach
    /// the game in the same frame.
    /// </summary>
    [Fact]
    public void Without_a_focusable_button_the_keys_are_left_to_the_game()
    {
        var rig = new UIRig();
        var (hud, clicks) = rig.Button("Charge", new Vector2(540f, 300f));
        hud.Focusable = false;
        var seen = new List<bool>();
        rig.Scene.CreateObject("game").AddComponent(new Watcher(s => seen.Add(s.Input.Pressed(InputAction.TurnLeft) && s.Input.ConfirmPressed)));
        rig.Step();
        rig.Scene.Input.Queue(InputEventKind.KeyLeft);
        rig.Scene.Input.Queue(InputEventKind.KeyConfirm);
        rig.Step();
        // The first entry is the Step before any key, the second the Step with both queued.
        Assert.Equal(new[] { false, true }, seen);
        Assert.Null(rig.Canvas.FocusedButton);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_dialog_over_the_screen_keeps_the_focus_to_itself()
    {
        var (rig, buttons) = Menu();
        rig.Step();
        Press(rig, InputEventKind.KeyNext);
        Assert.Equal("Left", rig.Canvas.FocusedButton!.LabelText);

        var panel = rig.Element("Dialog", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        // Stretched over the whole screen and blocking the pointer, the panel covers the menu's
        // four buttons, which removes them from the focus order.
        panel.BlocksPointer = true;
        rig.Button("OK", new Vector2(540f, 960f), panel.SceneObject);
        rig.Step();
        Assert.Equal(new[] { "OK" }, rig.Canvas.FocusOrder().Select(b => b.LabelText));

        // Enter on a covered button moves the focus into the dialog instead of pressing beneath it.
        Assert.Equal("OK", Press(rig, InputEventKind.KeyConfirm));
        Assert.Equal(0, buttons["Left"].Clicks());
        // With a single button in the order, the next key wraps back to it.
        Assert.Equal("OK", Press(rig, InputEventKind.KeyNext));
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        var (rig, _) = Menu();
        rig.Step();
        Press(rig, InputEventKind.KeyNext);
        Press(rig, InputEventKind.KeyNext);
        // The point lies clear of every button, so the tap only hides the focus.
        rig.Tap(new Vector2(50f, 50f));
        Assert.False(rig.Canvas.FocusVisible);
        // The focus was on Right before the tap. A hidden focus is shown first, so this key does
        // not move on to Middle.
        Assert.Equal("Right", Press(rig, InputEventKind.KeyNext));
        Assert.True(rig.Canvas.FocusVisible);
    }

    [Fact]
    public void Focusing_a_tab_outside_a_strip_scrolls_it_into_view()
    {
        var rig = new UIRig();
        var view = rig.Element("Strip", null, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1000f, 300f), new Vector2(0.5f, 0f));
        var content = rig.Element("Content", view.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2000f, 300f), new Vector2(0f, 0.5f));
        view.SceneObject.AddComponent(new ScrollView { Axis = ScrollAxis.Horizontal, Content = content.SceneObject });
        var tabs = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // Centres at 250, 750, 1250 and 1750 with a width of 400: the last tab spans 1550 to
            // 1950 of the content, well beyond the 1000 visible units.
            tabs[i] = rig.Button($"Tab{i}", new Vector2(250f + (i * 500f), 150f), content.SceneObject).Button;
        }

        rig.Step();
        // Tabs scrolled out of view still count as focusable; otherwise the keys could never reach
        // them.
        Assert.Equal(4, rig.Canvas.FocusOrder().Count);
        // Four presses for three moves, as the first only shows the focus on Tab0.
        for (var i = 0; i < 4; i++)
        {
            Press(rig, InputEventKind.KeyRight);
        }

        Assert.Same(tabs[3], rig.Canvas.FocusedButton);
        var strip = rig.Canvas.GetCanvasRect(view.SceneObject);
        var tab = rig.Canvas.GetCanvasRect(tabs[3].SceneObject);
        // The small tolerance on the right absorbs rounding when the tab is scrolled flush with
        // the strip's edge.
        Assert.True(tab.Right <= strip.Right + 0.01f && tab.Left >= strip.Left, $"{tab} outside {strip}");
    }

    [Fact]
    public void The_ring_frames_the_focused_button_while_the_focus_is_visible_even_when_paused()
    {
        var (rig, buttons) = Menu();
        var ringObject = rig.Scene.CreateObject("Focus");
        var ring = ringObject.AddComponent(new FocusRing { Thickness = 8f, Margin = 10f });
        rig.Step();
        Assert.False(ring.Showing);

        // Pausing comes before the keys, so both the focus and the ring must keep working in a
        // paused scene.
        rig.Scene.Paused = true;
        Press(rig, InputEventKind.KeyNext);
        Press(rig, InputEventKind.KeyNext);
        Assert.True(ring.Showing);
        var frame = rig.Canvas.GetCanvasRect(ringObject.Children[0]);
        var button = rig.Canvas.GetCanvasRect(buttons["Right"].Button.SceneObject);
        // The frame's outer edge lies margin plus thickness away, 10 + 8 = 18 units on each side,
        // so it is 36 wider than the button: 436 for a width of 400.
        Assert.Equal(button.Left - 18f, frame.Left, 2);
        Assert.Equal(button.Width + 36f, frame.Width, 2);

        rig.Tap(new Vector2(50f, 50f));
        Assert.False(ring.Showing);
    }

    [Fact]
    public void Every_press_by_pointer_or_key_is_announced_before_its_operation_and_a_refused_one_is_not()
    {
        var (rig, buttons) = Menu();
        var heard = new List<string>();
        // Notes the click count at the moment of the announcement. A 0 shows that OnClick had not
        // run yet; announcing afterwards would give 1.
        rig.Canvas.ButtonClicked += b => heard.Add($"{b.LabelText}:{buttons[b.LabelText!].Clicks()}");
        rig.Step();
        rig.Tap(rig.Canvas.GetCanvasRect(buttons["Middle"].Button.SceneObject).Center);
        // The earlier tap on Middle did not give it the focus, so this key shows it on Left.
        Press(rig, InputEventKind.KeyNext);
        Press(rig, InputEventKind.KeyConfirm);
        buttons["Bottom"].Button.Interactable = false;
        // A button that is not interactable returns false from Click and raises no event, which
        // leaves two entries in the list.
        Assert.False(buttons["Bottom"].Button.Click());
        Assert.Equal(new[] { "Middle:0", "Left:0" }, heard);
    }

    /// <summary>
    /// Stands in for game code by handing the scene to a callback on each Update, so a test can see
    /// which input is left by then.
    /// </summary>
    private sealed class Watcher(Action<Scene> look) : Component
    {
        protected override void Update() => look(Scene);
    }
}
