/*
 * Watches recorded runs in the viewer and checks that they end as they were recorded while the
 * game around them stays as it was. The viewer plays the run in a second game whose scene lies
 * under the host's own, so a test that opens it deals with two games: the harness's and
 * viewer.Run.Game. Runs come from a bot, or from a level nobody plays, and are opened from the
 * score screen, the replays list, the result card or a failed level. Two tests do without that
 * viewer in the harness: one checks a disturbed run headless, the other starts the program in a
 * real window.
 */
using System.Diagnostics;
using System.Numerics;
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;
using Spinshield.Tests.Release;
using Spinshield.Tests.StartUp;

namespace Spinshield.Tests.Replays;

public sealed class ReplayWatchTests
{
    /// <summary>
    /// Takes the record, the stored save, the number of recorded calls and the kept run's id before
    /// the viewer opens, and compares them all after it has closed.
    /// </summary>
    [Fact]
    public void Watching_from_the_score_screen_shows_the_run_to_its_end_and_changes_nothing_of_the_record()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 12 });
        ReplayRecordingTests.PlayClassic(rig, 3, seed: 4, maxFrames: 60 * 12);
        rig.Step(3);
        var run = rig.Game.Recorder.Finished!;
        var record = rig.RecordText;
        var stored = rig.StoredSaveText;
        var calls = rig.Recorder.Calls.Count;
        var kept = rig.Game.Recorder.FinishedId;

        rig.Click(rig.Content.Replays.player.watch);
        var viewer = rig.Game.Replays.viewer;
        Assert.True(viewer.IsOpen);
        // The watched game's scene is the host's underlay while the run shows; it has to be gone
        // again after the viewer closes.
        Assert.Same(viewer.Run!.Game.Scene, rig.Scene.Underlay);
        Assert.False(rig.Menu.classicScoreUI.ActiveInHierarchy, "the score screen steps aside for the run");

        // 4x, then a pause of a second that holds the run still, then on to the end.
        rig.Click(rig.Content.Replays.player.speeds[2]);
        // Read after the click on the speed, so that the ten steps below are all that is measured:
        // at 4x they move the run by 40 frames.
        var before = viewer.Run.Frame;
        rig.Step(10);
        Assert.Equal(before + 40, viewer.Run.Frame);
        rig.Click(rig.Content.Replays.player.pause);
        var paused = viewer.Run.Frame;
        rig.Step(60);
        Assert.Equal(paused, viewer.Run.Frame);
        rig.Click(rig.Content.Replays.player.resume);
        // The limit is the run's whole length in frames, ample at 4x, where a step plays four of
        // them.
        Assert.True(rig.RunUntil(() => viewer.Run.Finished, run.Result.Frames));

        Assert.True(viewer.Run.Matches);
        Assert.Equal(run.Result, viewer.Run.Result);
        Assert.Equal(rig.Game.Recorder.FinishedState, viewer.Run.FinalState);
        Assert.Equal(rig.Content.Replays.player.ended, viewer.stateText.Text);
        // A full bar: the fill is as wide as the whole progress line.
        Assert.Equal(1f * viewer.progressWidth, viewer.progressFill.Size.X);

        rig.Click(rig.Content.Replays.player.back);
        Assert.False(viewer.IsOpen);
        Assert.Null(rig.Scene.Underlay);
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        Assert.True(rig.Menu.classicScoreUI.ActiveInHierarchy);
        Assert.Equal(record, rig.RecordText);
        Assert.Equal(stored, rig.StoredSaveText);
        Assert.Equal(calls, rig.Recorder.Calls.Count);
        Assert.Equal(kept, rig.Game.Recorder.FinishedId);
    }

    [Fact]
    public void The_replays_list_opens_a_kept_run_and_a_run_that_does_not_reproduce_says_so()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 13 });
        ReplayRecordingTests.PlayClassic(rig, 2, seed: 6, maxFrames: 300);
        var run = rig.Game.Recorder.Finished!;
        rig.Click(rig.Content.Classic.screens.menu);
        rig.Step(5);

        // A forged copy of the run claims one point more than it made.
        var forged = ReplayFile.Parse(run.Write().Replace($"result lost {run.Result.Score} ", $"result lost {run.Result.Score + 1} ", StringComparison.Ordinal));
        // Put straight into the store, because the import command would play the run and refuse
        // it. Kept after the real run, it is the newer of the two.
        rig.Services.TryReplays("test", r => r.Keep("classic", "classic-2", 0, "forged", forged.Result.Frames, forged.Write()));

        rig.Click(rig.Content.Replays.list.button);
        var list = rig.Game.Replays.list;
        Assert.True(list.IsOpen);
        // The newest run stands first, so the forged one is entry 0 and the real one entry 1.
        Assert.Equal(2, list.Entries.Count);
        Assert.StartsWith("Classic · forged · ", list.Entries[0].Text, StringComparison.Ordinal);
        Assert.StartsWith($"Classic · 2 sides, score {run.Result.Score} · ", list.Entries[1].Text, StringComparison.Ordinal);

        rig.Click(list.Entries[1].Text);
        var viewer = rig.Game.Replays.viewer;
        Assert.True(viewer.IsOpen);
        // No speed was chosen, so the run needs about one step for each of its frames; the 20 more
        // are a margin.
        Assert.True(rig.RunUntil(() => viewer.Run!.Finished, run.Result.Frames + 20));
        Assert.True(viewer.Run!.Matches);
        rig.Back();
        Assert.True(list.IsOpen, "Back returns to the list");

        rig.Click(list.Entries[0].Text);
        Assert.True(rig.RunUntil(() => viewer.Run!.Finished, run.Result.Frames + 20));
        // One more frame lets the viewer put up the mismatch text and panel after the run has
        // ended.
        rig.Step();
        Assert.False(viewer.Run!.Matches);
        Assert.Equal(ReplayVerdict.MismatchText, viewer.stateText.Text);
        Assert.True(viewer.mismatchPanel!.ActiveSelf);
        // On a mismatch the run's scene is taken away although the viewer is still open.
        Assert.Null(rig.Scene.Underlay);
        // The first back closes the viewer, the second the list beneath it.
        rig.Back();
        rig.Back();
        Assert.False(list.IsOpen);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.True(rig.Game.MainMenu.screen.ActiveInHierarchy);
    }

    [Fact]
    public void A_run_with_the_window_resized_paused_twice_and_the_music_off_plays_again_the_same()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 14 });
        rig.Click(rig.Content.Menu.mainMenu.music);
        // Music that is muted and music that is stopped both count as off.
        Assert.False(rig.Game.Core.gameMusic.IsPlaying && !rig.Game.Core.gameMusic.Muted);
        // Sets the size in both places that hold it, the input's screen and the scene's
        // resolution, so that they agree.
        void Resize(int w, int h)
        {
            // As the window does when the player drags its edge: the screen the game reads changes.
            rig.Scene.Input.ScreenWidth = w;
            rig.Scene.Input.ScreenHeight = h;
            rig.Scene.DisplayResolution = new Vector2(w, h);
        }

        // The match must last beyond frame 600 for all the events to happen, or the counts below
        // fail. The two pauses run from 300 to 360 and from 420 to 480, with a resize before them
        // and another after.
        ReplayRecordingTests.PlayClassic(rig, 4, seed: 9, maxFrames: 60 * 25, everyFrame: f =>
        {
            switch (f)
            {
                case 120:
                    Resize(720, 1280);
                    break;
                case 300:
                case 420:
                    rig.Scene.Input.Queue(Engine.InputEventKind.KeyPause);
                    break;
                case 360:
                case 480:
                    rig.Scene.Input.Queue(Engine.InputEventKind.KeyPause);
                    break;
                case 600:
                    Resize(600, 1100);
                    break;
            }
        });

        var run = rig.Game.Recorder.Finished!;
        // Each Resize gives one Screen event. In the count after this one, X holds a bit for each
        // action done, so it has to equal the pause bit alone; a press that did two things would
        // have two bits set.
        Assert.Equal(2, run.Events.Count(e => e.Kind == RunEventKind.Screen));
        // The four presses of P are kept as what they did: a pause each.
        Assert.Equal(4, run.Events.Count(e => e.Kind == RunEventKind.Actions && e.X == 1 << (int)Engine.InputAction.Pause));
        var verdict = ReplayRun.Check(ReplayFile.Parse(run.Write()), rig.Content);
        Assert.True(verdict.Matches, $"recorded {run.Result.Describe()}, re-played {verdict.Simulated?.Describe()}");
        Assert.Equal(rig.Game.Recorder.FinishedState, verdict.FinalState);
    }

    /// <summary>
    /// Gets the final state three ways and wants them equal: as recorded, as simulated headless,
    /// and as printed by the program after playing the file in a window.
    /// </summary>
    [XvfbFact]
    public void A_replay_watched_in_a_real_window_ends_in_the_same_state_as_headless()
    {
        using var dir = new TempDirectory();
        ReplayFile run;
        string state;
        // The rig is closed at the end of this block, so the run and its state are copied out
        // first.
        using (var rig = new GameHarness(MatchGame.Options with { Seed = 15, ScreenWidth = 540, ScreenHeight = 960 }))
        {
            ReplayRecordingTests.PlayClassic(rig, 3, seed: 5, maxFrames: 60 * 10);
            run = rig.Game.Recorder.Finished!;
            state = rig.Game.Recorder.FinishedState!;
        }

        var file = Path.Combine(dir.Path, "run.replay");
        File.WriteAllText(file, run.Write());
        var headless = ReplayRun.Check(run, TestContent.Shipped);
        // Settles that the run replays correctly without a window, so that a difference further
        // down points at the window.
        Assert.Equal(state, headless.FinalState);

        (int Code, string Output, string Error) Watch()
        {
            // Every attempt has an X server of its own, which ends with the call.
            using var server = XServer.Start();
            var start = new ProcessStartInfo(WindowTests.Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Sends the program's state to the tests' directory, so that it does not touch the
            // state of the user running the tests.
            start.Environment["XDG_STATE_HOME"] = WindowTests.TestStateDirectory;
            server.Apply(start.Environment);
            // The dotnet host takes the game's assembly as its first argument and passes the rest
            // on. The speed shortens the wait, and quitting at the end lets the process finish by
            // itself.
            foreach (var a in new[] { typeof(GameCommandLine).Assembly.Location, "replay", "play", file, "--speed", "4", "--quit-at-end" })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            // Both streams are read while the process runs. If nobody emptied them, a full pipe
            // would block the program and the wait would run out.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            var ended = process.WaitForExit(TimeSpan.FromMinutes(5));
            if (!ended)
            {
                // Takes child processes down too, so that a hung window does not outlive the test.
                process.Kill(entireProcessTree: true);
            }

            Assert.True(ended, "the window quits once the run has ended");
            return (process.ExitCode, output.Result, error.Result);
        }

        var watched = Watch();
        // Makes three attempts at most, waiting 500 ms before the second and 1,000 ms before the
        // third. Only a failing exit code is tried again: a run that exits with 0 but prints
        // another state fails at once.
        for (var attempt = 0; attempt < 2 && watched.Code != 0; attempt++)
        {
            // An X server under load refuses clients for a moment: let it catch up.
            Thread.Sleep(500 * (attempt + 1));
            watched = Watch();
        }

        Assert.True(watched.Code == 0, $"exit {watched.Code}: {watched.Error}");
        var lines = watched.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The program prints the final state as its one line of output.
        Assert.Equal(headless.FinalState, Assert.Single(lines));
    }
}

