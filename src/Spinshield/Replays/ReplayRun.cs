using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Replays;

/// <summary>
/// A recorded run played again in a game of its own: a fresh scene over a throwaway services store
/// (so nothing of the player's record, coins, saves, achievements or boards is touched), brought to
/// the main menu, then started as the run was (its random generator, clock, screen, camera and mode settings)
/// and fed the recorded events frame by frame through the same input path as live play. Step it
/// one frame at a time (a window draws each), or <see cref="RunToEnd"/> headless as fast as it goes.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    /// <summary>Frames a fresh game gets to reach its main menu before the replay gives up.</summary>
    public const int MenuTimeoutFrames = 600;

    /// <summary>Frames past the recorded end a re-played run may go on before it counts as not ending.</summary>
    public const int OverrunFrames = 2;

    private const float FrameTime = 1f / 60f;

    private readonly string dataDirectory;
    private readonly EngineLog log;
    private readonly bool ownsLog;
    private int next;
    private int frame;
    private bool disposed;

    private ReplayRun(ReplayFile replay, Game game, string dataDirectory, EngineLog log, bool ownsLog)
    {
        Replay = replay;
        Game = game;
        this.dataDirectory = dataDirectory;
        this.log = log;
        this.ownsLog = ownsLog;
    }

    public ReplayFile Replay { get; }

    /// <summary>The game the run is played in (its scene is what a window draws).</summary>
    public Game Game { get; }

    /// <summary>Frames of the run played so far (0 before its first).</summary>
    public int Frame => frame;

    /// <summary>The recorded length of the run in frames.</summary>
    public int TotalFrames => Replay.Result.Frames;

    /// <summary>The re-played run ended (or went past its recorded end without ending).</summary>
    public bool Finished => Ended != null || frame > TotalFrames + OverrunFrames;

    /// <summary>The re-played result once <see cref="Finished"/>; null while running or when it never ended.</summary>
    public RunResult? Result => Ended?.Result;

    /// <summary>The re-played end state (its dump fields) once finished.</summary>
    public string? FinalState => Game.Recorder.Finished != null ? Game.Recorder.FinishedState : Ended != null ? Game.Recorder.FailureState : null;

    /// <summary>
    /// The re-played run once it has ended: as the game ends a run, or, for a run recorded up to its
    /// level's failure, once the re-played level fails at or past that frame.
    /// </summary>
    private ReplayFile? Ended => Game.Recorder.Finished
        ?? (Replay.Result.Outcome == RunOutcome.Lost && Game.Recorder.Failure is { } failed && failed.Result.Frames >= TotalFrames ? failed : null);

    /// <summary>The content the replay was recorded with is this game's.</summary>
    public bool ContentMatches { get; private init; }

    /// <summary>Finished, on this game's content, with exactly the recorded result.</summary>
    public bool Matches => ContentMatches && Result is { } r && r == Replay.Result;

    /// <summary>
    /// Builds the game for the replay and brings it to the moment the run starts; the first
    /// <see cref="StepFrame"/> then plays the run's first frame.
    /// </summary>
    /// <param name="content">The game's content, loaded once (its pictures and music are shared).</param>
    /// <param name="log">The engine log of the replayed game; a silent one when null.</param>
    /// <exception cref="InvalidOperationException">The fresh game did not reach its main menu.</exception>
    public static ReplayRun Start(ReplayFile replay, GameContent content, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(content);
        var ownsLog = log == null;
        log ??= new EngineLog(echo: false);
        var directory = Path.Combine(Path.GetTempPath(), "spinshield-replay-" + Guid.NewGuid().ToString("N"));
        Game? game = null;
        try
        {
            Directory.CreateDirectory(directory);
            game = GameSceneBuilder.Build(
                new GameOptions
                {
                    Headless = true,
                    Seed = (int)replay.Random.S0,
                    DataDirectory = directory,
                    ScreenWidth = replay.ScreenWidth,
                    ScreenHeight = replay.ScreenHeight,
                },
                log,
                content);
            game.Recorder.store = null;
            game.Core.gameMusic.Mute();
            var run = new ReplayRun(replay, game, directory, log, ownsLog)
            {
                ContentMatches = replay.Content == ContentFingerprint.Of(content),
            };
            run.ToMainMenu();
            game.Scene.Completions.Post(run.BeginRun);
            return run;
        }
        catch
        {
            game?.Dispose();
            Remove(directory);
            if (ownsLog)
            {
                log.Dispose();
            }

            throw;
        }
    }

    /// <summary>Plays one frame of the run: its recorded events, then the frame's step.</summary>
    public void StepFrame()
    {
        if (Finished)
        {
            return;
        }

        frame++;
        var scene = Game.Scene;
        var events = Replay.Events;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case RunEventKind.PointerDown:
                    scene.Input.Queue(InputEventKind.PointerDown, e.X, e.Y);
                    break;
                case RunEventKind.PointerMove:
                    scene.Input.Queue(InputEventKind.PointerMove, e.X, e.Y);
                    break;
                case RunEventKind.PointerUp:
                    scene.Input.Queue(InputEventKind.PointerUp);
                    break;
                case RunEventKind.Key:
                    scene.Input.Queue((InputEventKind)(int)e.X);
                    break;
                case RunEventKind.FocusLost:
                    scene.Input.Queue(InputEventKind.FocusLost);
                    break;
                case RunEventKind.FocusGained:
                    scene.Input.Queue(InputEventKind.FocusGained);
                    break;
                case RunEventKind.Screen:
                    SetScreen((int)e.X, (int)e.Y);
                    break;
                case RunEventKind.Actions:
                    scene.Input.Queue(InputEvent.Did((uint)e.X, (ControlDevice)(int)e.Y));
                    break;
            }
        }

        scene.Step(FrameTime);
    }

    /// <summary>Plays the rest of the run headless, as fast as it goes.</summary>
    public void RunToEnd()
    {
        while (!Finished)
        {
            StepFrame();
        }
    }

    /// <summary>Plays a replay again headless and tells whether it came to its recorded result.</summary>
    public static ReplayVerdict Check(ReplayFile replay, GameContent content, EngineLog? log = null)
    {
        using var run = Start(replay, content, log);
        run.RunToEnd();
        return new ReplayVerdict(replay.Result, run.Result, run.ContentMatches, run.Matches, run.FinalState);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Game.Dispose();
        Remove(dataDirectory);
        if (ownsLog)
        {
            log.Dispose();
        }
    }

    private void ToMainMenu()
    {
        var scene = Game.Scene;
        for (var i = 0; i < MenuTimeoutFrames && Game.MenuController.MenuState != MenuController.StateMainMenu; i++)
        {
            scene.Step(FrameTime);
        }

        if (Game.MenuController.MenuState != MenuController.StateMainMenu)
        {
            throw new InvalidOperationException("The game for the replay did not reach its main menu.");
        }
    }

    /// <summary>Runs at the start of the run's first frame, as the menu's start did in the recorded game.</summary>
    private void BeginRun()
    {
        var replay = Replay;
        var scene = Game.Scene;
        var menu = Game.MenuController;
        var record = Game.GameState;
        scene.Clock.SetTime(replay.Clock);
        SetScreen(replay.ScreenWidth, replay.ScreenHeight);
        if (scene.MainCamera is { } camera)
        {
            camera.Size = replay.CameraSize;
            var p = camera.SceneObject.LocalPosition;
            camera.SceneObject.LocalPosition = new Vector3(p.X, replay.CameraY, p.Z);
        }

        Game.Recorder.Plan(new RunPlan(replay.Mode, replay.Day, State: replay.Random));

        // As the side-count screen or the level selection had it when the run began: the main menu is not up.
        Game.MainMenu.screen.Hide();
        if (replay.Mode == ReplayFile.ModeStory)
        {
            menu.StartStory(replay.Chapter);
            return;
        }

        record.tutorialCompleted = replay.Tutorial ? 0 : 1;
        record.nukeUpgradeLevel = replay.NukeLevel;
        menu.UpdateGameStateRepresentation();
        Game.Classic.initializer.lastSpawn = replay.LastSpawn;
        menu.SetWhiteBonus(replay.WhiteBonus);
        menu.StartClassic(replay.Sides, replay.TimeHandicap, replay.ScoreHandicap, replay.BonusHandicap);
    }

    private void SetScreen(int width, int height)
    {
        var scene = Game.Scene;
        scene.Input.ScreenWidth = width;
        scene.Input.ScreenHeight = height;
        scene.DisplayResolution = new Vector2(width, height);
    }

    /// <summary>
    /// Removes the throwaway store. Its connection is not pooled (the services store never is), so
    /// no pool is cleared here: a server playing runs beside its own database keeps its pools.
    /// </summary>
    private static void Remove(string directory)
    {
        try
        {
            if (Directory.Exists(directory))
            {
                Directory.Delete(directory, recursive: true);
            }
        }
        catch (IOException)
        {
            // Left for the system's cleaning of its temporary folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>What playing a replay again came to.</summary>
/// <param name="Recorded">The result the replay says its run came to.</param>
/// <param name="Simulated">The result the re-played run came to; null when it did not end.</param>
/// <param name="ContentMatches">The replay was recorded on this game's rule-bearing content.</param>
/// <param name="Matches">Same content and exactly the recorded result.</param>
/// <param name="FinalState">The re-played run's end state (its dump fields).</param>
public sealed record ReplayVerdict(RunResult Recorded, RunResult? Simulated, bool ContentMatches, bool Matches, string? FinalState)
{
    /// <summary>The words a player sees for a replay that does not reproduce.</summary>
    public const string MismatchText = "This replay does not match this version of the game";
}
