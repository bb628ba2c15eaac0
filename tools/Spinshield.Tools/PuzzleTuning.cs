using System.Globalization;
using Spinshield.Puzzle;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Puzzle;

namespace Spinshield.Tools;

/// <summary>
/// The puzzle boards' tuning table: scripted players reacting in 0.45 s and in 0.7 s play every
/// authored board from the main menu (a few players each, who slip now and then), and the table
/// says who cleared it, in how long, with how many balls lost and how many stars.
/// </summary>
internal static class PuzzleTuning
{
    /// <summary>A player's turning slips the wrong way this often.</summary>
    public const float SlipChance = 0.03f;

    /// <summary>The longest a run is played before it is called off, in seconds of game time.</summary>
    public const int MaxSeconds = 900;

    public static readonly float[] Reactions = [0.45f, 0.7f];

    public readonly record struct Run(int Board, float Reaction, int Player, int State, int Ending, float Seconds, int Lost, int Stars, int CellsLeft);

    public static void Table(int players, TextWriter output, int width = 1080, int height = 1920)
    {
        var boards = TestContent.Shipped.Puzzle.boards;
        var jobs = new List<(int Board, float Reaction, int Player)>();
        foreach (var reaction in Reactions)
        {
            for (var b = 0; b < boards.Length; b++)
            {
                for (var p = 0; p < players; p++)
                {
                    jobs.Add((b, reaction, p));
                }
            }
        }

        var runs = new Run[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => runs[i] = Play(jobs[i].Board, jobs[i].Reaction, jobs[i].Player, width, height));

        output.WriteLine("| # | board | goal | player | cleared | mean time | range | lost (mean) | stars | not cleared |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var reaction in Reactions)
        {
            for (var b = 0; b < boards.Length; b++)
            {
                var mine = runs.Where(r => r.Board == b && r.Reaction == reaction).ToList();
                var won = mine.Where(r => r.State == PuzzleCampaign.Won).ToList();
                var time = won.Count > 0 ? won.Average(r => r.Seconds) : 0f;
                var range = won.Count > 0 ? $"{PuzzleWords.Time(won.Min(r => r.Seconds))}-{PuzzleWords.Time(won.Max(r => r.Seconds))}" : "-";
                var lost = mine.Average(r => r.Lost);
                var stars = won.Count > 0 ? string.Join(",", won.Select(r => r.Stars)) : "-";
                var failed = string.Join(", ", mine.Where(r => r.State != PuzzleCampaign.Won).Select(Why));
                var goal = PuzzleWords.Goal(boards[b], TestContent.Shipped.Puzzle.campaign);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {b + 1} | {boards[b].name} | {goal} | {reaction:F2} s | {won.Count}/{mine.Count} | {PuzzleWords.Time(time)} | {range} | {lost:F1} | {stars} | {failed} |"));
            }
        }
    }

    private static string Why(Run r) => r.State switch
    {
        PuzzleCampaign.Running => $"still going at {MaxSeconds / 60} min, {r.CellsLeft} cells left",
        _ => (r.Ending switch { PuzzleCampaign.EndTime => "time up", PuzzleCampaign.EndTooMany => "too many lost", _ => "no ball" }) + $" at {PuzzleWords.Time(r.Seconds)}, {r.CellsLeft} left",
    };

    /// <summary>One player on one board, started from the menu as a player starts it, until the board ends.</summary>
    public static Run Play(int board, float reaction, int player, int width = 1080, int height = 1920)
    {
        using var game = new GameHarness(new GameHarnessOptions { Seed = 1 + player, ScreenWidth = width, ScreenHeight = height });
        var field = game.Game.Playfield<PuzzlePlayfield>();
        game.Menu.OpenPuzzleSelect();
        game.Menu.StartPuzzle(board);
        var campaign = field.campaign.campaign;
        var bot = new PuzzleBot(field, reaction, SlipChance, seed: 100 + (board * 7) + player);
        for (var frame = 0; frame < MaxSeconds * 60 && campaign.State == PuzzleCampaign.Running; frame++)
        {
            bot.BeforeStep();
            game.Step();
        }

        return new Run(board, reaction, player, campaign.State, campaign.Ending, campaign.Elapsed, campaign.BallsLost, campaign.Stars, campaign.CellsLeft);
    }
}
