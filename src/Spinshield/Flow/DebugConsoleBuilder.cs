using System.Numerics;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>
/// The debug console: a panel of small text at the bottom of the window, shown only when enabled.
/// Its logger is made first (the record and the bridge log to it) and placed here, over the screens.
/// </summary>
public static class DebugConsoleBuilder
{
    public static void Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var logger = context.core.debugLogger;
        var ui = context.ui;
        var console = context.scene.CreateObject("DebugConsole");
        ui.Place(console, new Vector2(0f, 20f), new Vector2(1040f, 560f), UiKit.Bottom, UiKit.Bottom);
        console.AddComponent(new Image { Color = ui.Palette.ConsolePanel, CornerRadius = 20f, RaycastTarget = false });
        var textObject = context.scene.CreateObject("DebugText", console);
        textObject.AddComponent<UIElement>().Stretch(20f);
        var label = textObject.AddComponent(new Label
        {
            FontSize = 26f,
            Color = ui.Palette.ConsoleText,
            Alignment = TextAlign.Left,
            VerticalAlignment = VerticalAlign.Bottom,
            Wrap = true,
        });
        logger.debugText = label;
        console.AddComponent(logger);
        console.SetActive(logger.consoleEnabled);
    }
}
