using Spinshield.Engine;

namespace Spinshield.Puzzle;

/// <summary>The back key (Escape) on the puzzle board leaves the game: the mode has no menu to go back to.</summary>
public sealed class PuzzleExit : Component
{
    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Log.Write("Puzzle left by the back key");
            Scene.Quit();
        }
    }
}
