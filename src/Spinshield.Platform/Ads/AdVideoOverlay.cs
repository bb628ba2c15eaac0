/*
 * Builds and animates the full-window picture of a playing advert. The constructor creates the
 * whole object tree once and leaves it hidden; Begin resets it to the first moment and reveals it,
 * Show redraws it for a given progress, and End hides it again for reuse. It keeps no clock:
 * progress, time left and the skip control's visibility come in through Show, while the video
 * length is read from the service's settings. A press on the skip control goes straight to the
 * service.
 */
using System.Globalization;
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Platform.Ads;

/// <summary>
/// The local service's "video": the whole window covered, a card with a short animated promotion
/// (planets circling a sun), a progress bar with the time left, and a skip control that appears
/// after a moment. Laid out on the 1080 × 1920 reference canvas.
/// </summary>
internal sealed class AdVideoOverlay
{
    private static readonly Color Backdrop = new(0.02f, 0.025f, 0.045f, 0.97f);
    private static readonly Color Card = new(0.07f, 0.11f, 0.22f);
    private static readonly Color Accent = Color.FromBytes(0x56, 0xB4, 0xE9);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.6f);
    /// <summary>
    /// The number of colours sets the number of planets. Orbits widen with the index, so a sixth
    /// would swing past the card's sides, which lie at x = 60 and 1020.
    /// </summary>
    private static readonly Color[] PlanetColors =
    {
        Color.FromBytes(0xD5, 0x5E, 0x00),
        Color.FromBytes(0x56, 0xB4, 0xE9),
        Color.FromBytes(0xF0, 0xE4, 0x42),
        Color.FromBytes(0xCC, 0x79, 0xA7),
        Color.FromBytes(0x00, 0x9E, 0x73),
    };

    private static readonly Vector2 SunAt = new(540f, 1150f);

    private readonly Scene scene;
    private readonly LocalAdvertisingService service;
    private readonly UIElement[] planets = new UIElement[PlanetColors.Length];
    private readonly Image fill;
    private readonly Label countdown;
    private readonly SceneObject skip;
    /// <summary>
    /// The whole seconds now in the countdown text; -1 means none yet, so the next Show writes it.
    /// </summary>
    private int shownSeconds = -1;

    public AdVideoOverlay(Scene scene, LocalAdvertisingService service)
    {
        this.scene = scene;
        this.service = service;
        Root = scene.CreateObject("AdVideo");
        var root = Root.AddComponent<UIElement>();
        root.Stretch();
        root.RelativeToScreen = true;
        root.BlocksPointer = true;
        Root.AddComponent(new Image { Color = Backdrop });

        // The reference canvas inside the stretched backdrop, so the layout is the same at every size.
        var canvas = scene.CreateObject("AdCanvas", Root);
        // Anchored to the middle with no offset, so it stays centred in a window of any shape
        // while the backdrop reaches the edges.
        Place(canvas, new Vector2(0.5f, 0.5f), new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Vector2.Zero);

        // A 480-wide box centred on x = 300 starts at 60, in line with the card's left edge.
        var sponsored = Text(canvas, "Sponsored", new Vector2(300f, 1840f), new Vector2(480f, 60f), 40f, Dim);
        sponsored.Alignment = TextAlign.Left;

        var card = scene.CreateObject("Card", canvas);
        PlaceAt(card, new Vector2(540f, 1040f), new Vector2(960f, 1340f));
        card.AddComponent(new Image { Color = Card, CornerRadius = 48f });

        Disc(canvas, "Halo", SunAt, 300f, new Color(1f, 0.8f, 0.3f, 0.18f));
        Disc(canvas, "Sun", SunAt, 170f, Color.FromBytes(0xFF, 0xC8, 0x4A));
        for (var i = 0; i < planets.Length; i++)
        {
            // Diameters cycle through 46, 58 and 70. The element is kept, not the image, because
            // Show moves the planet through its anchored position.
            planets[i] = Disc(canvas, "Planet", SunAt, 46f + (12f * (i % 3)), PlanetColors[i]).SceneObject.GetComponent<UIElement>()!;
        }

        Text(canvas, "ORBIT GARDEN", new Vector2(540f, 650f), new Vector2(900f, 110f), 92f, Color.White).Bold = true;
        Text(canvas, "Grow a tiny solar system. Free to play.", new Vector2(540f, 545f), new Vector2(900f, 70f), 44f, Dim);

        var track = scene.CreateObject("Track", canvas);
        PlaceAt(track, new Vector2(540f, 300f), new Vector2(900f, 22f));
        track.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.15f), CornerRadius = 11f, RaycastTarget = false });
        var fillObject = scene.CreateObject("Fill", track);
        // The fill covers the whole track and is cut by its horizontal scale, so progress never
        // changes its layout.
        fillObject.AddComponent<UIElement>().Stretch();
        fill = fillObject.AddComponent(new Image { Color = Accent, CornerRadius = 11f, HorizontalScale = 0f, RaycastTarget = false });
        countdown = Text(canvas, string.Empty, new Vector2(540f, 230f), new Vector2(900f, 60f), 40f, Dim);

        skip = scene.CreateObject("Skip", canvas);
        PlaceAt(skip, new Vector2(930f, 1840f), new Vector2(220f, 96f));
        skip.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 48f });
        // The press only calls the service; the overlay stays up until End is called.
        skip.AddComponent(new Button { OnClick = service.Skip });
        var skipText = scene.CreateObject("SkipText", skip);
        skipText.AddComponent<UIElement>().Stretch();
        skipText.AddComponent(new Label { Text = "Skip", FontSize = 44f, Bold = true });

        Root.Hide();
    }

    public SceneObject Root { get; }

    public void Begin()
    {
        // Forgetting the last second shown and drawing progress 0 before the root appears keeps
        // the previous advert's final state from being seen.
        shownSeconds = -1;
        skip.Hide();
        Show(0f, false, service.Settings.VideoLength);
        Root.Show();
    }

    /// <summary>Moves the video on: the bar, the planets, the time left and the skip control.</summary>
    public void Show(float progress, bool skipVisible, float remaining)
    {
        fill.HorizontalScale = progress;
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only once no time remains. The
        // text is rebuilt only when this whole number changes.
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Text = string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
        }

        skip.SetActive(skipVisible);
        // Progress times length gives elapsed seconds, so the orbits depend only on the arguments
        // and settings, not on how often Show is called.
        var t = progress * service.Settings.VideoLength;
        for (var i = 0; i < planets.Length; i++)
        {
            // Orbit radii run from 190 to 438 in steps of 62.
            var radius = 190f + (62f * i);
            // Inner planets turn faster, 1.4 radians a second for the first and 0.6 for the fifth,
            // and start 1.3 radians apart so they do not line up.
            var angle = (t * (1.4f - (0.2f * i))) + (i * 1.3f);
            var tilt = 0.42f;
            // Scaling only the vertical part flattens the circle into an ellipse: the outermost
            // orbit reaches 438 sideways but about 184 up and down.
            planets[i].AnchoredPosition = SunAt + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * tilt);
        }
    }

    public void End() => Root.Hide();

    private Label Text(SceneObject parent, string text, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var o = scene.CreateObject("Text", parent);
        PlaceAt(o, at, size);
        return o.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color });
    }

    private Image Disc(SceneObject parent, string name, Vector2 at, float diameter, Color color)
    {
        var o = scene.CreateObject(name, parent);
        PlaceAt(o, at, new Vector2(diameter, diameter));
        return o.AddComponent(new Image { Picture = new Picture(BuiltinTextures.Disc), Color = color, RaycastTarget = false });
    }

    /// <summary>
    /// Positions count from the parent's bottom-left corner and, as the pivot keeps its default,
    /// name the object's centre.
    /// </summary>
    private static void PlaceAt(SceneObject o, Vector2 at, Vector2 size) => Place(o, Vector2.Zero, size, at);

    private static void Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 at)
    {
        var e = o.AddComponent<UIElement>();
        e.Anchor = anchor;
        e.Size = size;
        e.AnchoredPosition = at;
    }
}
