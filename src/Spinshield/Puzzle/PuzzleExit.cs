using Spinshield.Engine;

namespace Spinshield.Puzzle;

/// <summary>Leaving the puzzle board leaves the game: the mode has no menu to go back to.</summary>
public sealed class PuzzleExit : Component
{
    /// <summary>Leaves the game; the back key and the pause overlay's Menu reach it through the board's playfield.</summary>
    public void Leave()
    {
        Log.Write("Puzzle left by the back key");
        Scene.Quit();
    }
}
