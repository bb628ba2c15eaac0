/*
 * Steps MenuSlideInfo and CanvasBobbler through their motion at a fixed frame time and compares
 * positions, opacity and state with values worked out from the clock. The nested Screen builds a
 * backdrop with one element sliding each way and runs one frame, so a test starts its transition
 * on a scene already under way. Tests then call SlideOut or DarkenIn, advance with RunTo to just
 * before or at a moment of interest, and step once more to see the transition end.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.Tests.Flow;

public sealed class ScreenTransitionTests
{
    private const float Dt = 1f / 60f;

    private sealed class Screen
    {
        /// <summary>
        /// The slide's start alpha is on a scale of 0 to 255 while Color.A runs from 0 to 1, so 200
        /// here matches the backdrop's 200 / 255, about 0.784. The two elements have different
        /// heights so that a slide disturbing Y would show.
        /// </summary>
        public Screen()
        {
            Scene = new Engine.Scene(3, new EngineLog(echo: false));
            Root = Scene.CreateObject("Screen");
            Root.AddComponent<UIElement>().Stretch();
            Backdrop = Root.AddComponent(new Image { Color = new Color(0.1f, 0.2f, 0.3f, 200f / 255f) });
            Left = Element("Left", 300f);
            Right = Element("Right", -100f);
            Slide = Root.AddComponent(new MenuSlideInfo
            {
                slideDuration = 0.5f,
                buttonWidth = 400f,
                slideLeftObjs = new[] { Left },
                slideRightObjs = new[] { Right },
                slideBackgroundImage = Backdrop,
                slideStartAlpha = 200f,
            });
            Scene.Step(Dt);
        }

        public Engine.Scene Scene { get; }

        public SceneObject Root { get; }

        public Image Backdrop { get; }

        public UIElement Left { get; }

        public UIElement Right { get; }

        public MenuSlideInfo Slide { get; }

        public Button ButtonOf(UIElement e) => e.SceneObject.GetComponentInChildren<Button>()!;

        /// <summary>Steps until the game clock is <paramref name="seconds"/> past the transition's start.</summary>
        public void RunTo(float seconds)
        {
            // Looks one frame ahead so the clock does not pass the wanted time. The small margin
            // keeps rounding in the summed clock from dropping the last frame: 0.25 s should be 15
            // frames, not 14.
            while (Scene.Clock.Time + Dt <= Slide.SlideStartTime + seconds + 1e-5f)
            {
                Scene.Step(Dt);
            }
        }

        private UIElement Element(string name, float y)
        {
            var o = Scene.CreateObject(name, Root);
            var e = o.AddComponent<UIElement>();
            e.AnchoredPosition = new Vector2(0f, y);
            var inner = Scene.CreateObject(name + "Button", o);
            inner.AddComponent<UIElement>();
            inner.AddComponent<Button>();
            return e;
        }
    }

    [Fact]
    public void A_slide_out_moves_the_buttons_apart_and_fades_the_backdrop_then_hides_the_screen_at_rest()
    {
        var s = new Screen();
        s.Slide.SlideOut();
        // The buttons are already locked before any frame has run, so a click cannot reach them
        // during the slide.
        Assert.False(s.ButtonOf(s.Left).Interactable);
        Assert.False(s.ButtonOf(s.Right).Interactable);

        s.RunTo(0.25f);
        // Progress is taken from the clock rather than assumed, as a frame need not land exactly
        // on 0.25 s. At t = 0.5 the elements stand at −200 and 200 and the opacity is about 0.392.
        var t = (s.Scene.Clock.Time - s.Slide.SlideStartTime) / 0.5f;
        Assert.Equal(-400f * t, s.Left.AnchoredPosition.X, 2);
        Assert.Equal(400f * t, s.Right.AnchoredPosition.X, 2);
        Assert.Equal(300f, s.Left.AnchoredPosition.Y);
        Assert.Equal(-100f, s.Right.AnchoredPosition.Y);
        Assert.Equal((1f - t) * 200f / 255f, s.Backdrop.Color.A, 3);
        Assert.Equal(0.5f, t, 1);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), s.Backdrop.Color.WithAlpha(1f));

        s.RunTo(0.5f);
        // One more frame makes sure the end has been passed. The screen is then hidden with its
        // positions, buttons and opacity restored, ready to be shown again.
        s.Scene.Step(Dt);
        Assert.False(s.Root.ActiveSelf);
        Assert.Equal(0, s.Slide.SlideState);
        Assert.Equal(new Vector2(0f, 300f), s.Left.AnchoredPosition);
        Assert.Equal(new Vector2(0f, -100f), s.Right.AnchoredPosition);
        Assert.True(s.ButtonOf(s.Left).Interactable);
        Assert.True(s.ButtonOf(s.Right).Interactable);
        Assert.Equal(200f / 255f, s.Backdrop.Color.A, 5);
    }

    [Fact]
    public void A_darken_in_starts_clear_and_reaches_full_opacity_exactly_at_its_end()
    {
        var s = new Screen();
        s.Slide.DarkenIn();
        s.Scene.Step(Dt);
        // One frame is a thirtieth of the half second, so the opacity is 0.784 / 30, about 0.026.
        Assert.Equal(Dt / 0.5f * 200f / 255f, s.Backdrop.Color.A, 4);

        // 0.49 s holds 29 whole frames, leaving the transition still running; the next frame is
        // the thirtieth, at 0.5 s, and ends it.
        s.RunTo(0.49f);
        Assert.Equal(1, s.Slide.SlideState);
        Assert.True(s.Backdrop.Color.A < 200f / 255f);
        s.Scene.Step(Dt);
        Assert.Equal(0, s.Slide.SlideState);
        Assert.Equal(200f / 255f, s.Backdrop.Color.A, 5);
        Assert.True(s.Root.ActiveSelf);
    }

    [Fact]
    public void A_second_darken_in_starts_clear_although_the_first_left_the_backdrop_dark()
    {
        var s = new Screen();
        s.Slide.DarkenIn();
        s.RunTo(1f);
        Assert.Equal(200f / 255f, s.Backdrop.Color.A, 5);

        // Started after this frame's updates (as the end of a match is, from a contact): the frame
        // drawn next must not show the backdrop at its full opacity.
        s.Slide.DarkenIn();
        Assert.Equal(0f, s.Backdrop.Color.A, 5);
    }

    [Fact]
    public void A_transition_on_a_hidden_screen_waits_and_then_ends_at_once()
    {
        var s = new Screen();
        s.Slide.SlideOut();
        s.Root.Hide();
        for (var i = 0; i < 60; i++)
        {
            s.Scene.Step(Dt);
        }

        // Sixty frames are twice the slide's duration, yet nothing has moved because the hidden
        // screen is not updated. The start time is unchanged, so the first frame after showing it
        // finds the duration already over.
        Assert.Equal(1, s.Slide.SlideState);
        Assert.Equal(0f, s.Left.AnchoredPosition.X);

        s.Root.Show();
        s.Scene.Step(Dt);
        Assert.False(s.Root.ActiveSelf);
        Assert.Equal(0, s.Slide.SlideState);
    }

    [Fact]
    public void A_bobbling_element_drifts_inside_its_radius_and_turns_back_beyond_it()
    {
        var scene = new Engine.Scene(11, new EngineLog(echo: false));
        var o = scene.CreateObject("Drifter");
        var e = o.AddComponent<UIElement>();
        // At this speed a direction of length 1 moves the element 10 units a frame, so a radius of
        // 20 can be reached within a few frames.
        var bob = o.AddComponent(new CanvasBobbler { bobbleSpeed = 600f, bobbleMaxDistance = 20f });
        scene.Step(Dt);
        Assert.True(bob.BobbleDirection.Length() <= 1f);

        var turnedBack = 0;
        for (var i = 0; i < 600; i++)
        {
            var before = e.AnchoredPosition;
            // Read before the step, because the frame moves along the old direction and only then
            // picks the next one.
            var dir = bob.BobbleDirection;
            scene.Step(Dt);
            var target = before + (dir * Dt * 600f);

            // The element always goes where this frame's drift took it, even past the radius.
            Assert.Equal(target.X, e.AnchoredPosition.X, 3);
            Assert.Equal(target.Y, e.AnchoredPosition.Y, 3);
            // Distances within 0.001 of the radius are left unchecked, since rounding could put
            // them on either side.
            if (target.Length() > 20f + 1e-3f)
            {
                Assert.Equal(-dir, bob.BobbleDirection);
                turnedBack++;
            }
            else if (target.Length() < 20f - 1e-3f)
            {
                Assert.True(bob.BobbleDirection.Length() <= 0.8f + 1e-5f);
                // A direction normally changes by at most 0.1 a frame. The first may be as long as
                // 1, and bringing it down to 0.8 can take a larger change.
                Assert.True(Vector2.Distance(dir, bob.BobbleDirection) <= 0.1f + 1e-5f || dir.Length() > 0.8f);
            }
        }

        Assert.True(turnedBack > 0, "a fast drift should reach the edge");
        Assert.True(e.AnchoredPosition.Length() < 20f + (600f * Dt));
    }
}
