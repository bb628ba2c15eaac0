using Spinshield.Classic;

namespace Spinshield.SceneSetup;

/// <summary>
/// The classic mode's two menu screens: the side-count choice (outside the menu layer, since it
/// slides out while the match already shows) and the score screen (inside the menu layer, shown
/// with it). Their controls are the classic launch's own.
/// </summary>
public static class ClassicScreensBuilder
{
    public static void BuildSideCountScreen(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var menu = parts.content.Menu;
        var controller = parts.menuController!;
        var screen = ui.Screen("ClassicGameSelectTypeUI");
        ui.Heading(screen, menu.Text("screens", "classicTitle"));
        screen.AddComponent<ClassicTypeSelectUI>();
        ui.BackButton(screen, menu.Text("screens", "back"), controller.ExitClassicTypeChoiceMenu);
        screen.Hide();
        parts.classicGameSelectTypeUI = screen;
    }

    public static void BuildScoreScreen(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var screen = ui.Screen("ClassicScoreUI", parts.menuView);
        ui.Heading(screen, parts.content.Menu.Text("screens", "scoreTitle"));
        screen.Hide();
        parts.classicScoreUI = screen;
    }
}
