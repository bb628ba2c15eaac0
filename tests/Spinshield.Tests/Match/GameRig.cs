using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Match;

/// <summary>
/// The whole game, headless, with its services store in a temporary directory: signed in and on
/// the main menu when made. Buttons are clicked by their labels as a player would press them.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float Dt = 1f / 60f;

    // Loaded once: the backgrounds and the music are made once and shared by every game here.
    private static readonly Lazy<Spinshield.Data.GameContent> SharedContent = new(() => Spinshield.Data.GameContent.Load(Spinshield.Data.GameContent.DefaultDirectory));

    private readonly string directory = Directory.CreateTempSubdirectory("spinshield-match-").FullName;

    public GameRig(int seed = 1, bool newPlayer = false, params string[] failures)
    {
        Log = new EngineLog(echo: false);
        Game = GameSceneBuilder.Build(
            new GameOptions { Headless = true, Seed = seed, DataDirectory = directory, Failures = failures },
            Log,
            SharedContent.Value);
        Recorder = new RecordingServicesClient(Game.PlayServicesManager.gameServicesClient!);
        Game.PlayServicesManager.gameServicesClient = Recorder;
        Assert.True(StepUntil(() => Menu.MenuState == MenuController.StateMainMenu), "the game should reach the main menu");
        if (!newPlayer)
        {
            Game.GameState.tutorialCompleted = 1;
        }
    }

    public EngineLog Log { get; }

    public Game Game { get; }

    public RecordingServicesClient Recorder { get; }

    public Engine.Scene Scene => Game.Scene;

    public MenuController Menu => Game.MenuController;

    public ClassicPlayfield Field => Game.Parts.classicPlayfield!;

    public ClassicGameInitializer Match => Field.initializer;

    public Platform.Ads.LocalAdvertisingService Ads => Game.Parts.adService!;

    public LocalGameServicesClient Services => Game.ServicesClient;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
        }
    }

    public bool StepUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Step();
        }

        return done();
    }

    /// <summary>
    /// Presses the button with this label in one frame and releases it in the next, as a finger
    /// does (the game's own scripted click).
    /// </summary>
    public void Click(string label)
    {
        Assert.True(Game.Click(label), $"no shown, interactable button \"{label}\" that the pointer reaches");
        Step();
        Step();
    }

    public bool CanClick(string label) => Scene.Canvas.FindButton(label) != null;

    public void Back()
    {
        Scene.Input.Queue(InputEventKind.KeyBack);
        Step();
    }

    /// <summary>From the main menu into a running match on that many sides.</summary>
    public void StartMatch(int sides)
    {
        Click("Classic");
        Click(Game.Parts.content.Classic.screens.sideCounts[sides - 2]);
        Assert.Equal(MenuController.StateClassicRunning, Menu.MenuState);

        // The side-count screen slides away over the match.
        Assert.True(StepUntil(() => !Menu.classicGameSelectTypeUI!.ActiveSelf, 60));
    }

    /// <summary>Waits until the advertising service has a video ready for the screens.</summary>
    public void WaitForAd() => Assert.True(StepUntil(() => Ads.State == Platform.Ads.AdServiceState.Ready && Game.Parts.adsManager!.classicScoreUI!.adReady, 600));

    /// <summary>Plays the video shown to the end.</summary>
    public void WatchVideo() => Assert.True(StepUntil(() => Ads.State != Platform.Ads.AdServiceState.Showing, 900));

    public int LogCount(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The real local client, with every scoring call noted in order.</summary>
internal sealed class RecordingServicesClient : IGameServicesClient
{
    private readonly IGameServicesClient inner;

    public RecordingServicesClient(IGameServicesClient inner) => this.inner = inner;

    /// <summary>"unlock ID", "increment ID N", "score BOARD N", "event ID N".</summary>
    public List<string> Calls { get; } = new();

    public List<byte[]> Commits { get; } = new();

    public void Initialize(GameServicesConfiguration configuration) => inner.Initialize(configuration);

    public void Activate() => inner.Activate();

    public void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted) => inner.SignIn(interactivity, onCompleted);

    public void OpenSavedGame(string name, SavedGameDataSource source, SavedGameConflictPolicy conflictPolicy, Action<RequestStatus, SavedGameHandle?> onOpened) =>
        inner.OpenSavedGame(name, source, conflictPolicy, onOpened);

    public void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead) => inner.ReadSavedGameData(game, onRead);

    public void CommitSavedGameUpdate(SavedGameHandle? game, SavedGameMetadataChange change, byte[] data, Action<RequestStatus, SavedGameHandle?> onWritten)
    {
        Commits.Add(data);
        inner.CommitSavedGameUpdate(game, change, data, onWritten);
    }

    public void IncrementEvent(string eventId, uint steps)
    {
        Calls.Add($"event {eventId} {steps}");
        inner.IncrementEvent(eventId, steps);
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        Calls.Add($"increment {achievementId} {steps}");
        inner.IncrementAchievement(achievementId, steps);
    }

    public void ReportAchievementProgress(string achievementId, double progress)
    {
        Calls.Add(progress >= 100.0 ? $"unlock {achievementId}" : $"progress {achievementId} {progress}");
        inner.ReportAchievementProgress(achievementId, progress);
    }

    public void ReportLeaderboardScore(long score, string leaderboardId)
    {
        Calls.Add($"score {leaderboardId} {score}");
        inner.ReportLeaderboardScore(score, leaderboardId);
    }

    public void ShowLeaderboards() => inner.ShowLeaderboards();

    public void ShowAchievements() => inner.ShowAchievements();
}
