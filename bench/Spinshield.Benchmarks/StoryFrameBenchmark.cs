using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.SceneSetup;
using Spinshield.Story;

namespace Spinshield.Benchmarks;

/// <summary>
/// One headless frame of a story level in the whole game scene: a wave of enemies in position and
/// a number of balls in flight between them and the shape. The enemies are clever and the balls
/// white, so every ball rebounds from the shape, meets an enemy that lets it go (the contact, the
/// named message and the clever test all run) and comes back down, for as long as the run lasts.
/// </summary>
[MemoryDiagnoser]
public class StoryFrameBenchmark
{
    private StoryLevelRun run = null!;

    [Params(12)]
    public int Enemies { get; set; }

    [Params(50, 200)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new StoryLevelRun(Enemies, Balls);
        run.Warm(StoryLevelRun.WarmFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Frame();
}

/// <summary>A story level with a wave of enemies standing over the shape and balls kept in flight, frame by frame.</summary>
public sealed class StoryLevelRun : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Frames run before measuring (about eight minutes of play): the physics library's own buffers
    /// grow each time more contacts than ever before happen at once, and stop growing once the
    /// busiest moments have come round; the game's and the engine's code allocate nothing from the start.
    /// </summary>
    public const int WarmFrames = 30000;

    private readonly string directory = Directory.CreateTempSubdirectory("spinshield-bench-").FullName;
    private readonly Game game;
    private readonly StoryPlayfield story;
    private readonly int balls;
    private int next;

    public StoryLevelRun(int enemies, int balls)
    {
        this.balls = balls;
        game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 5, DataDirectory = directory }, new EngineLog(echo: false));
        for (var i = 0; i < 600 && game.MenuController.MenuState != MenuController.StateMainMenu; i++)
        {
            game.Scene.Step(Dt);
        }

        story = game.Playfield<StoryPlayfield>();
        var level = game.Core.storyLevelManager.levels[0];
        var wave = new WaveEnemy[enemies];
        for (var i = 0; i < enemies; i++)
        {
            wave[i] = new WaveEnemy { template = i % 3 == 1 ? WaveEnemy.DoubleShooter : WaveEnemy.Square, color = 1, clever = true, weaponsEnabled = false };
        }

        level.introSequence = [];
        level.shapeSides = 3;
        level.waves = [new LevelWave { enemies = wave }];

        // Spread over the shape's top edge, so every ball has an enemy above it.
        story.storyGameController.spawnTopWidth = 2.2f;
        game.MenuController.StartStory(0);
        for (var i = 0; i < 300; i++)
        {
            game.Scene.Step(Dt);
        }
    }

    public Engine.Scene Scene => game.Scene;

    public StoryGameController Controller => story.storyGameController;

    public int BallsInPlay => game.Scene.CountWithTag(StoryBallController.BallTag);

    /// <summary>Balls put back in flight since the start (those that strayed and were removed).</summary>
    public int Launched => next;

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
        var missing = balls - scene.CountWithTag(StoryBallController.BallTag);
        for (var i = 0; i < missing; i++)
        {
            // Staggered across the edge and up the lane, so they stay spread out in flight.
            var k = next++;
            var x = -1.05f + (((k * 37) % 100) * 0.021f);
            var y = 1.4f + (((k * 53) % 100) * 0.03f);
            var ball = scene.Create(story.ball, new Vector3(x, y, 0f)).GetComponent<StoryBallController>()!;
            ball.gameController = story.controllerObject;
            ball.Launch(0, (k & 1) == 0 ? -3f : 3f);
        }

        scene.Step(Dt);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(directory, recursive: true);
    }
}
