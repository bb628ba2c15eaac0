using Spinshield.Engine;
using Spinshield.Puzzle;

namespace Spinshield.Flow;

/// <summary>
/// Puzzle launching and results: the main menu's Puzzle opens the board selection, a card's Play
/// starts its board over the selection and the menu, and leaving a board comes back to the
/// selection. Puzzle boards pay no coins and touch no save text: their progress is kept beside it.
/// </summary>
public sealed partial class MenuController
{
    /// <summary>The board selection; a board itself runs as <see cref="StatePlayRunning"/>, its playfield answering for it.</summary>
    public const int StatePuzzleSelect = 9;

    /// <summary>The board selection screen and its component; set by the puzzle playfield once the scene stands.</summary>
    public SceneObject? puzzleSelectUI;

    private PuzzleSelectUI? puzzleSelect;
    private PuzzlePlayfield? puzzle;

    public void WirePuzzle(SceneObject selectScreen, PuzzleSelectUI select, PuzzlePlayfield playfield)
    {
        puzzleSelectUI = selectScreen ?? throw new ArgumentNullException(nameof(selectScreen));
        puzzleSelect = select ?? throw new ArgumentNullException(nameof(select));
        puzzle = playfield ?? throw new ArgumentNullException(nameof(playfield));
    }

    public void OpenPuzzleSelect()
    {
        menuUI.Hide();
        puzzleSelectUI?.Show();
        puzzleSelect?.Open();
        menuState = StatePuzzleSelect;
    }

    public void ExitPuzzleSelect()
    {
        puzzleSelectUI?.Hide();
        menuUI.Show();
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    /// <summary>Starts the board at <paramref name="board"/> in the content's order.</summary>
    public void StartPuzzle(int board)
    {
        var field = puzzle ?? throw new InvalidOperationException("MenuController.StartPuzzle before the puzzle playfield was wired.");
        puzzleSelectUI?.Hide();
        StartPlay(field.view);
        field.ui.Show();
        field.campaign.campaign.StartBoard(board);
    }

    /// <summary>A board was left (its end, or Back): the board selection again, brought up to date.</summary>
    public void EndPuzzle()
    {
        if (puzzle != null)
        {
            puzzle.campaign.campaign.TakeDown();
            puzzle.ui.Hide();
            puzzle.initializer.RestoreView();
        }

        EndPlay();
        menuUI.Hide();
        puzzleSelectUI?.Show();
        puzzleSelect?.Open();
        menuState = StatePuzzleSelect;
    }
}
