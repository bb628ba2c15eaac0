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
        var result = ChapterPlay.Play(levelID, 0.45f, seed: 100 + levelID);
        output.WriteLine($"level {levelID}: {(result.Won ? "won" : "lost")} in {result.Seconds:F0} s at wave {result.Wave + 1}, {result.Taps} taps, {result.Holds} holds");
        Assert.True(result.Won, $"level {levelID} lost at wave {result.Wave + 1} after {result.Seconds:F0} s");
        Assert.InRange(result.Seconds, 50f, 190f);
    }
}
