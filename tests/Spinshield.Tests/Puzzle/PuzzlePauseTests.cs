/*
 * Takes one run of the free puzzle board through pausing, resuming, losing focus and the Quit
 * question. Each part starts from the state the one before left behind, so the order of the steps
 * matters. The question is opened three times and closed by Stay, by the back key and by Yes, and
 * only Yes may ask the game to quit.
 */
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Puzzle;

/// <summary>The free board pauses as a match does; its overlay's Quit asks before it leaves the game.</summary>
public sealed class PuzzlePauseTests
{
    /// <summary>
    /// Comparing the raw JSON text makes a change in any dumped puzzle value count as movement.
    /// </summary>
    private static string Board(GameHarness rig) => rig.Dump().GetProperty("puzzle").GetRawText();

    [Fact]
    public void A_paused_board_stands_still_and_Quit_asks_before_leaving_the_game()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Puzzle = true, Seed = 4 });
        rig.Step(90);
        rig.Press(Key.Pause);
        var held = Board(rig);
        var time = rig.Scene.Clock.Time;
        rig.Step(300);
        Assert.Equal(held, Board(rig));
        Assert.Equal(time, rig.Scene.Clock.Time);
        Assert.True(rig.Game.Desktop.pauseOverlay.ActiveSelf);

        rig.Press(Key.Pause, frames: 30);
        Assert.NotEqual(held, Board(rig));

        rig.LoseFocus();
        Assert.True(rig.Scene.Paused);
        var texts = rig.Content.Puzzle.campaign;
        Assert.False(rig.CanClick(rig.Content.Desktop.pause.menu), "the free board has no menu to go to: the overlay says Quit");

        // Quit asks; Stay (or the back key) goes back to the board, still standing.
        rig.Click(texts.pauseQuit);
        var question = rig.PuzzleField.campaign.question;
        Assert.True(question.IsOpen);
        Assert.True(rig.Scene.Paused);
        // The question takes the overlay's place, but the scene must stay paused beneath it.
        Assert.False(rig.Game.Desktop.pauseOverlay.ActiveSelf);
        Assert.Contains(texts.quitTitle, rig.LabelTexts(question.dialog!));
        rig.Step(60);
        Assert.False(rig.Scene.QuitRequested);
        rig.Click(texts.stayText);
        Assert.False(question.IsOpen);
        Assert.False(rig.Scene.Paused);

        rig.Press(Key.Pause);
        rig.Click(texts.pauseQuit);
        rig.Back();
        Assert.False(question.IsOpen);
        Assert.False(rig.Scene.QuitRequested);

        rig.Press(Key.Pause);
        rig.Click(texts.pauseQuit);
        rig.Click(texts.quitYes);
        Assert.True(rig.Scene.QuitRequested);
        // Exactly one line shows that the two withdrawn questions logged no leaving.
        Assert.Equal(1, rig.LogCount("Puzzle left by the back key"));
    }
}
