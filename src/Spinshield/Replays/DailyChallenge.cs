using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;

namespace Spinshield.Replays;

/// <summary>
/// The daily challenge: one classic match a day that every copy of the game plays alike, its seed
/// and side count worked out from the UTC date alone. The first finished attempt of a day counts
/// (its result and its replay are kept); later ones that day are practice and say so. The main
/// menu's Daily button shows today's result, the best day and the streak of days played.
/// </summary>
public sealed class DailyChallenge : Component
{
    public MenuController menuController = null!;
    public RunRecorder recorder = null!;
    public LocalGameServicesClient store = null!;

    /// <summary>The main menu, hidden while the daily match runs (the score screen comes back over the menu layer).</summary>
    public SceneObject mainMenu = null!;

    /// <summary>The status line on the Daily button.</summary>
    public Label statusText = null!;

    /// <summary>The line over a running daily match: its day, or that it is practice.</summary>
    public Label hudText = null!;

    /// <summary>The line on the score screen after a daily run: it counts, or it is practice.</summary>
    public Label scoreText = null!;

    public ReplayContent.DailyTexts texts = null!;

    /// <summary>Today's date in UTC (a test sets another).</summary>
    public Func<DateOnly> today = () => DateOnly.FromDateTime(DateTime.UtcNow);

    private bool dirty = true;
    private DateOnly shownDay;

    /// <summary>The day the running (or last) daily attempt belongs to, and whether it is practice.</summary>
    public (string Day, bool Practice)? Attempt { get; private set; }

    /// <summary>The seed and side count of a day's challenge: the same in every copy of the game.</summary>
    public static (int Seed, int Sides) For(DateOnly day)
    {
        // FNV-1a over the date as text, then a final mix, so neighbouring days share nothing.
        var h = 14695981039346656037UL;
        foreach (var ch in "spinshield-daily:" + Name(day))
        {
            h = (h ^ ch) * 1099511628211UL;
        }

        h ^= h >> 33;
        h *= 0xff51afd7ed558ccdUL;
        h ^= h >> 33;
        return ((int)(uint)h, 2 + (int)((h >> 40) % 3));
    }

    public static string Name(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The days played in a row: ending today when today is played, else ending yesterday (today can
    /// still be played); a missed day before that breaks it.
    /// </summary>
    public static int Streak(IEnumerable<string> playedDays, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(playedDays);
        var days = new HashSet<string>(playedDays, StringComparer.Ordinal);
        var day = days.Contains(Name(today)) ? today : today.AddDays(-1);
        var streak = 0;
        while (days.Contains(Name(day)))
        {
            streak++;
            day = day.AddDays(-1);
        }

        return streak;
    }

    /// <summary>The kept daily results, newest day first (empty when the store cannot be used).</summary>
    public IReadOnlyList<DailyResult> Results()
    {
        IReadOnlyList<DailyResult> results = [];
        store.TryReplays("reading the daily results", r => results = r.Dailies());
        return results;
    }

    /// <summary>The Daily button: today's match, counted or practice.</summary>
    public void Play()
    {
        var day = today();
        var (seed, sides) = For(day);
        var name = Name(day);
        var practice = Results().Any(r => r.Day == name);
        Attempt = (name, practice);
        hudText.Text = string.Format(CultureInfo.InvariantCulture, practice ? texts.hudPractice : texts.hudCounted, name, sides);
        hudText.SceneObject.Show();
        scoreText.SceneObject.Hide();
        mainMenu.Hide();
        recorder.Plan(new RunPlan(ReplayFile.ModeDaily, name, Seed: seed));
        menuController.StartClassic(sides);
    }

    /// <summary>A run was kept: a day's first finished daily run counts, and its replay stays.</summary>
    public void RunKept(ReplayFile run, long? id)
    {
        ArgumentNullException.ThrowIfNull(run);
        hudText.SceneObject.Hide();
        if (run.Mode != ReplayFile.ModeDaily || run.Day == null)
        {
            scoreText.SceneObject.Hide();
            return;
        }

        var counted = false;
        store.TryReplays("keeping the daily result", r =>
        {
            counted = r.KeepDaily(run.Day, run.Sides, run.Result.Score, run.Result.Coins, id);
            if (counted && id is { } kept)
            {
                r.Pin(kept);
            }
        });
        Attempt = (run.Day, !counted);
        scoreText.Text = counted ? string.Format(CultureInfo.InvariantCulture, texts.scoreCounted, run.Day) : texts.scorePractice;
        scoreText.SceneObject.Show();

        dirty = true;
    }

    /// <summary>The Daily button's line: today's score or a new run, the best day and the streak.</summary>
    public string Status()
    {
        var day = today();
        var results = Results();
        var streak = Streak(results.Select(r => r.Day), day);
        var todays = results.FirstOrDefault(r => r.Day == Name(day));
        if (todays == null)
        {
            return string.Format(CultureInfo.InvariantCulture, texts.statusNew, streak);
        }

        var best = results.Max(r => r.Score);
        return string.Format(CultureInfo.InvariantCulture, texts.statusDone, todays.Score, best, streak);
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(menuController);
        need.Need(recorder);
        need.Need(store);
        need.Need(mainMenu);
        need.Need(statusText);
        need.Need(hudText);
        need.Need(scoreText);
        need.Need(texts);
    }

    protected override void Update()
    {
        // The line is read again when the menu shows after a kept run, or on a new day.
        if (!statusText.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var day = today();
        if (dirty || day != shownDay)
        {
            dirty = false;
            shownDay = day;
            statusText.Text = Status();
        }
    }
}
