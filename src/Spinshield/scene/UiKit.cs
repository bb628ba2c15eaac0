using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.SceneSetup;

/// <summary>
/// Makes the menu layer's pieces in one look: full-screen backdrops, panels, titles, labels and
/// rounded buttons. Positions are reference units (1080 × 1920, y up) from the parent's centre
/// unless an anchor is given.
/// </summary>
public sealed class UiKit
{
    /// <summary>The type scale used everywhere.</summary>
    public const float TitleSize = 128f;
    public const float HeadingSize = 84f;
    public const float ButtonSize = 60f;
    public const float BodySize = 44f;
    public const float SmallSize = 32f;

    public const float ButtonHeight = 150f;
    public const float ButtonRadius = 40f;

    public UiKit(Engine.Scene scene, MenuPalette palette)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Palette = palette ?? throw new ArgumentNullException(nameof(palette));
    }

    public Engine.Scene Scene { get; }

    public MenuPalette Palette { get; }

    /// <summary>An empty UI object filling its parent (the canvas for a root).</summary>
    public SceneObject Group(string name, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIElement>().Stretch();
        return o;
    }

    /// <summary>A screen: a root (or child) filling the window, with a backdrop that catches the pointer.</summary>
    public SceneObject Screen(string name, SceneObject? parent = null, Color? backdrop = null)
    {
        var o = Scene.CreateObject(name, parent);
        var element = o.AddComponent<UIElement>();
        element.Stretch();
        element.RelativeToScreen = parent == null;
        o.AddComponent(new Image { Color = backdrop ?? Palette.Backdrop });
        return o;
    }

    public UIElement Place(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(o);
        var element = o.GetComponent<UIElement>() ?? o.AddComponent<UIElement>();
        element.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        element.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        element.AnchoredPosition = position;
        element.Size = size;
        return element;
    }

    public Image Panel(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, float radius = 36f, Vector2? anchor = null)
    {
        var o = Scene.CreateObject(name, parent);
        Place(o, position, size, anchor);
        return o.AddComponent(new Image { Color = color, CornerRadius = radius });
    }

    public Label Text(string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = Scene.CreateObject(name, parent);
        Place(o, position, size, anchor, pivot);
        return o.AddComponent(new Label
        {
            Text = text,
            FontSize = fontSize,
            Color = color ?? Palette.Text,
            Bold = bold,
            Alignment = align,
            ShrinkToFit = true,
        });
    }

    public Image Picture(string name, SceneObject parent, Texture texture, Vector2 position, Vector2 size, Color? tint = null, Vector2? anchor = null)
    {
        var o = Scene.CreateObject(name, parent);
        Place(o, position, size, anchor);
        return o.AddComponent(new Image { Picture = new Picture(texture), Color = tint ?? Color.White, RaycastTarget = false });
    }

    /// <summary>A rounded button with a centred label; <paramref name="primary"/> draws it in the accent colour.</summary>
    public Button Button(string name, SceneObject parent, string label, Action onClick, Vector2 position, Vector2? size = null, bool primary = false, float fontSize = ButtonSize, Vector2? anchor = null)
    {
        var o = Scene.CreateObject(name, parent);
        var s = size ?? new Vector2(720f, ButtonHeight);
        Place(o, position, s, anchor);
        o.AddComponent(new Image { Color = primary ? Palette.Primary : Palette.Button, CornerRadius = MathF.Min(ButtonRadius, s.Y / 2f) });
        var text = Scene.CreateObject(name + "Label", o);
        text.AddComponent<UIElement>().Stretch(12f);
        text.AddComponent(new Label { Text = label, FontSize = fontSize, Color = primary ? Palette.PrimaryText : Palette.Text, Bold = true, ShrinkToFit = true });
        return o.AddComponent(new Button { OnClick = onClick });
    }

    /// <summary>A screen's heading near the top.</summary>
    public Label Heading(SceneObject screen, string text) =>
        Text("Heading", screen, text, new Vector2(0f, -150f), new Vector2(960f, 140f), HeadingSize, bold: true, anchor: new Vector2(0.5f, 1f));

    /// <summary>The "Back" control at the bottom of a screen.</summary>
    public Button BackButton(SceneObject screen, string label, Action onClick) =>
        Button("BackButton", screen, label, onClick, new Vector2(0f, 160f), new Vector2(420f, 130f), anchor: new Vector2(0.5f, 0f));
}
