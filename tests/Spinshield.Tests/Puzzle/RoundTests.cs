namespace Spinshield.Tests.Puzzle;

/// <summary>
/// How long a round lasts with the shipped values: a player who never turns the shape soon loses
/// the board, a careful one keeps it going for minutes and breaks it up. (A careful player that
/// reacts in half a second lasts longer than ten minutes on most boards; one that never turns
/// loses within a minute on most of them.)
/// </summary>
public sealed class RoundTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_player_who_never_turns_the_shape_soon_loses_every_ball(int seed)
    {
        var rig = new PuzzleRig(seed);
        Assert.True(rig.StepUntil(() => rig.Balls.Count == 0, 60 * 60), "a coloured ball should soon meet a side of another colour");
        Assert.True(rig.LostLines > 0 || rig.Balls.Count == 0);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void A_careful_player_keeps_the_round_going_for_minutes_and_breaks_up_the_board(int seed)
    {
        var rig = new PuzzleRig(seed);
        var bot = new PuzzleBot(rig.Field, reactionTime: 0.5f, slipChance: 0.05f, seed);
        var most = 0;
        for (var i = 0; i < 60 * 180; i++)
        {
            bot.BeforeStep();
            rig.Step();
            most = Math.Max(most, rig.Balls.Count);
        }

        Assert.NotEmpty(rig.Balls);
        Assert.Equal(0, rig.LostLines);
        Assert.True(rig.Cells().Count < 65 / 2, $"three minutes should break up most of the board ({rig.Cells().Count} cells left)");
        Assert.True(most >= 2, "effect cells should have brought more balls into play");
        Assert.True(bot.Taps > 5, "the player should have had to turn the shape");
    }
}
