using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Puzzle;

/// <summary>
/// The display over a board: the cells left, the balls in play, the time (or the time left on a
/// board against the clock), the balls lost and the goal; and, for a while after a board starts,
/// its lesson. Texts are made only when what they show changes.
/// </summary>
public sealed class PuzzleHud : Component
{
    public PuzzleCampaign? campaign;
    public PuzzleContent.CampaignTexts? texts;

    public Label? cellsText, ballsText, timeText, timeCaption, lostText, goalText;

    /// <summary>The lesson's panel and line, shown for <see cref="PuzzleContent.CampaignTexts.lessonSeconds"/> after a board starts.</summary>
    public SceneObject lessonPanel = null!;
    public Label? lessonText;

    private int shownBoard = -2;
    private int shownState = -1;
    private int shownCells = -1;
    private int shownBalls = -1;
    private int shownSeconds = -1;
    private int shownLost = -1;

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(lessonPanel);
    }

    protected override void Update()
    {
        var c = campaign;
        var t = texts;
        if (c == null || t == null)
        {
            return;
        }

        var plan = c.freePlay ? null : c.Plan;
        if (c.Board != shownBoard || c.State != shownState)
        {
            // A new board, or the same one started again.
            if (c.State == PuzzleCampaign.Running && (c.Board != shownBoard || shownState != PuzzleCampaign.Running))
            {
                ShowBoard(c, plan, t);
            }

            shownBoard = c.Board;
            shownState = c.State;
        }

        Set(cellsText, c.CellsLeft, ref shownCells);
        Set(ballsText, c.BallsInPlay, ref shownBalls);
        Set(lostText, c.BallsLost, ref shownLost);

        var limit = plan?.goal.seconds ?? 0f;
        var seconds = limit > 0f ? (int)MathF.Ceiling(MathF.Max(0f, limit - c.Elapsed)) : (int)MathF.Floor(c.Elapsed);
        if (seconds != shownSeconds && timeText != null)
        {
            shownSeconds = seconds;
            timeText.Text = PuzzleWords.Time(seconds);
        }

        if (lessonPanel.ActiveSelf && (c.Elapsed > t.lessonSeconds || c.State != PuzzleCampaign.Running))
        {
            lessonPanel.Hide();
        }
    }

    private void ShowBoard(PuzzleCampaign c, PuzzleContent.BoardPlan? plan, PuzzleContent.CampaignTexts t)
    {
        shownSeconds = -1;
        if (goalText != null)
        {
            goalText.Text = plan == null ? t.freeGoal : PuzzleWords.Goal(plan, t);
        }

        if (timeCaption != null)
        {
            timeCaption.Text = plan is { goal.seconds: > 0f } ? t.hudTimeLeft : t.hudTime;
        }

        var lesson = plan?.lesson ?? string.Empty;
        if (lessonText != null)
        {
            lessonText.Text = lesson;
        }

        lessonPanel.SetActive(lesson.Length > 0 && c.State == PuzzleCampaign.Running);
    }

    private static void Set(Label? label, int value, ref int shown)
    {
        if (label == null || value == shown)
        {
            return;
        }

        shown = value;
        label.Text = NumberText.Of(value);
    }
}
