using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;

namespace Spinshield.Shape;

/// <summary>The tutorial overlay's colours, from the palette: the marks and words, the lit halves, the caption's backing.</summary>
public sealed record TutorialHintColors(Color Mark, Color Light, Color CaptionBack)
{
    public static TutorialHintColors From(Palette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        return new TutorialHintColors(palette.Hint, palette.HintLight, palette.HintCaption);
    }
}

/// <summary>What <see cref="TutorialHintsBuilder.Build"/> made.</summary>
public sealed class TutorialOverlay
{
    /// <summary>The overlay's object, hidden until <see cref="Tutorial.Init"/>; carries <see cref="tutorial"/>.</summary>
    public required SceneObject overlay;

    public required Tutorial tutorial;
}

/// <summary>
/// The tutorial overlay on the UI canvas (1080 × 1920 reference units, y up, the shape at its centre):
/// a tap hint lights up the half of the screen to tap and pulses a finger mark in it; the swipe hint
/// sweeps a finger mark along a dotted arc round the shape. Each hint carries its caption.
/// </summary>
public static class TutorialHintsBuilder
{
    private static readonly Vector2 ShapeCentre = new(540f, 960f);

    /// <summary>Height above the bottom of the finger marks of the tap hints, in reference units.</summary>
    private const float TapMarkY = 490f;

    private const float PanelMargin = 20f;

    /// <summary>Half the height of the band about the shape that the lit panels leave clear.</summary>
    private const float ShapeClearance = 300f;

    /// <summary>Radius of the swipe hint's arc about the shape's centre, in reference units.</summary>
    private const float ArcRadius = 400f;

    private const float ArcFrom = -140f;
    private const float ArcTo = -40f;

    /// <summary>Builds the overlay, hidden, with its three hints (also hidden), in the order the steps ask for them.</summary>
    public static TutorialOverlay Build(Engine.Scene scene, ShapeContent content, TutorialHintColors colors)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(colors);
        var overlay = scene.CreateObject("Tutorial");
        overlay.AddComponent<UIElement>().Stretch();

        // Step 0 asks for a tap on the right half (the hint the tutorial calls tapLeft: it turns the
        // shape clockwise), step 1 for a tap on the left half, step 2 for a swipe.
        var texts = content.tutorial;
        var (tapRightHalf, tapRightCaption, tapRightWord) = TapHint(scene, overlay, colors, "TapRightHint", rightHalf: true, texts.tapRightText);
        var (tapLeftHalf, tapLeftCaption, tapLeftWord) = TapHint(scene, overlay, colors, "TapLeftHint", rightHalf: false, texts.tapLeftText);
        var (swipe, swipeCaption) = SwipeHint(scene, overlay, colors, texts.swipeText);
        overlay.Hide();

