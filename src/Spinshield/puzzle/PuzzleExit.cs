using Spinshield.Engine;

namespace Spinshield.Puzzle;

/// <summary>The back key (Escape) on the puzzle board leaves the game: the mode has no menu to go back to.</summary>
public sealed class PuzzleExit : Component
{
    /// <summary>Leaves the game, as the back key does here (the pause overlay's Menu calls it too).</summary>
    public void Leave()
    {
        Log.Write("Puzzle left by the back key");
        Scene.Quit();
    }

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Leave();
        }
    }
}
