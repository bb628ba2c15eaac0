using Spinshield.Story;

namespace Spinshield.SceneSetup;

/// <summary>The story level selection inside the menu layer, hidden until it is opened. Its strip of tabs is the selection's own.</summary>
public static class LevelSelectScreenBuilder
{
    public static void Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var menu = parts.content.Menu;
        var controller = parts.menuController!;
        var screen = ui.Screen("StorySelectLevelUI", parts.menuView);
        ui.Heading(screen, menu.Text("screens", "storyTitle"));
        screen.AddComponent<StorySelectLevelUI>();
        ui.BackButton(screen, menu.Text("screens", "back"), controller.ExitStorySelect);
        screen.Hide();
        parts.storySelectLevelUI = screen;
    }
}
