/*
 * Presents a finished board on one card that is reused for every ending. ShowWon and ShowLost read
 * the outcome from the campaign, write the labels, set the star row and the next button, then go
 * through Open, which shows the card and places the focus. Because the card keeps its state
 * between boards, each of the two sets everything the other may have left behind.
 */
using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Puzzle;

/// <summary>
/// The end of a board. Cleared: the time, the balls lost, one to three stars and the rule that
/// gave them, "Next board", "Retry" and "Back". Not cleared (no ball left, the time up, too many
/// balls lost): why, the goal, "Retry" and "Back".
/// </summary>
public sealed class PuzzleResultCard : Component
{
    public PuzzleContent.CampaignTexts? texts;

    /// <summary>The card (its dimmer and panel), hidden until a board ends.</summary>
    public SceneObject card = null!;

    /// <summary>
    /// Each label is optional: Set skips one that is null, and NeedReferences does not ask for
    /// them.
    /// </summary>
    public Label? titleText, nameText, ruleText, timeText, lostText, bestText;

    /// <summary>The three stars, lit up to the stars won.</summary>
    public Image[] stars = Array.Empty<Image>();

    public Color starLit = Color.White, starDim = Color.White;

    public SceneObject starRow = null!;
    public Button nextButton = null!, retryButton = null!, backButton = null!;

    public bool Shown => card.ActiveSelf;

    public void Hide() => card.Hide();

    public void ShowWon(PuzzleCampaign campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        var t = Texts;
        // Needs an authored board: the plan is read below without a null check.
        var plan = campaign.Plan!;
        // Board counts from 0, so with 10 boards, board 9 is the last (9 + 1 >= 10). Without
        // content no board counts as last, and the next button is offered.
        var last = campaign.content != null && campaign.Board + 1 >= campaign.content.boards.Length;
        Set(titleText, last ? t.lastBoardCleared : t.wonTitle);
        Set(nameText, plan.name);
        // The rule names two time limits, so goal.stars must hold at least two entries.
        Set(ruleText, string.Format(CultureInfo.InvariantCulture, t.starRule, PuzzleWords.Time(plan.goal.stars[0]), PuzzleWords.Time(plan.goal.stars[1])));
        Set(timeText, string.Format(CultureInfo.InvariantCulture, t.timeFormat, PuzzleWords.Time(campaign.Elapsed)));
        Set(lostText, string.Format(CultureInfo.InvariantCulture, t.lostFormat, campaign.BallsLost));
        Set(bestText, campaign.NewBest ? t.newBest : string.Empty);
        starRow.Show();
        // With 2 stars won, images 0 and 1 are lit and image 2 is dimmed, which also clears the
        // previous board's result.
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < campaign.Stars ? starLit : starDim;
        }

        // Also brings the button back after ShowLost has hidden it.
        nextButton.SceneObject.SetActive(!last);
        // On the last board the next button is hidden, so the focus starts on Retry.
        Open(last ? retryButton : nextButton);
    }

    public void ShowLost(PuzzleCampaign campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        var t = Texts;
        var plan = campaign.Plan!;
        // An ending other than the two named falls to the no-ball title.
        Set(titleText, campaign.Ending switch
        {
            PuzzleCampaign.EndTime => t.lostTime,
            PuzzleCampaign.EndTooMany => t.lostTooMany,
            _ => t.lostNoBall,
        });
        Set(nameText, plan.name);
        Set(ruleText, PuzzleWords.Goal(plan, t));
        Set(timeText, string.Format(CultureInfo.InvariantCulture, t.timeFormat, PuzzleWords.Time(campaign.Elapsed)));
        Set(lostText, string.Format(CultureInfo.InvariantCulture, t.lostFormat, campaign.BallsLost));
        Set(bestText, string.Empty);
        starRow.Hide();
        nextButton.SceneObject.Hide();
        Open(retryButton);
    }

    private void Open(Button focus)
    {
        card.Show();
        // Passes on the current focus visibility, so opening the card does not change whether the
        // focus is drawn.
        Scene.Canvas.Focus(focus, visible: Scene.Canvas.FocusVisible, enterPresses: true);
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(texts);
        need.Need(card);
        need.Need(starRow);
        need.Need(nextButton);
        need.Need(retryButton);
        need.Need(backButton);
    }

    private PuzzleContent.CampaignTexts Texts => texts ?? throw new InvalidOperationException("PuzzleResultCard.texts is not wired.");

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
