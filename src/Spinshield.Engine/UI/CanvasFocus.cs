using System.Numerics;

namespace Spinshield.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the canvas: a focus that moves between the buttons a pointer could
/// press, in reading order (rows from the top, each from the left), and Enter that presses the
/// focused one through its bound operation. A button covered by another control or a panel that
/// catches the pointer cannot take the focus, so a dialog keeps the focus to itself.
/// </summary>
public sealed partial class Canvas
{
    private readonly List<Button> focusOrder = new();
    private readonly List<(Button Button, Vector2 Centre, float Height)> focusScratch = new();

    /// <summary>Any button was pressed, by the pointer or a key, just before its operation runs (for a press sound).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The button the keys act on, or null.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>True after a navigation key until the next pointer press: the focus is drawn only then.</summary>
    public bool FocusVisible { get; private set; }

    private bool enterPresses;

    /// <summary>
    /// Focuses a button (a screen choosing where the keys start); null clears the focus. With
    /// <paramref name="enterPresses"/>, the next Enter presses it even while the focus is not drawn
    /// (a dialog that has just come up), until the focus moves or the pointer is pressed.
    /// </summary>
    public void Focus(Button? button, bool visible = true, bool enterPresses = false)
    {
        FocusedButton = button;
        FocusVisible = button != null && visible;
        this.enterPresses = button != null && enterPresses;
        if (button != null)
        {
            ScrollIntoView(button);
        }
    }

    /// <summary>
    /// The buttons that can take the focus now, in the order the keys visit them: shown,
    /// interactable, focusable and not covered.
    /// </summary>
    public IReadOnlyList<Button> FocusOrder()
    {
        focusOrder.Clear();
        focusScratch.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectFocusable(roots[i]);
        }

        // Rows from the top: a button whose centre lies within half a height of a row's first one
        // belongs to that row; within a row, from the left.
        focusScratch.Sort(static (a, b) => b.Centre.Y.CompareTo(a.Centre.Y));
        var start = 0;
        while (start < focusScratch.Count)
        {
            var end = start + 1;
            var rowY = focusScratch[start].Centre.Y;
            var tolerance = focusScratch[start].Height / 2f;
            while (end < focusScratch.Count && rowY - focusScratch[end].Centre.Y < MathF.Max(tolerance, focusScratch[end].Height / 2f))
            {
                end++;
            }

            focusScratch.Sort(start, end - start, RowComparer.Instance);
            for (var i = start; i < end; i++)
            {
                focusOrder.Add(focusScratch[i].Button);
            }

            start = end;
        }

