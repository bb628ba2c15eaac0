using BenchmarkDotNet.Attributes;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Benchmarks;

/// <summary>
/// From nothing to the main menu, headless: loading and checking the content (backgrounds painted,
/// music synthesised), building the whole scene, and the frames of the sign-in and save reading
/// against the local store of a returning player.
/// </summary>
[MemoryDiagnoser]
public class StartUpBenchmark
{
    private string directory = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("spinshield-bench-start-").FullName;

        // A first run creates the player, so the measured runs are returning players.
        using var first = GameSceneBuilder.Build(Options(), new EngineLog(echo: false));
        RunToMenu(first);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    /// <summary>The whole start-up, content loading included.</summary>
    [Benchmark]
    public int ColdStartToMainMenu()
    {
        using var game = GameSceneBuilder.Build(Options(), new EngineLog(echo: false), GameContent.Load(GameContent.DefaultDirectory));
        return RunToMenu(game);
    }

    private GameOptions Options() => new() { Headless = true, Seed = 1, DataDirectory = directory };

    private static int RunToMenu(Game game)
    {
        var frames = 0;
        while (game.MenuController.MenuState != MenuController.StateMainMenu && frames < 600)
        {
            game.Scene.Step(1f / 60f);
            frames++;
        }

        return frames;
    }
}
