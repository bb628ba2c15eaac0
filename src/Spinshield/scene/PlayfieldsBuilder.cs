/*
 * Creates the root objects of the classic, story and puzzle modes and leaves them in the shared
 * SceneParts for later steps to read. Each method uses only what the SceneParts constructor
 * supplies, so none depends on another's result. The order in which they are called still matters,
 * because it sets the scene order of the playfields.
 */
using Spinshield.Classic;
using Spinshield.Story;

namespace Spinshield.SceneSetup;

/// <summary>
/// The playfields, hidden until a match starts: the classic match (its view, controller and
/// on-screen display), the story level and the puzzle board. The modes fill them in.
/// </summary>
public static class PlayfieldsBuilder
{
    public static void BuildClassic(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var scene = parts.scene;
        var palette = parts.ui.Palette;
        // These three objects must exist before ClassicSceneBuilder.Build, which takes them as
        // arguments.
        parts.classicGameView = scene.CreateObject("ClassicGameView");
        parts.classicGameController = scene.CreateObject("ClassicGameController");
        parts.classicGameUI = parts.ui.Group("ClassicGameUI");
        var field = ClassicSceneBuilder.Build(
            scene,
            parts.content.Classic,
            parts.content.Shape,
            parts.classicGameView,
            parts.classicGameController,
            parts.classicGameUI,
            new ClassicPalette(palette.Text, palette.MutedText, palette.Panel, palette.Primary, palette.PrimaryText));
        parts.classicPlayfield = field;
        parts.tutorial = field.shape.tutorial;
        // Three separate objects, so each is hidden by its own call.
        parts.classicGameView.Hide();
        parts.classicGameController.Hide();
        parts.classicGameUI.Hide();
    }

    public static void BuildStory(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The view object is created inline as an argument, and is then stored from the returned
        // field.
        var field = StoryPlayfieldBuilder.Build(parts.scene, parts.content.StoryMatch, parts.content.Shape, parts.ui, parts.scene.CreateObject("StoryGameView"));
        parts.storyPlayfield = field;
        parts.storyGameController = field.controller;
        parts.storyGameView = field.view;
    }

    public static void BuildPuzzle(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // Two bare objects: no component is attached here, only the hidden state is set.
        parts.puzzleGameView = parts.scene.CreateObject("PuzzleGameView");
        parts.puzzleGameController = parts.scene.CreateObject("PuzzleGameController");
        parts.puzzleGameView.Hide();
        parts.puzzleGameController.Hide();
    }
}
