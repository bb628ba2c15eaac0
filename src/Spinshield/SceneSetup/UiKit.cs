using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.SceneSetup;

/// <summary>
/// The one widget kit of every menu, dialog and overlay, drawn in the one <see cref="Palette"/>:
/// screens and groups, panels, labels, pictures, buttons and pills, headers, dialogs, and the drawn
/// coin and padlock, so each screen's builder reads as its layout.
///
/// Two ways to place: <see cref="Place"/> and the centred makers (<see cref="Panel"/>, <see cref="Text"/>,
/// <see cref="Button"/>…) put an element's centre at a position from its parent's centre (or an anchor);
/// <see cref="Element"/> and the makers built on it (<see cref="TextAt"/>, <see cref="Pill"/>…) put an
/// anchor point of the element on the same anchor point of its parent. Positions and sizes are
/// reference units (1080 × 1920, y up).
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

    /// <summary>Anchor points of an element.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public UiKit(Engine.Scene scene, Palette palette)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Palette = palette ?? throw new ArgumentNullException(nameof(palette));
    }

    public Engine.Scene Scene { get; }

    public Palette Palette { get; }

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
        element.Anchor = anchor ?? Centre;
        element.Pivot = pivot ?? Centre;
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

    /// <summary>A picture drawn as painted (untinted unless a tint is given).</summary>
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

    /// <summary>
    /// A running mode's pause control: a small button in the top right corner of its parent, clear
    /// of the play. Left to the keys' own pause key (the focus never lands on it); its operation is
    /// set once the pause stands.
    /// </summary>
    public Button PauseButton(SceneObject parent, string label) => PauseButton(parent, label, TopRight, new Vector2(-124f, -84f));

    /// <summary>A running mode's pause control at a place of the mode's own (where the top right corner is part of the play).</summary>
    public Button PauseButton(SceneObject parent, string label, Vector2 anchor, Vector2 position)
    {
        var pause = Button("PauseButton", parent, label, () => { }, position, new Vector2(200f, 104f), fontSize: 44f, anchor: anchor);
        pause.Focusable = false;
        return pause;
    }

    /// <summary>A screen's heading near the top.</summary>
    public Label Heading(SceneObject screen, string text) =>
        Text("Heading", screen, text, new Vector2(0f, -150f), new Vector2(960f, 140f), HeadingSize, bold: true, anchor: Top);

    /// <summary>The "Back" control at the bottom of a screen.</summary>
    public Button BackButton(SceneObject screen, string label, Action onClick) =>
        Button("BackButton", screen, label, onClick, new Vector2(0f, 160f), new Vector2(420f, 130f), anchor: Bottom);

    /// <summary>An element at an anchor point of its parent, its pivot at the same point of itself.</summary>
    public SceneObject Element(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent(new UIElement { Anchor = anchor, Pivot = pivot ?? anchor, AnchoredPosition = position, Size = size });
        return o;
    }

    /// <summary>An element filling its parent, inset by a margin.</summary>
    public SceneObject Stretched(string name, SceneObject? parent, float margin = 0f)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIElement>().Stretch(margin);
        return o;
    }

    /// <summary>A flat fill of the object's rectangle; <paramref name="catchesPointer"/> makes it take presses.</summary>
    public static Image Fill(SceneObject o, Color color, float radius = 0f, bool catchesPointer = true)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = catchesPointer });
    }

    /// <summary>A label on an existing element; it shrinks to fit, down to 60 % of its size.</summary>
    public static Label LabelOn(SceneObject o, string text, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.AddComponent(new Label
        {
            Text = text,
            FontSize = size,
            Color = color,
            Bold = bold,
            Alignment = align,
            VerticalAlignment = vertical,
            Wrap = wrap,
            ShrinkToFit = true,
            MinFontSize = size * 0.6f,
        });
    }

    /// <summary>A label on its own element.</summary>
    public Label TextAt(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle, bool wrap = false) =>
        LabelOn(Element(name, parent, anchor, position, size), text, fontSize, color, bold, align, vertical, wrap);

    /// <summary>A fully rounded button with a centred caption; the caption is the button's label for scripts.</summary>
    public Button Pill(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color fill, Color ink, float fontSize = 44f)
    {
        var o = Element(name, parent, anchor, position, size);
        Fill(o, fill, size.Y / 2f);
        var button = o.AddComponent<Button>();
        TextAt(name + "Caption", o, Centre, Vector2.Zero, new Vector2(size.X - 40f, size.Y - 16f), caption, fontSize, ink, bold: true);
        return button;
    }

    /// <summary>A disc filling the object's rectangle; it takes no presses.</summary>
    public static Image Disc(SceneObject o, Color color)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.AddComponent(new Image { Picture = new Picture(BuiltinTextures.Disc), Color = color, RaycastTarget = false });
    }

    /// <summary>A gold coin: a disc with a darker rim; <paramref name="onGold"/> for a coin on a gold button.</summary>
    public SceneObject CoinMark(SceneObject parent, Vector2 anchor, Vector2 position, float diameter, bool onGold = false)
    {
        var coin = Element("Coin", parent, anchor, position, new Vector2(diameter, diameter));
        Disc(coin, onGold ? Palette.CoinRim : Palette.CoinDeep);
        var face = Element("Face", coin, Centre, Vector2.Zero, new Vector2(diameter * 0.78f, diameter * 0.78f));
        Disc(face, onGold ? Palette.CoinLight : Palette.Coin);
        var shine = Element("Shine", face, Centre, new Vector2(-diameter * 0.12f, diameter * 0.12f), new Vector2(diameter * 0.22f, diameter * 0.22f));
        Disc(shine, Palette.CoinShine);
        return coin;
    }

    /// <summary>A padlock drawn from a ring and a rounded body; <paramref name="backing"/> is the colour it stands on.</summary>
    public SceneObject Padlock(string name, SceneObject parent, Vector2 anchor, Vector2 position, float height, Color color, Color backing)
    {
        var w = height * 0.8f;
        var root = Element(name, parent, anchor, position, new Vector2(w, height));
        var ring = Element("Shackle", root, Top, Vector2.Zero, new Vector2(w * 0.72f, w * 0.72f));
        Disc(ring, color);
        var hole = Element("Hole", ring, Centre, Vector2.Zero, new Vector2(w * 0.42f, w * 0.42f));
        Disc(hole, backing);
        var body = Element("Body", root, Bottom, Vector2.Zero, new Vector2(w, height * 0.58f));
        Fill(body, color, height * 0.1f, catchesPointer: false);
        var key = Element("Keyhole", body, Centre, new Vector2(0f, height * 0.03f), new Vector2(height * 0.12f, height * 0.12f));
        Disc(key, backing);
        return root;
    }

    /// <summary>
    /// A screen-filling dialog, hidden: a dimming layer that keeps presses from the screen beneath,
    /// and a centred rounded panel, returned for the dialog's contents.
    /// </summary>
    public SceneObject Dialog(string name, SceneObject parent, Vector2 panelSize, out SceneObject panel)
    {
        var dialog = Stretched(name, parent);
        dialog.GetComponent<UIElement>()!.BlocksPointer = true;
        Fill(dialog, Palette.Dimmer);
        panel = Element(name + "Panel", dialog, Centre, Vector2.Zero, panelSize);
        Fill(panel, Palette.Card, 44f);
        dialog.Hide();
        return dialog;
    }

    /// <summary>A dialog's closing control: the accent pill at the foot of its panel, where the keys' focus goes as the dialog comes up.</summary>
    public Button DialogClose(SceneObject panel, string caption)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var close = Pill("DialogClose", panel, Bottom, new Vector2(0f, 52f), new Vector2(340f, 116f), caption, Palette.Primary, Palette.PrimaryPillText, 50f);
        panel.Parent?.AddComponent(new DialogFocus { primary = close });
        return close;
    }

    /// <summary>
    /// A screen's top bar: a back button on the left, the title in the middle, returned for more;
    /// its controls keep to the 1080-wide middle column however wide the window is.
    /// </summary>
    public SceneObject Header(SceneObject screen, string title, string backText, float height, out Button back, out SceneObject column)
    {
        var bar = Scene.CreateObject("Header", screen);
        bar.AddComponent(new UIElement { AnchorMin = TopLeft, AnchorMax = TopRight, Pivot = Top, Size = new Vector2(0f, height) });
        Fill(bar, Palette.Header);
        var rule = Scene.CreateObject("Rule", bar);
        rule.AddComponent(new UIElement { AnchorMin = BottomLeft, AnchorMax = BottomRight, Pivot = Bottom, Size = new Vector2(0f, 4f) });
        Fill(rule, Palette.Line);
        column = Element("Column", bar, Centre, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, height));
        back = Pill("Back", column, Left, new Vector2(48f, 0f), new Vector2(210f, 104f), backText, Palette.Neutral, Palette.Text, 42f);
        TextAt("Title", column, Centre, Vector2.Zero, new Vector2(460f, 120f), title, 76f, Palette.Text, bold: true);
        return bar;
    }
}
