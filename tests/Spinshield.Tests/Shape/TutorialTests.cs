/*
 * Walks the tutorial through its three steps and checks that the controller, the hint objects and
 * the start of the match stay in agreement. Gestures go in through ShapeRig, the controller
 * decides whether one fits the current step, and the tutorial component moves to the next hint.
 * The controller counts 0, 1, 2 and then goes to -1 when no tutorial is running, while the
 * component's own state goes on to 3. TipOver and Tap also check the turn itself, so a gesture
 * that was misread fails there first.
 */
using Spinshield.Engine;

namespace Spinshield.Tests.Shape;

public sealed class TutorialTests
{
    private static ShapeRig StartedTutorial()
    {
        var rig = new ShapeRig();
        rig.Preview.StartTutorial();
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Step 3 stands for finished: the overlay is hidden and the game controller object becomes
    /// active, which it must not be during the earlier steps.
    /// </summary>
    private static void AssertStep(ShapeRig rig, int step)
    {
        var parts = rig.Preview.Parts;
        var tutorial = parts.tutorial;
        Assert.Equal(step == 3 ? -1 : step, rig.Controller.tutorialState);
        Assert.Equal(step, tutorial.state);
        Assert.Equal(step < 3, parts.tutorialObject.ActiveSelf);
        // The tapLeft hint belongs to step 0, which ends with a tap on the right half; tapRight
        // belongs to step 1, which ends with one on the left.
        Assert.Equal(step == 0, tutorial.tapLeft!.ActiveSelf);
        Assert.Equal(step == 1, tutorial.tapRight!.ActiveSelf);
        Assert.Equal(step == 2, tutorial.swipe!.ActiveSelf);
        Assert.Equal(step == 3, rig.Preview.GameController.ActiveSelf);
    }

    private static void TipOver(ShapeRig rig)
    {
        var before = rig.Rest;
        // Two degrees a frame is 120 a second, too slow for a flick, and 60 degrees is past half a
        // step, so this turns by tipping over. The drag turns the shape relative to its rest
        // angle, so it can start at 0 whatever that angle is.
        rig.Drag(0f, 60f, frames: 30, holdFrames: 2);
        rig.Up();
        rig.Step();
        rig.Settle();
        Assert.Equal(before + 90f, rig.Rest);
    }

    private static void Tap(ShapeRig rig, bool leftHalf)
    {
        var before = rig.Rest;
        // 90 degrees counter-clockwise from straight up is the left of the centre, and a tap there
        // adds 90 to the rest angle.
        rig.Tap(rig.At(leftHalf ? 90f : -90f));
        rig.Settle();
        Assert.Equal(before + (leftHalf ? 90f : -90f), rig.Rest);
    }

    [Fact]
    public void Steps_advance_only_on_their_own_gesture_and_the_last_starts_the_match()
    {
        var rig = StartedTutorial();
        AssertStep(rig, 0);

        // Step 0 wants a tap on the right half; a left tap or a swipe turns the shape but waits.
        Tap(rig, leftHalf: true);
        TipOver(rig);
        AssertStep(rig, 0);
        Tap(rig, leftHalf: false);
        AssertStep(rig, 1);

        Tap(rig, leftHalf: false);
        TipOver(rig);
        AssertStep(rig, 1);
        Tap(rig, leftHalf: true);
        AssertStep(rig, 2);

        // Taps and bounce-backs do not finish it; a turn does.
        Tap(rig, leftHalf: true);
        Tap(rig, leftHalf: false);
        // Twenty degrees, slowly and for longer than the tap time, is neither tap nor turn, so the
        // shape bounces back.
        rig.Drag(0f, 20f, frames: 30, holdFrames: 2);
        rig.Up();
        rig.Settle();
        AssertStep(rig, 2);

        // A value the clock cannot give, so the check after the turn proves that the start time
        // was written by it.
        rig.Preview.Classic.gameStartTime = -1f;
        TipOver(rig);
        AssertStep(rig, 3);
        // The match counts from the frame of the release, when settling began, not from when the
        // shape came to rest.
        Assert.Equal(rig.Controller.bounceBackStartTime, rig.Preview.Classic.gameStartTime);

        // Done: further turns make no tutorial calls.
        TipOver(rig);
        Tap(rig, leftHalf: false);
        Assert.Equal(3, rig.Preview.Parts.tutorial.state);
        Assert.Equal(-1, rig.Controller.tutorialState);
    }

    [Fact]
    public void The_arrow_keys_walk_the_tutorial_from_a_script()
    {
        var rig = StartedTutorial();
        var a = rig.At(0f);
        var b = rig.At(30f);
        var c = rig.At(60f);
        // The left key at frame 1 is the wrong gesture for step 0, so the first dump still shows
        // 0. Later dumps share a frame with their input and already show its effect. The last
        // gesture moves 30 degrees a frame, or 1800 a second, which makes it a flick and finishes
        // the tutorial.
        var dumps = rig.RunScript($"""
            1 key left
            2 dump
            30 key right
            30 dump
            60 key left
            60 dump
            90 down {a.X} {a.Y}
            91 move {b.X} {b.Y}
            92 move {c.X} {c.Y}
            93 up
            93 dump
            """);
        Assert.Equal(4, dumps.Length);
        Assert.Contains("\"tutorialState\":0", dumps[0], StringComparison.Ordinal);
        Assert.Contains("\"tutorialState\":1", dumps[1], StringComparison.Ordinal);
        Assert.Contains("\"tutorialState\":2", dumps[2], StringComparison.Ordinal);
        Assert.Contains("\"tutorialState\":-1", dumps[3], StringComparison.Ordinal);
        Assert.Contains("\"matchActive\":true", dumps[3], StringComparison.Ordinal);
        AssertStep(rig, 3);
    }

    [Fact]
    public void Without_a_tutorial_no_tutorial_call_is_made()
    {
        var rig = new ShapeRig();
        // A mark outside the range of steps: a call that advanced the tutorial would change it.
        rig.Preview.Parts.tutorial.state = 7;
        Tap(rig, leftHalf: false);
        Tap(rig, leftHalf: true);
        TipOver(rig);
        Assert.Equal(7, rig.Preview.Parts.tutorial.state);
        Assert.Equal(-1, rig.Controller.tutorialState);
    }

    [Fact]
    public void A_step_kept_from_an_earlier_match_carries_on_in_the_next()
    {
        var rig = StartedTutorial();
        Tap(rig, leftHalf: false);
        rig.Controller.Lost();
        // Initialize starts the next match with a three-sided shape but leaves the tutorial step
        // at 1.
        rig.Controller.Initialize(3);
        Assert.Equal(1, rig.Controller.tutorialState);
        // Taps through the rig directly, because the Tap helper here expects a turn of 90 and this
        // shape turns by 120.
        rig.Tap(rig.At(90f));
        Assert.Equal(2, rig.Controller.tutorialState);
    }

    [Fact]
    public void Advance_past_the_end_changes_nothing_shown()
    {
        var scene = new Engine.Scene(log: new EngineLog(echo: false));
        var overlay = scene.CreateObject("Tutorial");
        var hints = new[] { scene.CreateObject("a", overlay), scene.CreateObject("b", overlay), scene.CreateObject("c", overlay) };
        // The hints start hidden, so the check after Init proves that Init itself shows the first
        // one.
        foreach (var h in hints)
        {
            h.Hide();
        }

        var tutorial = overlay.AddComponent(new Spinshield.Shape.Tutorial { tapLeft = hints[0], tapRight = hints[1], swipe = hints[2] });
        tutorial.Init();
        Assert.True(overlay.ActiveSelf && hints[0].ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            tutorial.Advance();
        }

        Assert.False(overlay.ActiveSelf);
        tutorial.Advance();
        // The counter still goes up, from 3 to 4, but the overlay and the hints stay hidden.
        Assert.Equal(4, tutorial.state);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
        Assert.False(overlay.ActiveSelf);
    }
}
