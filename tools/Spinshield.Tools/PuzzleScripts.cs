using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;
using Spinshield.Puzzle;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Puzzle;

namespace Spinshield.Tools;

/// <summary>
/// Writes input scripts that play puzzle boards in the real window as the scripted player plays
/// them headless, with screenshot lines at the moments worth looking at: the board selection, the
/// display during play, the pause overlay, the question before leaving, each result card. One
/// plays the first three boards in a row on a portrait window from a new player's store; the other
/// the last board on a landscape window, from a store where every board before it is cleared
/// (written next to the script). Run one with
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" Spinshield --screen WxH --data-dir D --seed S --script F</c>.
/// The last dump of each script is written beside it, for comparing with the window's.
/// </summary>
internal static class PuzzleScripts
{
    public const int Seed = 5;

    public static bool Write(string directory, TextWriter output)
    {
        Directory.CreateDirectory(directory);
        var boards = TestContent.Shipped.Puzzle.boards;
        var first = Record(directory, "first-boards", 540, 960, [0, 1, 2], cleared: 0);
        output.WriteLine($"first-boards: {Path.Combine(directory, "first-boards.txt")} (--screen 540x960, a new data directory)");
        var last = Record(directory, "last-board", 1000, 800, [boards.Length - 1], cleared: boards.Length - 1);
        output.WriteLine($"last-board: {Path.Combine(directory, "last-board.txt")} (--screen 1000x800, --data-dir {Path.Combine(directory, "last-board-data")})");
        return first && last;
    }

    /// <summary>Every board before <paramref name="cleared"/> cleared once, in a store of its own.</summary>
    private static void SeedProgress(string dataDirectory, int cleared)
    {
        if (cleared == 0)
        {
            return;
        }

        using var db = ServicesDatabase.Open(dataDirectory);
        var boards = TestContent.Shipped.Puzzle.boards;
        for (var i = 0; i < cleared; i++)
        {
            db.PuzzleProgress.Record(boards[i].id, 2, 100_000);
        }
    }

    private static bool Record(string directory, string name, int width, int height, int[] play, int cleared)
    {
        var data = Path.Combine(directory, name + "-data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        using var recording = new TempDirectory();
        SeedProgress(recording.Path, cleared);
        SeedProgress(data, cleared);
        using var game = new GameHarness(new GameHarnessOptions { Seed = Seed, ScreenWidth = width, ScreenHeight = height, DataDirectory = recording.Path });
        var field = game.Game.Playfield<PuzzlePlayfield>();
        var campaign = field.campaign.campaign;
        var texts = game.Content.Puzzle.campaign;
        var script = new StringBuilder();
        var allWon = true;

        void Line(string text) => script.Append(CultureInfo.InvariantCulture, $"{game.Scene.StepIndex + 1} {text}\n");
        void Shot(string what) => Line($"screenshot \"{Path.Combine(directory, name + "-" + what + ".png")}\"");
        void Click(string label)
        {
            Line($"click \"{label}\"");
            game.Click(label);
        }

        void Key(string key, Tests.Harness.Key press)
        {
            Line("key " + key);
            game.Press(press);
        }

        game.Step(20);
        Shot("menu");
        game.Step();
        Click(texts.menuEntry);
        game.Step(40);
        Shot("selection");
        game.Step();

        // The card in view: tap its Play as a finger does.
        var playButton = field.select!.selectUI.tabs[play[0]].playButton!;
        var at = game.ScreenCentre(playButton.SceneObject);
        // Pressed in one frame and released in the next, as a finger does.
        Line(string.Create(CultureInfo.InvariantCulture, $"down {at.X:F1} {at.Y:F1}"));
        game.PointerDown(at.X, at.Y);
        game.Step();
        Line("up");
        game.PointerUp(at.X, at.Y);
        game.Step();

        for (var n = 0; n < play.Length; n++)
        {
            var board = play[n];
            var bot = new PuzzleBot(field, 0.45f, PuzzleTuning.SlipChance, seed: 100 + (board * 7))
            {
                TapLog = (frame, x, y) => script.Append(CultureInfo.InvariantCulture, $"{frame} down {x:F1} {y:F1}\n{frame} up\n"),
            };
            var start = game.Scene.StepIndex;
            var paused = false;
            while (campaign.State == PuzzleCampaign.Running && game.Scene.StepIndex - start < 60 * 900)
            {
                var into = game.Scene.StepIndex - start;
                if (into == 240)
                {
                    Shot($"board{board + 1}-play");
                }

                if (n == 1 && into == 600 && !paused)
                {
                    // The pause overlay, and the question before leaving from its Menu; Stay goes back.
                    paused = true;
                    Key("pause", Tests.Harness.Key.Pause);
                    game.Step(20);
                    Shot("pause");
                    game.Step();
                    Click(game.Content.Desktop.pause.menu);
                    game.Step(20);
                    Shot("question");
                    game.Step();
                    Click(texts.stayText);
                    continue;
                }

                bot.BeforeStep();
                game.Step();
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: board {board + 1} {(campaign.State == PuzzleCampaign.Won ? "cleared" : "not cleared")} at frame {game.Scene.StepIndex}, {campaign.Elapsed:F2} s, {campaign.BallsLost} lost"));
            game.Step(40);
            Shot($"board{board + 1}-end");
            game.Step();
            if (campaign.State != PuzzleCampaign.Won)
            {
                allWon = false;
                break;
            }

            if (n + 1 < play.Length)
            {
                Click(texts.nextText);
            }
        }

        Click(texts.leaveText);
        game.Step(40);
        Shot("selection-after");
        game.Step();
        Line("dump");
        var dump = game.Game.Dump();
        game.Step(2);

        var header = string.Create(CultureInfo.InvariantCulture, $"# Puzzle boards {string.Join(", ", play.Select(b => b + 1))}, seed {Seed}, {width}x{height}: written by the scripted player (0.45 s).\n");
        var lines = script.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select((line, i) => (Frame: int.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture), Index: i, Line: line))
            .OrderBy(l => l.Frame).ThenBy(l => l.Index).Select(l => l.Line);
        File.WriteAllText(Path.Combine(directory, name + ".txt"), header + string.Join("\n", lines) + "\n");
        File.WriteAllText(Path.Combine(directory, name + "-headless-dump.json"), dump + "\n");
        return allWon;
    }
}
