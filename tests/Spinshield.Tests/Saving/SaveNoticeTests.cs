using Spinshield.Flow;
using Spinshield.Services;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Saving;

/// <summary>
/// Saves that fail once the game runs, through the real game and the real local store: the notice
/// over the screen, the record kept, Retry and the next change writing it, and quitting asking first.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string Timeout = "Progress not saved\nThe save timed out";

    private readonly TempDirectory dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_commit_failing_after_start_up_shows_the_notice_keeps_the_record_and_quitting_asks()
    {
        // A new player: the first commit (the new record) lands, the music switch's save at connection fails.
        using var rig = new GameHarness(SavingGame.On(dir.Path, "commit@2"));
        var stored = rig.StoredSaveText;
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(Timeout, rig.NoticeText());
        Assert.True(rig.Unsaved());
        Assert.True(rig.BannerShown());

        // The next change is tried again, and fails again: the notice stays, the record stays in the game.
        Assert.True(rig.TryClick("Music"));
        Assert.Equal(0, rig.State.soundEnabled);
        Assert.Equal(Timeout, rig.NoticeText());
        Assert.True(rig.TryClick("Retry"));
        Assert.Equal(Timeout, rig.NoticeText());
        Assert.Equal(stored, rig.StoredSaveText);
        Assert.Equal(1, rig.SaveVersions);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Progress not saved: the commit failed (Timeout)", StringComparison.Ordinal));

        // The back key on the main menu would quit: it asks first, and back again stays.
        rig.Back();
        Assert.False(rig.Scene.QuitRequested);
        Assert.True(rig.QuestionShown());
        Assert.False(rig.BannerShown());
        rig.Back();
        Assert.False(rig.QuestionShown());
        Assert.True(rig.BannerShown());
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        // The menu's Quit asks too; "Quit anyway" leaves.
        Assert.True(rig.TryClick("Quit"));
        Assert.False(rig.Scene.QuitRequested);
        Assert.True(rig.QuestionShown());
        Assert.True(rig.TryClick("Quit anyway"));
        Assert.True(rig.Scene.QuitRequested);
    }

    [Fact]
    public void A_retry_after_the_fault_clears_writes_the_kept_record_and_the_next_start_reads_it()
    {
        // Commits 2 and 3 fail, then the fault clears.
        using (var rig = new GameHarness(SavingGame.On(dir.Path, "commit@2..3")))
        {
            Assert.Equal(Timeout, rig.NoticeText());
            Assert.True(rig.TryClick("Music"));
            Assert.Equal(Timeout, rig.NoticeText());
            var kept = rig.RecordText;
            Assert.NotEqual(kept, rig.StoredSaveText);

            Assert.True(rig.TryClick("Retry"));
            Assert.Null(rig.NoticeText());
            Assert.False(rig.Unsaved());
            Assert.False(rig.BannerShown());
            Assert.Equal(kept, rig.StoredSaveText);
            Assert.Contains("Progress saved again", rig.Log.Lines);

            // Nothing is unsaved: quitting does not ask.
            Assert.True(rig.TryClick("Quit"));
            Assert.True(rig.Scene.QuitRequested);
        }

        using var again = new GameHarness(SavingGame.On(dir.Path));
        Assert.Equal(0, again.State.soundEnabled);
        Assert.Null(again.NoticeText());
    }

    [Fact]
    public void The_next_change_after_a_failure_carries_the_whole_record_and_clears_the_notice()
    {
        using var rig = new GameHarness(SavingGame.On(dir.Path, "commit@2..2"));
        Assert.Equal(Timeout, rig.NoticeText());
        var record = rig.State;
        record.coins = 75;
        record.playServicesManager!.ReadSaveGame(false, record.Serialize());
        rig.Step(3);

        Assert.Null(rig.NoticeText());
        Assert.Equal(rig.RecordText, rig.StoredSaveText);
        Assert.StartsWith("5,75,", rig.StoredSaveText, StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_store_file_shows_the_notice_and_a_retry_once_it_is_writable_saves()
    {
        // A returning player whose store file then becomes read-only.
        using (new GameHarness(SavingGame.On(dir.Path)))
        {
        }

        if (!StoreFiles.MakeReadOnly(dir.Path))
        {
            StoreFiles.MakeWritable(dir.Path);
            Skip.If(true, "The store file cannot be made read-only here (neither its mode nor chattr stops writes).");
        }

        try
        {
            using var rig = new GameHarness(SavingGame.On(dir.Path));
            var before = rig.StoredSaveText;

            // The start-up reads the store; the write at connection (the music setting) cannot land.
            Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
            Assert.Equal("Progress not saved\nThe saved game cannot be written", rig.NoticeText());
            Assert.True(rig.TryClick("Music"));
            Assert.Equal(0, rig.State.soundEnabled);
            Assert.Equal(before, rig.StoredSaveText);
            Assert.True(rig.Unsaved());

            StoreFiles.MakeWritable(dir.Path);
            Assert.True(rig.TryClick("Retry"));
            Assert.Null(rig.NoticeText());
            Assert.False(rig.Unsaved());
            Assert.Equal(rig.RecordText, rig.StoredSaveText);
            Assert.EndsWith(",0", rig.StoredSaveText, StringComparison.Ordinal);
        }
        finally
        {
            StoreFiles.MakeWritable(dir.Path);
        }
    }

    [Fact]
    public void The_question_s_retry_saves_and_then_quits()
    {
        using var rig = new GameHarness(SavingGame.On(dir.Path, "commit@2..2"));
        rig.Back();
        Assert.True(rig.QuestionShown());
        Assert.True(rig.TryClick("Retry"));
        Assert.True(rig.Scene.QuitRequested);
        Assert.Equal(rig.RecordText, rig.StoredSaveText);
    }

    [Fact]
    public void A_quit_right_after_a_change_waits_for_its_save_and_loses_nothing()
    {
        using var rig = new GameHarness(SavingGame.On(dir.Path));
        rig.SoundUI.ToggleStatus();
        rig.Game.MenuController.Quit();

        // The save is still on its way: no question, the quit only waits for it.
        Assert.False(rig.Scene.QuitRequested);
        Assert.False(rig.QuestionShown());
        rig.Step(3);
        Assert.True(rig.Scene.QuitRequested);
        Assert.Equal(rig.RecordText, rig.StoredSaveText);
        Assert.EndsWith(",0", rig.StoredSaveText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_banner_steps_aside_while_a_match_runs_and_is_back_when_it_is_left()
    {
        using var rig = new GameHarness(SavingGame.On(dir.Path, "commit") with { TutorialCompleted = true });
        Assert.True(rig.BannerShown());

        rig.StartClassic(3);
        Assert.False(rig.BannerShown());
        Assert.Equal(Timeout, rig.NoticeText());

        // The back key ends the match; the score screen has the banner again, and paying the run fails to save too.
        rig.Back();
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        Assert.True(rig.BannerShown());
        rig.Click("Menu");
        Assert.True(rig.BannerShown());
        Assert.True(rig.Unsaved());
    }

    [Fact]
    public void A_failed_start_up_keeps_its_own_screen_and_no_notice()
    {
        using var rig = new GameHarness(SavingGame.On(dir.Path, "read"));
        Assert.Equal("Savefile corrupted", rig.LoadingText);
        Assert.True(rig.LoadingButtonsShown);
        Assert.Null(rig.NoticeText());
        Assert.False(rig.Unsaved());
        Assert.True(rig.TryClick("Quit"));
        Assert.True(rig.Scene.QuitRequested);
    }
}
