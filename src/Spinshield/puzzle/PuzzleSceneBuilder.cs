using Spinshield.Engine;
using Spinshield.SceneSetup;

namespace Spinshield.Puzzle;

/// <summary>What <see cref="PuzzleSceneBuilder.Build"/> made.</summary>
public sealed class PuzzlePlayfield : IPlayfield
{
    /// <summary>The puzzle board's playfield; hidden (no menu leads into it).</summary>
    public required SceneObject view;

    /// <summary>The puzzle controller's object; hidden.</summary>
    public required SceneObject puzzleGameController;
}

/// <summary>The puzzle board's playfield and controller, hidden; puzzle mode fills them in.</summary>
public static class PuzzleSceneBuilder
{
    public static PuzzlePlayfield Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var view = context.scene.CreateObject("PuzzleGameView");
        var controller = context.scene.CreateObject("PuzzleGameController");
        view.Hide();
        controller.Hide();
        return new PuzzlePlayfield { view = view, puzzleGameController = controller };
    }
}
