using System.Globalization;

namespace Spinshield.Puzzle;

/// <summary>How the puzzle's numbers and goals read on screen: times as m:ss, goals in a sentence.</summary>
public static class PuzzleWords
{
    private const int CachedSeconds = 3600;
    private static readonly string?[] Times = new string?[CachedSeconds];

    /// <summary>Whole seconds as m:ss ("1:05"); the texts of the first hour are made once each.</summary>
    public static string Time(int seconds)
    {
        if (seconds < 0)
        {
            seconds = 0;
        }

        if (seconds >= CachedSeconds)
        {
            return Format(seconds);
        }

        return Times[seconds] ??= Format(seconds);
    }

    /// <summary>Seconds as m:ss, rounded down (a clock's reading).</summary>
    public static string Time(float seconds) => Time((int)MathF.Floor(seconds));

    /// <summary>Milliseconds as m:ss.t, for best times.</summary>
    public static string Precise(long ms)
    {
        var tenths = ms / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>The goal in a sentence: "Break all 11 cells", "Break 20 of 36 cells within 2:30", "… losing no ball".</summary>
    public static string Goal(PuzzleContent.BoardPlan plan, PuzzleContent.CampaignTexts texts)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(texts);
        var goal = plan.goal;
        var cells = PuzzleContent.CellCount(plan.evenRowCount, plan.rows);
        var text = goal.cells > 0 && goal.cells < cells
            ? string.Format(CultureInfo.InvariantCulture, texts.goalSome, goal.cells, cells)
            : string.Format(CultureInfo.InvariantCulture, texts.goalAll, cells);
        if (goal.seconds > 0f)
        {
            text += " " + string.Format(CultureInfo.InvariantCulture, texts.goalTime, Time(goal.seconds));
        }

        if (goal.maxLost == 0)
        {
            text += ", " + texts.goalNoLoss;
        }
        else if (goal.maxLost > 0)
        {
            text += ", " + string.Format(CultureInfo.InvariantCulture, texts.goalLost, goal.maxLost);
        }

        return text;
    }

    private static string Format(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
}
