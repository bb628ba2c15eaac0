/*
 * Records chapter wins on a clock moved by hand and checks the merged row after each: the shortest
 * time, the number of wins and the date of the first. The store is then reopened to show that the
 * rows come from the file, and a second test checks that refused values leave no row.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class StoryBestTimeStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly FixedTime time = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_best_time_stays_the_shortest_wins_count_and_the_first_win_keeps_its_date_across_reopening()
    {
        var first = time.Now;
        using (var db = ServicesDatabase.Open(dir.Path, time))
        {
            Assert.Empty(db.StoryBestTimes.All());
            Assert.Equal(new StoryChapterBest(3, 61_000, 1, first), db.StoryBestTimes.Record(3, 61_000));
            // From here a win has another date, so a row that took the latest date would no longer
            // equal the expected one.
            time.Now = time.Now.AddDays(1);
            // 75,500 is slower than 61,000, so only the count changes, from 1 to 2.
            Assert.Equal(new StoryChapterBest(3, 61_000, 2, first), db.StoryBestTimes.Record(3, 75_500));
            Assert.Equal(new StoryChapterBest(3, 48_200, 3, first), db.StoryBestTimes.Record(3, 48_200));
            db.StoryBestTimes.Record(0, 90_000);
        }

        using var again = ServicesDatabase.Open(dir.Path, time);
        // Chapter 0 was recorded last but comes first, as rows are ordered by chapter; its date is
        // the moved one.
        Assert.Equal([new StoryChapterBest(0, 90_000, 1, time.Now), new StoryChapterBest(3, 48_200, 3, first)], again.StoryBestTimes.All());

        // The saved game stands apart: the table holds nothing of it.
        Assert.Null(again.SavedGames.Read("savefile"));
    }

    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, -5)]
    public void A_negative_chapter_or_time_is_refused(int level, long ms)
    {
        using var db = ServicesDatabase.Open(dir.Path, time);
        Assert.Throws<ArgumentOutOfRangeException>(() => db.StoryBestTimes.Record(level, ms));
        Assert.Empty(db.StoryBestTimes.All());
    }
}
