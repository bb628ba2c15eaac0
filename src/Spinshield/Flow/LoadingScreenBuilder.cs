using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>What <see cref="LoadingScreenBuilder.Build"/> made.</summary>
public sealed class LoadingScreenParts
{
    /// <summary>The loading screen's object (shown at start); carries <see cref="loadingScreen"/>.</summary>
    public required SceneObject screen;

    public required LoadingScreen loadingScreen;
}

/// <summary>
/// The loading screen, over everything until the record is ready: the title, the spinning emblem,
/// the message ("Connecting" or the error) and, on an error, the retry and quit controls.
/// </summary>
public static class LoadingScreenBuilder
{
    public static LoadingScreenParts Build(SceneContext context, Texture emblem)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ui = context.ui;
        var menu = context.content.Menu;
        var controller = context.menuController;
        var palette = ui.Palette;

        var screen = ui.Screen("LoadingUI");
        ui.Text("Title", screen, menu.loading.title, new Vector2(0f, 560f), new Vector2(1000f, 170f), UiKit.TitleSize, bold: true);

        var spinner = ui.Picture("LoadingShape", screen, emblem, new Vector2(0f, 120f), new Vector2(340f, 340f));
        spinner.SceneObject.AddComponent(new LoadingIco { speed = menu.emblemSpeed * 2f });

        var text = ui.Text("LoadingText", screen, string.Empty, new Vector2(0f, -210f), new Vector2(960f, 110f), UiKit.HeadingSize * 0.75f, palette.MutedText);

        var buttons = ui.Group("LoadingButtons", screen);
        ui.Button("RetryButton", buttons, menu.loading.retry, controller.GameStateRetrieve, new Vector2(0f, -420f), new Vector2(560f, UiKit.ButtonHeight), primary: true);
        ui.Button("QuitButton", buttons, menu.loading.quit, controller.Quit, new Vector2(0f, -610f), new Vector2(560f, UiKit.ButtonHeight));

        var loading = screen.AddComponent(new LoadingScreen { loadingShape = spinner.SceneObject, buttons = buttons, text = text });
        loading.SetDefault();
        return new LoadingScreenParts { screen = screen, loadingScreen = loading };
    }
}
