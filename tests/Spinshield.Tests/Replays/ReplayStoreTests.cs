using Spinshield.Platform.GameServices;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Replays;

public sealed class ReplayStoreTests
{
    [Fact]
    public void The_store_keeps_the_last_twenty_runs_the_best_of_every_group_and_what_is_pinned()
    {
        using var directory = new TempDirectory();
        using var db = ServicesDatabase.Open(directory.Path);
        var store = db.Replays;

        // An early great run of each side count, a chapter's only win, and a pinned daily run.
        var bestTwo = store.Keep("classic", "classic-2", 500, "2 sides, score 500", 100, "two");
        var bestFour = store.Keep("classic", "classic-4", 90, "4 sides, score 90", 100, "four");
        var chapterWin = store.Keep("story", "story-3", 4_000_000_000L - 900, "Chapter 4, won", 900, "story");
        var daily = store.Keep("daily", "classic-3", 1, "Daily", 100, "daily");
        store.Pin(daily);
        var equalLater = store.Keep("classic", "classic-2", 500, "2 sides, score 500", 100, "equal, later");

        // Then thirty weaker runs of three sides push everything else out of the newest twenty.
        var weak = new List<long>();
        for (var i = 0; i < 30; i++)
        {
            weak.Add(store.Keep("classic", "classic-3", i % 7, "3 sides", 100, "weak " + i));
        }

        var kept = store.List().Select(r => r.Id).ToHashSet();
        Assert.Contains(bestTwo, kept);
        Assert.DoesNotContain(equalLater, kept);
        Assert.Contains(bestFour, kept);
        Assert.Contains(chapterWin, kept);
        Assert.Contains(daily, kept);
        foreach (var id in weak.TakeLast(ReplayStore.KeepLatest))
        {
            Assert.Contains(id, kept);
        }

        // Of the older weak runs only the three-sided best (score 6, the first to reach it) stays.
        var firstSix = weak[6];
        Assert.Contains(firstSix, kept);
        Assert.Equal(ReplayStore.KeepLatest + 5, kept.Count);
        Assert.Equal("two", store.Text(bestTwo));
    }
}
