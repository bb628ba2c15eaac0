using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield.SceneSetup;

/// <summary>
/// Everything the screen builders make and need from each other, filled in as the scene is built.
/// Each builder takes what it needs from here and leaves what it made for the ones after it; the
/// composition root wires the menu controller from it at the end.
/// </summary>
public sealed class SceneParts
{
    public SceneParts(Engine.Scene scene, GameContent content, UiKit ui, GameOptions options)
    {
        this.scene = scene;
        this.content = content;
        this.ui = ui;
        this.options = options;
    }

    public readonly Engine.Scene scene;
    public readonly GameContent content;
    public readonly UiKit ui;
    public readonly GameOptions options;

    // ---- the core: camera, backdrop, record, services, music, debug console ----
    public Camera? camera;
    public SceneObject? backdrop;
    public GameState? gameState;
    public UnlocksManager? unlocksManager;
    public StoryLevelManager? storyLevelManager;
    public PlayServicesManager? playServicesManager;
    public LocalGameServicesClient? servicesClient;
    public MusicSource? gameMusic;
    public DebugLogger? debugLogger;

    // ---- playfields ----
    public SceneObject? classicGameView;
    public SceneObject? classicGameController;
    public SceneObject? classicGameUI;
    public ClassicPlayfield? classicPlayfield;
    public SceneObject? storyGameView;
    public Story.StoryGameController? storyGameController;
    public Story.StoryPlayfield? storyPlayfield;
    public Shape.Tutorial? tutorial;
    public SceneObject? puzzleGameView;
    public SceneObject? puzzleGameController;

    // ---- the menu layer ----
    public MenuController? menuController;
    public SceneObject? menuView;
    public SceneObject? menuUI;
    public Engine.UI.Label? coinText;
    public SceneObject? storyLocked;
    public SoundUI? soundUI;
    public SceneObject? shopUI;
    public SceneObject? storySelectLevelUI;
    public SceneObject? classicGameSelectTypeUI;
    public SceneObject? classicScoreUI;
    public AdsManager? adsManager;
    public Platform.Ads.LocalAdvertisingService? adService;
    public SceneObject? loadingUI;
    public LoadingScreen? loadingScreen;
    public GameServicesOverlay? servicesOverlay;
}
