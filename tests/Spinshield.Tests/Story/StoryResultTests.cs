/*
 * Wins short one-square chapters in the running game and checks what the result card, the level
 * tabs and the stored best times say afterwards. Each test rewrites a level through
 * StoryRig.Write, starts it with Play and hands over to WinAfter, whose wait decides how long the
 * run lasts. A chapter written with outro lines needs a click on Next between WinAfter and the
 * card; the tests without such lines go straight on to it. Card values are read from the harness's
 * dump.
 */
using System.Numerics;
using Spinshield.Flow;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>A won chapter's card: the time of the run, the sparks returned, the best time kept beside the saved game.</summary>
public sealed class StoryResultTests
{
    /// <summary>Lets the wave's one silent square come down, waits, then sends a white spark at the shape under it, which returns it into the square.</summary>
    private static void WinAfter(StoryRig rig, int waitFrames)
    {
        rig.WaitUntilInPosition();
        // The square has no weapons, so these frames only lengthen the run and cannot lose it.
        rig.Step(waitFrames);
        var square = rig.Enemies.Single();
        // The negative velocity sends the spark down from height 2.4 onto the shape, which has to
        // return it before it can hit the square above.
        rig.Shoot(new Vector3(square.Position.X, 2.4f, 0f), 0, velocity: -3f);
        // Either end will do: a chapter with outro lines stops in StateOutro, one without them
        // goes on to the card.
        Assert.True(rig.StepUntil(() => rig.Harness.Game.LevelSelect.resultCard.IsShown || rig.Controller.state == StoryGameController.StateOutro, 900));
    }

