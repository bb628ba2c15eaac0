/*
 * Setup builds one GameState and the bytes it serializes to; one benchmark encodes that state, the
 * other decodes those bytes back into the same instance.
 */
using BenchmarkDotNet.Attributes;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Benchmarks;

/// <summary>Encoding and decoding the player record with the shipped number of backgrounds and levels.</summary>
[MemoryDiagnoser]
public class SaveTextBenchmark
{
    private GameState state = null!;
    private byte[] saved = [];

    [GlobalSetup]
    public void Setup()
    {
        var backgrounds = new Background[7];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            // States run 2, 1, 0, 1, 0, 1, 0 over the seven items.
            backgrounds[i] = new Background { itemID = i, state = i == 0 ? 2 : i % 2 };
        }

        var levels = new StoryLevel[9];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = new StoryLevel { levelID = i, levelCompleted = i < 4 ? 1 : 0 };
        }

        state = new GameState
        {
            unlocksManager = new UnlocksManager { backgrounds = backgrounds },
            storyLevelManager = new StoryLevelManager { levels = levels },
            nukeUpgradePrices = new int[11],
        };
        state.Reset();
        // Set after Reset, so that it cannot overwrite them, and before Serialize, so that the
        // saved bytes carry them.
        state.coins = 123456;
        state.nukeUpgradeLevel = 4;
        saved = state.Serialize();
    }

    [Benchmark]
    public byte[] Serialize() => state.Serialize();

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// </summary>
    [Benchmark]
    public SaveDecodeFailure? Deserialize() => state.Deserialize(saved);
}
