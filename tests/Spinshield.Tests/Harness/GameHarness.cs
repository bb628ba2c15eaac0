using System.Text;
using System.Text.Json;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.Ads;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Tests.Harness;

/// <summary>
/// The whole game, built by the real scene builder over the real local services store in a data
/// directory of its own, stepped headless frame by frame and driven as a player drives it: buttons
/// clicked by their labels, keys, pointer taps and drags. It can be stopped and started again on the
/// same store, as a player quits and comes back.
///
/// Everything the tests reach inside the game goes through here, so a change in how the scene is
/// assembled is met in this one file.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    /// <summary>The headless host's fixed frame time.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>Frames a start may take to reach the main menu before the test fails.</summary>
    public const int MenuTimeoutFrames = 600;

    private readonly TempDirectory? ownDirectory;
    private readonly GameContent content;
    private Game? game;
    private EngineLog? log;
    private RecordingServicesClient? recorder;

    public GameHarness(GameHarnessOptions? options = null)
    {
        Options = options ?? new GameHarnessOptions();
        if (Options.DataDirectory == null)
        {
            ownDirectory = new TempDirectory();
        }

        DataDirectory = Options.DataDirectory ?? ownDirectory!.Path;
        try
        {
            content = Options.ContentDirectory == null ? TestContent.Shipped : GameContent.Load(Options.ContentDirectory);
            if (Options.SaveText != null)
            {
                ServicesStore.Import(DataDirectory, Options.SaveText, Options.ContentDirectory);
            }

            if (Options.RawSaveText != null)
            {
                ServicesStore.Seed(DataDirectory, Options.RawSaveText);
            }

            Start();
        }
        catch
        {
            // A start that fails its test still closes the store and removes its directory.
            Dispose();
            throw;
        }
    }

    public GameHarnessOptions Options { get; }

    public string DataDirectory { get; }

    /// <summary>The game's log: a new one at each start, kept after a stop.</summary>
    public EngineLog Log => log!;

    public bool Running => game != null;

    public Game Game => game ?? throw new InvalidOperationException("The game is stopped; Start it again first.");

    public Engine.Scene Scene => Game.Scene;

    // ---- starting and stopping ----

    /// <summary>Builds a new game on the data directory and runs its start (see <see cref="GameHarnessOptions.StartFrames"/>).</summary>
    public void Start()
    {
        if (game != null)
        {
            throw new InvalidOperationException("The game is already running.");
        }

        log?.Dispose();
        log = new EngineLog(echo: false);

        var options = new GameOptions
        {
            Headless = true,
            Seed = Options.Seed,
            DataDirectory = DataDirectory,
            Failures = Options.Failures,
            ScreenWidth = Options.ScreenWidth,
            ScreenHeight = Options.ScreenHeight,
            DebugConsole = Options.DebugConsole,
            Puzzle = Options.Puzzle,
        };
        game = GameSceneBuilder.Build(options, log, content, Options.Playfields);
        recorder = null;
        if (Options.RecordServices)
        {
            recorder = new RecordingServicesClient(game.PlayServicesManager.gameServicesClient!);
            game.PlayServicesManager.gameServicesClient = recorder;
        }

        if (Options.StartFrames is int frames)
        {
            Step(frames);
        }
        else if (Options.Puzzle)
        {
            Step(1);
        }
        else
        {
            Assert.True(RunUntil(() => MenuState == MenuController.StateMainMenu, MenuTimeoutFrames), "the game should reach the main menu");
        }

        if (Options.TutorialCompleted)
        {
            State.tutorialCompleted = 1;
        }
    }

    /// <summary>Quits the game; its store stays, to be looked at or seeded before the next <see cref="Start"/>.</summary>
    public void Stop()
    {
        game?.Dispose();
        game = null;
        recorder = null;
    }

    /// <summary>Quits and starts a new game on the same store.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    public void Dispose()
    {
        Stop();
        log?.Dispose();
        ownDirectory?.Dispose();
    }

    // ---- frames ----

    /// <summary>Runs frames of the fixed frame time; none once the game has asked to quit, as a host stops there.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Scene.QuitRequested; i++)
        {
            Scene.Step(Dt);
        }
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; whether it holds in the end.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 1200)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < maxFrames && !done() && !Scene.QuitRequested; i++)
        {
            Scene.Step(Dt);
        }

        return done();
    }

    // ---- input ----

    /// <summary>
    /// Presses the shown, interactable button with this label and releases it in the next frame,
    /// as a finger does (the game's own scripted click), then runs <see cref="GameHarnessOptions.ClickFrames"/>
    /// frames or those given. False when no such button is there or something covers it; the
    /// frames run all the same, as time goes on for a player whose finger missed.
    /// </summary>
    public bool TryClick(string label, int? frames = null)
    {
        var clicked = Game.Click(label);
        Step(frames ?? Options.ClickFrames);
        return clicked;
    }

    /// <summary>Clicks as <see cref="TryClick"/> does, failing the test at once when there is no button to click.</summary>
    public void Click(string label, int? frames = null)
    {
        Assert.True(Game.Click(label), $"no shown, interactable button \"{label}\" that the pointer reaches");
        Step(frames ?? Options.ClickFrames);
    }

    /// <summary>Whether a shown, interactable button has this label.</summary>
    public bool CanClick(string label) => Scene.Canvas.FindButton(label) != null;

    /// <summary>Presses a key, then runs <see cref="GameHarnessOptions.KeyFrames"/> frames or those given.</summary>
    public void Press(Key key, int? frames = null)
    {
        Scene.Input.Queue(key switch
        {
            Key.Back => InputEventKind.KeyBack,
            Key.Left => InputEventKind.KeyLeft,
            Key.Right => InputEventKind.KeyRight,
            Key.Up => InputEventKind.KeyUp,
            Key.Down => InputEventKind.KeyDown,
            Key.Enter => InputEventKind.KeyConfirm,
            Key.Tab => InputEventKind.KeyNext,
            Key.ShiftTab => InputEventKind.KeyPrevious,
            Key.Pause => InputEventKind.KeyPause,
            Key.Action => InputEventKind.KeyAction,
            Key.F3 => InputEventKind.KeyF3,
            _ => InputEventKind.KeyF11,
        });
        Step(frames ?? Options.KeyFrames);
    }

    /// <summary>The window loses its focus (or is minimised), as the desktop host reports it, then the key frames.</summary>
    public void LoseFocus(int? frames = null)
    {
        Scene.Input.Queue(InputEventKind.FocusLost);
        Step(frames ?? Options.KeyFrames);
    }

    /// <summary>The back key (Escape).</summary>
    public void Back(int? frames = null) => Press(Key.Back, frames);

    /// <summary>Puts the primary pointer down at screen pixels (origin bottom-left) in the coming frame.</summary>
    public void PointerDown(float x, float y) => Scene.Input.Queue(InputEventKind.PointerDown, x, y);

    public void PointerMove(float x, float y) => Scene.Input.Queue(InputEventKind.PointerMove, x, y);

    public void PointerUp(float x = 0f, float y = 0f) => Scene.Input.Queue(InputEventKind.PointerUp, x, y);

    /// <summary>A press and release at screen pixels in one frame, then <see cref="GameHarnessOptions.ClickFrames"/> frames or those given.</summary>
    public void Tap(float x, float y, int? frames = null)
    {
        PointerDown(x, y);
        PointerUp(x, y);
        Step(frames ?? Options.ClickFrames);
    }

    /// <summary>A tap on the middle of a UI object.</summary>
    public void Tap(SceneObject target, int? frames = null)
    {
        var at = ScreenCentre(target);
        Tap(at.X, at.Y, frames);
    }

    /// <summary>
    /// Drags the pointer from the middle of a UI object by a distance in screen pixels: the press,
    /// a frame, <paramref name="steps"/> moves a frame each, the release and <paramref name="framesAfter"/> frames.
    /// </summary>
    public void Drag(SceneObject from, float dx, float dy, int steps = 10, int framesAfter = 2)
    {
        var at = ScreenCentre(from);
        PointerDown(at.X, at.Y);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(at.X + (dx * i / steps), at.Y + (dy * i / steps));
            Step();
        }

        PointerUp(at.X + dx, at.Y + dy);
        Step(framesAfter);
    }

    /// <summary>The middle of a UI object in screen pixels.</summary>
    public System.Numerics.Vector2 ScreenCentre(SceneObject target) => Scene.Canvas.GetScreenRect(target).Center;

    // ---- what the game shows and says ----

    /// <summary>The state dump an input script's <c>dump</c> writes.</summary>
    public JsonElement Dump() => JsonDocument.Parse(Game.Dump()).RootElement;

    public MenuController Menu => Game.MenuController;

    public int MenuState => Menu.MenuState;

    public GameState State => Game.GameState;

    /// <summary>The player record as its save text now, saved or not.</summary>
    public string RecordText => Encoding.UTF8.GetString(State.Serialize());

    /// <summary>The on-screen debug console's text (its lines arrive only while it is on).</summary>
    public string ConsoleText => Game.Core.debugLogger.debugText!.Text;

    public string[] ConsoleLines => ConsoleText.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public LoadingScreen LoadingScreen => Game.LoadingScreen;

    public string LoadingText => LoadingScreen.text!.Text;

    public bool LoadingButtonsShown => LoadingScreen.buttons!.ActiveSelf;

    /// <summary>The texts of the shown labels on an object and under it, in scene order.</summary>
    public List<string> LabelTexts(SceneObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        return labels.Select(l => l.Text).ToList();
    }

    /// <summary>Lines of the log that contain the text.</summary>
    public int LogCount(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    // ---- the store ----

    /// <summary>The saved game's text as it stands in the store; null when there is none yet.</summary>
    public string? StoredSaveText => ServicesStore.StoredText(DataDirectory);

    /// <summary>The saved game as the program's own <c>save export</c> writes it out.</summary>
    public string ExportedSaveText() => ServicesStore.Export(DataDirectory, Options.ContentDirectory);

    /// <summary>How many versions of the saved game the store keeps.</summary>
    public int SaveVersions => ServicesStore.Versions(DataDirectory);

    public long EventCount(string id) => ServicesStore.EventCount(DataDirectory, id);

    /// <summary>Commits a text as the saved game's next version, as it is.</summary>
    public void SeedSave(string saveText) => ServicesStore.Seed(DataDirectory, saveText);

    /// <summary>The calls the bridge made to its client since the start (with <see cref="GameHarnessOptions.RecordServices"/>).</summary>
    public RecordingServicesClient Recorder => recorder ?? throw new InvalidOperationException("Set RecordServices in the options to record the bridge's calls.");

    // ---- the game's parts ----

    public GameContent Content => Game.Content;

    public PlayServicesManager Bridge => Game.PlayServicesManager;

    public LocalGameServicesClient Services => Game.ServicesClient;

    public GameServicesOverlay ServicesOverlay => Game.ServicesOverlay;

    public LocalAdvertisingService Ads => Game.Advertising.adService;

    public AdsManager AdsManager => Game.Advertising.adsManager;

    public UnlocksManager Unlocks => Game.Core.unlocksManager;

    public MusicSource Music => Game.Core.gameMusic;

    public SoundUI SoundUI => Game.MainMenu.soundUI;

    public SceneObject Backdrop => Game.Core.backdrop;

    public SceneObject LoadingUI => Game.Loading.screen;

    public SceneObject MenuView => Game.MenuController.menuView;

    public SceneObject MenuUI => Game.MainMenu.screen;

    public SceneObject StoryLocked => Game.MainMenu.storyLocked;

    /// <summary>The main menu's coin count.</summary>
    public Label CoinText => Game.MainMenu.coinText;

    public ShopUI Shop => Game.Shop.shopUI;

    public StorySelectLevelUI LevelSelect => Game.LevelSelect.storySelectLevelUI;

    /// <summary>The screen where a classic match's number of sides is chosen.</summary>
    public SceneObject SideCountScreen => Game.ClassicScreens.classicGameSelectTypeUI;

    public ClassicPlayfield ClassicField => Game.Classic;

    /// <summary>The classic match controller.</summary>
    public ClassicGameInitializer Classic => ClassicField.initializer;

    public SceneObject StoryView => Game.Playfield<StoryPlayfield>().view;

    /// <summary>The story match controller.</summary>
    public StoryGameController Story => Game.Playfield<StoryPlayfield>().storyGameController;

    public SceneObject PuzzleView => Game.Playfield<PuzzlePlayfield>().view;

    public SceneObject PuzzleController => Game.Playfield<PuzzlePlayfield>().puzzleGameController;

    /// <summary>What the puzzle playfield's builder made (its controller, board builder, sides, bouncers, caption).</summary>
    public PuzzlePlayfield PuzzleField => Game.Playfield<PuzzlePlayfield>();

    // ---- classic ----

    /// <summary>From the main menu into a running classic match on that many sides, once the side-count screen has slid away.</summary>
    public void StartClassic(int sides)
    {
        Click("Classic");
        Click(Content.Classic.screens.sideCounts[sides - 2]);
        Assert.Equal(MenuController.StateClassicRunning, MenuState);
        Assert.True(RunUntil(() => !Menu.classicGameSelectTypeUI!.ActiveSelf, 60));
    }

    /// <summary>Waits until the advertising service has a video ready for the screens.</summary>
    public void WaitForAd() => Assert.True(RunUntil(() => Ads.State == AdServiceState.Ready && AdsManager.classicScoreUI!.adReady, 600));

    /// <summary>Plays the video shown to its end.</summary>
    public void WatchVideo() => Assert.True(RunUntil(() => Ads.State != AdServiceState.Showing, 900));
}
