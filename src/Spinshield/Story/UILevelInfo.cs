using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Story;

/// <summary>
/// One level tab: its texts, and its state: 0 locked, 1 unlocked but the scenario is missing,
/// 2 playable.
/// </summary>
public sealed class UILevelInfo : Component
{
    public SceneObject levelLocked = null!;
    public SceneObject levelUnlocked = null!;
    public SceneObject playButtonLock = null!;
    public Label? chapterNumberText;
    public Label? chapterTitleText;
    public Label? chapterDescriptionText;
    public StorySelectLevelUI storySelectLevelUI = null!;

    /// <summary>Starts the level with the given identifier.</summary>
    public Action<int>? menuController;
    public int state;
    public int levelID;

    /// <summary>The picture of the level's scenario on the tab, when the tab shows one.</summary>
    public Image? scenarioImage;

    /// <summary>The tab's play control, where the keys' focus starts when the strip shows this tab.</summary>
    public Button? playButton;

    /// <summary>On the tab of a level already won: its best time; hidden while it has none.</summary>
    public Label? bestTimeText;

    /// <summary>Shown on the tab of a level already won.</summary>
    public SceneObject? completedMark;

    public void InitTab(StoryLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        SetText(chapterNumberText, level.chapterName);
        SetText(chapterTitleText, level.chapterTitle);
        SetText(chapterDescriptionText, level.chapterDescription);
        levelID = level.levelID;
    }

    public void SetState(int state)
    {
        this.state = state;
        levelLocked.Hide();
        levelUnlocked.Hide();
        playButtonLock.Hide();
        switch (state)
        {
            case 2:
                levelUnlocked.Show();
                break;
            case 1:
                levelUnlocked.Show();
                playButtonLock.Show();
                break;
            case 0:
                playButtonLock.Show();
                levelLocked.Show();
                break;
        }
    }

    public void ButtonPlay()
    {
        if (state == 1)
        {
            storySelectLevelUI.ScenarioMissing(levelID);
        }
        else
        {
            menuController?.Invoke(levelID);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(levelLocked);
        need.Need(levelUnlocked);
        need.Need(playButtonLock);
        need.Need(storySelectLevelUI);
    }
}