/// <summary>
/// Does the same for story chapters. A won run is read from the recorder's Finished; a failed one
/// from Failure, as long as the level still offers Retry and Leave.
/// </summary>
public sealed class StoryWatchTests
{
    [Fact]
    public void A_won_chapter_can_be_watched_from_its_card_to_the_same_win()
    {
        var rig = new Story.StoryRig().OwnAllScenarios();
        using var harness = rig.Harness;
        harness.Click("Story");
        rig.Step(20);
        var tab = harness.LevelSelect.levelTabs[0].GetComponent<Spinshield.Story.UILevelInfo>()!;
        harness.Tap(tab.levelUnlocked!.FindChild("Play")!);
        harness.Click(harness.Content.StoryMatch.texts.skip);
        var bot = new Story.StoryBot(rig, 0.3f);
        var card = harness.LevelSelect.resultCard!;
        // Goes on until the result card shows, for at most 14,400 frames, four minutes. The card
        // needs a win, so a failed try is answered with Retry, and the outro is skipped.
        for (var f = 0; f < 60 * 240 && !card.IsShown; f++)
        {
            bot.BeforeStep();
            rig.Step();
            if (rig.Field.panels.menuDialog.ActiveSelf)
            {
                harness.Click(harness.Content.StoryMatch.texts.retry);
            }

            if (rig.Controller.state is Spinshield.Story.StoryGameController.StateOutro)
            {
                harness.Click(harness.Content.StoryMatch.texts.skip);
            }
        }

        Assert.True(card.IsShown, "the bot wins the first chapter");
        rig.Step(2);
        var run = harness.Game.Recorder.Finished!;
        // There may have been failed tries before; this makes sure that the run to be watched is
        // the winning one.
        Assert.Equal(RunOutcome.Won, run.Result.Outcome);
        var record = harness.RecordText;

        harness.Click(harness.Content.Replays.player.watch);
        var viewer = harness.Game.Replays.viewer;
        Assert.True(viewer.IsOpen);
        harness.Click(harness.Content.Replays.player.speeds[2]);
        Assert.True(harness.RunUntil(() => viewer.Run!.Finished, run.Result.Frames));
        Assert.True(viewer.Run!.Matches, $"recorded {run.Result.Describe()}, re-played {viewer.Run.Result?.Describe()}");
        Assert.Equal(harness.Game.Recorder.FinishedState, viewer.Run.FinalState);
        harness.Back();
        Assert.True(card.IsShown, "back on the card");
        // The win was already in the record when it was read, so watching it must not count it a
        // second time.
        Assert.Equal(record, harness.RecordText);
    }

