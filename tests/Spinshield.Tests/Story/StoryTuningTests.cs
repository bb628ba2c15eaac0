using Spinshield.Flow;
using Spinshield.Story;
using Xunit.Abstractions;

namespace Spinshield.Tests.Story;

/// <summary>
/// The shipped chapters played whole by <see cref="StoryBot"/>: a player who reacts in 0.45 s wins
/// each of them in one to three minutes of waves.
/// </summary>
public sealed class StoryTuningTests
{
    private readonly ITestOutputHelper output;

    public StoryTuningTests(ITestOutputHelper output) => this.output = output;

    /// <summary>How one play of a level went.</summary>
    internal readonly record struct Outcome(bool Won, float Seconds, int Wave, int Taps, int Holds);

    /// <summary>Plays the shipped level from its selection tab to its end, the dialogue skipped.</summary>
    internal static Outcome PlayLevel(int levelID, float reaction, int seed, float limitSeconds = 300f)
    {
        using var rig = new StoryRig(seed);
        rig.OwnAllScenarios();
        for (var i = 0; i < levelID; i++)
        {
            rig.Levels[i].levelCompleted = 1;
        }

        rig.Play(levelID);
        rig.Harness.Click(rig.Harness.Content.StoryMatch.texts.skip);
        var bot = new StoryBot(rig, reaction);
        var start = rig.Scene.Clock.Time;
        var frames = (int)(limitSeconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            bot.BeforeStep();
            rig.Step();
            var c = rig.Controller;
            if (c.state == StoryGameController.StateOutro || (c.state == StoryGameController.StateIdle && rig.Menu.MenuState == MenuController.StateStorySelect))
            {
                return new Outcome(true, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot.Taps, bot.Holds);
            }

            if (c.state == StoryGameController.StateFailed || rig.Field.panels.menuDialog.ActiveSelf)
            {
                return new Outcome(false, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot.Taps, bot.Holds);
            }
        }

        return new Outcome(false, limitSeconds, rig.Controller.currentWaveIdx, bot.Taps, bot.Holds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_quick_player_wins_every_chapter_in_one_to_three_minutes(int levelID)
    {
        var result = PlayLevel(levelID, 0.45f, seed: 100 + levelID);
        output.WriteLine($"level {levelID}: {(result.Won ? "won" : "lost")} in {result.Seconds:F0} s at wave {result.Wave + 1}, {result.Taps} taps, {result.Holds} holds");
        Assert.True(result.Won, $"level {levelID} lost at wave {result.Wave + 1} after {result.Seconds:F0} s");
        Assert.InRange(result.Seconds, 50f, 190f);
    }

    /// <summary>Seeds each player plays each level on for the tuning table.</summary>
    private const int Seeds = 8;

    /// <summary>The tuning table: both players on a few seeds each (SPINSHIELD_TUNING=1 to run it).</summary>
    [Fact]
    public void Tuning_table()
    {
        if (Environment.GetEnvironmentVariable("SPINSHIELD_TUNING") == null)
        {
            return;
        }

        foreach (var reaction in new[] { 0.45f, 0.9f })
        {
            for (var level = 0; level < 9; level++)
            {
                var runs = Enumerable.Range(0, Seeds).Select(s => PlayLevel(level, reaction, 1000 + (17 * s) + level)).ToList();
                var wins = runs.Where(r => r.Won).ToList();
                var time = wins.Count > 0 ? wins.Average(r => r.Seconds) : 0;
                var range = wins.Count > 0 ? $"{wins.Min(r => r.Seconds):F0}-{wins.Max(r => r.Seconds):F0} s" : "-";
                var lostAt = string.Join(",", runs.Where(r => !r.Won).Select(r => (r.Wave + 1) + (r.Seconds >= 299f ? "t" : string.Empty)));
                output.WriteLine($"bot {reaction:F2} level {level}: won {wins.Count}/{Seeds}, mean win {time:F0} s ({range}), lost at waves [{lostAt}]");

            }
        }
    }
}
