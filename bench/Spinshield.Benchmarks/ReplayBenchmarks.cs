using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.SceneSetup;
using Spinshield.Shape;

namespace Spinshield.Benchmarks;

/// <summary>
/// What recording costs a classic frame at 200 balls in flight: the same match with the recorder
/// on and taken off, a pointer move handed in every frame (a player dragging), so every frame has
/// an event to keep. Time and bytes a frame; the recording's share is the difference.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmark
{
    private ClassicMatchRun run = null!;
    private RunRecorder? recorder;
    private float x;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new ClassicMatchRun(200, scoring: false, record: Recording);
        recorder = Recording ? run.Game.Recorder : null;
        run.Warm(600);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame()
    {
        x = x > 900f ? 100f : x + 3f;
        run.Scene.Input.Queue(InputEventKind.PointerMove, x, 300f);
        run.Frame();

        // A run as long as the largest replay file: a new match would start the list afresh.
        if (recorder != null && recorder.EventCount >= RunRecorder.InitialCapacity - 2)
        {
            var m = run.Match;
            recorder.BeginClassic(4, 0f, m.score, m.bonus, whiteBonus: false);
        }
    }
}

/// <summary>
/// A five-minute classic match on three sides, played by a steering player through the arrow keys
/// and ended by the back key at five minutes (or lost before), then: <see cref="Check"/>, the
/// replay played again headless in a fresh game and compared; and <see cref="Play"/>, the same run
/// played headless in a fresh game from the same start, its events handed in as live input, the
/// recorder off. The ratio of the two is what checking costs over playing.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class ReplayCheckBenchmark
{
    public const int FiveMinutes = 60 * 60 * 5;

    private GameContent content = null!;
    private ReplayFile replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = GameContent.Load(GameContent.DefaultDirectory);
        replay = Record(content);
        Console.WriteLine($"// the run: {replay.Result.Describe()}, {replay.Events.Count} events, {replay.Write().Length / 1024} KiB");
        if (!ReplayRun.Check(replay, content).Matches)
        {
            throw new InvalidOperationException("the recorded run does not play again to its result");
        }
    }

    [Benchmark(Baseline = true)]
    public int Play()
    {
        // The live path: the same start and events, stepped headless, nothing kept or compared.
        using var run = ReplayRun.Start(replay, content);
        run.Game.MenuController.runRecorder = null;
        var frames = 0;
        while (frames < replay.Result.Frames)
        {
            run.StepFrame();
            frames++;
        }

        return frames;
    }

    [Benchmark]
    public bool Check() => ReplayRun.Check(replay, content).Matches;

    /// <summary>Plays the five minutes in a fresh headless game and returns its recording.</summary>
    public static ReplayFile Record(GameContent content)
    {
        var directory = Directory.CreateTempSubdirectory("spinshield-bench-").FullName;
        try
        {
            using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 21, DataDirectory = directory }, new EngineLog(echo: false), content);
            var scene = game.Scene;
            for (var i = 0; i < 600 && game.MenuController.MenuState != MenuController.StateMainMenu; i++)
            {
                scene.Step(ClassicMatchRun.Dt);
            }

            game.GameState.tutorialCompleted = 1;
            game.MenuController.StartClassic(3);
            var bot = new SteeringPlayer(scene, game.Classic.shape.controller, game.Classic.shape.receivers);
            for (var f = 0; f < FiveMinutes && game.MenuController.MenuState == MenuController.StateClassicRunning; f++)
            {
                bot.BeforeStep();
                scene.Step(ClassicMatchRun.Dt);
            }

            if (game.MenuController.MenuState == MenuController.StateClassicRunning)
            {
                scene.Input.Queue(InputEventKind.KeyBack);
                scene.Step(ClassicMatchRun.Dt);
            }

            scene.Step(ClassicMatchRun.Dt);
            return game.Recorder.Finished ?? throw new InvalidOperationException("the match was not recorded");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
    }
}

/// <summary>
/// A careful player for the benchmarks: it turns the shape with the arrow keys so that the side of
/// the colour of the ball nearest the shape faces it (white balls to the charge side), one key
/// every few frames.
/// </summary>
internal sealed class SteeringPlayer(Engine.Scene scene, ShapeInputController shape, ClassicShapeWhiteReceiver[] receivers)
{
    private readonly List<SceneObject> balls = new();
    private int lastKey = -100;

    public void BeforeStep()
    {
        if (shape.state == ShapeInputController.Disabled || scene.StepIndex - lastKey < 6)
        {
            return;
        }

        balls.Clear();
        scene.FindAllWithTag(ClassicGameInitializer.BallTag, balls);
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var b in balls)
        {
            var d = b.Position.Length();
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }

        if (nearest?.GetComponent<ClassicBallController>() is not { } ball)
        {
            return;
        }

        var sides = shape.shapeIndex + 2;
        var step = 360f / sides;
        var side = ball.color == 0 ? Array.FindIndex(receivers[shape.shapeIndex].subShapes, s => s.charge) : ball.color - 1;
        if (side < 0)
        {
            return;
        }

        var p = nearest.Position;
        var lane = MathF.Atan2(-p.X, p.Y) * 180f / MathF.PI;
        var diff = lane - (side * step) - shape.bounceBackTargetAngle;
        diff -= 360f * MathF.Round(diff / 360f);
        var turns = (int)MathF.Round(diff / step);
        if (turns != 0)
        {
            scene.Input.Queue(turns > 0 ? InputEventKind.KeyLeft : InputEventKind.KeyRight);
            lastKey = scene.StepIndex;
        }
    }
}
