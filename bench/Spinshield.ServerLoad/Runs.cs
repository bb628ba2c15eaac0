/*
 * Plays seeded classic matches headless and returns each score with its replay text. Every seed
 * gets its own temporary data directory and game, which is clicked through the menu, swiped by a
 * fixed frame pattern and stepped to the score screen. A run is kept only if its replay, written
 * and parsed again, matches when checked.
 */
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.SceneSetup;

namespace Spinshield.ServerLoad;

/// <summary>Real classic matches, played headless with swipes now and then, and the replays they recorded: the runs the simulated players send with their scores.</summary>
internal static class Runs
{
    public static List<(int Score, string Replay)> Record(int count)
    {
        var content = GameContent.Load(GameContent.DefaultDirectory);
        var list = new List<(int, string)>();
        // Seeds without a kept run are passed over, so the list can be shorter than count: for 12,
        // seeds 1 to 47 at most are tried.
        for (var seed = 1; list.Count < count && seed < count * 4; seed++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "spinshield-load-run-" + Guid.NewGuid().ToString("N"));
            using var log = new EngineLog(echo: false);
            try
            {
                using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = seed, DataDirectory = dir }, log, content);
                Step(game, () => game.MenuController.MenuState == MenuController.StateMainMenu, 600);
                game.Click("Classic");
                Step(game, () => false, 30);
                game.Click(content.Classic.screens.sideCounts[0]);
                Step(game, () => game.MenuController.MenuState == MenuController.StateClassicRunning, 60);
                var input = game.Scene.Input;
                for (var frame = 0; game.MenuController.MenuState != MenuController.StateClassicScore && frame < 60 * 20; frame++)
                {
                    // A swipe starts every 30 to 49 frames, depending on the seed. With seed 1,
                    // frame 0 presses at x 700, frames 1 to 3 drag to 590, 480 and 370, and frame
                    // 4 releases; frame 62 starts one rightwards from 380.
                    var phase = frame % (30 + (seed % 20));
                    var left = frame / 40 % 2 == 0;
                    if (phase == 0)
                    {
                        input.Queue(InputEventKind.PointerDown, left ? 700 : 380, 700);
                    }
                    else if (phase is 1 or 2 or 3)
                    {
                        input.Queue(InputEventKind.PointerMove, (left ? 700 : 380) + ((left ? -110 : 110) * phase), 700);
                    }
                    else if (phase == 4)
                    {
                        input.Queue(InputEventKind.PointerUp);
                    }

                    game.Scene.Step(1f / 60f);
                }

                if (game.MenuController.MenuState != MenuController.StateClassicScore)
                {
                    input.Queue(InputEventKind.KeyBack);
                    Step(game, () => game.MenuController.MenuState == MenuController.StateClassicScore, 120);
                }

                Step(game, () => game.Recorder.Finished != null, 10);
                if (game.Recorder.Finished is { } run && ReplayRun.Check(ReplayFile.Parse(run.Write()), content).Matches)
                {
                    list.Add((run.Result.Score, run.Write()));
                }
            }
            finally
            {
                // Pooled connections can hold database files open, which can make the delete fail.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Tests done before each frame and returns silently when the frames run out, so a caller that
    /// needs the state checks it again.
    /// </summary>
    private static void Step(Game game, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            game.Scene.Step(1f / 60f);
        }
    }
}
