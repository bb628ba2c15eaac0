/*
 * Checks the daily challenge twice over: first the plain functions of the date (seed, side count,
 * streak), then a run of days played through the real menus in one GameHarness. The long test
 * replaces the game's date with a local variable, so moving that variable moves the day. Its steps
 * build on each other, because every later status line, streak and list is made from the days
 * already played in the same store. The matches themselves are driven by
 * ReplayRecordingTests.PlayClassicRunning.
 */
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Replays;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Replays;

public sealed class DailyTests
{
    /// <summary>Every copy of the game must agree on these for ever: they are the day's challenge.</summary>
    [Theory]
    [InlineData(2027, 1, 2, 1204629742, 2)]
    [InlineData(2027, 1, 4, -1810956589, 3)]
    [InlineData(2027, 1, 7, 672065535, 4)]
    public void A_day_has_one_seed_and_side_count_from_its_date_alone(int year, int month, int day, int seed, int sides)
    {
        Assert.Equal((seed, sides), DailyChallenge.For(new DateOnly(year, month, day)));
    }

    /// <summary>
    /// The count runs backwards from today, or from yesterday when today is missing. With today 11
    /// January it starts at the 10th and takes 10, 9 and 8, which gives 3; in the fourth row it
    /// takes 10 and 9 and stops at the missing 8th, which gives 2.
    /// </summary>
    [Theory]
    [InlineData("2027-01-10", new[] { "2027-01-08", "2027-01-09", "2027-01-10" }, 3)]
    [InlineData("2027-01-11", new[] { "2027-01-08", "2027-01-09", "2027-01-10" }, 3)] // today not played yet
    [InlineData("2027-01-12", new[] { "2027-01-08", "2027-01-09", "2027-01-10" }, 0)] // yesterday missed
    [InlineData("2027-01-10", new[] { "2027-01-06", "2027-01-07", "2027-01-09", "2027-01-10" }, 2)] // a missed day breaks it
    [InlineData("2027-01-10", new string[0], 0)]
    public void The_streak_counts_the_days_in_a_row_up_to_today_or_yesterday(string today, string[] played, int streak)
    {
        Assert.Equal(streak, DailyChallenge.Streak(played, DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_first_finished_daily_of_a_day_counts_later_ones_are_practice_and_the_streak_spans_only_days_in_a_row()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 16 });
        var daily = rig.Game.Replays.daily;
        var texts = rig.Content.Replays.daily;
        var day = new DateOnly(2027, 1, 4);
        // The lambda captures the variable and not its value, so each later change of day is what
        // the game reads as today.
        daily.today = () => day;
        rig.Step(2);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.statusNew, 0), rig.Game.MainMenu.dailyStatus.Text);

        // Plays one daily from the main menu and returns there, so calls can follow one another.
        // The frames argument caps the match: if the bot has not lost by then, the back key ends
        // it. It reads day when called, so the side count and the name checked are those of the
        // current day.
        int PlayDaily(int frames, bool practice)
        {
            rig.Click(texts.button);
            Assert.Equal(MenuController.StateClassicRunning, rig.MenuState);
            Assert.Equal(DailyChallenge.For(day).Sides, rig.Classic.sides);
            var hud = rig.Game.Replays.daily.hudText!;
            Assert.True(hud.SceneObject.ActiveInHierarchy);
            Assert.Equal(practice, hud.Text.Contains("practice", StringComparison.Ordinal));
            ReplayRecordingTests.PlayClassicRunning(rig, seed: 3, maxFrames: frames);
            rig.Step(2);
            var line = daily.scoreText!;
            Assert.True(line.SceneObject.ActiveInHierarchy);
            Assert.Equal(practice ? texts.scorePractice : string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.scoreCounted, DailyChallenge.Name(day)), line.Text);
            // Taken while the score screen is still up, before the click that leaves it.
            var score = rig.Menu.LastMatchScore;
            rig.Click(rig.Content.Classic.screens.menu);
            rig.Step(3);
            return score;
        }

        var first = PlayDaily(60 * 6, practice: false);
        // Has to be read before the practice run below, since Finished then holds that later run.
        var run = rig.Game.Recorder.Finished!;
        Assert.Equal(ReplayFile.ModeDaily, run.Mode);
        Assert.Equal("2027-01-04", run.Day);
        PlayDaily(60 * 2, practice: true);

        var results = daily.Results();
        // Two dailies were played, but the practice one leaves no result.
        var today = Assert.Single(results);
        Assert.Equal(first, today.Score);
        Assert.NotNull(today.ReplayId);
        IReadOnlyList<ReplayInfo> kept = [];
        rig.Services.TryReplays("test", r => kept = r.List());
        Assert.True(kept.Single(k => k.Id == today.ReplayId).Pinned, "the counted daily run is kept for good");
        // Practice runs are stored as replays too, so there are two daily runs against one counted
        // result.
        Assert.Equal(2, kept.Count(k => k.Mode == ReplayFile.ModeDaily));
        // The three values are today's score, the best score of all days and the streak. After one
        // day the score is also the best, so first stands twice; the second day below tells the
        // two apart.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.statusDone, first, first, 1), rig.Game.MainMenu.dailyStatus.Text);

        // The counted run plays again to its result; the daily's seed came from the date.
        string? text = null;
        rig.Services.TryReplays("test", r => text = r.Text(today.ReplayId!.Value));
        Assert.True(ReplayRun.Check(ReplayFile.Parse(text!), rig.Content).Matches);

        // The next day counts again and the streak grows; a missed day after it breaks the streak.
        day = day.AddDays(1);
        rig.Step();
        var second = PlayDaily(60 * 3, practice: false);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.statusDone, second, Math.Max(first, second), 2), rig.Game.MainMenu.dailyStatus.Text);
        // Goes from 5 to 7 January and leaves the 6th unplayed. Before playing, neither today nor
        // yesterday counts, so the streak is 0; after playing it is 1.
        day = day.AddDays(2);
        rig.Step();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.statusNew, 0), rig.Game.MainMenu.dailyStatus.Text);
        PlayDaily(60 * 2, practice: false);
        Assert.EndsWith("streak 1", rig.Game.MainMenu.dailyStatus.Text, StringComparison.Ordinal);
        Assert.Equal(3, daily.Results().Count);

        // The leaderboard of dates lists the counted days, newest first.
        rig.Click(rig.Content.Replays.list.button);
        rig.Click(rig.Content.Replays.list.dailyTab);
        var list = rig.Game.Replays.list;
        Assert.True(list.DailyTab);
        // An entry's text begins with its date as yyyy-MM-dd, which is ten characters.
        Assert.Equal(["2027-01-07", "2027-01-05", "2027-01-04"], list.Entries.Select(e => e.Text[..10]));
    }
}
