using Spinshield.Services;
using Spinshield.Story;

namespace Spinshield.Flow;

/// <summary>
/// Story launching and results: a level tab's play control starts its level over the level
/// selection and the menu, and every level's end comes back here, posting the story achievements
/// and showing the level selection again. Story levels pay no coins.
/// </summary>
public sealed partial class MenuController
{
    /// <summary>Starts the level whose identifier (its position in the level list) is <paramref name="level"/>.</summary>
    public void StartStory(int level)
    {
        storySelectLevelUI.Hide();
        menuView.Hide();
        storyGameView.Show();
        var levels = storyLevelManager.levels;

        // Running before the level starts: a level with no lines and no waves ends inside Init, and
        // its end (the level selection, state 5) must not be overwritten afterwards.
        menuState = StateStoryRunning;
        runRecorder?.BeginStory(level, levels[level].shapeSides);
        storyGameController.Init(levels[level]);
    }

    /// <summary>A level ended, won or not: its achievements, then the level selection.</summary>
    public void EndStory(StoryLevel? level)
    {
        if (level != null)
        {
            StoryAchievements(level);
        }

        storySelectLevelUI.Show();
        menuView.Show();
        storyGameView.Hide();
        levelSelect.FocusShownLevel();
        menuState = StateStorySelect;

        // Last: the run's end state holds the level selection it came back to.
        runRecorder?.EndRun(storyGameController.lastLevelSucceeded ? Replays.RunOutcome.Won : Replays.RunOutcome.Left, 0, 0, 0);
    }

    /// <summary>
    /// The boot camp: whenever the level with identifier 1 ends while marked completed, also when a
    /// completed one is replayed and left.
    /// </summary>
    public void StoryAchievements(StoryLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.levelID == 1 && level.levelCompleted == 1)
        {
            playServicesManager.PostEvent(GameServiceIds.event_story_tutorial_completed, 1);
            playServicesManager.PostAchievement(GameServiceIds.achievement_boot_camp, 0);
        }
    }
}
