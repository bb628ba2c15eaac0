using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Story;

/// <summary>
/// The card a won chapter ends on, over the level selection: the time of the winning run, the sparks
/// returned and the chapter's best time (marked when this run set it), with "Next chapter",
/// "Replay" and "Back". The back key closes it as Back does.
/// </summary>
public sealed class StoryResultCard : Component
{
    public Label? title;
    public Label? timeValue;
    public Label? sparksValue;
    public Label? bestValue;

    /// <summary>Shown beside the best time when this run set it.</summary>
    public SceneObject? newBestMark;

    /// <summary>Shown only while a next chapter exists.</summary>
    public Button? nextButton;

    /// <summary>Where the keys' focus goes after the last chapter.</summary>
    public Button? replayButton;

    public StorySelectLevelUI? storySelectLevelUI;

    /// <summary>{0} the chapter's name.</summary>
    public string titleFormat = "{0} won";

    // ---- what the card shows (also read by the dumps) ----

    public int levelID = -1;
    public long timeMs;
    public int sparks;
    public long bestMs;
    public bool newBest;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the card for a won chapter.</summary>
    public void Show(StoryLevel level, long timeMs, int sparks, long bestMs, bool newBest, bool hasNext)
    {
        ArgumentNullException.ThrowIfNull(level);
        levelID = level.levelID;
        this.timeMs = timeMs;
        this.sparks = sparks;
        this.bestMs = bestMs;
        this.newBest = newBest;
        Set(title, string.Format(CultureInfo.InvariantCulture, titleFormat, level.chapterName));
        Set(timeValue, StoryBestTimes.Format(timeMs));
        Set(sparksValue, NumberText.Of(sparks));
        Set(bestValue, StoryBestTimes.Format(bestMs));
        newBestMark?.SetActive(newBest);
        nextButton?.SceneObject.SetActive(hasNext);
        SceneObject.Show();

        // Enter takes the next chapter (Replay after the last one) at once, the focus drawn or not.
        var primary = hasNext ? nextButton : replayButton;
        if (primary != null)
        {
            Scene.Canvas.Focus(primary, visible: Scene.Canvas.FocusVisible, enterPresses: true);
        }
    }

    /// <summary>"Next chapter": the card goes and the chapter after this one starts, as its Play would.</summary>
    public void NextChapter()
    {
        Close();
        storySelectLevelUI?.PlayLevel(levelID + 1);
    }

    /// <summary>"Replay": the same chapter again, from its lines.</summary>
    public void Replay()
    {
        Close();
        storySelectLevelUI?.PlayLevel(levelID);
    }

    public void Close() => SceneObject.Hide();

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