    [Fact]
    public void A_failed_level_can_be_watched_from_its_retry_and_leave_to_the_same_failure()
    {
        var rig = new Story.StoryRig().OwnAllScenarios();
        using var harness = rig.Harness;
        rig.Play(0);
        harness.Click(harness.Content.StoryMatch.texts.skip);

        // Nobody turns the shape: a spark meets a side of another colour, then the fail lines.
        var dialog = rig.Field.panels.menuDialog;
        // Waits up to two minutes for the level to fail. The fail lines are skipped only when
        // their button is on screen, since the state alone does not mean it can be clicked yet.
        for (var f = 0; f < 60 * 120 && !dialog.ActiveSelf; f++)
        {
            rig.Step();
            if (rig.Controller.state is Spinshield.Story.StoryGameController.StateFailed && rig.Field.panels.skipButton.SceneObject.ActiveInHierarchy)
            {
                harness.Click(harness.Content.StoryMatch.texts.skip);
            }
        }

        Assert.True(dialog.ActiveSelf, "the level fails with nobody playing");
        rig.Step(2);
        // The level has failed but has not been left, so nothing is finished yet and the run is
        // offered as Failure.
        Assert.Null(harness.Game.Recorder.Finished);
        var run = harness.Game.Recorder.Failure!;
        Assert.Equal(RunOutcome.Lost, run.Result.Outcome);
        Assert.Equal(ReplayFile.ModeStory, run.Mode);
        var failedState = harness.Game.Recorder.FailureState;
        Assert.Contains("\"storyState\":4", failedState, StringComparison.Ordinal);
        var record = harness.RecordText;

        harness.Click(harness.Content.Replays.player.watch);
        var viewer = harness.Game.Replays.viewer;
        Assert.True(viewer.IsOpen);
        Assert.False(dialog.ActiveInHierarchy, "the level steps aside for its run");

        // The pause key is the viewer's: the level beneath is not paused and no overlay comes up.
        harness.Press(Key.Pause);
        // The same key press is checked on both sides: it pauses the viewer, and neither the
        // host's scene nor its pause controller reacts.
        Assert.True(viewer.Paused);
        Assert.False(harness.Scene.Paused);
        Assert.False(harness.Game.Desktop.pauseController.IsPaused);
        harness.Press(Key.Pause);
        Assert.False(viewer.Paused);
        harness.Click(harness.Content.Replays.player.speeds[2]);
        Assert.True(harness.RunUntil(() => viewer.Run!.Finished, run.Result.Frames));
        Assert.True(viewer.Run!.Matches, $"recorded {run.Result.Describe()}, re-played {viewer.Run.Result?.Describe()}");
        // The run stops on exactly its last recorded frame, even at 4x, where a step could carry
        // it past the end.
        Assert.Equal(run.Result.Frames, viewer.Run.Frame);
        Assert.Equal(failedState, viewer.Run.FinalState);
        Assert.Equal(harness.Content.Replays.player.ended, viewer.stateText.Text);

        // The viewer's last frame is the failed level: its Retry and Leave up in the run's own game.
        var replayed = viewer.Run.Game.Playfield<Spinshield.Story.StoryPlayfield>().panels;
        Assert.True(replayed.menuDialog.ActiveInHierarchy);
        Assert.Equal(Spinshield.Story.StoryGameController.StateFailed, viewer.Run.Game.Playfield<Spinshield.Story.StoryPlayfield>().storyGameController.state);

        harness.Back();
        Assert.False(viewer.IsOpen);
        Assert.True(dialog.ActiveInHierarchy, "back on the failed level's Retry and Leave");
        Assert.Equal(MenuController.StateStoryRunning, harness.MenuState);
        Assert.Equal(record, harness.RecordText);
        // Watching a failure must not turn it into a finished run: the player can still choose
        // Retry.
        Assert.Null(harness.Game.Recorder.Finished);

        // And the same run checks to its failure headless, as a file.
        Assert.True(ReplayRun.Check(ReplayFile.Parse(run.Write()), harness.Content).Matches);
    }
}
