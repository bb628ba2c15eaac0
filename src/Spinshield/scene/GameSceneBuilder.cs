using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.Story;

namespace Spinshield.SceneSetup;

/// <summary>
/// Builds the one scene, as a scene file would: every screen and playfield, hidden or shown as at
/// start, and every reference between components. The content is loaded once, here.
///
/// The order of the steps is the scene order: it decides which components start and update first
/// and which screens draw over which (later on top). Each screen has its own builder, called in
/// <see cref="BuildScreens"/>; a new screen goes there, and its builder leaves what it made in the
/// <see cref="SceneParts"/> for the menu controller's wiring at the end.
/// </summary>
public static class GameSceneBuilder
{
    /// <exception cref="ContentException">A content file is missing or holds a bad value.</exception>
    /// <exception cref="FormatException">A --fail value is not a step.</exception>
    public static Game Build(GameOptions options, EngineLog log, string? contentDirectory = null) =>
        Build(options, log, GameContent.Load(contentDirectory ?? GameContent.DefaultDirectory));

    /// <summary>Builds the scene from content already loaded (several runs in one process share its pictures and music).</summary>
    /// <exception cref="FormatException">A --fail value is not a step.</exception>
    public static Game Build(GameOptions options, EngineLog log, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(content);
        var adsFail = Platform.Ads.AdvertisingSettings.TakeFailure(options.Failures, out var serviceFailures);
        var faults = FaultPlan.Parse(serviceFailures);

        var scene = new Engine.Scene(options.Seed, log);
        var width = options.ScreenWidth > 0 ? options.ScreenWidth : 1080;
        var height = options.ScreenHeight > 0 ? options.ScreenHeight : 1920;
        scene.Input.ScreenWidth = width;
        scene.Input.ScreenHeight = height;
        scene.DisplayResolution = new System.Numerics.Vector2(width, height);

        var parts = new SceneParts(scene, content, new UiKit(scene, content.Menu.Palette), options)
        {
            // Made first, placed last: everything logs to the console and binds to the controller,
            // while their objects come late in the scene (over the screens, after the overlay).
            debugLogger = new DebugLogger { consoleEnabled = content.DebugConsoleWith(options.DebugConsole) },
            menuController = new MenuController
            {
                slideDuration = content.Menu.SlideDuration,
                buttonWidth = content.Menu.ButtonWidth,
            },
        };

        CoreBuilder.BuildCameraAndBackdrop(parts);
        CoreBuilder.BuildRecord(parts);
        CoreBuilder.BuildServices(parts, faults);
        CoreBuilder.BuildMusic(parts);
        BuildPlayfields(parts);
        BuildScreens(parts, adsFail);
        CoreBuilder.BuildDebugConsole(parts);
        parts.servicesOverlay = GameServicesOverlay.Create(scene, parts.servicesClient!, OverlayTexts(content));
        WireMenuController(parts);
        var game = new Game(parts);
        ClassicScreensBuilder.Finish(game);
        StoryPlayfieldBuilder.Finish(game);
        return game;
    }

    private static void BuildPlayfields(SceneParts parts)
    {
        PlayfieldsBuilder.BuildClassic(parts);
        PlayfieldsBuilder.BuildStory(parts);
        PlayfieldsBuilder.BuildPuzzle(parts);
    }

    /// <summary>The menu layer and the screens outside it, bottom to top.</summary>
    private static void BuildScreens(SceneParts parts, bool adsFail)
    {
        var emblem = IconPainter.Emblem(parts.content.Shape.colors[1..], parts.content.Menu.Palette.Backdrop);
        parts.menuView = parts.ui.Group("MenuView");
        MainMenuBuilder.Build(parts, emblem);
        ShopScreenBuilder.Build(parts);
        LevelSelectScreenBuilder.Build(parts);
        ClassicScreensBuilder.BuildAdvertising(parts, adsFail);
        ClassicScreensBuilder.BuildScoreScreen(parts);

        // Outside the menu layer: it slides out while the match already shows.
        ClassicScreensBuilder.BuildSideCountScreen(parts);
        LoadingScreenBuilder.Build(parts, emblem);
    }

    private static void WireMenuController(SceneParts parts)
    {
        var menu = parts.menuController!;
        menu.coinText = parts.coinText;
        menu.gameState = parts.gameState;
        menu.menuView = parts.menuView;
        menu.menuUI = parts.menuUI;
        menu.storyGameView = parts.storyGameView;
        menu.storySelectLevelUI = parts.storySelectLevelUI;
        menu.classicGameSelectTypeUI = parts.classicGameSelectTypeUI;
        menu.classicGameUI = parts.classicGameUI;
        menu.classicScoreUI = parts.classicScoreUI;
        menu.classicGameView = parts.classicGameView;
        menu.puzzleGameView = parts.puzzleGameView;
        menu.loadingUI = parts.loadingUI;
        menu.shopUI = parts.shopUI;
        menu.classicGameController = parts.classicGameController;
        menu.puzzleGameController = parts.puzzleGameController;
        menu.playServicesManager = parts.playServicesManager;
        menu.storyLevelManager = parts.storyLevelManager;
        menu.storyGameController = parts.storyGameController;
        menu.tutorial = parts.tutorial;
        menu.storyLocked = parts.storyLocked;
        menu.soundUI = parts.soundUI;
        parts.playServicesManager!.menuController = menu;

        // Last in the scene: it starts the sign-in once everything else has started, and the
        // services' overlay sees the back key before it does.
        parts.scene.CreateObject("MenuController").AddComponent(menu);
    }

    private static Dictionary<string, GameServicesItemText> OverlayTexts(GameContent content)
    {
        var texts = new Dictionary<string, GameServicesItemText>(StringComparer.Ordinal);
        foreach (var item in content.Services.Items)
        {
            texts[item.Id] = new GameServicesItemText(item.Title, item.Description);
        }

        return texts;
    }
}
