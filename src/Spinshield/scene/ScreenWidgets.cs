/*
 * Supplies the menu screens' colours and the static builders that assemble their controls from
 * scene objects. Nearly all of the builders go through Element or Stretched, which create an
 * object and give it a UIElement, and then add an Image, Label or Button to it. Larger parts are
 * made from smaller ones: Pill uses Element, Fill and TextAt, and Header uses Pill and TextAt. No
 * state is kept between calls; the objects go into the scene passed in, and callers wire the
 * clicks on the returned Button. Dialog returns its object hidden, so its owner has to show it.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.SceneSetup;

/// <summary>The menu screens' palette: a dark backdrop, raised cards and the bright play colours as accents.</summary>
internal static class ScreenPalette
{
    /// <summary>
    /// The last two hex digits are the alpha: B8 is 184 of 255, so this layer is about 72 % opaque
    /// and what lies behind still shows through.
    /// </summary>
    public static readonly Color Veil = Hex("#070A14B8");
    public static readonly Color Header = Hex("#0A0E1C");
    public static readonly Color Card = Hex("#161C31");
    public static readonly Color CardLocked = Hex("#10131F");
    public static readonly Color Inset = Hex("#0D1122");
    public static readonly Color Line = Hex("#2A3456");
    public static readonly Color Text = Hex("#F4F6FB");
    public static readonly Color SoftText = Hex("#A7B1CF");
    public static readonly Color DimText = Hex("#6C7696");
    public static readonly Color Coin = Hex("#F2C14E");
    public static readonly Color CoinDeep = Hex("#C98F1E");
    public static readonly Color CoinRim = Hex("#A86A00");
    public static readonly Color CoinLight = Hex("#FFE08A");
    /// <summary>
    /// Ink for text standing on a Coin-coloured fill, as OnSky is for Sky. Change each pair
    /// together, or captions may lose their contrast.
    /// </summary>
    public static readonly Color OnCoin = Hex("#2A1A00");
    public static readonly Color Sky = Hex("#56B4E9");
    public static readonly Color OnSky = Hex("#06233A");
    public static readonly Color Green = Hex("#009E73");
    public static readonly Color GreenText = Hex("#6FE3C0");
    public static readonly Color Purple = Hex("#CC79A7");
    public static readonly Color Neutral = Hex("#262D48");
    /// <summary>
    /// Black with alpha A8, 168 of 255, about 66 % opaque. Dialog fills the whole parent with it.
    /// </summary>
    public static readonly Color Dimmer = Hex("#000000A8");

    /// <summary>
    /// Throws instead of falling back to a default colour. The fields above are set through it, so
    /// one mistyped literal fails the initialisation of the whole class, and the first use of any
    /// palette colour reports it.
    /// </summary>
    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException("Not a colour: " + text, nameof(text));
}

/// <summary>Small builders for the menu screens' parts, so each screen file reads as its layout.</summary>
internal static class ScreenWidgets
{
    /// <summary>
    /// These points are fractions of a rectangle with y pointing up: (0, 0) is the bottom left
    /// corner and (1, 1) the top right. Element uses one for both anchor and pivot unless told
    /// otherwise.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An element at an anchor point of its parent, its pivot at the same point of itself.</summary>
    public static SceneObject Element(Engine.Scene scene, string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        // With the pivot defaulting to the anchor, a position is an inset from the matching edge.
        // Anchored at Right with x = -48, the element's right edge stands 48 units inside its
        // parent's right edge, whatever its width. Pass a pivot only to break that pairing.
        o.AddComponent(new UIElement { Anchor = anchor, Pivot = pivot ?? anchor, AnchoredPosition = position, Size = size });
        return o;
    }

    /// <summary>An element filling its parent, inset by a margin.</summary>
    public static SceneObject Stretched(Engine.Scene scene, string name, SceneObject? parent, float margin = 0f)
    {
        var o = scene.CreateObject(name, parent);
        // No anchor, position or size is set here; Stretch works out the rectangle from the parent
        // and the margin.
        o.AddComponent<UIElement>().Stretch(margin);
        return o;
    }

    /// <summary>
    /// Adds a new Image at each call and doesn't look for an existing one. Pass catchesPointer as
    /// false for decoration laid over a control, so that it doesn't take the control's presses.
    /// </summary>
    public static Image Fill(SceneObject o, Color color, float radius = 0f, bool catchesPointer = true) =>
        o.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = catchesPointer });

    /// <summary>
    /// A text too long for its box shrinks, but not below 60 % of the requested size: a 46-unit
    /// label stops at 27.6. The object needs its own UIElement first, which TextAt provides through
    /// Element.
    /// </summary>
    public static Label Text(SceneObject o, string text, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle, bool wrap = false) =>
        o.AddComponent(new Label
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

    /// <summary>A label on its own element.</summary>
    public static Label TextAt(Engine.Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle, bool wrap = false) =>
        Text(Element(scene, name, parent, anchor, position, size), text, fontSize, color, bold, align, vertical, wrap);

    /// <summary>A rounded button with a centred caption; the caption is the button's label for scripts.</summary>
    public static Button Pill(Engine.Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color fill, Color ink, float fontSize = 44f)
    {
        var o = Element(scene, name, parent, anchor, position, size);
        // Half the height as radius makes the ends full semicircles: a button 104 high gets a
        // radius of 52. The fill keeps its default of catching the pointer, which the button needs
        // to be pressed.
        Fill(o, fill, size.Y / 2f);
        var button = o.AddComponent<Button>();
        // The caption box leaves 20 units free at each side and 8 above and below, so a 250 by 92
        // button gives it 210 by 76. A size of 40 by 16 or less would leave no room for text.
        TextAt(scene, name + "Caption", o, Centre, Vector2.Zero, new Vector2(size.X - 40f, size.Y - 16f), caption, fontSize, ink, bold: true);
        return button;
    }

    /// <summary>A gold coin: a disc with a darker rim.</summary>
    public static SceneObject CoinMark(Engine.Scene scene, SceneObject parent, Vector2 anchor, Vector2 position, float diameter, bool onGold = false)
    {
        // One Picture serves all three discs; only size and tint differ. None of them is a raycast
        // target, so a coin on a button leaves the press to the button.
        var disc = new Picture(BuiltinTextures.Disc);
        var coin = Element(scene, "Coin", parent, anchor, position, new Vector2(diameter, diameter));
        // On a gold button the normal colours would blend into the fill, so onGold picks a darker
        // rim and a lighter face.
        coin.AddComponent(new Image { Picture = disc, Color = onGold ? ScreenPalette.CoinRim : ScreenPalette.CoinDeep, RaycastTarget = false });
        // The face is 78 % of the diameter, which leaves a rim of 11 % all round: for a 62-unit
        // coin, a face of 48.36 and a rim of 6.82.
        var face = Element(scene, "Face", coin, Centre, Vector2.Zero, new Vector2(diameter * 0.78f, diameter * 0.78f));
        face.AddComponent(new Image { Picture = disc, Color = onGold ? ScreenPalette.CoinLight : ScreenPalette.Coin, RaycastTarget = false });
        // The offset goes left and up from the face's centre. It is scaled by the whole diameter,
        // not the face's, so the highlight keeps its place at any coin size.
        var shine = Element(scene, "Shine", face, Centre, new Vector2(-diameter * 0.12f, diameter * 0.12f), new Vector2(diameter * 0.22f, diameter * 0.22f));
        shine.AddComponent(new Image { Picture = disc, Color = Color.White.WithAlpha(0.55f), RaycastTarget = false });
        return coin;
    }

    /// <summary>A padlock drawn from a ring and a rounded body; <paramref name="backing"/> is the colour it stands on.</summary>
    public static SceneObject Padlock(Engine.Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, float height, Color color, Color backing)
    {
        var disc = new Picture(BuiltinTextures.Disc);
        // Every measure below derives from the height. At 100 the lock is 80 wide, the ring 57.6
        // across, the hole 33.6 and the body 58 high.
        var w = height * 0.8f;
        var root = Element(scene, name, parent, anchor, position, new Vector2(w, height));
        var ring = Element(scene, "Shackle", root, Top, Vector2.Zero, new Vector2(w * 0.72f, w * 0.72f));
        ring.AddComponent(new Image { Picture = disc, Color = color, RaycastTarget = false });
        // The ring is really a full disc with a smaller one in the backing colour on top. It looks
        // open only while backing equals the colour behind the padlock.
        var hole = Element(scene, "Hole", ring, Centre, Vector2.Zero, new Vector2(w * 0.42f, w * 0.42f));
        hole.AddComponent(new Image { Picture = disc, Color = backing, RaycastTarget = false });
        // The body overlaps the ring so that no gap shows: at height 100 its top is at 58, while
        // the ring reaches down to 42.4.
        var body = Element(scene, "Body", root, Bottom, Vector2.Zero, new Vector2(w, height * 0.58f));
        Fill(body, color, height * 0.1f, catchesPointer: false);
        var key = Element(scene, "Keyhole", body, Centre, new Vector2(0f, height * 0.03f), new Vector2(height * 0.12f, height * 0.12f));
        key.AddComponent(new Image { Picture = disc, Color = backing, RaycastTarget = false });
        return root;
    }

    /// <summary>
    /// A screen-filling dialog, hidden: a dimming layer that keeps presses from the screen beneath,
    /// and a centred rounded panel, returned for the dialog's contents.
    /// </summary>
    public static SceneObject Dialog(Engine.Scene scene, string name, SceneObject parent, Vector2 panelSize, out SceneObject panel)
    {
        var dialog = Stretched(scene, name, parent);
        // Stretched has just added the UIElement, so the lookup can't come back null.
        dialog.GetComponent<UIElement>()!.BlocksPointer = true;
        Fill(dialog, ScreenPalette.Dimmer);
        panel = Element(scene, name + "Panel", dialog, Centre, Vector2.Zero, panelSize);
        Fill(panel, ScreenPalette.Card, 44f);
        // Hidden only once the panel exists. Callers can go on adding contents to the panel while
        // the dialog stays hidden.
        dialog.Hide();
        return dialog;
    }

    /// <summary>
    /// A screen's top bar: a back button on the left, the title in the middle, returned for more;
    /// its controls keep to the 1080-wide middle column however wide the window is.
    /// </summary>
    public static SceneObject Header(Engine.Scene scene, SceneObject screen, string title, string backText, float height, out Button back, out SceneObject column)
    {
        var bar = scene.CreateObject("Header", screen);
        // The anchors span the parent's top edge, so a width of 0 means no width beyond the
        // parent's. The top pivot makes the height extend downwards from that edge.
        bar.AddComponent(new UIElement { AnchorMin = TopLeft, AnchorMax = TopRight, Pivot = Top, Size = new Vector2(0f, height) });
        Fill(bar, ScreenPalette.Header);
        var rule = scene.CreateObject("Rule", bar);
        rule.AddComponent(new UIElement { AnchorMin = BottomLeft, AnchorMax = BottomRight, Pivot = Bottom, Size = new Vector2(0f, 4f) });
        Fill(rule, ScreenPalette.Line);
        // The bar widens with the window but this column doesn't, so controls placed in it keep
        // their distance from the title. Callers add their own controls here, not to the bar.
        column = Element(scene, "Column", bar, Centre, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, height));
        // The button is returned without a click action; the caller has to set OnClick.
        back = Pill(scene, "Back", column, Left, new Vector2(48f, 0f), new Vector2(210f, 104f), backText, ScreenPalette.Neutral, ScreenPalette.Text, 42f);
        TextAt(scene, "Title", column, Centre, Vector2.Zero, new Vector2(460f, 120f), title, 76f, ScreenPalette.Text, bold: true);
        return bar;
    }
}
