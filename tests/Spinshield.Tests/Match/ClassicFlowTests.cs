/*
 * Drives classic matches through the menu and checks what ending, leaving, continuing or replaying
 * a run does to coins, saves and reported scores. A test usually starts a match, writes score and
 * bonus straight into it, and presses back to reach the score screen. Nothing is paid there:
 * leaving by the menu button, the back key or a replay pays score plus bonus, while a continuation
 * carries the run on unpaid. Reported calls and commits are read from the harness's recorder, so
 * counts are taken or lists cleared just before the step under test.
 */
using Spinshield.Classic;
using Spinshield.Flow;
using Spinshield.Services;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

public sealed class ClassicFlowTests
{
    [Fact]
    public void A_run_of_120_and_30_shows_120_and_150_and_leaving_pays_150_and_posts_120()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var coins = rig.State.coins;
        rig.StartClassic(3);
        rig.Step(30);
        // Set directly rather than played for; the screen then shows 120 as the score and 120 + 30
        // = 150 as the total.
        rig.Classic.score = 120;
        rig.Classic.bonus = 30;

        // The back key in a match ends it as lost.
        rig.Back();
        Assert.Equal(MenuController.StateClassicScore, rig.Menu.MenuState);
        var screen = rig.Menu.classicScoreUI!.GetComponent<ClassicScoreScreen>()!;
        Assert.Equal("120", screen.scoreText!.Text);
        Assert.Equal("150", screen.bonusText!.Text);
        // Ending the run leaves the coins alone; they change when the score screen is left.
        Assert.Equal(coins, rig.State.coins);
        Assert.Equal(1, rig.LogCount("Lost with score 120"));
        Assert.False(rig.Menu.classicGameView!.ActiveSelf);
        Assert.True(rig.Menu.menuView!.ActiveSelf);