        return focusOrder;
    }

    internal void NotifyClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>
    /// True when a press at the middle of the button would reach it. A button in a scroll view
    /// counts as reachable when the view itself is (scrolled to, it would be): what covers the
    /// entry where it lies now, outside the view, does not count.
    /// </summary>
    public bool IsReachable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.CanClick)
        {
            return false;
        }

        var view = EnclosingScrollView(button.SceneObject);
        if (view != null)
        {
            var middle = GetCanvasRect(view.SceneObject).Center;
            for (var o = HitTest(middle); o != null; o = o.Parent)
            {
                if (o == view.SceneObject)
                {
                    return true;
                }
            }

            return false;
        }

        var centre = GetRestingCanvasRect(button.SceneObject).Center;
        SceneObject? hit = null;
        var roots = scene.Roots;
        var everywhere = new UIRect(-1e9f, -1e9f, 2e9f, 2e9f);
        for (var i = 0; i < roots.Count; i++)
        {
            HitIn(roots[i], false, default, Matrix3x2.Identity, everywhere, centre, ref hit, clipToScrollViews: false);
        }

        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == button.SceneObject)
            {
                return true;
            }

            if (o.GetComponent<Button>() is { Enabled: true })
            {
                return false;
            }
        }

        return false;
    }

    private static ScrollView? EnclosingScrollView(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GetComponent<ScrollView>();
            if (scroll != null && scroll.Enabled)
            {
                return scroll;
            }
        }

        return null;
    }

    /// <summary>Runs after the pointer each frame: navigation keys move the focus, Enter presses the focused button.</summary>
    internal void HandleFocusKeys(InputState input)
    {
        if (input.PointerDown)
        {
            FocusVisible = false;
            enterPresses = false;
        }

        var next = input.Pressed(InputAction.FocusNext);
        var previous = input.Pressed(InputAction.FocusPrevious);
        var confirm = input.ConfirmPressed;
        if (!next && !previous && !confirm)
        {
            return;
        }

        var order = FocusOrder();
        if (order.Count == 0)
        {
            // Nothing to focus: the keys are the game's (turning the shape, a story line).
            FocusedButton = null;
            FocusVisible = false;
            return;
        }

        ConsumeFocusKeys(input);
        var at = FocusedButton == null ? -1 : IndexOf(order, FocusedButton);
        if (confirm && at >= 0 && (FocusVisible || enterPresses))
        {
            enterPresses = false;
            FocusedButton!.Click();
            return;
        }

        int target;
        if (at < 0 || !FocusVisible)
        {
            // The first key shows the focus: on the focused button if it is still there, else the first.
            target = at >= 0 ? at : 0;
        }
        else if (next)
        {
            target = (at + 1) % order.Count;
        }
        else if (previous)
        {
            target = (at - 1 + order.Count) % order.Count;
        }
        else
        {
            target = at;
        }

        Focus(order[target]);
    }

    private static int IndexOf(IReadOnlyList<Button> order, Button button)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == button)
            {
                return i;
            }
        }

        return -1;
    }

    private static void ConsumeFocusKeys(InputState input)
    {
        input.Consume(InputAction.FocusNext);
        input.Consume(InputAction.FocusPrevious);
        input.Consume(InputAction.Confirm);
    }

    private void CollectFocusable(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var b = o.GetComponent<Button>();
        if (b != null && b.Focusable && IsReachable(b))
        {
            var rect = GetRestingCanvasRect(o);
            focusScratch.Add((b, rect.Center, rect.Height));
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectFocusable(children[i]);
        }
    }

    /// <summary>The canvas rectangle without the held button's shrink.</summary>
    private UIRect GetRestingCanvasRect(SceneObject o)
    {
        var button = o.GetComponent<Button>();
        if (button == null || !button.IsPressed)
        {
            return GetCanvasRect(o);
        }

        button.IsPressed = false;
        var rect = GetCanvasRect(o);
        button.IsPressed = true;
        return rect;
    }

    /// <summary>
    /// Scrolls the nearest scroll view round the button so all of it is inside the view. On a
    /// vertical list's first or last button the list goes all the way to its top or bottom, so
    /// entries without a button of their own (a card already in use) above the first or below the
    /// last come into view too.
    /// </summary>
    private void ScrollIntoView(Button button)
    {
        for (var o = button.SceneObject.Parent; o != null; o = o.Parent)
        {
            var scroll = o.GetComponent<ScrollView>();
            if (scroll == null || !scroll.Enabled)
            {
                continue;
            }

            var view = GetCanvasRect(o);
            var rect = GetRestingCanvasRect(button.SceneObject);
            var (first, last) = scroll.Axis == ScrollAxis.Vertical ? EndsOf(scroll, button) : (false, false);
            if ((first ^ last) && scroll.Content != null)
            {
                var content = GetCanvasRect(scroll.Content);
                rect = first
                    ? new UIRect(rect.Left, rect.Bottom, rect.Width, MathF.Min(content.Top - rect.Bottom, view.Height))
                    : new UIRect(rect.Left, content.Bottom, rect.Width, MathF.Min(rect.Top - content.Bottom, view.Height));
            }

            var delta = Vector2.Zero;
            if (scroll.Axis == ScrollAxis.Horizontal)
            {
                delta.X = rect.Left < view.Left ? view.Left - rect.Left : rect.Right > view.Right ? view.Right - rect.Right : 0f;
            }
            else
            {
                delta.Y = rect.Bottom < view.Bottom ? view.Bottom - rect.Bottom : rect.Top > view.Top ? view.Top - rect.Top : 0f;
            }

            if (delta != Vector2.Zero)
            {
                scroll.ScrollBy(delta);
            }

            return;
        }
    }

    /// <summary>Whether the button is the first and whether it is the last of the focus order inside the scroll view.</summary>
    private (bool First, bool Last) EndsOf(ScrollView scroll, Button button)
    {
        var order = FocusOrder();
        Button? firstIn = null;
        Button? lastIn = null;
        for (var i = 0; i < order.Count; i++)
        {
            if (EnclosingScrollView(order[i].SceneObject) == scroll)
            {
                firstIn ??= order[i];
                lastIn = order[i];
            }
        }

        return (firstIn == button, lastIn == button);
    }

    private sealed class RowComparer : IComparer<(Button Button, Vector2 Centre, float Height)>
    {
        public static readonly RowComparer Instance = new();

        public int Compare((Button Button, Vector2 Centre, float Height) a, (Button Button, Vector2 Centre, float Height) b) => a.Centre.X.CompareTo(b.Centre.X);
    }
}
