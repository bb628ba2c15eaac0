using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Platform.GameServices.Online;
using Spinshield.Presentation;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield.SceneSetup;

/// <summary>What <see cref="CoreBuilder.Build"/> made: the parts every mode and screen leans on.</summary>
public sealed class CoreParts
{
    public required Camera camera;

    /// <summary>Draws the selected background behind every playfield and screen.</summary>
    public required SceneObject backdrop;

    public required GameState gameState;
    public required UnlocksManager unlocksManager;
    public required StoryLevelManager storyLevelManager;
    public required PlayServicesManager playServicesManager;
    public required LocalGameServicesClient servicesClient;

    /// <summary>The online services over the local client, when the game plays with a server (--services or the setting); else null.</summary>
    public OnlineGameServicesClient? onlineServices;
    public required MusicSource gameMusic;

    /// <summary>Made before everything (the record and the bridge log to it); its console is placed over the screens.</summary>
    public required DebugLogger debugLogger;

    /// <summary>This computer's settings (settings.json), applied from the start.</summary>
    public required SettingsController settings;

    public required GameSounds sounds;
}

/// <summary>
/// The parts every screen leans on, first in the scene: the fitted game camera and the backdrop it
/// shows, the player record with its two managers, the game-services bridge over the local client,
/// and the game music.
/// </summary>
public static class CoreBuilder
{
    public static CoreParts Build(Engine.Scene scene, GameContent content, GameOptions options, DebugLogger debugLogger, FaultPlan faults)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(debugLogger);
        var (camera, backdrop) = BuildCameraAndBackdrop(scene, content);
        var (record, unlocks, levels) = BuildRecord(scene, content, debugLogger, backdrop);
        var (bridge, client, online) = BuildServices(scene, content, options, debugLogger, record, faults);
        var music = scene.CreateObject("GameMusic").AddComponent(new MusicSource { Clip = content.Music, Volume = 0.8f });
        var (settings, sounds) = BuildSettingsAndSounds(scene, content, options, music);
        return new CoreParts
        {
            camera = camera,
            backdrop = backdrop,
            gameState = record,
            unlocksManager = unlocks,
            storyLevelManager = levels,
            playServicesManager = bridge,
            servicesClient = client,
            onlineServices = online,
            gameMusic = music,
            debugLogger = debugLogger,
            settings = settings,
            sounds = sounds,
        };
    }

    /// <summary>
    /// The sound effects, and the settings read from settings.json beside the store (or in the
    /// configuration directory) and applied: the loudness of the music and the effects, fullscreen.
    /// Every button press is heard.
    /// </summary>
    private static (SettingsController Settings, GameSounds Sounds) BuildSettingsAndSounds(Engine.Scene scene, GameContent content, GameOptions options, MusicSource music)
    {
        var holder = scene.CreateObject("Settings");
        var sounds = holder.AddComponent<GameSounds>();
        sounds.Load(content.CatchSounds, content.Sounds.effects.catchEffect.voices, content.EffectSounds);
        scene.Canvas.ButtonClicked += _ => sounds.ButtonPress();
        var settings = holder.AddComponent(new SettingsController
        {
            store = new SettingsStore(SettingsStore.ResolvePath(options.DataDirectory), scene.Log)
            {
                Forbidden = StoreFileOf(options),
            },
            gameMusic = music,
            sounds = sounds,
            pausedMusicFactor = content.Desktop.pause.musicVolumeFactor,
            stickDeadZone = content.Desktop.controls.stickDeadZone,
        });
        settings.Load();
        return (settings, sounds);
    }

    /// <summary>Whether a file is one of the services store's (never to be written over by anything else).</summary>
    private static Func<Engine.Files.FileFacts, bool> StoreFileOf(GameOptions options)
    {
        var directory = PlayerDataDirectory.Resolve(options.DataDirectory);
        return facts => StorePaths.IsStoreFile(facts, directory);
    }

    /// <summary>The game's camera, fitted to the screen as every mode sees it; the scene's main camera.</summary>
    public static Camera BuildCamera(Engine.Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var menu = content.Menu;
        var cameraObject = scene.CreateObject("MainCamera");
        var camera = cameraObject.AddComponent(new Camera { Background = content.Palette.Backdrop });
        cameraObject.AddComponent(new CameraFixRatio { targetWidth = menu.camera.targetWidth, minHeight = menu.camera.minHeight, yTop = menu.camera.yTop });
        cameraObject.AddComponent<CameraInitializer>();
        scene.MainCamera = camera;
        return camera;
    }

    private static (Camera Camera, SceneObject Backdrop) BuildCameraAndBackdrop(Engine.Scene scene, GameContent content)
    {
        var camera = BuildCamera(scene, content);

        // The selected background is drawn here, behind every playfield and screen.
        var backdrop = scene.CreateObject("Backdrop");
        backdrop.AddComponent(new QuadRenderer { Depth = -1000, Size = new Vector2(10f, 17.78f) });
        backdrop.AddComponent<BackdropFitter>();
        return (camera, backdrop);
    }

    private static (GameState Record, UnlocksManager Unlocks, StoryLevelManager Levels) BuildRecord(Engine.Scene scene, GameContent content, DebugLogger debugLogger, SceneObject backdrop)
    {
        var holder = scene.CreateObject("GameState");
        var unlocks = holder.AddComponent(new UnlocksManager
        {
            backgrounds = content.CreateBackgrounds(),
            debugConsole = debugLogger,
            backgroundObject = backdrop,
        });
        var levels = holder.AddComponent(new StoryLevelManager { levels = content.CreateStoryLevels() });

        // Until a record names the background in use (and if one never does), the first background is drawn.
        if (unlocks.backgrounds.Length > 0 && backdrop.GetComponent<QuadRenderer>() is { } quad)
        {
            quad.Material = new Material(Color.White, unlocks.backgrounds[0].backgroundTexture, "Backdrop");
        }

        var record = holder.AddComponent(new GameState { unlocksManager = unlocks, storyLevelManager = levels });
        content.ConfigureGameState(record);
        return (record, unlocks, levels);
    }

    /// <summary>
    /// The bridge over the local client, which keeps its store in the player's data directory (or
    /// --data-dir); with a server (--services, or the "Online services" setting) the online client
    /// stands between them and sends what the local client keeps.
    /// </summary>
    private static (PlayServicesManager Bridge, LocalGameServicesClient Client, OnlineGameServicesClient? Online) BuildServices(Engine.Scene scene, GameContent content, GameOptions options, DebugLogger debugLogger, GameState record, FaultPlan faults)
    {
        var client = new LocalGameServicesClient(scene.Completions, options.DataDirectory, faults, scene.Log);

        // One game at a time on a store: a second would write its stale record over this one's.
        // The puzzle board alone never reads or writes the saved game, so it leaves the store free.
        if (!options.Puzzle)
        {
            client.HoldDataDirectory();
        }

        GameServiceIds.Use(content.Services);
        foreach (var item in content.Services.Items)
        {
            switch (item.Kind)
            {
                case ServiceItemKind.Achievement:
                case ServiceItemKind.IncrementalAchievement:
                    client.DefineAchievement(item.Id, item.TotalSteps);
                    break;
                case ServiceItemKind.Leaderboard:
                    client.DefineLeaderboard(item.Id);
                    break;
            }
        }

        var server = options.Puzzle ? null : OnlineServer(content, options, scene.Log);
        var online = server == null ? null : new OnlineGameServicesClient(client, scene.Completions, server, scene.Log);
        var bridge = scene.CreateObject("PlayServices").AddComponent(new PlayServicesManager
        {
            debugConsole = debugLogger,
            gameState = record,
            gameServicesClient = online != null ? online : client,
        });
        record.playServicesManager = bridge;
        return (bridge, client, online);
    }

    /// <summary>The server of --services, else the one of the settings when "Online services" is on, else none.</summary>
    private static Uri? OnlineServer(GameContent content, GameOptions options, EngineLog log)
    {
        if (options.ServicesUrl != null)
        {
            return options.ServicesUrl;
        }

        // A look of its own: the settings controller reads the file again and reports any trouble with it once.
        using var quiet = new EngineLog(echo: false);
        var settings = new SettingsStore(SettingsStore.ResolvePath(options.DataDirectory), quiet).Load();
        if (!settings.OnlineServices)
        {
            return null;
        }

        var address = settings.ServicesAddress ?? content.Services.server;
        if (Uri.TryCreate(address, UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps))
        {
            return server;
        }

        log.Write($"online services: \"{address}\" is not an http:// or https:// address; the game plays on the local store alone");
        return null;
    }
}