        // Counted before leaving, so that the difference afterwards is the one save made by the
        // payout.
        var commits = rig.Recorder.Commits.Count;
        rig.Click("Menu");
        Assert.Equal(MenuController.StateMainMenu, rig.Menu.MenuState);
        Assert.Equal(coins + 150, rig.State.coins);
        Assert.Contains($"score {GameServiceIds.leaderboard_classic__tris} 120", rig.Recorder.Calls);
        // The coins are credited at once, but the commit and the coin label are looked at three
        // frames later.
        rig.Step(3);
        Assert.Equal(commits + 1, rig.Recorder.Commits.Count);
        Assert.Equal((coins + 150).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Menu.coinText!.Text);
        Assert.Single(rig.Services.GetLeaderboard(GameServiceIds.leaderboard_classic__tris), e => e.Score == 120);
    }

    /// <summary>
    /// Three side counts times five scores make 15 cases; 49 and 50 lie on either side of the first
    /// threshold, 100 and 250 exactly on the next two, and 0 has an achievement of its own.
    /// </summary>
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        foreach (var sides in new[] { 2, 3, 4 })
        {
            foreach (var score in new[] { 0, 49, 50, 100, 250 })
            {
                data.Add(sides, score);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Leaving_the_score_screen_posts_the_achievements_in_order(int sides, int score)
    {
        using var rig = new GameHarness(MatchGame.Options);
        rig.StartClassic(sides);
        rig.Classic.score = score;
        rig.Back();
        // Drops what starting and ending the match reported, so that the comparison covers the
        // second back key alone, which leaves the score screen.
        rig.Recorder.Calls.Clear();
        rig.Back();

        var name = sides switch { 2 => "twin", 3 => "tris", _ => "quad" };
        // Looks the id up by its field name, such as "achievement_tris_master"; a name with no
        // such field throws and fails the test.
        string Id(string field) => (string)typeof(GameServiceIds).GetField(field)!.GetValue(null)!;
        var expected = new List<string>();
        // The thresholds add up, highest first: 250 expects master, expert and rookie, 100 expects
        // expert and rookie, and 49 expects none of them.
        if (score >= 250)
        {
            expected.Add("unlock " + Id($"achievement_{name}_master"));
        }

        if (score >= 100)
        {
            expected.Add("unlock " + Id($"achievement_{name}_expert"));
        }

        if (score >= 50)
        {
            expected.Add("unlock " + Id($"achievement_{name}_rookie"));
        }

        if (score == 0)
        {
            expected.Add("unlock " + GameServiceIds.achievement_boooo);
        }

        // These three increments are expected whatever the score, after the unlocks and before the
        // leaderboard post.
        expected.Add($"increment {GameServiceIds.achievement_classic_frenzy_i} 1");
        expected.Add($"increment {GameServiceIds.achievement_classic_frenzy_ii} 1");
        expected.Add($"increment {GameServiceIds.achievement_classic_frenzy_iii} 1");
        expected.Add($"score {Id($"leaderboard_classic__{name}")} {score}");

        // Compares the lists item by item, so a missing, extra or reordered call fails.
        Assert.Equal(expected, rig.Recorder.Calls);
        Assert.Equal(MenuController.StateMainMenu, rig.Menu.MenuState);
    }

    [Fact]
    public void A_continuation_after_a_video_carries_the_run_on_and_pays_only_once_at_its_end()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var coins = rig.State.coins;
        rig.StartClassic(4);

        // Nobody plays: no more balls, so the run lasts until the back key.
        rig.Classic.transitionCurve = Engine.Animation.Curve.Constant(1e-6f);
        // Clears the balls already in play, which could otherwise still change or end the run
        // during the 600 frames.
        rig.Scene.DestroyAllWithTag("Ball");
        rig.Step(600);
        rig.Classic.score = 40;
        rig.Classic.bonus = 5;
        // Taken just before the run ends, to be compared with the time the menu carries over to
        // the continuation.
        var elapsed = rig.Scene.Clock.Time - rig.Menu.MatchStartTime;
        rig.Back();
        rig.WaitForAd();
        rig.Menu.classicScoreUI!.GetComponent<ClassicScoreUI>()!.DisplayAdButton();
        var continueText = rig.Content.Classic.screens.continueAd;

        rig.Click(continueText);
        Assert.Equal(Platform.Ads.AdServiceState.Showing, rig.Ads.State);
        Assert.False(rig.Menu.classicScoreUI.GetComponent<ClassicScoreUI>()!.adButton!.ActiveSelf);
        rig.WatchVideo();
        rig.Step(2);

        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        Assert.Equal(4, rig.Classic.sides);
        Assert.Equal((40, 5, 0), (rig.Classic.score, rig.Classic.bonus, rig.Classic.charge));
        Assert.Equal("40", rig.Classic.scoreText!.Text);
        // Allows the frames that pass between reading the time and the end of the run, up to two
        // and a half.
        Assert.InRange(rig.Menu.LastMatchTime - elapsed, 0f, 2.5f * GameHarness.Dt);
        // The match's own start time is moved back by the time already played: with 10 seconds
        // carried over and 2 played since, it must lie 12 seconds in the past.
        Assert.Equal(rig.Scene.Clock.Time - rig.Classic.gameStartTime, rig.Menu.LastMatchTime + (rig.Scene.Clock.Time - rig.Menu.MatchStartTime), 3);
        // Continuing neither pays nor posts a score; both wait for the final exit.
        Assert.Equal(coins, rig.State.coins);
        Assert.DoesNotContain(rig.Recorder.Calls, c => c.StartsWith("score ", StringComparison.Ordinal));

        rig.Classic.score = 70;
        rig.Back();
        rig.WaitForAd();
        rig.Menu.classicScoreUI.GetComponent<ClassicScoreUI>()!.DisplayAdButton();
        Assert.False(rig.CanClick(continueText), "one continuation per run");
        rig.Back();

        // Pays the final 70 plus the 5 bonus carried over; the 40 reached before the video is part
        // of the 70 and is not paid again.
        Assert.Equal(coins + 75, rig.State.coins);
        Assert.Single(rig.Recorder.Calls, c => c.StartsWith("score ", StringComparison.Ordinal));
        Assert.Contains($"score {GameServiceIds.leaderboard_classic__quad} 70", rig.Recorder.Calls);
    }

    [Fact]
    public void The_white_bonus_reaches_the_match_and_its_continuation_but_not_a_replay()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var content = rig.Content.Classic;
        rig.Click("Classic");
        rig.WaitForAd();
        rig.Menu.classicGameSelectTypeUI!.GetComponent<ClassicTypeSelectUI>()!.DisplayAdButton();
        var select = rig.Menu.classicGameSelectTypeUI.GetComponent<ClassicTypeSelectUI>()!;
        Assert.False(select.tick!.ActiveSelf);

        rig.Click(content.screens.whiteBonusAd);
        // The click alone uses the button up, before the video has ended or granted anything.
        Assert.False(rig.CanClick(content.screens.whiteBonusAd), "one video per opening of the screen");
        rig.WatchVideo();
        rig.Step(2);
        Assert.True(rig.Menu.WhiteBonusActive);
        Assert.True(select.tick.ActiveSelf);

        rig.Click(content.screens.sideCounts[0]);
        // The bonus is checked twice, as the menu's flag above and here as the flag the match
        // received from it.
        Assert.True(rig.Classic.whiteBonusActive);
        rig.Back();
        rig.WaitForAd();
        rig.Menu.classicScoreUI!.GetComponent<ClassicScoreUI>()!.DisplayAdButton();
        rig.Click(content.screens.continueAd);
        rig.WatchVideo();
        rig.Step(2);
        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        Assert.True(rig.Classic.whiteBonusActive);

        rig.Back();
        rig.Click(content.screens.replay);
        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        // A replay clears the bonus in both places, whereas the continuation above kept it.
        Assert.False(rig.Classic.whiteBonusActive);
        Assert.False(rig.Menu.WhiteBonusActive);
    }

    [Fact]
    public void A_skipped_or_failed_video_grants_nothing_and_the_button_stays_used()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var content = rig.Content.Classic;
        rig.Click("Classic");
        rig.WaitForAd();
        var select = rig.Menu.classicGameSelectTypeUI!.GetComponent<ClassicTypeSelectUI>()!;
        select.DisplayAdButton();
        rig.Click(content.screens.whiteBonusAd);
        // Turns the skip delay from seconds into frames at 60 a second, with two to spare: a delay
        // of 5 would give 302 frames, and no delay gives 2.
        rig.Step(rig.Ads.Settings.SkipAfter > 0 ? (int)(rig.Ads.Settings.SkipAfter * 60f) + 2 : 2);
        rig.Click("Skip");
        rig.Step(2);
        Assert.False(rig.Menu.WhiteBonusActive);
        // The offer counts as used even without a reward, until the screen is opened again.
        Assert.True(select.hasAlreadyPlayed);
        Assert.False(rig.CanClick(content.screens.whiteBonusAd));

        // Opening the screen again offers a new video once one is ready.
        rig.Back();
        rig.Click("Classic");
        rig.WaitForAd();
        select.DisplayAdButton();
        Assert.True(rig.CanClick(content.screens.whiteBonusAd));

        // A second game whose adverts fail: the video ends in an error instead of a skip, again
        // without the bonus.
        using var failing = new GameHarness(MatchGame.Options with { Failures = ["ads"] });
        failing.Click("Classic");
        failing.WaitForAd();
        failing.Menu.classicGameSelectTypeUI!.GetComponent<ClassicTypeSelectUI>()!.DisplayAdButton();
        failing.Click(content.screens.whiteBonusAd);
        failing.Step(3);
        Assert.False(failing.Menu.WhiteBonusActive);
        Assert.Equal(1, failing.LogCount("The ad did not finish due to an error."));
    }

    [Fact]
    public void The_back_key_during_a_video_skips_it_and_leaves_the_score_screen_open()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var content = rig.Content.Classic;
        var coins = rig.State.coins;
        rig.StartClassic(2);
        rig.Classic.score = 4;
        rig.Back();
        rig.WaitForAd();
        rig.Menu.classicScoreUI!.GetComponent<ClassicScoreUI>()!.DisplayAdButton();
        rig.Click(content.screens.continueAd);
        rig.Step(2);
        // While a video shows, the back key goes to the video; on the bare score screen it would
        // leave and pay the run.
        rig.Back();
        rig.Step(2);

        // The video is gone without its reward, and the player is still on the unpaid score screen.
        Assert.Equal(MenuController.StateClassicScore, rig.Menu.MenuState);
        Assert.Equal(coins, rig.State.coins);
        Assert.False(rig.CanClick("Skip"));
    }

    [Fact]
    public void A_replay_pays_the_run_and_starts_fresh_on_the_same_sides()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var coins = rig.State.coins;
        rig.StartClassic(2);
        rig.Classic.score = 9;
        rig.Classic.bonus = 1;
        rig.Back();
        rig.Click(rig.Content.Classic.screens.replay);

        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        // The replay pays 9 + 1 before the new match starts from zero.
        Assert.Equal(coins + 10, rig.State.coins);
        Assert.Equal((2, 0, 0, 1), (rig.Classic.sides, rig.Classic.score, rig.Classic.bonus, rig.Classic.initialized));
        Assert.False(rig.Menu.classicScoreUI!.ActiveSelf);
        Assert.False(rig.Menu.menuUI!.ActiveSelf);
        Assert.False(rig.Menu.menuView!.ActiveSelf);
    }

    [Fact]
    public void The_first_match_of_a_new_player_runs_the_tutorial_first_and_the_exit_saves_the_flag()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer);
        Assert.Equal(0, rig.State.tutorialCompleted);
        rig.StartClassic(3);

        // The flag is already set in memory when the tutorial begins; the save comes with the
        // exit.
        Assert.Equal(1, rig.State.tutorialCompleted);
        Assert.False(rig.Menu.classicGameController!.ActiveSelf);
        Assert.Equal(0, rig.ClassicField.shape.controller.tutorialState);
        Assert.True(rig.ClassicField.shape.tutorialObject.ActiveSelf);
        // No ball may appear in these 120 frames, as the match controller stays inactive during
        // the tutorial.
        rig.Step(120);
        Assert.Equal(0, rig.Scene.CountWithTag("Ball"));

        rig.Back();
        // Counted between the two back keys, so a commit made by the first is left out.
        var commits = rig.Recorder.Commits.Count;
        rig.Back();
        rig.Step(3);
        Assert.Equal(commits + 1, rig.Recorder.Commits.Count);
        Assert.Equal(1, rig.State.tutorialCompleted);
        // The bytes committed last must equal the current record serialised, which ties the saved
        // flag to the one in memory.
        Assert.Equal(rig.State.Serialize(), rig.Recorder.Commits[^1]);
    }
}
