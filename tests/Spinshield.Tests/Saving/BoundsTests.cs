using Spinshield.Flow;
using Spinshield.Tests.StartUp;

namespace Spinshield.Tests.Saving;

/// <summary>Values that must stay in bounds over a long life: the coin balance at its largest, and the debug console.</summary>
public sealed class BoundsTests
{
    [Theory]
    [InlineData(int.MaxValue, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 12, 7, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 13, 7, 5, int.MaxValue - 1)]
    public void A_finished_match_pays_up_to_the_largest_balance_and_saves_it_as_a_plain_number(int coins, int score, int bonus, int expected)
    {
        using var rig = new Match.GameRig();
        rig.Game.GameState.coins = coins;
        rig.StartMatch(3);
        rig.Match.score = score;
        rig.Match.bonus = bonus;
        rig.Back();
        rig.Click("Menu");
        rig.Step(3);

        Assert.Equal(expected, rig.Game.GameState.coins);
        var stored = GameRig.StoredText(rig.Services.DataDirectory)!;
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), stored.Split(',')[1]);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Menu.coinText!.Text);
    }

    [Fact]
    public void The_score_screen_total_stops_at_the_largest_value()
    {
        using var rig = new Match.GameRig();
        rig.StartMatch(2);
        rig.Match.score = int.MaxValue - 1;
        rig.Match.bonus = 30;
        rig.Back();
        var screen = rig.Menu.classicScoreUI!.GetComponent<Spinshield.Classic.ClassicScoreScreen>()!;
        Assert.Equal("2147483647", screen.bonusText!.Text);
    }

    [Fact]
    public void The_debug_console_keeps_its_last_500_lines_through_hundreds_of_saves()
    {
        using var rig = GameRig.Started();
        for (var i = 0; i < 300; i++)
        {
            Assert.True(rig.Click("Music", frames: 3));
        }

        rig.Frames(2);

        var lines = rig.ConsoleLines;
        Assert.Equal(DebugLogger.MaxLines, lines.Length);
        Assert.Equal(500, lines.Length);
        Assert.Equal("game saved", lines[^1]);
        Assert.Equal(rig.Game.Parts.debugLogger!.Text, rig.ConsoleText);
        Assert.StartsWith("\n", rig.ConsoleText, StringComparison.Ordinal);
    }
}
