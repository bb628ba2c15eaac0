/*
 * Plays the whole game on the puzzle board and compares the puzzle part of its dump before, during
 * and after a pause, then leaves through the Menu button.
 */
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Puzzle;

/// <summary>The puzzle board pauses as a match does, and its Menu leaves the game as the back key does there.</summary>
public sealed class PuzzlePauseTests
{
    /// <summary>
    /// Raw JSON text is compared, so a change in any dumped value shows.
    /// </summary>
    private static string Board(GameHarness rig) => rig.Dump().GetProperty("puzzle").GetRawText();

    [Fact]
    public void A_paused_board_stands_still_and_Menu_leaves_the_game()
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

        // Losing focus pauses without the key, so Menu is clicked on a board paused that way.
        rig.LoseFocus();
        Assert.True(rig.Scene.Paused);
        rig.Click(rig.Content.Desktop.pause.menu);
        Assert.True(rig.Scene.QuitRequested);
        Assert.Equal(1, rig.LogCount("Puzzle left by the back key"));
    }
}
