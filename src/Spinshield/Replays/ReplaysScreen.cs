using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Platform.GameServices;

namespace Spinshield.Replays;

/// <summary>
/// The main menu's Replays: the kept runs, newest first (mode, sides or chapter, score or result,
/// date, length), each opening in the viewer; and the Daily tab, the leaderboard of dates (each
/// day's counted result, the best day and the streak), a day opening its kept run. A page holds a
/// few rows; the arrows and Up and Down turn pages. Back (or the back key) returns to the menu.
/// </summary>
public sealed class ReplaysScreen : Component
{
    public LocalGameServicesClient store = null!;
    public ReplayViewer viewer = null!;
    public DailyChallenge daily = null!;

    /// <summary>The main menu, hidden while this screen shows.</summary>
    public SceneObject mainMenu = null!;

    /// <summary>One button a row; its label is the row's text.</summary>
    public Button[] rows = [];

    public Label?[] rowTexts = [];
    public Label emptyText = null!;
    public Label pageText = null!;

    /// <summary>The page arrows, shown only when there is more than one page.</summary>
    public SceneObject[] pageButtons = [];
    public Label summaryText = null!;
    public Image runsTabFill = null!;
    public Image dailyTabFill = null!;
    public (Engine.Rendering.Color Chosen, Engine.Rendering.Color Other) tabFills;

    public ReplayContent.ListTexts texts = null!;

    private readonly List<(string Text, long? Id)> entries = new();
    private int page;

    /// <summary>True while the Daily tab shows.</summary>
    public bool DailyTab { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The rows as listed now (all pages), for dumps and tests.</summary>
    public IReadOnlyList<(string Text, long? Id)> Entries => entries;

    public void Open()
    {
        mainMenu.Hide();
        SceneObject.Show();
        ShowRuns();
    }

    public void Close()
    {
        SceneObject.Hide();
        mainMenu.Show();
    }

    public void ShowRuns()
    {
        DailyTab = false;
        entries.Clear();
        IReadOnlyList<ReplayInfo> runs = [];
        store.TryReplays("listing the kept runs", r => runs = r.List());
        foreach (var run in runs)
        {
            entries.Add((Row(run), run.Id));
        }

        summaryText.SceneObject.Hide();
        Fill(texts.empty);
    }

    public void ShowDaily()
    {
        DailyTab = true;
        entries.Clear();
        var results = daily.Results();
        foreach (var day in results)
        {
            entries.Add((string.Create(CultureInfo.InvariantCulture, $"{day.Day}   {day.Sides} sides   {day.Score}"), day.ReplayId));
        }

        var best = results.Count == 0 ? 0 : results.Max(r => r.Score);
        summaryText.Text = string.Format(CultureInfo.InvariantCulture, texts.dailySummary, best, DailyChallenge.Streak(results.Select(r => r.Day), daily.today()));
        summaryText.SceneObject.Show();

        Fill(texts.dailyEmpty);
    }

    public void NextPage() => TurnTo(page + 1);

    public void PreviousPage() => TurnTo(page - 1);

    /// <summary>Opens the run of a row (of the page shown) in the viewer; this screen comes back when it is left.</summary>
    public void OpenRow(int row)
    {
        var index = (page * rows.Length) + row;
        if (index < 0 || index >= entries.Count || entries[index].Id is not { } id)
        {
            return;
        }

        string? text = null;
        store.TryReplays("reading a kept run", r => text = r.Text(id));
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Parse(text ?? string.Empty);
        }
        catch (ReplayFormatException e)
        {
            Log.Write($"Kept run {id} cannot be played: {e.Message}");
            return;
        }

        SceneObject.Hide();
        viewer.Open(replay, () => SceneObject.Show());
    }

    /// <summary>A kept run's line: mode, sides or chapter and result, date and length.</summary>
    public string Row(ReplayInfo run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var mode = run.Mode switch
        {
            ReplayFile.ModeDaily => texts.daily,
            ReplayFile.ModeStory => texts.story,
            _ => texts.classic,
        };
        var seconds = run.Frames / 60;
        var summary = run.Mode == ReplayFile.ModeDaily && run.Summary.StartsWith("Daily ", StringComparison.Ordinal)
            ? run.Summary[(run.Summary.IndexOf(',', StringComparison.Ordinal) + 2)..]
            : run.Summary;
        return string.Create(CultureInfo.InvariantCulture, $"{mode} · {summary} · {run.RecordedAt.UtcDateTime:yyyy-MM-dd} · {seconds / 60}:{seconds % 60:00}");
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(store);
        need.Need(viewer);
        need.Need(daily);
        need.Need(mainMenu);
        need.Need(emptyText);
        need.Need(pageText);
        need.Need(summaryText);
        need.Need(runsTabFill);
        need.Need(dailyTabFill);
        need.Need(texts);
    }

    protected override void Update()
    {
        var input = Input;
        if (input.BackPressed)
        {
            input.ConsumeBack();
            Close();
        }
        else if (input.Pressed(InputAction.TurnRight))
        {
            NextPage();
        }
        else if (input.Pressed(InputAction.TurnLeft))
        {
            PreviousPage();
        }
    }

    private void Fill(string emptyLine)
    {
        emptyText.Text = emptyLine;
        emptyText.SceneObject.SetActive(entries.Count == 0);
        runsTabFill.Color = DailyTab ? tabFills.Other : tabFills.Chosen;
        dailyTabFill.Color = DailyTab ? tabFills.Chosen : tabFills.Other;

        page = 0;
        TurnTo(0);
    }

    private void TurnTo(int to)
    {
        var pages = Math.Max(1, (entries.Count + rows.Length - 1) / Math.Max(1, rows.Length));
        page = Math.Clamp(to, 0, pages - 1);
        for (var i = 0; i < rows.Length; i++)
        {
            var index = (page * rows.Length) + i;
            var shown = index < entries.Count;
            rows[i].SceneObject.SetActive(shown);
            if (shown && rowTexts[i] is { } label)
            {
                label.Text = entries[index].Text;
                rows[i].Interactable = entries[index].Id != null;
            }
        }

        foreach (var arrow in pageButtons)
        {
            arrow.SetActive(pages > 1);
        }

        pageText.Text = pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {pages}") : string.Empty;
    }
}
