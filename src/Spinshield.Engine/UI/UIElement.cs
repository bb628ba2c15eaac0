using System.Numerics;

namespace Spinshield.Engine.UI;

/// <summary>
/// Places its object's rectangle inside the parent UI object's rectangle (the canvas for a root),
/// in reference units, y up. <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are points of the
/// parent rectangle in [0, 1]; when they are equal (set both through <see cref="Anchor"/>) the
/// element has exactly <see cref="Size"/>. When they differ, the element stretches with the parent
/// between them and <see cref="Size"/> is added to the stretched extent (so 0 means "as stretched").
/// <see cref="Pivot"/> is the point of the element, in [0, 1] of its own rectangle, that sits at the
/// anchor point plus <see cref="AnchoredPosition"/>; turning and scaling the object happen about it.
/// The object's local position is not used by the UI; its turn and scale are.
/// </summary>
public sealed class UIElement : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>A single anchor point: reads <see cref="AnchorMin"/>, writes both ends.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference units (added to the stretch when the anchors differ).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Opacity of this object and everything under it, multiplied into their colours.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// For a root element: lay out against the whole window (in reference units) instead of the
    /// 1080 × 1920 canvas, for backdrops and dimming layers that must reach the window's edges.
    /// </summary>
    public bool RelativeToScreen { get; set; }

    /// <summary>Catches the pointer even without a button, so controls drawn below are not pressed.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Both anchors at once, for stretching layouts.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent rectangle, inset by the given margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>This element's rectangle given its parent's, both in the parent's layout space.</summary>
    public UIRect Layout(UIRect parent)
    {
        var aMin = parent.Min + (AnchorMin * parent.Size);
        var aMax = parent.Min + (AnchorMax * parent.Size);
        var size = (aMax - aMin) + Size;
        var pivotAt = aMin + ((aMax - aMin) * Pivot) + AnchoredPosition;
        var min = pivotAt - (size * Pivot);
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle's bounds on the canvas, in reference units (turns and scales applied).</summary>
    public UIRect CanvasRect => Scene.Canvas.GetCanvasRect(SceneObject);

    /// <summary>The rectangle's bounds on the screen, in pixels from the bottom-left corner.</summary>
    public UIRect ScreenRect => Scene.Canvas.GetScreenRect(SceneObject);
}
