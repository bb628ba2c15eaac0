/*
 * Plays matches with bots, takes the run the recorder kept, writes it to text, parses it and has
 * ReplayRun.Check play it again, which must give the same result and final state. PlayClassic and
 * PlayClassicRunning also drive matches for other tests: the first starts a match, the second
 * needs one already running. Both leave the game on the classic score screen, with the finished
 * run in the recorder.
 */
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;
using Spinshield.Tests.Story;

namespace Spinshield.Tests.Replays;

public sealed class ReplayRecordingTests
{
    /// <summary>A classic match played by the bot until it is lost (a careless bot, so it ends soon).</summary>
    internal static void PlayClassic(GameHarness rig, int sides, float reaction = 0.3f, float slip = 0.1f, int seed = 3, Action<int>? everyFrame = null, int maxFrames = 60 * 20)
    {
        rig.StartClassic(sides);
        PlayClassicRunning(rig, reaction, slip, seed, everyFrame, maxFrames);
    }

    /// <summary>The running classic match played by the bot until it is lost, or ended by the back key after <paramref name="maxFrames"/>.</summary>
    internal static void PlayClassicRunning(GameHarness rig, float reaction = 0.3f, float slip = 0.1f, int seed = 3, Action<int>? everyFrame = null, int maxFrames = 60 * 20)
    {
        // The seed here belongs to the bot and is separate from the seed of the game.
        var bot = new PlayerBot(rig.Scene, rig.ClassicField.shape.controller, rig.ClassicField.shape.receivers, reactionTime: reaction, slipChance: slip, seed: seed);
        var frames = 0;
        // In each round the bot acts, then the hook gets the frame number counted from 0, then the
        // game steps. Input the hook queues is therefore seen in that same frame.
        while (rig.Menu.MenuState == MenuController.StateClassicRunning && frames < maxFrames)
        {
            bot.BeforeStep();
            everyFrame?.Invoke(frames);
            rig.Step();
            frames++;
        }

        // The loop ends on a lost match or on the frame limit. The back key may be pressed only in
        // the second case, since after a loss the score screen is already up.
        if (rig.Menu.MenuState == MenuController.StateClassicRunning)
        {
            // Long enough: the back key ends the match, as a player leaving it would.
            rig.Back();
        }

        Assert.True(rig.Menu.MenuState == MenuController.StateClassicScore, $"after {frames} frames the menu is in state {rig.Menu.MenuState}, score {rig.Classic.score}");
        rig.Step();
    }

    [Fact]
    public void A_classic_match_after_others_is_recorded_and_plays_again_to_the_same_result_and_end_state()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 7 });

        // A first match and a story level leave their history behind: random draws, the clock,
        // pooled balls, the score screen's numbers, the story's last line and wave.
        PlayClassic(rig, 2, slip: 0.05f, maxFrames: 900);
        Assert.True(rig.Menu.LastMatchScore > 0, "the first match scored, so its score screen holds a number");
        rig.Click(rig.Content.Classic.screens.menu);
        rig.Step(10);
        rig.Menu.StartStory(0);
        rig.Step(90);
        // The first back leaves the chapter for the level selection, the second leaves that for
        // the main menu, where the next match can start.
        rig.Back();
        rig.Step(5);
        Assert.Equal(MenuController.StateStorySelect, rig.MenuState);
        rig.Back();
        rig.Step(10);
        PlayClassic(rig, 3, seed: 11, maxFrames: 60 * 40);

        var recorded = rig.Game.Recorder.Finished!;
        Assert.Equal(ReplayFile.ModeClassic, recorded.Mode);
        // The first match had two sides, so three shows that Finished holds the latest run.
        Assert.Equal(3, recorded.Sides);
        Assert.Equal(rig.Menu.LastMatchScore, recorded.Result.Score);
        Assert.Equal(RunOutcome.Lost, recorded.Result.Outcome);
        Assert.True(recorded.Events.Count > 10, "the bot's taps are in the run");

        // Going through the text and not handing over the object means that anything the format
        // lost would change the outcome.
        var file = ReplayFile.Parse(recorded.Write());
        var verdict = ReplayRun.Check(file, rig.Content);
        Assert.True(verdict.ContentMatches);
        Assert.Equal(recorded.Result, verdict.Simulated);
        Assert.Equal(rig.Game.Recorder.FinishedState, verdict.FinalState);
        Assert.True(verdict.Matches);
    }

    [Fact]
    public void A_story_chapter_is_recorded_and_plays_again_to_the_same_result()
    {
        var rig = new StoryRig().OwnAllScenarios();
        using var harness = rig.Harness;
        harness.Click("Story");
        rig.Step(20);
        var tab = harness.LevelSelect.levelTabs[0].GetComponent<Spinshield.Story.UILevelInfo>()!;
        harness.Tap(tab.levelUnlocked!.FindChild("Play")!);
        Assert.True(harness.MenuState == MenuController.StateStoryRunning, $"state {harness.MenuState}, tab state {tab.state}");
        harness.Click(harness.Content.StoryMatch.texts.skip);
        var bot = new StoryBot(rig, 0.45f);
        // Plays for at most 3,600 frames, a minute. Winning or losing are both fine, since only
        // the agreement of record and replay is tested.
        for (var f = 0; f < 60 * 60 && harness.MenuState == MenuController.StateStoryRunning; f++)
        {
            bot.BeforeStep();
            rig.Step();
            if (rig.Field.panels.menuDialog.ActiveSelf)
            {
                // Leave and not Retry: a failed run counts as finished only once the level is
                // left.
                harness.Click(harness.Content.StoryMatch.texts.leave);
            }
        }

        if (harness.MenuState == MenuController.StateStoryRunning)
        {
            harness.Back();
        }

        rig.Step(2);
        var recorded = harness.Game.Recorder.Finished!;
        Assert.Equal(ReplayFile.ModeStory, recorded.Mode);
        // Chapters count from 0, and the first tab was opened.
        Assert.Equal(0, recorded.Chapter);
        var verdict = ReplayRun.Check(ReplayFile.Parse(recorded.Write()), harness.Content);
        Assert.Equal(recorded.Result, verdict.Simulated);
        Assert.Equal(harness.Game.Recorder.FinishedState, verdict.FinalState);
        Assert.True(verdict.Matches);
    }
}
