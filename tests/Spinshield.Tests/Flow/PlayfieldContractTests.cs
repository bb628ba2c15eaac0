using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Flow;

/// <summary>
/// Every mode answers the pause, the overlay's Menu, the back key, the window's focus and the save
/// notice the same way, through its playfield; a mode the game does not have, registered by one
/// line, is treated exactly as the game's own.
/// </summary>
public sealed class PlayfieldContractTests
{
    private static readonly string StorySave = PlayerSave.Text(400, "0.1|1.1|2.1|3.1|4.1|5.1|6.1", "0.0.0.0.0.0.0.0.0");

    public static TheoryData<string> Modes => new() { "classic", "story", "puzzle" };

    private static GameHarness Open(string mode) => mode switch
    {
        "classic" => new GameHarness(new GameHarnessOptions { Seed = 3, TutorialCompleted = true }),
        "story" => new GameHarness(new GameHarnessOptions { Seed = 3, SaveText = StorySave }),
        _ => new GameHarness(new GameHarnessOptions { Seed = 3, Puzzle = true }),
    };

    /// <summary>From the main menu into the mode's play (the puzzle board is up from the start).</summary>
    private static void Begin(GameHarness rig, string mode)
    {
        switch (mode)
        {
            case "classic":
                rig.StartClassic(3);
                break;
            case "story":
                rig.Click("Story");
                rig.LevelSelect.levelTabs[0].GetComponent<UILevelInfo>()!.ButtonPlay();
                rig.Step(2);
                break;
        }

        rig.Step(30);
    }

    /// <summary>Where leaving the play lands in each mode: the score screen, the level selection, out of the game.</summary>
    private static bool Left(GameHarness rig, string mode) => mode switch
    {
        "classic" => rig.MenuState == MenuController.StateClassicScore,
        "story" => rig.MenuState == MenuController.StateStorySelect,
        _ => rig.Scene.QuitRequested,
    };

    private static bool BannerShown(GameHarness rig) => rig.Game.SaveNotice.banner.ActiveSelf;

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_pause_key_and_the_focus_hold_the_play_and_Menu_leaves_it(string mode)
    {
        using var rig = Open(mode);
        Begin(rig, mode);
        var running = rig.Game.Playfields.Single(p => p.IsRunning);
        Assert.True(running.CanPause);

        rig.Press(Key.Pause);
        Assert.True(rig.Scene.Paused);
        Assert.True(rig.Game.Desktop.pauseOverlay.ActiveSelf);
        var time = rig.Scene.Clock.Time;
        rig.Step(120);
        Assert.Equal(time, rig.Scene.Clock.Time);
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
        rig.Step(10);
        Assert.NotEqual(time, rig.Scene.Clock.Time);

        rig.LoseFocus();
        Assert.True(rig.Scene.Paused);
        Assert.True(running.IsRunning);
        if (mode == "puzzle")
        {
            // The free board's overlay says Quit, and asks before it leaves the game.
            rig.Click(rig.Content.Puzzle.campaign.pauseQuit);
            rig.Click(rig.Content.Puzzle.campaign.quitYes);
        }
        else
        {
            rig.Click(rig.Content.Desktop.pause.menu);
        }

        Assert.False(rig.Scene.Paused);
        Assert.True(rig.RunUntil(() => Left(rig, mode), 120), mode + " is left by Menu");
        if (mode != "puzzle")
        {
            Assert.False(running.IsRunning);
            Assert.Null(rig.Game.Playfields.FirstOrDefault(p => p.IsRunning));
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_back_key_leaves_the_play_and_a_paused_back_key_leaves_it_too(string mode)
    {
        using var rig = Open(mode);
        Begin(rig, mode);
        rig.Back();
        Assert.True(rig.RunUntil(() => Left(rig, mode), 120), mode + " is left by the back key");
        if (mode == "puzzle")
        {
            return;
        }

        // Back once more steps on from where leaving landed, as on any menu screen: one press, one step.
        rig.Back();
        Assert.True(rig.RunUntil(() => rig.MenuState == MenuController.StateMainMenu, 120));

        // The back key on the pause overlay leaves as Menu does.
        Begin(rig, mode);
        rig.Press(Key.Pause);
        rig.Back();
        Assert.False(rig.Scene.Paused);
        Assert.True(rig.RunUntil(() => Left(rig, mode), 120));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_save_notice_steps_aside_while_the_play_runs(string mode)
    {
        using var rig = Open(mode);
        var notice = rig.Game.SaveNotice.saveNotice;
        if (mode != "puzzle")
        {
            // The start-up's own saves land first.
            rig.Step(10);
            notice.SaveFailed(new SaveFailure(SaveStep.Commit, RequestStatus.Timeout));
            rig.Step();
            Assert.True(BannerShown(rig));
        }

        Begin(rig, mode);
        notice.SaveFailed(new SaveFailure(SaveStep.Commit, RequestStatus.Timeout));
        rig.Step();
        Assert.NotNull(notice.NoticeText);
        Assert.False(BannerShown(rig));
        rig.Press(Key.Pause);
        Assert.False(BannerShown(rig));
        rig.Press(Key.Pause);

        if (mode != "puzzle")
        {
            rig.Back();
            Assert.True(rig.RunUntil(() => Left(rig, mode), 120));
            rig.Step();
            Assert.True(BannerShown(rig));
        }
    }

    [Fact]
    public void A_mode_registered_by_one_line_pauses_leaves_and_moves_the_notice_aside()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Playfields = [.. GameSceneBuilder.Playfields, DrillPlayfield.Build] });
        var drill = rig.Game.Playfield<DrillPlayfield>();
        Assert.False(drill.IsRunning);
        Assert.False(rig.Game.Desktop.pauseController.CanPause);

        drill.Begin();
        rig.Step(10);
        Assert.Equal(MenuController.StatePlayRunning, rig.MenuState);
        Assert.Same(drill, rig.Game.Playfields.Single(p => p.IsRunning));
        Assert.Equal(10, drill.counter.frames);

        // Paused by the key: the drill's counter stands still, its hooks ran; the same key resumes.
        rig.Press(Key.Pause);
        rig.Step(60);
        Assert.True(rig.Scene.Paused);
        Assert.Equal((1, 0), (drill.pauses, drill.resumes));
        var held = drill.counter.frames;
        rig.Press(Key.Pause);
        Assert.Equal((1, 1), (drill.pauses, drill.resumes));
        rig.Step(5);
        Assert.True(drill.counter.frames > held);

        // A failed save: the banner waits while the drill runs and is back once it is left by the back key.
        rig.Game.SaveNotice.saveNotice.SaveFailed(new SaveFailure(SaveStep.Commit, RequestStatus.Timeout));
        rig.Step();
        Assert.False(BannerShown(rig));
        rig.Back();
        Assert.Equal(1, drill.leaves);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.True(rig.Game.MainMenu.screen.ActiveInHierarchy);
        Assert.False(drill.view.ActiveSelf);
        rig.Step();
        Assert.True(BannerShown(rig));

        // The focus lost pauses it, the overlay's Menu leaves it.
        drill.Begin();
        rig.Step(3);
        rig.LoseFocus();
        Assert.True(rig.Scene.Paused);
        rig.Click(rig.Content.Desktop.pause.menu);
        Assert.Equal(2, drill.leaves);
        Assert.False(rig.Scene.Paused);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        // Nothing runs at the main menu, so the pause key does nothing there.
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
    }
}
