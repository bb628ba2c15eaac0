using BenchmarkDotNet.Attributes;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Benchmarks;

/// <summary>
/// One headless frame of a running classic match in the whole game scene, with a given number of
/// balls in flight: each frame the spawners top the field back up as balls meet the shape. White
/// balls (bonus and charge) or balls of the side they meet (points, so the score label changes).
/// </summary>
[MemoryDiagnoser]
public class ClassicFrameBenchmark
{
    private ClassicMatchRun run = null!;

    [Params(50, 200, 1000)]
    public int Balls { get; set; }

    [Params(false, true)]
    public bool Scoring { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new ClassicMatchRun(Balls, Scoring);
        run.Warm(600);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Frame();
}

/// <summary>A classic match on four sides kept at a number of balls in flight, frame by frame.</summary>
public sealed class ClassicMatchRun : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string directory = Directory.CreateTempSubdirectory("spinshield-bench-").FullName;
    private readonly Game game;
    private readonly ClassicGameInitializer match;
    private readonly int balls;
    private readonly bool scoring;
    private int next;

    /// <param name="record">Record the match as every match is (false: the recorder is taken off first, to measure what it costs).</param>
    public ClassicMatchRun(int balls, bool scoring, bool record = true)
    {
        this.balls = balls;
        this.scoring = scoring;
        game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 5, DataDirectory = directory }, new EngineLog(echo: false));
        for (var i = 0; i < 600 && game.MenuController.MenuState != MenuController.StateMainMenu; i++)
        {
            game.Scene.Step(Dt);
        }

        game.GameState.tutorialCompleted = 1;
        if (!record)
        {
            game.MenuController.runRecorder = null;
        }

        game.MenuController.StartClassic(4);
        match = game.Classic.initializer;

        // The field is kept full by hand: the match's own releases (random colours) would end it.
        match.transitionCurve = Curve.Constant(1e-6f);
        match.lastSpawn = game.Scene.Clock.Time;
    }

    public Engine.Scene Scene => game.Scene;

    public Game Game => game;

    public ClassicGameInitializer Match => match;

    public void Warm(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        var scene = game.Scene;
        // Counted without a walk (no ball is ever hidden on its own here): keeping the field full is
        // the harness's bookkeeping, which the game itself never does.
        var missing = balls - scene.CountWithTag(ClassicGameInitializer.BallTag, includeInactive: true);
        for (var i = 0; i < missing; i++)
        {
            // Spawner k's balls meet side k (colour k + 1) while the shape rests; all of them lie
            // on the circle, so stagger them along their lane to keep them in flight at once.
            var lane = next++ & 3;
            var spawner = match.spawners[lane].GetComponent<ClassicSpawner>()!;
            spawner.Spawn(scoring ? lane + 1 : 0);
        }

        scene.Step(Dt);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(directory, recursive: true);
    }
}
