using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield.SceneSetup;

/// <summary>
/// The parts every screen leans on: the fitted game camera and the backdrop it shows, the player
/// record with its two managers, the game-services bridge over the local client, the game music,
/// and the debug console.
/// </summary>
public static class CoreBuilder
{
    public static void BuildCameraAndBackdrop(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var scene = parts.scene;
        var menu = parts.content.Menu;
        var cameraObject = scene.CreateObject("MainCamera");
        var camera = cameraObject.AddComponent(new Camera { Background = menu.Palette.Backdrop });
        cameraObject.AddComponent(new CameraFixRatio { targetWidth = menu.CameraTargetWidth, minHeight = menu.CameraMinHeight, yTop = menu.CameraYTop });
        cameraObject.AddComponent<CameraInitializer>();
        scene.MainCamera = camera;
        parts.camera = camera;

        // The selected background is drawn here, behind every playfield and screen.
        var backdrop = scene.CreateObject("Backdrop");
        backdrop.AddComponent(new QuadRenderer { Depth = -1000, Size = new Vector2(10f, 17.78f) });
        backdrop.AddComponent<BackdropFitter>();
        parts.backdrop = backdrop;
    }

    public static void BuildRecord(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var scene = parts.scene;
        var content = parts.content;
        var holder = scene.CreateObject("GameState");
        var unlocks = holder.AddComponent(new UnlocksManager
        {
            backgrounds = content.CreateBackgrounds(),
            debugConsole = parts.debugLogger,
            backgroundObject = parts.backdrop,
        });
        var levels = holder.AddComponent(new StoryLevelManager { levels = content.CreateStoryLevels() });
        var record = holder.AddComponent(new GameState { unlocksManager = unlocks, storyLevelManager = levels });
        content.ConfigureGameState(record);
        parts.gameState = record;
        parts.unlocksManager = unlocks;
        parts.storyLevelManager = levels;
    }

    /// <summary>The bridge over the local client, which keeps its store in the player's data directory (or --data-dir).</summary>
    public static void BuildServices(SceneParts parts, FaultPlan faults)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var scene = parts.scene;
        var client = new LocalGameServicesClient(scene.Completions, parts.options.DataDirectory, faults, scene.Log);

        // One game at a time on a store: a second would write its stale record over this one's.
        client.HoldDataDirectory();
        foreach (var item in parts.content.Services.Items)
        {
            switch (item.Kind)
            {
                case Data.ServiceItemKind.Achievement:
                case Data.ServiceItemKind.IncrementalAchievement:
                    client.DefineAchievement(item.Id, item.TotalSteps);
                    break;
                case Data.ServiceItemKind.Leaderboard:
                    client.DefineLeaderboard(item.Id);
                    break;
            }
        }

        var bridge = scene.CreateObject("PlayServices").AddComponent(new PlayServicesManager
        {
            debugConsole = parts.debugLogger,
            gameState = parts.gameState,
            gameServicesClient = client,
        });
        parts.gameState!.playServicesManager = bridge;
        parts.servicesClient = client;
        parts.playServicesManager = bridge;
    }

    public static void BuildMusic(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.gameMusic = parts.scene.CreateObject("GameMusic").AddComponent(new MusicSource { Clip = parts.content.Music, Volume = 0.8f });
    }

    /// <summary>
    /// The debug console: a panel of small text at the bottom of the window, shown only when enabled.
    /// Its logger is made first (the record and the bridge log to it) and placed here, over the screens.
    /// </summary>
    public static void BuildDebugConsole(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var logger = parts.debugLogger ?? throw new InvalidOperationException("The debug logger is made before the console is placed.");
        var ui = parts.ui;
        var console = parts.scene.CreateObject("DebugConsole");
        ui.Place(console, new Vector2(0f, 20f), new Vector2(1040f, 560f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        console.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.6f), CornerRadius = 20f, RaycastTarget = false });
        var textObject = parts.scene.CreateObject("DebugText", console);
        textObject.AddComponent<UIElement>().Stretch(20f);
        var label = textObject.AddComponent(new Label
        {
            FontSize = 26f,
            Color = new Color(0.7f, 1f, 0.75f),
            Alignment = TextAlign.Left,
            VerticalAlignment = VerticalAlign.Bottom,
            Wrap = true,
        });
        logger.debugText = label;
        console.AddComponent(logger);
        console.SetActive(logger.consoleEnabled);
    }
}
