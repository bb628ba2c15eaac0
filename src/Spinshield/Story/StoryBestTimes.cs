using System.Globalization;
using Spinshield.Platform.GameServices;

namespace Spinshield.Story;

/// <summary>
/// The best time of every story chapter won, kept in the local services store beside the saved game
/// (never in the save text), read once and then kept in step as chapters are won.
/// </summary>
public sealed class StoryBestTimes
{
    private readonly LocalGameServicesClient? store;
    private Dictionary<int, long>? best;

    public StoryBestTimes(LocalGameServicesClient? store) => this.store = store;

    /// <summary>The chapter's best time in milliseconds, or null while it has no recorded win.</summary>
    public long? Best(int level) => Loaded().TryGetValue(level, out var ms) ? ms : null;

    /// <summary>
    /// Records a win of the chapter in <paramref name="timeMs"/>: the best time as it now stands, and
    /// whether this win set it (the first win does). A store that cannot be written keeps the best
    /// in memory for this run.
    /// </summary>
    public (long Best, bool NewBest) Record(int level, long timeMs)
    {
        var before = Best(level);
        var row = store?.RecordStoryWin(level, timeMs);
        var now = row?.BestTimeMs ?? Math.Min(before ?? timeMs, timeMs);
        Loaded()[level] = now;
        return (now, before == null || timeMs < before.Value);
    }

    /// <summary>A time as the game shows it: minutes, seconds and tenths ("1:04.2").</summary>
    public static string Format(long ms)
    {
        var tenths = Math.Max(0L, ms) / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    private Dictionary<int, long> Loaded()
    {
        if (best != null)
        {
            return best;
        }

        best = new Dictionary<int, long>();
        foreach (var row in store?.GetStoryBestTimes() ?? [])
        {
            best[row.Level] = row.BestTimeMs;
        }

        return best;
    }
}
