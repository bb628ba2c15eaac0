using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>A match left during the tutorial takes its hints with it.</summary>
public sealed class TutorialHintsTests
{
    [Fact]
    public void Hints_are_gone_after_leaving_a_match_mid_tutorial_and_stay_gone_in_later_matches()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer);
        rig.StartClassic(3);
        var shape = rig.ClassicField.shape;
        var tutorial = shape.tutorial;

        // A tap on the right half: the tutorial's second step, "tap the left side", is up.
        rig.Tap(900f, 500f, frames: 20);
        Assert.Equal(1, shape.controller.tutorialState);
        Assert.True(tutorial.tapRight!.ActiveInHierarchy);

        rig.Back();
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        Assert.False(shape.tutorialObject.ActiveSelf);
        Assert.False(tutorial.tapLeft!.ActiveSelf || tutorial.tapRight.ActiveSelf || tutorial.swipe!.ActiveSelf);

        // The next match runs no tutorial; the steps it left half-way may still be met there, unseen.
        rig.Click(rig.Content.Classic.screens.replay);
        Assert.Equal(MenuController.StateClassicRunning, rig.MenuState);
        rig.Tap(180f, 500f, frames: 20);
        Assert.Equal(2, shape.controller.tutorialState);
        Assert.False(shape.tutorialObject.ActiveInHierarchy);
        Assert.False(tutorial.swipe.ActiveInHierarchy);
        Assert.Equal(1, rig.State.tutorialCompleted);
    }
}
