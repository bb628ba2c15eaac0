using Spinshield.Engine;
using Spinshield.SceneSetup;

namespace Spinshield.Story;

/// <summary>What <see cref="StorySceneBuilder.Build"/> made.</summary>
public sealed class StoryPlayfield : IPlayfield
{
    /// <summary>The story playfield; hidden until a level starts.</summary>
    public required SceneObject view;

    public required StoryGameController storyGameController;
}

/// <summary>The story level's playfield, hidden until a level starts; story mode fills it in.</summary>
public static class StorySceneBuilder
{
    public static StoryPlayfield Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var view = context.scene.CreateObject("StoryGameView");
        var controller = context.scene.CreateObject("StoryGameController", view).AddComponent<StoryGameController>();
        view.Hide();
        return new StoryPlayfield { view = view, storyGameController = controller };
    }
}
