/*
 * Checks how posted progress, scores and event counts are accumulated, capped and read back. A
 * typical test posts through the client, calls Step once so that the queued work runs, and then
 * reads with the client's getters. Where a value must be seen or set in storage itself, a
 * ServicesDatabase is opened on the harness's directory. xUnit builds a new instance for each
 * test, so each starts with its own temporary directory and a player already signed in.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>Achievements, leaderboard scores and event counts through the client, as the game posts them.</summary>
public sealed class AccountDataTests : IDisposable
{
    private readonly ClientHarness h = new();

    /// <summary>
    /// Signing in comes first because posts made without a signed-in player are not recorded.
    /// </summary>
    public AccountDataTests() => Assert.Equal(SignInStatus.Success, h.SignIn());

    public void Dispose() => h.Dispose();

    [Fact]
    public void Incremental_steps_add_up_and_unlock_at_the_total()
    {
        h.Client.DefineAchievement("frenzy", totalSteps: 3);
        h.Client.IncrementAchievement("frenzy", 1);
        h.Client.IncrementAchievement("frenzy", 1);
        h.Step();
        var partway = Single("frenzy");
        Assert.Equal(2, partway.Steps);
        Assert.False(partway.Unlocked);

        // Moving the clock makes the unlock time differ from the time of the earlier steps, so the
        // check on UnlockedAt shows that the unlocking post set it.
        h.Time.Now = h.Time.Now.AddDays(1);
        // 2 + 5 would be 7, but the steps stop at the declared total of 3.
        h.Client.IncrementAchievement("frenzy", 5);
        h.Step();
        var done = Single("frenzy");
        Assert.Equal(3, done.Steps);
        Assert.True(done.Unlocked);
        Assert.Equal(h.Time.Now, done.UnlockedAt);
        Assert.Equal(3, done.TotalSteps);
    }

    [Fact]
    public void Full_progress_unlocks_once_and_keeps_the_first_unlock_time()
    {
        h.Client.ReportAchievementProgress("twin_rookie", 100.0);
        h.Step();
        var first = Single("twin_rookie").UnlockedAt;

        h.Time.Now = h.Time.Now.AddHours(2);
        // A second full report two hours later must leave the stored time as it was.
        h.Client.ReportAchievementProgress("twin_rookie", 100.0);
        h.Step();
        Assert.True(Single("twin_rookie").Unlocked);
        Assert.Equal(first, Single("twin_rookie").UnlockedAt);
    }

    /// <summary>
    /// The percentage is taken of the 10 declared steps, so 50.0 gives 5 and 100.0 gives 10 and
    /// unlocks. NaN is treated as no progress.
    /// </summary>
    [Theory]
    [InlineData(50.0, 5, false)]
    [InlineData(100.0, 10, true)]
    [InlineData(0.0, 0, false)]
    [InlineData(double.NaN, 0, false)]
    public void Progress_on_an_incremental_achievement_raises_its_steps(double progress, long steps, bool unlocked)
    {
        h.Client.DefineAchievement("frenzy", totalSteps: 10);
        h.Client.ReportAchievementProgress("frenzy", progress);
        h.Step();
        Assert.Equal(steps, Single("frenzy").Steps);
        Assert.Equal(unlocked, Single("frenzy").Unlocked);
    }

    [Fact]
    public void Non_positive_steps_are_ignored()
    {
        // The achievement is not declared here, so an entry could only come from these posts;
        // ignoring them means that none is created.
        h.Client.IncrementAchievement("frenzy", 0);
        h.Client.IncrementAchievement("frenzy", -4);
        h.Step();
        Assert.Empty(h.Client.GetAchievements());
    }

    [Fact]
    public void Declared_achievements_are_listed_first_even_without_progress()
    {
        h.Client.DefineAchievement("b_locked");
        h.Client.DefineAchievement("a_frenzy", 10);
        // The undeclared achievement is posted first and yet listed last. The declared ones keep
        // the order of declaration, which is not alphabetical.
        h.Client.IncrementAchievement("z_undeclared", 2);
        h.Client.IncrementAchievement("a_frenzy", 2);
        h.Step();
        Assert.Equal(new[] { "b_locked", "a_frenzy", "z_undeclared" }, h.Client.GetAchievements().Select(a => a.Id));
    }

    [Fact]
    public void The_best_score_is_kept_in_64_bits_and_every_post_is_listed()
    {
        // Larger than an unsigned 32-bit integer can hold (4,294,967,295), so a narrowed score
        // would come back changed.
        const long huge = 5_000_000_000L;
        h.Client.ReportLeaderboardScore(120, "tris");
        h.Client.ReportLeaderboardScore(huge, "tris");
        h.Client.ReportLeaderboardScore(long.MaxValue - 1, "quad");
        h.Client.ReportLeaderboardScore(7, "tris");
        h.Step();

        // Entries come back from highest to lowest, not in the order posted, and a limit of 1
        // therefore gives the best score.
        Assert.Equal(new long[] { huge, 120, 7 }, h.Client.GetLeaderboard("tris").Select(e => e.Score));
        Assert.Equal(huge, Assert.Single(h.Client.GetLeaderboard("tris", limit: 1)).Score);
        using var db = ServicesDatabase.Open(h.Directory);
        Assert.Equal(huge, db.Leaderboards.Best("tris"));
        Assert.Equal(long.MaxValue - 1, db.Leaderboards.Best("quad"));
        // A board without posts has no best score, which the table reports as null and not as 0.
        Assert.Null(db.Leaderboards.Best("twin"));
    }

    [Fact]
    public void Declared_leaderboards_are_listed_even_without_scores()
    {
        h.Client.DefineLeaderboard("twin");
        h.Client.DefineLeaderboard("tris");
        h.Client.ReportLeaderboardScore(30, "tris");
        // A negative score still counts as a post: the summary shows 2 posts with 30 as the best.
        h.Client.ReportLeaderboardScore(-3, "tris");
        h.Step();
        Assert.Equal(
            new[] { new LeaderboardSummary("twin", 0, 0), new LeaderboardSummary("tris", 30, 2) },
            h.Client.GetLeaderboards());
    }

    [Fact]
    public void Events_count_up_past_32_bits()
    {
        h.Client.IncrementEvent("event_savefile_error", 1);
        h.Client.IncrementEvent("event_savefile_error", uint.MaxValue);
        h.Client.IncrementEvent("event_savefile_error", uint.MaxValue);
        h.Step();
        // The sum is 8,589,934,591, beyond 32 bits. An event that was never posted reads as 0.
        Assert.Equal(1 + 2L * uint.MaxValue, h.Client.GetEventCount("event_savefile_error"));
        Assert.Equal(0, h.Client.GetEventCount("event_story_tutorial_completed"));
    }

    [Fact]
    public void Counts_and_steps_saturate_instead_of_wrapping()
    {
        using var db = ServicesDatabase.Open(h.Directory);
        // Writing to the tables directly lets the totals start at long.MaxValue, where adding 5
        // would otherwise wrap to a negative number.
        db.Events.Increment("e", long.MaxValue);
        Assert.Equal(long.MaxValue, db.Events.Increment("e", 5));
        db.Achievements.AddSteps("a", long.MaxValue);
        Assert.Equal(long.MaxValue, db.Achievements.AddSteps("a", 5).Steps);
    }

    [Fact]
    public void Posts_without_an_identifier_are_dropped()
    {
        h.Client.ReportLeaderboardScore(10, string.Empty);
        h.Client.IncrementEvent(string.Empty, 1);
        h.Step();
        Assert.Empty(h.Client.GetLeaderboards());
        // One log line for each of the two dropped posts.
        Assert.Equal(2, h.Log.Lines.Count(l => l.Contains("without an identifier", StringComparison.Ordinal)));
    }

    [Fact]
    public void Everything_survives_a_restart()
    {
        h.Client.DefineAchievement("frenzy", 5);
        h.Client.IncrementAchievement("frenzy", 2);
        h.Client.ReportLeaderboardScore(40, "twin");
        h.Client.IncrementEvent("ev", 3);
        h.Step();
        // Closes the first client before a second one opens the same directory. The harness
        // disposes it again at the end of the test, so the client must accept a second Dispose.
        h.Client.Dispose();

        // A harness that is given a directory does not own it, so h remains the one that removes
        // it.
        using var again = new ClientHarness(directory: h.Directory);
        again.Client.DefineAchievement("frenzy", 5);
        // The second client neither signs in nor steps: the getters read what is stored straight
        // away.
        Assert.Equal(2, again.Client.GetAchievements().Single().Steps);
        Assert.Equal(40, again.Client.GetLeaderboard("twin").Single().Score);
        Assert.Equal(3, again.Client.GetEventCount("ev"));
    }

    /// <summary>
    /// Throws when the id is missing or listed twice, so each use also checks that there is exactly
    /// one entry.
    /// </summary>
    private AchievementState Single(string id) => h.Client.GetAchievements().Single(a => a.Id == id);
}
