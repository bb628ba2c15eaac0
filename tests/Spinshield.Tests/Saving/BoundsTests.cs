/*
 * Pushes sums past the largest int and the debug console past its line limit through the running
 * game, then checks what is held, shown and saved.
 */
using System.Globalization;
using Spinshield.Classic;
using Spinshield.Flow;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Saving;

/// <summary>Values that must stay in bounds over a long life: the coin balance at its largest, and the debug console.</summary>
public sealed class BoundsTests
{
    /// <summary>
    /// Score and bonus add 7 + 5 = 12 coins. From 12 below the largest int the balance lands
    /// exactly on it, from 13 below it stops one short, and from higher up a plain addition would
    /// wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 12, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 13, 7, 5, int.MaxValue - 1)]
    public void A_finished_match_pays_up_to_the_largest_balance_and_saves_it_as_a_plain_number(int coins, int score, int bonus, int expected)
    {
        using var game = new GameHarness(MatchGame.Options);
        game.State.coins = coins;
        game.StartClassic(3);
        game.Classic.score = score;
        game.Classic.bonus = bonus;
        game.Back();
        game.Click("Menu");
        game.Step(3);

        var text = expected.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, game.State.coins);
        // The coins are the second of the comma-separated fields in the save text.
        Assert.Equal(text, game.StoredSaveText!.Split(',')[1]);
        Assert.Equal(text, game.CoinText.Text);

        // Read back as it was saved.
        game.Restart();
        Assert.Equal(expected, game.State.coins);
    }

    [Fact]
    public void The_score_screen_total_stops_at_the_largest_value()
    {
        using var game = new GameHarness(MatchGame.Options);
        game.StartClassic(2);
        game.Classic.score = int.MaxValue - 1;
        game.Classic.bonus = 30;
        game.Back();
        var screen = game.Menu.classicScoreUI.GetComponent<ClassicScoreScreen>()!;
        // The sum would be 29 too large for an int; the text expected is int.MaxValue.
        Assert.Equal("2147483647", screen.bonusText!.Text);
    }

    [Fact]
    public void The_debug_console_keeps_its_last_500_lines_through_hundreds_of_saves()
    {
        using var dir = new TempDirectory();
        using var game = new GameHarness(SavingGame.On(dir.Path));
        // Each click on Music changes a setting and causes a save, and 300 of them must log more
        // than 500 lines for the limit to be reached.
        for (var i = 0; i < 300; i++)
        {
            game.Click("Music", frames: 3);
        }

        game.Step(2);
        var lines = game.ConsoleLines;
        Assert.Equal(DebugLogger.MaxLines, lines.Length);
        // Pins the number itself, so changing the constant also fails here.
        Assert.Equal(500, lines.Length);
        Assert.Equal("game saved", lines[^1]);
        Assert.Equal(game.Game.Core.debugLogger.Text, game.ConsoleText);
        Assert.StartsWith("\n", game.ConsoleText, StringComparison.Ordinal);
    }
}