        var tutorial = overlay.AddComponent(new Tutorial
        {
            tapLeft = tapRightHalf,
            tapRight = tapLeftHalf,
            swipe = swipe,
            captions = [tapRightCaption, tapLeftCaption, swipeCaption],
            tapWords = [tapRightWord, tapLeftWord],
            pointerTexts = [texts.tapRightText, texts.tapLeftText, texts.swipeText],
            keyTexts = [texts.tapRightKeysText, texts.tapLeftKeysText, texts.swipeKeysText],
        });
        return new TutorialOverlay { overlay = overlay, tutorial = tutorial };
    }

    private static (SceneObject Hint, Label Caption, Label Word) TapHint(Engine.Scene scene, SceneObject overlay, TutorialHintColors colors, string name, bool rightHalf, string text)
    {
        var hint = scene.CreateObject(name, overlay);
        hint.AddComponent<UIElement>().Stretch();

        // The half to tap is lit above and below the shape, leaving the shape's own colours untouched.
        var left = rightHalf ? 540f : 0f;
        Panel(scene, hint, colors.Light, new Vector2(left + PanelMargin, PanelMargin), new Vector2(left + 540f - PanelMargin, ShapeCentre.Y - ShapeClearance));
        Panel(scene, hint, colors.Light, new Vector2(left + PanelMargin, ShapeCentre.Y + ShapeClearance), new Vector2(left + 540f - PanelMargin, 1920f - PanelMargin));

        var markAt = new Vector2(rightHalf ? 810f : 270f, TapMarkY);
        FingerMark(scene, hint, colors.Mark, markAt, pulse: true);

        var word = scene.CreateObject("Word", hint);
        Place(word, markAt + new Vector2(0f, -140f), new Vector2(400f, 80f));
        var tap = word.AddComponent(new Label { Text = "TAP", FontSize = 60f, Bold = true, Color = colors.Mark, ShrinkToFit = true });

        var caption = Caption(scene, hint, colors, text);
        hint.Hide();
        return (hint, caption, tap);
    }

    private static (SceneObject Hint, Label Caption) SwipeHint(Engine.Scene scene, SceneObject overlay, TutorialHintColors colors, string text)
    {
        var hint = scene.CreateObject("SwipeHint", overlay);
        hint.AddComponent<UIElement>().Stretch();

        // The trail: dots growing and brightening toward the end of the swipe.
        const int dots = 9;
        for (var i = 0; i < dots; i++)
        {
            var t = i / (float)(dots - 1);
            var at = ShapeCentre + (ShapeAngles.Direction(ArcFrom + ((ArcTo - ArcFrom) * t)) * ArcRadius);
            var size = 18f + (16f * t);
            var dot = scene.CreateObject("Dot", hint);
            Place(dot, at, new Vector2(size, size));
            dot.AddComponent(new Image { Picture = new Picture(BuiltinTextures.Disc), Color = colors.Mark.WithAlpha(0.25f + (0.5f * t)), RaycastTarget = false });
        }

        // A chevron at the end of the trail, pointing along the swipe (counter-clockwise).
        var tipAngle = ArcTo + 7f;
        var tip = ShapeCentre + (ShapeAngles.Direction(tipAngle) * ArcRadius);
        var heading = tipAngle + 90f;
        Chevron(scene, hint, colors.Mark, tip, heading + 180f + 40f);
        Chevron(scene, hint, colors.Mark, tip, heading + 180f - 40f);

        // The finger mark rides on an arm turning about the shape's centre, from the start of the
        // arc to its end, then rests there a moment before starting over.
        var arm = scene.CreateObject("Arm", hint);
        Place(arm, ShapeCentre, Vector2.Zero);
        arm.AddComponent(new AnimationPlayer { PlayOnStart = "sweep" }).AddClip(new AnimationClip(
            "sweep",
            1.6f,
            true,
            new AnimationTrack(AnimatedProperty.Turn, new Curve(new Keyframe(0f, ArcFrom), new Keyframe(1.1f, ArcTo), new Keyframe(1.6f, ArcTo)))));
        FingerMark(scene, arm, colors.Mark, new Vector2(0f, ArcRadius), pulse: false);

        var word = scene.CreateObject("Word", hint);
        Place(word, ShapeCentre + new Vector2(0f, -ArcRadius - 110f), new Vector2(500f, 80f));
        word.AddComponent(new Label { Text = "SWIPE", FontSize = 60f, Bold = true, Color = colors.Mark });

        var caption = Caption(scene, hint, colors, text);
        hint.Hide();
        return (hint, caption);
    }

    /// <summary>A faint rounded panel between two corners, in reference units.</summary>
    private static void Panel(Engine.Scene scene, SceneObject parent, Color color, Vector2 min, Vector2 max)
    {
        var panel = scene.CreateObject("Lit", parent);
        Place(panel, (min + max) / 2f, max - min);
        panel.AddComponent(new Image { Color = color, CornerRadius = 40f, RaycastTarget = false });
    }

    /// <summary>One stroke of an arrow head: a bar from the tip back along the given direction.</summary>
    private static void Chevron(Engine.Scene scene, SceneObject parent, Color color, Vector2 tip, float backDirection)
    {
        var bar = scene.CreateObject("Chevron", parent);
        var e = bar.AddComponent<UIElement>();
        e.Anchor = Vector2.Zero;

        // The bar lies along +x from its pivot at the tip; turned so +x points back along the stroke.
        e.Pivot = new Vector2(0f, 0.5f);
        e.AnchoredPosition = tip;
        e.Size = new Vector2(70f, 16f);
        bar.LocalEulerAngles = new Vector3(0f, 0f, backDirection + 90f);
        bar.AddComponent(new Image { Color = color, CornerRadius = 8f, RaycastTarget = false });
    }

    /// <summary>A fingertip: a solid dot inside a soft ring; the ring of a tap hint pulses like a press.</summary>
    private static void FingerMark(Engine.Scene scene, SceneObject parent, Color mark, Vector2 at, bool pulse)
    {
        var ring = scene.CreateObject("Ring", parent);
        Place(ring, at, new Vector2(150f, 150f));
        ring.AddComponent(new Image { Picture = new Picture(BuiltinTextures.Disc), Color = mark.WithAlpha(0.3f), RaycastTarget = false });
        if (pulse)
        {
            ring.AddComponent(new AnimationPlayer { PlayOnStart = "press" }).AddClip(AnimationClip.ScalePulse("press", 1.0f, 1.35f, loop: true));
        }

        var dot = scene.CreateObject("Dot", parent);
        Place(dot, at, new Vector2(72f, 72f));
        dot.AddComponent(new Image { Picture = new Picture(BuiltinTextures.Disc), Color = mark, RaycastTarget = false });
    }

    private static Label Caption(Engine.Scene scene, SceneObject hint, TutorialHintColors colors, string text)
    {
        var back = scene.CreateObject("Caption", hint);
        var element = back.AddComponent<UIElement>();
        element.Anchor = new Vector2(0.5f, 0f);
        element.Pivot = new Vector2(0.5f, 0f);
        // Above the charge meter, which sits along the bottom edge during a match.
        element.AnchoredPosition = new Vector2(0f, 196f);
        element.Size = new Vector2(960f, 168f);
        back.AddComponent(new Image { Color = colors.CaptionBack, CornerRadius = 36f, RaycastTarget = false });

        var label = scene.CreateObject("Text", back);
        label.AddComponent<UIElement>().Stretch(28f);
        return label.AddComponent(new Label { Text = text, FontSize = 56f, Wrap = true, ShrinkToFit = true, Color = colors.Mark });
    }

    /// <summary>Centres an element on a point of its parent's rectangle (bottom-left origin, reference units).</summary>
    private static void Place(SceneObject o, Vector2 centre, Vector2 size)
    {
        var e = o.AddComponent<UIElement>();
        e.Anchor = Vector2.Zero;
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = centre;
        e.Size = size;
    }
}
