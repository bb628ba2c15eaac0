using System.Numerics;

namespace Spinshield.Engine.UI;

public enum ScrollAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A viewport on its object's UI rectangle: the children are clipped to it (drawn and hit only
/// inside), and dragging the pointer across it moves <see cref="Content"/> along the axis. The game
/// lays out the content's children and sizes the content; a drag keeps the content covering the
/// viewport where it is larger, and does not move it where it is smaller. Positions set by code are
/// taken as they are.
/// </summary>
public sealed class ScrollView : Component
{
    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;

    /// <summary>The scrolled object (a child of this one, with a <see cref="UIElement"/>).</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Pointer travel in reference units before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 16f;

    /// <summary>True while the pointer is dragging this view.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Moves the content by a pointer delta (reference units), along the axis only, kept in range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var content = Content?.GetComponent<UIElement>();
        if (content == null)
        {
            return;
        }

        var view = Scene.Canvas.GetLayoutRect(SceneObject);
        var rect = Scene.Canvas.GetLayoutRect(Content!);
        float shift;
        if (Axis == ScrollAxis.Horizontal)
        {
            shift = Clamp(delta.X, view.Right - rect.Right, view.Left - rect.Left, rect.Width > view.Width);
            content.AnchoredPosition += new Vector2(shift, 0f);
        }
        else
        {
            shift = Clamp(delta.Y, view.Top - rect.Top, view.Bottom - rect.Bottom, rect.Height > view.Height);
            content.AnchoredPosition += new Vector2(0f, shift);
        }
    }

    private static float Clamp(float shift, float min, float max, bool larger)
    {
        if (!larger)
        {
            return 0f;
        }

        // Content already out of range (placed by code) may come back but not go further.
        return Math.Clamp(shift, MathF.Min(min, 0f), MathF.Max(max, 0f));
    }
}
