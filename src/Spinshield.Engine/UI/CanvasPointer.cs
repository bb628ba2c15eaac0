using System.Numerics;

namespace Spinshield.Engine.UI;

/// <summary>Pointer handling of the canvas: button presses and scroll drags.</summary>
public sealed partial class Canvas
{
    private Button? pressedButton;
    private ScrollView? pressedScroll;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private bool pressing;

    /// <summary>The current (or last) press began on a UI control or a panel that catches the pointer.</summary>
    public bool PressBeganOnUI { get; private set; }

    /// <summary>The button held right now, if any.</summary>
    public Button? PressedButton => pressedButton;

    /// <summary>
    /// Runs right after input sampling each frame. A press that begins on a button and ends on it,
    /// without turning into a scroll drag, clicks it once; a press inside a scroll view that travels
    /// past its drag threshold drags the content instead. The game still sees the raw pointer.
    /// </summary>
    internal void HandlePointer(InputState input)
    {
        if (input.PointerDown)
        {
            if (input.PointerUp && input.PointerHeld)
            {
                // A release then a new press in one frame: the old press ends where it was.
                Release(lastPointer);
            }
            else if (pressing)
            {
                Cancel();
            }

            Press(ScreenToReference(input.PointerDownPosition));
            if (input.PointerUp && !input.PointerHeld)
            {
                // Pressed and released within the frame.
                var at = ScreenToReference(input.PointerPosition);
                Move(at);
                Release(at);
            }

            return;
        }

        if (!pressing)
        {
            return;
        }

        var p = ScreenToReference(input.PointerPosition);
        if (p != lastPointer)
        {
            Move(p);
        }

        if (input.PointerUp || !input.PointerHeld)
        {
            Release(p);
        }
    }

    private void Press(Vector2 at)
    {
        pressing = true;
        pressStart = at;
        lastPointer = at;
        var hit = HitTest(at);
        PressBeganOnUI = hit != null;
        ControlsOf(hit, out var button, out var scroll);
        pressedButton = button != null && button.CanClick ? button : null;
        if (pressedButton != null)
        {
            pressedButton.IsPressed = true;
        }

        pressedScroll = scroll;
    }

    private void Move(Vector2 to)
    {
        if (pressedScroll != null)
        {
            if (!pressedScroll.IsDragging && Travel(pressedScroll.Axis, to - pressStart) > pressedScroll.DragThreshold)
            {
                pressedScroll.IsDragging = true;
                if (pressedButton != null)
                {
                    pressedButton.IsPressed = false;
                    pressedButton = null;
                }
            }

            if (pressedScroll.IsDragging && pressedScroll.IsActiveAndEnabled)
            {
                pressedScroll.ScrollBy(to - lastPointer);
            }
        }

        lastPointer = to;
    }

    private void Release(Vector2 at)
    {
        var button = pressedButton;
        Cancel();
        if (button == null || !button.CanClick)
        {
            return;
        }

        ControlsOf(HitTest(at), out var under, out _);
        if (under == button)
        {
            button.Click();
        }
    }

    private void Cancel()
    {
        if (pressedButton != null)
        {
            pressedButton.IsPressed = false;
        }

        if (pressedScroll != null)
        {
            pressedScroll.IsDragging = false;
        }

        pressedButton = null;
        pressedScroll = null;
        pressing = false;
    }

    private static float Travel(ScrollAxis axis, Vector2 d) => MathF.Abs(axis == ScrollAxis.Horizontal ? d.X : d.Y);

    /// <summary>The button and the scroll view a hit object belongs to (its nearest ones, itself included).</summary>
    private static void ControlsOf(SceneObject? hit, out Button? button, out ScrollView? scroll)
    {
        button = null;
        scroll = null;
        for (var o = hit; o != null; o = o.Parent)
        {
            if (button == null && scroll == null)
            {
                var b = o.GetComponent<Button>();
                if (b != null && b.Enabled)
                {
                    button = b;
                }
            }

            if (scroll == null)
            {
                var s = o.GetComponent<ScrollView>();
                if (s != null && s.Enabled)
                {
                    scroll = s;
                    return;
                }
            }
        }
    }

    // ---- hit testing ----

    /// <summary>Reference units a scroll view moves for one notch of the mouse wheel.</summary>
    public const float WheelStep = 160f;

    /// <summary>
    /// Runs after the pointer each frame: a turn of the wheel scrolls the scroll view under the
    /// pointer (the innermost one there, not covered), along its axis: turned towards the player,
    /// a vertical list shows what lies further down and a horizontal one what lies further right.
    /// </summary>
    internal void HandleWheel(InputState input)
    {
        var notches = input.WheelDelta;
        if (notches == 0f)
        {
            return;
        }

        var at = ScreenToReference(input.WheelPosition);
        for (var o = HitTest(at); o != null; o = o.Parent)
        {
            var scroll = o.GetComponent<ScrollView>();
            if (scroll != null && scroll.Enabled)
            {
                input.ConsumeWheel();
                var step = notches * WheelStep;
                scroll.ScrollBy(scroll.Axis == ScrollAxis.Vertical ? new Vector2(0f, -step) : new Vector2(step, 0f));
                return;
            }
        }
    }

    /// <summary>
    /// The topmost shown object at a point (reference units) that catches the pointer: a button, a
    /// scroll view, an image that is a raycast target, or an element that blocks the pointer.
    /// Scroll views hide the parts of their children outside them. Null when nothing is there.
    /// </summary>
    public SceneObject? HitTest(Vector2 reference)
    {
        SceneObject? hit = null;
        var roots = scene.Roots;
        var everywhere = new UIRect(-1e9f, -1e9f, 2e9f, 2e9f);
        for (var i = 0; i < roots.Count; i++)
        {
            HitIn(roots[i], false, default, Matrix3x2.Identity, everywhere, reference, ref hit);
        }

        return hit;
    }

    private void HitIn(SceneObject o, bool parentIsUI, UIRect parentRect, Matrix3x2 parentFrame, UIRect clip, Vector2 at, ref SceneObject? hit, bool clipToScrollViews = true)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var children = o.Children;
        if (!parentIsUI && !HasUIComponent(o))
        {
            for (var i = 0; i < children.Count; i++)
            {
                HitIn(children[i], false, default, Matrix3x2.Identity, clip, at, ref hit, clipToScrollViews);
            }

            return;
        }

        FindUIParts(o, out var element, out var image, out _, out var button, out var scroll);
        if (!parentIsUI)
        {
            parentRect = RootRect(element);
        }

        // The held button's shrink is only a look: hits use its resting rectangle.
        Step(o, element, parentRect, parentFrame, 1f, out var rect, out var frame);

        var catches = (button != null && button.Enabled) || (scroll != null && scroll.Enabled)
            || (image != null && image.Enabled && image.RaycastTarget) || (element != null && element.BlocksPointer);
        if (catches && clip.Contains(at) && Inside(rect, frame, at))
        {
            hit = o;
        }

        if (scroll != null && scroll.Enabled && clipToScrollViews)
        {
            clip = clip.Intersect(rect.Transform(frame));
        }

        for (var i = 0; i < children.Count; i++)
        {
            HitIn(children[i], true, rect, frame, clip, at, ref hit, clipToScrollViews);
        }
    }

    private static bool Inside(UIRect rect, in Matrix3x2 frame, Vector2 at)
    {
        if (frame.IsIdentity)
        {
            return rect.Contains(at);
        }

        return Matrix3x2.Invert(frame, out var inverse) && rect.Contains(Vector2.Transform(at, inverse));
    }
}
