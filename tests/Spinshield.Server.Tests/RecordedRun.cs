/*
 * Plays a classic match in a headless game, from the main menu to the score screen, and hands back
 * the replay its recorder made. Play owns the game, its log and a temporary data directory, and
 * calls PlayMatch for the match itself, which also works on a game the caller has built. Both
 * advance the scene in fixed steps of a sixtieth of a second, so the frame limits count simulated
 * frames, not real time. Play checks the replay through its text form before returning it.
 */
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.SceneSetup;

namespace Spinshield.Server.Tests;

/// <summary>A classic match really played in the game, headless, with swipes now and then, and the replay it recorded.</summary>
internal static class RecordedRun
{
    private static readonly Lazy<GameContent> SharedContent = new(() => GameContent.Load(GameContent.DefaultDirectory));

    public static GameContent Content => SharedContent.Value;

    public static ReplayFile Play(int sides, int seed, int maxFrames = 60 * 25)
    {
        // A new GUID for each call keeps overlapping runs out of each other's data directory.
        var dir = Path.Combine(Path.GetTempPath(), "spinshield-recorded-run", Guid.NewGuid().ToString("N"));
        using var log = new EngineLog(echo: false);
        try
        {
            using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = seed, DataDirectory = dir }, log, Content);
            Step(game, () => game.MenuController.MenuState == MenuController.StateMainMenu, 600);
            PlayMatch(game, sides, maxFrames);
            Step(game, () => game.Recorder.Finished != null, 10);
            // Writing and parsing first puts the text form to the test, since that is what a claim
            // carries.
            var local = ReplayRun.Check(ReplayFile.Parse(game.Recorder.Finished!.Write()), Content);
            Assert.True(local.Matches, $"the run should play again here: {local.Recorded.Describe()} vs {local.Simulated?.Describe()}");
            return game.Recorder.Finished ?? throw new InvalidOperationException("the match was not recorded");
        }
        finally
        {
            // Pooled SQLite connections can hold the database file open after the game is
            // disposed, and the directory could then fail to delete on Windows.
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

    /// <summary>From the main menu: a classic match on that many sides, played with swipes until it is lost (or left), to its score screen.</summary>
    public static void PlayMatch(Game game, int sides, int maxFrames = 60 * 25, Action? everyFrame = null, Action? start = null)
    {
        if (start != null)
        {
            start();
        }
        else
        {
            Assert.True(game.Click("Classic"));

            // The side-count screen slides in.
            Step(game, () => false, 30);
            // Side counts start at two, so 2 sides picks entry 0 and 3 sides entry 1.
            Assert.True(game.Click(Content.Classic.screens.sideCounts[sides - 2]));
        }

        Step(game, () => game.MenuController.MenuState == MenuController.StateClassicRunning, 60);
        var frame = 0;
        var input = game.Scene.Input;
        while (game.MenuController.MenuState != MenuController.StateClassicScore && frame < maxFrames)
        {
            // A swipe every three quarters of a second, one way then the other.
            var phase = frame % 45;
            // Integer division numbers the swipes: frames 0 to 44 give 0 (left), 45 to 89 give 1
            // (right).
            var left = frame / 45 % 2 == 0;
            if (phase == 0)
            {
                input.Queue(InputEventKind.PointerDown, left ? 700 : 380, 700);
            }
            else if (phase is 1 or 2 or 3)
            {
                // A left swipe goes from 700 to 590, 480 and 370; a right one from 380 to 490, 600
                // and 710.
                input.Queue(InputEventKind.PointerMove, (left ? 700 : 380) + ((left ? -110 : 110) * phase), 700);
            }
            else if (phase == 4)
            {
                input.Queue(InputEventKind.PointerUp);
            }

            game.Scene.Step(1f / 60f);
            everyFrame?.Invoke();
            frame++;
        }

        if (game.MenuController.MenuState != MenuController.StateClassicScore)
        {
            input.Queue(InputEventKind.KeyBack);
            Step(game, () => game.MenuController.MenuState == MenuController.StateClassicScore, 120);
        }

    }

    private static void Step(Game game, Func<bool> done, int frames)
    {
        // Running out of frames ends the loop without an error, so callers assert what they need
        // afterwards.
        for (var i = 0; i < frames && !done(); i++)
        {
            game.Scene.Step(1f / 60f);
        }
    }
}
