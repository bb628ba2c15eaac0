/*
 * Plays whole story levels through a StoryRig and checks the controller's state, the panels, the
 * menu and the recorded saves after each action. Each test builds its own rig, and those that need
 * a small, known level put one in place with Write before Play starts it. From there clicks, keys,
 * shot balls and direct controller calls move the level from intro to waves to outro or failure.
 * Tests about saving compare the number of recorded commits before and after the action, so where
 * the first count is taken decides which saves are included. The constants at the end name the
 * shape controller states that the checks use.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>A level's phases end to end: dialogue, waves and their pacing, winning, failing, retrying and leaving.</summary>
public sealed class StoryFlowTests
{
    /// <summary>
    /// Runs on the level's own content rather than a written one, so the expected texts and counts
    /// are read from the level object and follow edits to it.
    /// </summary>
    [Fact]
    public void Chapter_one_opens_with_its_speaker_and_the_lines_advance_by_next_and_by_enter()
    {
        using var rig = new StoryRig();
        rig.Play(0);
        var level = rig.Levels[0];
        // These checks run before any frame is stepped, so Play itself has to set up the speaker,
        // the first line and the hidden shape and quit button.
        Assert.Equal(StoryGameController.StateIntro, rig.Controller.state);
        Assert.True(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.False(rig.Controller.shape!.ActiveSelf);
        Assert.False(rig.Field.panels.quitButton.SceneObject.ActiveSelf);
        Assert.Same(level.speakerSprite, rig.Field.panels.talk.talkerImage!.Picture);
        Assert.Equal(level.speakerName, rig.Field.panels.talk.talkerNameText!.Text);
        Assert.Equal(level.introSequence[0], rig.Field.panels.talk.talkerText!.Text);
        // The line counter is read only after a frame has run, whereas the talk text is already
        // right when Play returns.
        rig.Step();
        Assert.Equal("1 / " + level.introSequence.Length, rig.Field.panels.hud.lineCount!.Text);

        rig.Harness.Click("Next");
        Assert.Equal(level.introSequence[1], rig.Field.panels.talk.talkerText.Text);
        Assert.Equal("2 / " + level.introSequence.Length, rig.Field.panels.hud.lineCount.Text);
        // Index 2 has to be the last line, because the next Enter is expected to end the intro.
        // The test therefore holds only while this level has exactly three intro lines.
        rig.Harness.Press(Key.Enter);
        Assert.Equal(level.introSequence[2], rig.Field.panels.talk.talkerText.Text);

        // Past the last line: the panel goes, the shape and the quit button come, the first wave spawns.
        rig.Harness.Press(Key.Enter);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.True(rig.Controller.shape.ActiveSelf && rig.Field.panels.quitButton.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Controller.currentWaveIdx);
        Assert.Equal(level.waves[0].enemies.Length, rig.Controller.enemyCount);
        // The logged wave index starts at 0 while the text on screen starts at 1: with three waves
        // the log has "WWAVE 0 3" and the screen reads "Wave 1 of 3".
        Assert.Equal(1, rig.LogCount("WWAVE 0 " + level.waves.Length));
        Assert.Equal("Wave 1 of " + level.waves.Length, rig.Field.panels.hud.waveText!.Text);
    }

    /// <summary>
    /// The two waves differ in size, one enemy and then two, so an enemy count of 1 shows that only
    /// the first wave was spawned.
    /// </summary>
    [Fact]
    public void A_level_without_intro_lines_shows_the_shape_and_spawns_its_first_wave_at_once()
    {
        using var rig = new StoryRig();
        rig.Write(0, outro: ["Done."], waves: [StoryRig.Wave(StoryRig.Square()), StoryRig.Wave(StoryRig.Square(), StoryRig.Square())]);
        rig.Play(0);
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.True(rig.Controller.shape!.ActiveSelf && rig.Field.panels.quitButton.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Controller.enemyCount);
        Assert.Single(rig.Enemies);
        Assert.Equal(1, rig.LogCount("WWAVE 0 2"));
    }

    /// <summary>
    /// Both cases must end in the same place, won and back at the selection. They differ only in
    /// whether the outro lines stand between the last intro line and the win.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_without_waves_goes_from_the_intro_to_the_outro_and_without_an_outro_is_won_at_once(bool withOutro)
    {
        using var rig = new StoryRig();
        var level = rig.Write(0, intro: ["Hello."], outro: withOutro ? ["Bye.", "Really."] : null);
        var commits = rig.Harness.Recorder.Commits.Count;
        rig.Play(0);
        rig.SettleSaves();

        // Starting equips the level's scenario, which saves.
        var afterStart = rig.Harness.Recorder.Commits.Count;
        // This commit belongs to the start, not to the win. Counting from n, the start makes n + 1
        // and the win must make exactly n + 2, whichever case runs.
        Assert.Equal(commits + 1, afterStart);
        rig.Harness.Click("Next");
        // With an empty wave list the step into the waves is still logged once, as index 0 of 0
        // waves, before the level moves on.
        Assert.Equal(1, rig.LogCount("WWAVE 0 0"));
        if (withOutro)
        {
            Assert.Equal(StoryGameController.StateOutro, rig.Controller.state);
            Assert.Equal("Bye.", rig.Field.panels.talk.talkerText!.Text);
            Assert.False(rig.Controller.shape!.ActiveSelf);
            // Reaching the outro is not yet the win: the level is marked only once the lines have
            // been read to their end.
            Assert.Equal(0, level.levelCompleted);
            rig.Harness.Click("Next");
            Assert.Equal("Really.", rig.Field.panels.talk.talkerText.Text);
            rig.Harness.Click("Next");
        }

        // Both cases meet here. Without an outro the single click on Next above has already won
        // the level.
        rig.SettleSaves();
        Assert.Equal(StoryGameController.StateIdle, rig.Controller.state);
        Assert.Equal(1, level.levelCompleted);
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.Equal(afterStart + 1, rig.Harness.Recorder.Commits.Count);
    }

    /// <summary>
    /// The intro, waves and outro are all empty, so the whole level runs through inside Play and
    /// the controller is idle again before the first check.
    /// </summary>
    [Fact]
    public void A_level_with_no_lines_and_no_waves_is_won_as_it_starts_and_the_game_stays_on_the_selection()
    {
        using var rig = new StoryRig();
        var level = rig.Write(0);
        rig.Play(0);
        Assert.Equal(1, level.levelCompleted);
        Assert.Equal(StoryGameController.StateIdle, rig.Controller.state);
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.True(rig.Menu.storySelectLevelUI!.ActiveSelf);

        // The win's card is up over the selection: the back key closes it first, then leaves the
        // selection for the main menu, as it should there.
        Assert.True(rig.Harness.Game.LevelSelect.resultCard.IsShown);
        rig.Harness.Back();
        Assert.False(rig.Harness.Game.LevelSelect.resultCard.IsShown);
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        rig.Harness.Back();
        Assert.Equal(MenuController.StateMainMenu, rig.Menu.MenuState);
    }

    [Fact]
    public void One_enemy_stands_at_the_spawn_line_centre_and_three_at_its_left_end_centre_and_right_end()
    {
        using var rig = new StoryRig();
        // The first wave checks the single position and the second the spread of three. The short
        // delay keeps the wait between them to about half a second of game time.
        rig.Write(0, waveDelay: 0.5f, waves: [StoryRig.Wave(StoryRig.Square()), StoryRig.Wave(StoryRig.Square(1), StoryRig.Defender(2, 1), StoryRig.Double(1))]);
        rig.Play(0);
        var top = rig.Field.spawnTop.Position;
        var width = rig.Controller.spawnTopWidth;
        // No frame has run since Play, so the enemy has not begun its approach and its position
        // can be compared exactly.
        Assert.Equal(top, Assert.Single(rig.Enemies).Position);

        // The ball's object is handed straight to Hit instead of waiting for it to fly there, so
        // the first wave falls without depending on aim.
        rig.Enemies[0].GetComponent<StoryEnemy>()!.Hit(rig.Shoot(top - new Vector3(0f, 2f, 0f), 1).SceneObject);
        Assert.True(rig.StepUntil(() => rig.Controller.currentWaveIdx == 1, 120));
        var spawned = rig.Enemies.Where(e => e.GetComponent<EnemyBehaviour>() != null).ToList();
        Assert.Equal(3, spawned.Count);
        // The outer enemies stand half the line's width from its centre. With the centre at 0 and
        // a width of 4, the expected positions are -2, 0 and 2.
        var expected = new[] { top.X - (width / 2f), top.X, top.X + (width / 2f) };
        for (var i = 0; i < 3; i++)
        {
            // They came down one frame's worth of approach since.
            Assert.Equal(expected[i], spawned[i].Position.X, 4);
            Assert.True(spawned[i].Position.Y <= top.Y && spawned[i].Position.Y > top.Y - 0.1f);
        }

        // Comparing the names in order, together with the positions above, shows that the wave's
        // array is laid out from left to right.
        Assert.Equal(["EnemySquare", "EnemyDefender", "EnemyDoubleShooter"], spawned.Select(e => e.Name));
    }

    /// <summary>
    /// Pins the comparison as strictly greater than the delay. To do so it has to bring about a
    /// frame whose elapsed time equals the delay to the last bit.
    /// </summary>
    [Fact]
    public void The_next_wave_comes_on_the_first_frame_past_the_wave_delay_never_on_the_frame_that_equals_it_and_takes_the_balls_in_flight()
    {
        using var rig = new StoryRig();
        var level = rig.Write(0, outro: ["Over."], waveDelay: 1f, waves: [StoryRig.Wave(StoryRig.Square(weapons: false)), StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        var enemy = rig.Enemies.Single();
        rig.Shoot(enemy.Position - new Vector3(0f, 1.2f, 0f), 2);
        Assert.True(rig.StepUntil(() => rig.Controller.state == StoryGameController.StateBetweenWaves, 60));
        // The wait is measured from this time, so the test computes its differences from the same
        // value that the controller holds.
        var died = rig.Controller.lastWaveDestroyTime;
        Assert.Equal(0, rig.Controller.enemyCount);

        // A ball still in flight when the wave fell stays until the next wave.
        var straggler = rig.Shoot(new Vector3(3f, 0f, 0f), 1);
        var dt = Spinshield.Tests.Harness.GameHarness.Dt;
        // The condition looks one frame ahead and stops when the coming frame would reach the
        // delay. If the wave fell at 2.0 with a delay of 1, it steps as long as the next clock
        // time is below 3.0.
        while (rig.Scene.Clock.Time + dt - died < level.waveDelay)
        {
            rig.Step();
            Assert.Equal(StoryGameController.StateBetweenWaves, rig.Controller.state);
        }

        // Make the coming frame's difference equal the delay, as the controller will compute it.
        level.waveDelay = (rig.Scene.Clock.Time + dt) - died;
        // Summed frame times seldom land exactly on a round delay, which is why the delay was
        // moved to the frame instead. On this equal frame the old wave index and the ball in
        // flight must both remain.
        rig.Step();
        Assert.Equal(StoryGameController.StateBetweenWaves, rig.Controller.state);
        Assert.Equal(0, rig.Controller.currentWaveIdx);
        Assert.False(straggler.SceneObject.IsMarkedForDestroy);

        // One frame later the elapsed time is greater than the delay by one frame, and only now
        // may the second wave come.
        rig.Step();
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.Equal(1, rig.Controller.currentWaveIdx);
        // The ball was shot with colour 1, so another colour counts as taken, just as being
        // destroyed or marked for it does. The empty list of balls below must hold in every case.
        Assert.True(straggler.SceneObject.IsDestroyed || straggler.SceneObject.IsMarkedForDestroy || straggler.color != 1);
        Assert.Empty(rig.Balls);
        Assert.Single(rig.Enemies);
    }

    [Fact]
    public void Winning_marks_the_level_saves_the_record_to_the_store_and_opens_the_next_tab_before_the_selection_shows()
    {
        using var rig = new StoryRig();
        var level = rig.Write(0, outro: ["Well held."], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        var select = rig.Harness.LevelSelect;
        // The second tab's state goes from 0 here to 2 after the win. It is read first so that the
        // later check proves a change.
        Assert.Equal(0, select.levelTabs[1].GetComponent<UILevelInfo>()!.state);
        var enemy = rig.Enemies.Single();
        rig.Shoot(enemy.Position - new Vector3(0f, 1.2f, 0f), 1);
        Assert.True(rig.StepUntil(() => rig.Controller.state == StoryGameController.StateOutro, 300));
        // Taken when the wave has already fallen, just before the last line is closed, so the one
        // extra commit expected below is the save of the win.
        var commits = rig.Harness.Recorder.Commits.Count;
        rig.Harness.Click("Next");
        rig.SettleSaves();

        Assert.Equal(1, level.levelCompleted);
        Assert.Equal(commits + 1, rig.Harness.Recorder.Commits.Count);
        // The state of a tab and its completed mark are separate: the win changes the second tab's
        // state but puts the mark on the first tab only.
        Assert.Equal(2, select.levelTabs[1].GetComponent<UILevelInfo>()!.state);
        Assert.True(select.levelTabs[0].GetComponent<UILevelInfo>()!.completedMark!.ActiveSelf);
        Assert.False(select.levelTabs[1].GetComponent<UILevelInfo>()!.completedMark!.ActiveSelf);
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.True(rig.Menu.storySelectLevelUI!.ActiveSelf && rig.Menu.menuView!.ActiveSelf);
        Assert.False(rig.Menu.storyGameView!.ActiveSelf);

        // Read back from the local store: the level text marks the first level won.
        rig.Step(4);
        // The nine values joined by dots stand for the levels in order, and the first is now 1.
        // The commas on both sides make the match cover the whole field, not a part of a longer
        // one.
        Assert.Contains(",1.0.0.0.0.0.0.0.0,", rig.CloudSave(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The chapter to show follows from the one just played, not from how many are won: with four
    /// won, replaying index 1 leads to 2. Index 8 is the last, so it stays at 8, and leaving
    /// without a win stays at 0.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0.0.0.0.0.0", 0, true, 1)]
    [InlineData("1.1.1.1.0.0.0.0.0", 4, true, 5)]
    [InlineData("1.1.1.1.0.0.0.0.0", 1, true, 2)]
    [InlineData("1.1.1.1.1.1.1.1.0", 8, true, 8)]
    [InlineData("0.0.0.0.0.0.0.0.0", 0, false, 0)]
    public void After_a_win_the_selection_shows_the_chapter_it_leads_to_and_after_the_last_or_leaving_it_stays(string won, int play, bool win, int shown)
    {
        var save = PlayerSave.Text(0, "0.2|1.1|2.1|3.1|4.1|5.1|6.1", won);
        using var rig = new StoryRig(new GameHarnessOptions { RecordServices = true, SaveText = save });
        // An empty wave list makes the level win as it starts. The losing case needs one wave, so
        // that the level is still running when Quit is clicked.
        rig.Write(play, waves: win ? [] : [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(play);
        if (!win)
        {
            rig.Harness.Click("Quit");
        }

        rig.Step();
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        var select = rig.Harness.LevelSelect;
        var view = rig.Harness.ScreenCentre(rig.Harness.Game.LevelSelect.strip.SceneObject);
        // A tab counts as centred when its middle is less than one unit from the strip's middle,
        // measured sideways. Comparing the whole list also shows that no second tab lies there.
        var centred = Enumerable.Range(0, select.levelTabs.Count).Where(i => MathF.Abs(rig.Harness.ScreenCentre(select.levelTabs[i]).X - view.X) < 1f).ToList();
        Assert.Equal([shown], centred);
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("fail")]
    public void Leaving_and_failing_save_nothing_and_keep_the_level_as_it_was(string how)
    {
        using var rig = new StoryRig();
        var level = rig.Write(0, fail: ["Oops."], waves: [StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        // Lets the save made by starting the level finish first. Otherwise it could land after the
        // count below and look like a save made by leaving.
        rig.SettleSaves();
        var commits = rig.Harness.Recorder.Commits.Count;
        if (how == "fail")
        {
            // The failure is called directly, with no ball needed. There is one fail line, so a
            // single Next ends the lines and opens the dialog that has Leave on it.
            rig.Controller.LevelFailed();
            rig.Harness.Click("Next");
            Assert.True(rig.Field.panels.menuDialog.ActiveSelf);
            rig.Harness.Click("Leave");
        }
        else
        {
            rig.Harness.Click("Quit");
        }

        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.Equal(StoryGameController.StateIdle, rig.Controller.state);
        Assert.Equal(0, level.levelCompleted);
        Assert.False(rig.Field.panels.menuDialog.ActiveSelf);
        // A few more frames run before the count is compared, so that a save put off to a later
        // frame would still be noticed.
        rig.Step(4);
        Assert.Equal(commits, rig.Harness.Recorder.Commits.Count);
        Assert.Contains(",0.0.0.0.0.0.0.0.0,", rig.CloudSave(), StringComparison.Ordinal);
    }

    [Fact]
    public void Skip_ends_the_intro_the_outro_and_the_fail_lines_as_their_last_line_would()
    {
        using var rig = new StoryRig();
        // Each sequence has more than one line, so a Skip that only moved on by one line would
        // leave the talk panel up and be caught.
        var level = rig.Write(0, intro: ["a", "b", "c"], outro: ["d", "e"], fail: ["f", "g", "h", "i"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.Harness.Click("Skip");
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.Single(rig.Enemies);

        // In a wave it does nothing to see.
        rig.Controller.SkipText();
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);

        rig.Controller.LevelFailed();
        Assert.Equal(StoryGameController.StateFailed, rig.Controller.state);
        Assert.Equal("f", rig.Field.panels.talk.talkerText!.Text);
        // Skipping the fail lines opens the dialog but does not change the phase: the state stays
        // failed until Retry or leaving.
        rig.Harness.Click("Skip");
        Assert.True(rig.Field.panels.menuDialog.ActiveSelf);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.Equal(StoryGameController.StateFailed, rig.Controller.state);

        // Retry puts the same level back into its wave, which lets the test go on to reach the
        // outro and skip that too.
        rig.Harness.Click("Retry");
        Assert.False(rig.Field.panels.menuDialog.ActiveSelf);
        rig.Shoot(rig.Enemies.Single().Position - new Vector3(0f, 1.2f, 0f), 1);
        Assert.True(rig.StepUntil(() => rig.Controller.state == StoryGameController.StateOutro, 300));
        Assert.Equal("d", rig.Field.panels.talk.talkerText.Text);
        rig.Harness.Click("Skip");
        Assert.Equal(1, level.levelCompleted);
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
    }

    [Fact]
    public void Retry_after_a_failure_starts_again_from_the_first_wave_without_the_intro_on_a_reset_shape()
    {
        using var rig = new StoryRig();
        rig.Write(0, intro: ["a"], fail: ["f"], waveDelay: 0.2f, waves: [StoryRig.Wave(StoryRig.Square(weapons: false)), StoryRig.Wave(StoryRig.Square(), StoryRig.Square())]);
        rig.Play(0);
        rig.Harness.Click("Next");
        rig.Shoot(rig.Enemies.Single().Position - new Vector3(0f, 1.2f, 0f), 1);
        // The second wave has to be reached before failing, since only then does an index of 0
        // after Retry prove a restart.
        Assert.True(rig.StepUntil(() => rig.Controller.currentWaveIdx == 1, 300));
        var shape = rig.Controller.shapeInputController!;
        // Turns the shape away from its rest angle. The check that the target angle is not 0 keeps
        // the later comparisons with 0 from passing on a shape that never moved.
        rig.Scene.Input.Queue(InputEventKind.KeyRight);
        rig.Step(20);
        Assert.NotEqual(0f, shape.bounceBackTargetAngle);

        rig.Controller.LevelFailed();
        Assert.Empty(rig.Enemies);
        Assert.False(rig.Controller.shape!.ActiveSelf);
        rig.Harness.Click("Next");
        rig.Harness.Click("Retry");
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.Equal(0, rig.Controller.currentWaveIdx);
        Assert.Single(rig.Enemies);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.True(rig.Controller.shape.ActiveSelf);
        // The turn has to be cleared in three places: the target angle, the angle the object is
        // drawn at and the controller's state. A target left over would turn the shape again after
        // the restart.
        Assert.Equal(0f, shape.bounceBackTargetAngle);
        Assert.Equal(0f, rig.Controller.shape.LocalEulerAngles.Z);
        Assert.Equal(ShapeState.Idle, shape.state);
    }

    [Fact]
    public void An_empty_fail_sequence_shows_the_dialog_at_once_without_the_panel()
    {
        using var rig = new StoryRig();
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        rig.Controller.LevelFailed();
        Assert.True(rig.Field.panels.menuDialog.ActiveSelf);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        // With no fail lines the phase never becomes failed: the dialog is up while the state is
        // still the wave's. Code that asks whether the level has failed can't go by the state
        // alone.
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
        Assert.False(rig.Controller.shape!.ActiveSelf);
        Assert.False(rig.Field.panels.quitButton.SceneObject.ActiveSelf);
        rig.Step();
        Assert.Empty(rig.Enemies);
    }

    /// <summary>The back key in each phase leaves the level exactly as the quit control does.</summary>
    [Theory]
    [InlineData(StoryGameController.StateIntro)]
    [InlineData(StoryGameController.StateWave)]
    [InlineData(StoryGameController.StateBetweenWaves)]
    [InlineData(StoryGameController.StateFailed)]
    [InlineData(-4)]
    public void The_back_key_leaves_the_level_from_every_phase_before_the_victory_saving_nothing(int phase)
    {
        using var rig = new StoryRig();
        // The five-second delay holds the level between its waves long enough for the back key to
        // arrive there. Only the -4 case has no fail lines, so its failure goes straight to the
        // dialog.
        var level = rig.Write(0, intro: ["a"], outro: ["o"], fail: phase == -4 ? null : ["f"], waveDelay: 5f, waves: [StoryRig.Wave(StoryRig.Square(weapons: false)), StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        if (phase != StoryGameController.StateIntro)
        {
            rig.Harness.Click("Next");
        }

        switch (phase)
        {
            case StoryGameController.StateBetweenWaves:
                rig.Shoot(rig.Enemies.Single().Position - new Vector3(0f, 1.2f, 0f), 1);
                Assert.True(rig.StepUntil(() => rig.Controller.state == StoryGameController.StateBetweenWaves, 300));
                break;
            case StoryGameController.StateFailed:
                rig.Controller.LevelFailed();
                break;
            case -4:
                // Failed with no lines: the dialog is up and the phase is still the wave's.
                rig.Controller.LevelFailed();
                Assert.True(rig.Field.panels.menuDialog.ActiveSelf);
                break;
        }

        // -4 exists only in this test, as a label for failing without lines. The controller itself
        // reports the wave state there, so the label is mapped back before comparing.
        Assert.Equal(phase == -4 ? StoryGameController.StateWave : phase, rig.Controller.state);
        rig.SettleSaves();
        var commits = rig.Harness.Recorder.Commits.Count;
        rig.Harness.Back();

        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.Equal(StoryGameController.StateIdle, rig.Controller.state);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf || rig.Field.panels.menuDialog.ActiveSelf || rig.Field.panels.quitButton.SceneObject.ActiveSelf || rig.Controller.shape!.ActiveSelf);
        Assert.False(rig.Menu.storyGameView!.ActiveSelf);
        // The counters must be back at 0 as well, so that nothing of the abandoned level is left
        // for the next one.
        Assert.Equal((0, 0, 0), (rig.Controller.enemyCount, rig.Controller.currentWaveIdx, rig.Controller.currentTextIdx));
        Assert.Equal(ShapeState.Disabled, rig.Controller.shapeInputController!.state);
        Assert.Equal(0, level.levelCompleted);
        Assert.Equal(string.Empty, rig.Harness.Dump().GetProperty("talkerText").GetString());
        // Enemies and balls are looked for after a few more frames, which would also show a wave
        // or a save that still came after leaving.
        rig.Step(4);
        Assert.Empty(rig.Enemies);
        Assert.Empty(rig.Balls);
        Assert.Equal(commits, rig.Harness.Recorder.Commits.Count);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("quit")]
    public void Leaving_during_the_victory_lines_keeps_the_chapter_won_and_saves_it(string how)
    {
        using var rig = new StoryRig();
        // Two victory lines let the test leave on the first with the second unread, so the win
        // can't come from having reached the end of the lines.
        var level = rig.Write(0, intro: ["a"], outro: ["o1", "o2"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.Harness.Click("Next");
        rig.Shoot(rig.Enemies.Single().Position - new Vector3(0f, 1.2f, 0f), 1);
        Assert.True(rig.StepUntil(() => rig.Controller.state == StoryGameController.StateOutro, 600));
        rig.SettleSaves();
        var commits = rig.Harness.Recorder.Commits.Count;

        if (how == "back")
        {
            rig.Harness.Back();
        }
        else
        {
            // Calls the controller directly and then runs one frame, so that both ways of leaving
            // are compared after the game has stepped.
            rig.Controller.ExitFromAnyPoint();
            rig.Step();
        }

        rig.SettleSaves();
        Assert.Equal(MenuController.StateStorySelect, rig.Menu.MenuState);
        Assert.Equal(1, level.levelCompleted);
        // Leaving here ends in the same single save as reading to the end: one commit, no more and
        // no less.
        Assert.Equal(commits + 1, rig.Harness.Recorder.Commits.Count);
        Assert.Contains(",1.0.0.0.0.0.0.0.0,", rig.CloudSave(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, rig.Harness.Dump().GetProperty("talkerText").GetString());
    }
}

/// <summary>The shape controller's states, by name.</summary>
internal static class ShapeState
{
    /// <summary>
    /// Both values come from the controller's own constants, so renumbering them there changes the
    /// checks here as well.
    /// </summary>
    public const int Idle = Spinshield.Shape.ShapeInputController.Idle;
    public const int Disabled = Spinshield.Shape.ShapeInputController.Disabled;
}