    [Fact]
    public void The_card_shows_the_runs_time_its_sparks_and_the_best_time_across_two_wins_and_the_best_outlives_a_restart()
    {
        using var rig = new StoryRig();
        rig.Write(0, outro: ["well done"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        WinAfter(rig, 60);

        // The lines after the last wave are not part of the time; the card comes after them.
        Assert.False(rig.Harness.Game.LevelSelect.resultCard.IsShown);
        rig.Harness.Click("Next");
        var card = rig.Harness.Dump().GetProperty("resultCard");
        // The controller counts seconds as a float and the card whole milliseconds, so the same
        // rounding is needed here for an exact match.
        var first = (long)MathF.Round(rig.Controller.runTime * 1000f);
        Assert.InRange(first, 1000, 20000);
        Assert.Equal(first, card.GetProperty("timeMs").GetInt64());
        Assert.Equal(StoryBestTimes.Format(first), card.GetProperty("time").GetString());
        Assert.Equal(1, card.GetProperty("sparks").GetInt32());
        Assert.Equal(first, card.GetProperty("bestMs").GetInt64());
        Assert.True(card.GetProperty("newBest").GetBoolean());
        Assert.True(card.GetProperty("nextChapter").GetBoolean());
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);

        // Replay, slower by two seconds: the best stays the first time.
        rig.Harness.Click(rig.Harness.Content.LevelSelect.result.replay);
        Assert.Equal(MenuController.StateStoryRunning, rig.Menu.MenuState);
        WinAfter(rig, 180);
        rig.Harness.Click("Next");
        card = rig.Harness.Dump().GetProperty("resultCard");
        var second = card.GetProperty("timeMs").GetInt64();
        // The waits differ by 180 - 60 = 120 frames, two seconds at 60 frames a second; 100 ms
        // either way is left for the spark's flight.
        Assert.InRange(second - first, 1900, 2100);
        Assert.Equal(first, card.GetProperty("bestMs").GetInt64());
        Assert.False(card.GetProperty("newBest").GetBoolean());

        // Back closes the card; the won tab shows its best.
        rig.Harness.Click(rig.Harness.Content.LevelSelect.result.back);
        Assert.False(rig.Harness.Game.LevelSelect.resultCard.IsShown);
        var best = string.Format(System.Globalization.CultureInfo.InvariantCulture, rig.Harness.Content.LevelSelect.bestText, StoryBestTimes.Format(first));
        var tab = rig.Harness.LevelSelect.levelTabs[0].GetComponent<UILevelInfo>()!;
        Assert.Equal(best, tab.bestTimeText!.Text);
        Assert.True(tab.bestTimeText.SceneObject.ActiveInHierarchy);
        // Level 1 has not been won, so its text's own flag must be off, whatever its parents are.
        Assert.False(rig.Harness.LevelSelect.levelTabs[1].GetComponent<UILevelInfo>()!.bestTimeText!.SceneObject.ActiveSelf);

        // The best lives in the store beside the saved game, not in the save text, and comes back.
        rig.SettleSaves();
        var saveText = rig.CloudSave();
        // The saves have to settle first, or the exported text could predate the wins and prove
        // nothing.
        Assert.DoesNotContain(first.ToString(System.Globalization.CultureInfo.InvariantCulture), saveText, StringComparison.Ordinal);
        rig.Harness.Restart();
        var row = rig.Harness.Services.GetStoryBestTimes()!.Single();
        // Both wins are counted in the one row, while the slower second run leaves its time alone.
        Assert.Equal((0, first, 2), (row.Level, row.BestTimeMs, row.Wins));
        rig.Harness.Click("Story");
        Assert.Equal(best, rig.Harness.LevelSelect.levelTabs[0].GetComponent<UILevelInfo>()!.bestTimeText!.Text);
    }

    [Fact]
    public void Next_chapter_plays_the_chapter_after_and_the_last_chapter_has_no_next()
    {
        using var rig = new StoryRig();
        rig.OwnAllScenarios();
        // Levels 0 to 7 count as won so that level 8 is unlocked; Play asserts that the tab is in
        // state 2 before it starts anything.
        for (var i = 0; i < 8; i++)
        {
            rig.Levels[i].levelCompleted = 1;
        }

        rig.Write(8, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(8);
        WinAfter(rig, 10);
        Assert.False(rig.Harness.Dump().GetProperty("resultCard").GetProperty("nextChapter").GetBoolean());
        Assert.False(rig.Harness.CanClick(rig.Harness.Content.LevelSelect.result.next));

        // Enter takes Replay after the last chapter.
        rig.Harness.Press(Key.Enter);
        Assert.Equal(MenuController.StateStoryRunning, rig.Menu.MenuState);
        Assert.Same(rig.Levels[8], rig.Controller.currentLevel);
    }

    [Fact]
    public void Next_chapter_and_a_first_Enter_start_the_next_chapter()
    {
        using var rig = new StoryRig();
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        WinAfter(rig, 10);
        rig.Harness.Press(Key.Enter);
        Assert.Equal(MenuController.StateStoryRunning, rig.Menu.MenuState);
        // Only level 0 was rewritten, so level 1 starts with its own content and stands in its
        // intro.
        Assert.Same(rig.Levels[1], rig.Controller.currentLevel);
        Assert.Equal(StoryGameController.StateIntro, rig.Controller.state);
    }

    [Fact]
    public void A_retry_starts_the_runs_clock_and_its_sparks_again()
    {
        using var rig = new StoryRig();
        rig.Write(0, fail: ["no"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        // These frames, over three seconds, would show up in the final time if the retry kept the
        // old clock.
        rig.Step(200);
        rig.Controller.LevelFailed();
        rig.Harness.Click("Skip");
        rig.Harness.Click(rig.Harness.Content.StoryMatch.texts.retry);
        var retried = rig.Scene.Clock.Time;
        Assert.Equal(retried, rig.Controller.runStartTime, 2);
        WinAfter(rig, 10);
        // The run cannot have lasted longer than the time since the retry, so frames from the
        // failed try would break the upper bound.
        Assert.InRange(rig.Controller.runTime, 0.5f, rig.Scene.Clock.Time - retried);
    }
}
