using System.Numerics;

namespace Spinshield.Engine.UI;

/// <summary>Width of a text in reference units at a font size in reference units.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>
/// The UI canvas: a 1080 × 1920 reference surface fitted into the window. The scale is uniform and
/// chosen so the whole reference surface is visible ("fit"): scale = min(width / 1080, height / 1920),
/// and the surface is centred, leaving bars left and right on wide windows and above and below on
/// tall ones. Layout is therefore the same at every window size, and nothing authored for the
/// reference surface is ever cut off. Elements marked <see cref="UIElement.RelativeToScreen"/> can
/// still reach the window's edges. Reference units have their origin at the surface's bottom-left
/// corner, y up, like screen pixels.
/// </summary>
public sealed partial class Canvas
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private readonly Scene scene;
    private TextMeasure textMeasure = ApproximateTextWidth;

    internal Canvas(Scene scene) => this.scene = scene;

    /// <summary>The reference surface itself: (0, 0, 1080, 1920).</summary>
    public static UIRect CanvasRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale => MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);

    /// <summary>Screen position, in pixels, of the reference surface's bottom-left corner.</summary>
    public Vector2 Offset
    {
        get
        {
            var s = Scale;
            return new Vector2((ScreenWidth - (ReferenceWidth * s)) / 2f, (ScreenHeight - (ReferenceHeight * s)) / 2f);
        }
    }

    /// <summary>The whole window in reference units (larger than <see cref="CanvasRect"/> where there are bars).</summary>
    public UIRect ScreenRectInReference
    {
        get
        {
            var min = ScreenToReference(Vector2.Zero);
            var max = ScreenToReference(new Vector2(ScreenWidth, ScreenHeight));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>Maps reference units to screen pixels (v × this).</summary>
    public Matrix3x2 ReferenceToScreenMatrix
    {
        get
        {
            var s = Scale;
            var o = Offset;
            return new Matrix3x2(s, 0f, 0f, s, o.X, o.Y);
        }
    }

    /// <summary>Screen pixels (origin bottom-left, y up) to reference units.</summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        var s = Scale;
        return s <= 0f ? Vector2.Zero : (screen - Offset) / s;
    }

    /// <summary>Reference units to screen pixels (origin bottom-left, y up).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => (reference * Scale) + Offset;

    private float ScreenWidth => MathF.Max(1, scene.Input.ScreenWidth);

    private float ScreenHeight => MathF.Max(1, scene.Input.ScreenHeight);

    // ---- text ----

    /// <summary>
    /// How labels measure text. Headless runs keep the fixed approximation
    /// (<see cref="ApproximateTextWidth"/>) so their layout is the same on every machine; the desktop
    /// host installs its font's real metrics.
    /// </summary>
    public TextMeasure TextMeasurer
    {
        get => textMeasure;
        set
        {
            textMeasure = value ?? ApproximateTextWidth;
            MeasureVersion++;
        }
    }

    /// <summary>Bumped when the measure changes, so labels lay out again.</summary>
    public int MeasureVersion { get; private set; }

    public float MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false) => textMeasure(text, fontSize, bold);

    /// <summary>A clear sans-serif's average advance: 0.55 of the size a character (0.58 bold).</summary>
    public static float ApproximateTextWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.58f : 0.55f);

    // ---- layout ----

    /// <summary>True for objects the UI lays out: those with a UI component, and everything under them.</summary>
    public static bool IsUIObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o != null; o = o.Parent)
        {
            if (HasUIComponent(o))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool HasUIComponent(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (IsUIComponent(comps[i]))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool IsUIComponent(Component c) => c is UIElement or Image or Label or Button or ScrollView;

    internal static void FindUIParts(SceneObject o, out UIElement? element, out Image? image, out Label? label, out Button? button, out ScrollView? scroll)
    {
        element = null;
        image = null;
        label = null;
        button = null;
        scroll = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIElement e when element == null:
                    element = e;
                    break;
                case Image im when image == null:
                    image = im;
                    break;
                case Label l when label == null:
                    label = l;
                    break;
                case Button b when button == null:
                    button = b;
                    break;
                case ScrollView s when scroll == null:
                    scroll = s;
                    break;
            }
        }
    }

    /// <summary>The rectangle a root element lays out against.</summary>
    internal UIRect RootRect(UIElement? element) => element != null && element.RelativeToScreen ? ScreenRectInReference : CanvasRect;

    /// <summary>
    /// One step down the UI tree: the object's rectangle in its parent's layout space and the frame
    /// that maps that space to the canvas (the parent's frame with this object's turn and scale about
    /// its pivot). Objects without a <see cref="UIElement"/> take their parent's rectangle.
    /// </summary>
    internal static void Step(SceneObject o, UIElement? element, in UIRect parentRect, in Matrix3x2 parentFrame, float extraScale, out UIRect rect, out Matrix3x2 frame)
    {
        rect = element?.Layout(parentRect) ?? parentRect;
        var scale = o.LocalScale;
        var turn = o.LocalEulerAnglesRaw.Z;
        var sx = scale.X * extraScale;
        var sy = scale.Y * extraScale;
        if (sx == 1f && sy == 1f && turn == 0f)
        {
            frame = parentFrame;
            return;
        }

        var pivot = element?.Pivot ?? new Vector2(0.5f, 0.5f);
        var centre = rect.Min + (rect.Size * pivot);
        var local = Matrix3x2.CreateScale(sx, sy, centre) * Matrix3x2.CreateRotation(turn * Angles.DegToRad, centre);
        frame = local * parentFrame;
    }

    /// <summary>The object's rectangle and frame, found by walking up to its UI root.</summary>
    internal void Resolve(SceneObject o, out UIRect rect, out Matrix3x2 frame)
    {
        FindUIParts(o, out var element, out _, out _, out var button, out _);
        var extra = button != null && button.IsPressed ? button.PressedScale : 1f;
        if (o.Parent != null && IsUIObject(o.Parent))
        {
            Resolve(o.Parent, out var parentRect, out var parentFrame);
            Step(o, element, parentRect, parentFrame, extra, out rect, out frame);
        }
        else
        {
            Step(o, element, RootRect(element), Matrix3x2.Identity, extra, out rect, out frame);
        }
    }

    /// <summary>The object's rectangle in its own layout space (the space its children are placed in).</summary>
    public UIRect GetLayoutRect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Resolve(obj, out var rect, out _);
        return rect;
    }

    /// <summary>The bounds of the object's rectangle on the canvas, in reference units.</summary>
    public UIRect GetCanvasRect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Resolve(obj, out var rect, out var frame);
        return rect.Transform(frame);
    }

    /// <summary>The bounds of the object's rectangle on the screen, in pixels from the bottom-left corner.</summary>
    public UIRect GetScreenRect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Resolve(obj, out var rect, out var frame);
        return rect.Transform(frame * ReferenceToScreenMatrix);
    }

    // ---- buttons by label ----

    /// <summary>
    /// The first button, in scene order, that is shown and interactable and whose own label or
    /// first label under it reads exactly <paramref name="labelText"/>; null when there is none.
    /// </summary>
    public Button? FindButton(string labelText)
    {
        ArgumentNullException.ThrowIfNull(labelText);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindButtonIn(roots[i], labelText);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every shown, interactable button whose label reads so, in scene order.</summary>
    public void FindButtons(string labelText, List<Button> into)
    {
        ArgumentNullException.ThrowIfNull(labelText);
        ArgumentNullException.ThrowIfNull(into);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindButtonsIn(roots[i], labelText, into);
        }
    }

    private static void FindButtonsIn(SceneObject o, string labelText, List<Button> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var b = o.GetComponent<Button>();
        if (b != null && b.CanClick && string.Equals(b.LabelText, labelText, StringComparison.Ordinal))
        {
            into.Add(b);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindButtonsIn(children[i], labelText, into);
        }
    }

    private static Button? FindButtonIn(SceneObject o, string labelText)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }

        var b = o.GetComponent<Button>();
        if (b != null && b.CanClick && string.Equals(b.LabelText, labelText, StringComparison.Ordinal))
        {
            return b;
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindButtonIn(children[i], labelText);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
