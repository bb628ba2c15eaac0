using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.Puzzle;
using Spinshield.Shop;
using Spinshield.Story;

namespace Spinshield.SceneSetup;

/// <summary>
/// Builds the one scene, as a scene file would: every screen and playfield, hidden or shown as at
/// start, and every reference between components. The content is loaded once, here.
///
/// The order of the steps is the scene order: it decides which components start and update first
/// and which screens draw over which (later on top). Each mode and screen has its own builder in
/// its folder and returns a small typed result; the menu controller is wired from those results in
/// one place, <see cref="WireMenuController"/>.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// The modes' playfields, in scene order, after the core and before the screens. A mode's folder
    /// holds its components, its content and the builder of its playfield; this list is where the
    /// mode registers that builder, one line each.
    /// </summary>
    public static readonly IReadOnlyList<PlayfieldBuilder> Playfields =
    [
        ClassicSceneBuilder.Build,
        StorySceneBuilder.Build,
        PuzzleSceneBuilder.Build,
    ];

    /// <exception cref="ContentException">A content file is missing or holds a bad value.</exception>
    /// <exception cref="FormatException">A --fail value is not a step.</exception>
    public static Game Build(GameOptions options, EngineLog log, string? contentDirectory = null) =>
        Build(options, log, GameContent.Load(contentDirectory ?? GameContent.DefaultDirectory));

    /// <summary>Builds the scene from content already loaded (several runs in one process share its pictures and music).</summary>
    /// <exception cref="FormatException">A --fail value is not a step.</exception>
    /// <exception cref="InvalidOperationException">A reference the menu controller needs is missing (names it).</exception>
    public static Game Build(GameOptions options, EngineLog log, GameContent content) => Build(options, log, content, Playfields);

    /// <summary>Builds the scene with these playfields, in this order (the registered ones, or a test's own list).</summary>
    /// <exception cref="FormatException">A --fail value is not a step.</exception>
    /// <exception cref="InvalidOperationException">A reference a component needs is missing (names it).</exception>
    /// <exception cref="WiringException">A component's needed reference is not set (names the component and the member).</exception>
    public static Game Build(GameOptions options, EngineLog log, GameContent content, IReadOnlyList<PlayfieldBuilder> playfieldBuilders)
    {
        ArgumentNullException.ThrowIfNull(playfieldBuilders);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(content);

        // The services store is first opened a few frames in; its engine gets ready meanwhile.
        _ = Task.Run(ServicesDatabase.WarmUp);
        var adsFail = Platform.Ads.AdvertisingSettings.TakeFailure(options.Failures, out var serviceFailures);
        var faults = FaultPlan.Parse(serviceFailures);

        var scene = new Engine.Scene(options.Seed, log);
        var width = options.ScreenWidth > 0 ? options.ScreenWidth : 1080;
        var height = options.ScreenHeight > 0 ? options.ScreenHeight : 1920;
        scene.Input.ScreenWidth = width;
        scene.Input.ScreenHeight = height;
        scene.DisplayResolution = new System.Numerics.Vector2(width, height);

        // First in the scene: it takes each frame's events before any component can end a run on them.
        var recorder = scene.CreateObject("RunRecorder").AddComponent<Replays.RunRecorder>();

        // Made first, placed last: everything logs to the console and binds to the controller,
        // while their objects come late in the scene (over the screens, after the overlay).
        var debugLogger = new DebugLogger { consoleEnabled = content.DebugConsoleWith(options.DebugConsole) };
        var menu = new MenuController
        {
            slideDuration = content.Menu.menuController.slideDuration,
            buttonWidth = content.Menu.menuController.buttonWidth,
        };

        var playfields = new PlayfieldSet();
        var context = new SceneContext
        {
            scene = scene,
            content = content,
            ui = new UiKit(scene, content.Palette),
            options = options,
            menuController = menu,
            core = CoreBuilder.Build(scene, content, options, debugLogger, faults),
            playfields = playfields,
        };

        foreach (var build in playfieldBuilders)
        {
            playfields.Add(build(context));
        }

        // The menu layer and the screens outside it, bottom to top.
        var emblem = IconPainter.Emblem(content.Shape.colors[1..], context.palette.Backdrop);
        var menuView = context.ui.Group("MenuView");
        var mainMenu = MainMenuBuilder.Build(context, menuView, emblem);
        var shop = ShopScreenBuilder.Build(context, menuView);
        var levelSelect = LevelSelectScreenBuilder.Build(context, menuView);
        var advertising = ClassicScreensBuilder.BuildAdvertising(context, adsFail);

        // The score screen in the menu layer; the side-count screen outside it, as it slides out while the match already shows.
        var classicScreens = ClassicScreensBuilder.Build(context, menuView, advertising);
        var loading = LoadingScreenBuilder.Build(context, emblem);

        DebugConsoleBuilder.Build(context);
        var overlay = GameServicesOverlay.Create(scene, context.core.servicesClient, OverlayTexts(content));
        overlay.Online = context.core.onlineServices;
        var saveNotice = SaveNoticeBuilder.Build(context, context.core.playServicesManager);
        var desktop = DesktopBuilder.Build(context, saveNotice.saveNotice);
        mainMenu.settingsButton.OnClick = desktop.settingsScreen.Open;

        var game = new Game
        {
            Scene = scene,
            Content = content,
            Core = context.core,
            MenuController = menu,
            MainMenu = mainMenu,
            Shop = shop,
            LevelSelect = levelSelect,
            ClassicScreens = classicScreens,
            Advertising = advertising,
            Loading = loading,
            ServicesOverlay = overlay,
            SaveNotice = saveNotice,
            Desktop = desktop,
            Playfields = playfields.All,
        };
        // Before the menu controller in the scene: the replay viewer takes the back key first.
        var replayKeys = scene.CreateObject("ReplayViewer");
        WireMenuController(game, menuView, playfields);
        WireRecorder(game, recorder);
        foreach (var playfield in playfields.All)
        {
            playfield.Finish(game);
        }

        // Last, so the replay viewer is drawn over everything and sees the back key before the menu.
        game.Replays = Replays.ReplayScreensBuilder.Build(game, menuView, replayKeys);

        // A counted daily run's score also goes to that day's board online (a practice run's does not).
        if (game.Core.onlineServices is { } online)
        {
            var daily = game.Replays.daily;
            online.DailyBoardFor = score => daily.Attempt is { Practice: false } attempt
                && game.Recorder.Finished is { Mode: Replays.ReplayFile.ModeDaily } run && run.Day == attempt.Day && run.Result.Score == score
                ? attempt.Day
                : null;
        }

        // The online copy with the player's progress, taken over a new player's record, reaches the running game.
        if (game.Core.onlineServices is { } services)
        {
            var manager = game.PlayServicesManager;
            services.ServerCopyTaken = manager.TakeStoredRecord;
        }

        // Every component names what it needs; one left unset stops the start-up here, by name.
        RequiredReferences.Check(scene);
        return game;
    }

    /// <summary>
    /// The one place the menu controller's references are set, each from what a builder made; then
    /// the controller takes its place, last in the scene: it starts the sign-in once everything else
    /// has started, and the services' overlay sees the back key before it does.
    /// </summary>
    private static void WireMenuController(Game game, SceneObject menuView, PlayfieldSet playfields)
    {
        var menu = game.MenuController;
        var core = game.Core;
        var classic = game.Playfield<ClassicPlayfield>();
        var story = game.Playfield<StoryPlayfield>();
        var puzzle = game.Playfield<PuzzlePlayfield>();
        menu.Wire(new MenuReferences
        {
            coinText = game.MainMenu.coinText,
            gameState = core.gameState,
            menuView = menuView,
            menuUI = game.MainMenu.screen,
            storyGameView = story.view,
            storySelectLevelUI = game.LevelSelect.screen,
            classicGameSelectTypeUI = game.ClassicScreens.classicGameSelectTypeUI,
            classicGameUI = classic.ui,
            classicScoreUI = game.ClassicScreens.classicScoreUI,
            classicGameView = classic.view,
            puzzleGameView = puzzle.view,
            loadingUI = game.Loading.screen,
            shopUI = game.Shop.screen,
            classicGameController = classic.controllerObject,
            puzzleGameController = puzzle.puzzleGameController,
            playServicesManager = core.playServicesManager,
            adsManager = game.Advertising.adsManager,
            storyLevelManager = core.storyLevelManager,
            storyGameController = story.storyGameController,
            tutorial = classic.shape.tutorial,
            storyLocked = game.MainMenu.storyLocked,
            soundUI = game.MainMenu.soundUI,
            saveNotice = game.SaveNotice.saveNotice,
            playfields = playfields,
        });
        core.playServicesManager.menuController = menu;

        // The back key reaches the running playfield first, whichever mode it is; the menu's own screens after.
        game.Scene.CreateObject("PlayfieldBackKey").AddComponent(new PlayfieldBackKey { playfields = playfields, saveNotice = game.SaveNotice.saveNotice });
        game.Scene.CreateObject("MenuController").AddComponent(menu);
    }

    /// <summary>The recorder reads the match it records and the dumps, and keeps runs in the services store.</summary>
    private static void WireRecorder(Game game, Replays.RunRecorder recorder)
    {
        recorder.dump = game.Dump;
        recorder.gameState = game.Core.gameState;
        recorder.classicMatch = game.Classic.initializer;
        recorder.store = game.Core.servicesClient;
        recorder.contentFingerprint = Replays.ContentFingerprint.Of(game.Content);
        game.MenuController.runRecorder = recorder;
        game.Recorder = recorder;

        // A score goes to the online board with the run that made it, which the server plays again.
        if (game.Core.onlineServices is { } online)
        {
            online.ReplayFor = (_, score) => recorder.Finished is { IsClassic: true } run && run.Result.Score == score
                ? System.Text.Encoding.UTF8.GetBytes(run.Write())
                : null;
        }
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
