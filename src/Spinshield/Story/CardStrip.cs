using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using static Spinshield.SceneSetup.UiKit;

namespace Spinshield.Story;

/// <summary>
/// The look of a selection of cards on a horizontal strip, as the story's level selection has it and
/// the puzzle's board selection shares: a header with the back control and the title, a subtitle,
/// the strip in the 1080-wide middle column (its first card centred), and the cards' common parts.
/// </summary>
public static class CardStrip
{
    public const float HeaderHeight = 300f;
    public const float TabWidth = 580f;

    /// <summary>9 : 16, the shape of the scenario pictures, so the art fills the card unstretched.</summary>
    public const float TabHeight = 1031f;
    public const float TabRadius = 44f;
    public static readonly Vector2 PlaySize = new(440f, 124f);
    public static readonly Vector2 PlayAt = new(0f, 54f);

    /// <summary>
    /// The header, the subtitle and the strip on <paramref name="screen"/>; returns the strip the cards
    /// go on. <paramref name="name"/> names the view ("NameScroll") and the strip ("NameStrip").
    /// </summary>
    public static SceneObject Build(UiKit ui, SceneObject screen, string name, string title, string backText, string subtitle, LevelStripLayout layout, out Button back, out ScrollView scroll)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(layout);
        ui.Header(screen, title, backText, HeaderHeight, out back, out _);
        ui.TextAt("Subtitle", screen, Top, new Vector2(0f, -HeaderHeight - 60f), new Vector2(960f, 60f), subtitle, 36f, ui.Palette.SoftText);

        // The view keeps to the middle column; the first tab's centre (firstTabX from the strip's
        // left) stands on the column's centre line, so the strip starts that far left of it.
        var stripOrigin = (Canvas.ReferenceWidth / 2f) - layout.firstTabX;
        var view = ui.Element(name + "Scroll", screen, Centre, new Vector2(0f, -190f), new Vector2(Canvas.ReferenceWidth, TabHeight + 80f));
        scroll = view.AddComponent(new ScrollView { Axis = ScrollAxis.Horizontal });
        var strip = ui.Scene.CreateObject(name + "Strip", view);
        var originAnchor = stripOrigin / Canvas.ReferenceWidth;
        strip.AddComponent(new UIElement { AnchorMin = new Vector2(originAnchor, 0f), AnchorMax = new Vector2(originAnchor, 1f), Pivot = Left, Size = Vector2.Zero });
        scroll.Content = strip;
        return strip;
    }

    /// <summary>A card on the strip, centred on its position from the strip's left edge.</summary>
    public static void TabCard(SceneObject o) =>
        o.AddComponent(new UIElement { Anchor = Left, Pivot = Centre, Size = new Vector2(TabWidth, TabHeight) });

    /// <summary>A locked card's face: a dark card with a large padlock, its title and its text.</summary>
    public static SceneObject LockedFace(UiKit ui, SceneObject o, string name, string lockedTitle, string lockedText)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var palette = ui.Palette;
        var locked = ui.Stretched(name, o);
        Fill(locked, palette.CardLocked, TabRadius);
        ui.Padlock("Lock", locked, Centre, new Vector2(0f, 120f), 190f, palette.Line, palette.CardLocked);
        ui.TextAt("LockedTitle", locked, Centre, new Vector2(0f, -60f), new Vector2(480f, 80f), lockedTitle, 56f, palette.DimText, bold: true);
        ui.TextAt("LockedText", locked, Centre, new Vector2(0f, -160f), new Vector2(460f, 110f), lockedText, 32f, palette.DimText, wrap: true);
        return locked;
    }
}
