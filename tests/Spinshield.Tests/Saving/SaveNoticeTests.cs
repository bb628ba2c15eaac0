using System.Text;
using Spinshield.Flow;
using Spinshield.Services;
using Spinshield.Tests.StartUp;
using Xunit.Abstractions;

namespace Spinshield.Tests.Saving;

/// <summary>
/// Saves that fail once the game runs, through the real game and the real local store: the notice
/// over the screen, the record kept, Retry and the next change writing it, and quitting asking first.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string Timeout = "Progress not saved\nThe save timed out";

    private readonly TempDirectory dir = new();
    private readonly ITestOutputHelper output;

    public SaveNoticeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    private static string? Notice(GameRig rig) => rig.Dump().GetProperty("saveNotice").GetString();

    private static bool Unsaved(GameRig rig) => rig.Dump().GetProperty("unsavedChanges").GetBoolean();

    private static bool BannerShown(GameRig rig) => rig.Game.Parts.playServicesManager!.saveNotice!.banner!.ActiveInHierarchy;

    private static bool QuestionShown(GameRig rig) => rig.Game.Parts.playServicesManager!.saveNotice!.QuitDialogShown;

    private static string Serialized(GameRig rig) => Encoding.UTF8.GetString(rig.Game.GameState.Serialize());

    [Fact]
    public void A_commit_failing_after_start_up_shows_the_notice_keeps_the_record_and_quitting_asks()
    {
        // A new player: the first commit (the new record) lands, the music switch's save at connection fails.
        using var rig = GameRig.Started(dir.Path, "commit@2");
        var stored = GameRig.StoredText(dir.Path);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(Timeout, Notice(rig));
        Assert.True(Unsaved(rig));
        Assert.True(BannerShown(rig));

        // The next change is tried again, and fails again: the notice stays, the record stays in the game.
        Assert.True(rig.Click("Music"));
        Assert.Equal(0, rig.Game.GameState.soundEnabled);
        Assert.Equal(Timeout, Notice(rig));
        Assert.True(rig.Click("Retry"));
        Assert.Equal(Timeout, Notice(rig));
        Assert.Equal(stored, GameRig.StoredText(dir.Path));
        Assert.Equal(1, GameRig.Versions(dir.Path));
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Progress not saved: the commit failed (Timeout)", StringComparison.Ordinal));

        // The back key on the main menu would quit: it asks first, and back again stays.
        rig.Back();
        Assert.False(rig.Scene.QuitRequested);
        Assert.True(QuestionShown(rig));
        Assert.False(BannerShown(rig));
        rig.Back();
        Assert.False(QuestionShown(rig));
        Assert.True(BannerShown(rig));
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        // The menu's Quit asks too; "Quit anyway" leaves.
        Assert.True(rig.Click("Quit"));
        Assert.False(rig.Scene.QuitRequested);
        Assert.True(QuestionShown(rig));
        Assert.True(rig.Click("Quit anyway"));
        Assert.True(rig.Scene.QuitRequested);
    }

    [Fact]
    public void A_retry_after_the_fault_clears_writes_the_kept_record_and_the_next_start_reads_it()
    {
        // Commits 2 and 3 fail, then the fault clears.
        using (var rig = GameRig.Started(dir.Path, "commit@2..3"))
        {
            Assert.Equal(Timeout, Notice(rig));
            Assert.True(rig.Click("Music"));
            Assert.Equal(Timeout, Notice(rig));
            var kept = Serialized(rig);
            Assert.NotEqual(kept, GameRig.StoredText(dir.Path));

            Assert.True(rig.Click("Retry"));
            Assert.Null(Notice(rig));
            Assert.False(Unsaved(rig));
            Assert.False(BannerShown(rig));
            Assert.Equal(kept, GameRig.StoredText(dir.Path));
            Assert.Contains("Progress saved again", rig.Log.Lines);

            // Nothing is unsaved: quitting does not ask.
            Assert.True(rig.Click("Quit"));
            Assert.True(rig.Scene.QuitRequested);
        }

        using var again = GameRig.Started(dir.Path);
        Assert.Equal(0, again.Game.GameState.soundEnabled);
        Assert.Null(Notice(again));
    }

    [Fact]
    public void The_next_change_after_a_failure_carries_the_whole_record_and_clears_the_notice()
    {
        using var rig = GameRig.Started(dir.Path, "commit@2..2");
        Assert.Equal(Timeout, Notice(rig));
        var record = rig.Game.GameState;
        record.coins = 75;
        record.playServicesManager!.ReadSaveGame(false, record.Serialize());
        rig.Frames(3);

        Assert.Null(Notice(rig));
        Assert.Equal(Serialized(rig), GameRig.StoredText(dir.Path));
        Assert.StartsWith("5,75,", GameRig.StoredText(dir.Path), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_store_file_shows_the_notice_and_a_retry_once_it_is_writable_saves()
    {
        // A returning player whose store file then becomes read-only.
        using (GameRig.Started(dir.Path))
        {
        }

        if (!StoreFiles.MakeReadOnly(dir.Path))
        {
            StoreFiles.MakeWritable(dir.Path);
            output.WriteLine("The store file cannot be made read-only here (neither its mode nor chattr stops writes); the check did not run.");
            return;
        }

        try
        {
            using var rig = GameRig.Started(dir.Path);
            var before = GameRig.StoredText(dir.Path);

            // The start-up reads the store; the write at connection (the music setting) cannot land.
            Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
            Assert.Equal("Progress not saved\nThe saved game cannot be written", Notice(rig));
            Assert.True(rig.Click("Music"));
            Assert.Equal(0, rig.Game.GameState.soundEnabled);
            Assert.Equal(before, GameRig.StoredText(dir.Path));
            Assert.True(Unsaved(rig));

            StoreFiles.MakeWritable(dir.Path);
            Assert.True(rig.Click("Retry"));
            Assert.Null(Notice(rig));
            Assert.False(Unsaved(rig));
            Assert.Equal(Serialized(rig), GameRig.StoredText(dir.Path));
            Assert.EndsWith(",0", GameRig.StoredText(dir.Path), StringComparison.Ordinal);
        }
        finally
        {
            StoreFiles.MakeWritable(dir.Path);
        }
    }

    [Fact]
    public void The_question_s_retry_saves_and_then_quits()
    {
        using var rig = GameRig.Started(dir.Path, "commit@2..2");
        rig.Back();
        Assert.True(QuestionShown(rig));
        Assert.True(rig.Click("Retry"));
        Assert.True(rig.Scene.QuitRequested);
        Assert.Equal(Serialized(rig), GameRig.StoredText(dir.Path));
    }

    [Fact]
    public void A_quit_right_after_a_change_waits_for_its_save_and_loses_nothing()
    {
        using var rig = GameRig.Started(dir.Path);
        rig.Game.Parts.soundUI!.ToggleStatus();
        rig.Game.MenuController.Quit();

        // The save is still on its way: no question, the quit only waits for it.
        Assert.False(rig.Scene.QuitRequested);
        Assert.False(QuestionShown(rig));
        rig.Frames(3);
        Assert.True(rig.Scene.QuitRequested);
        Assert.Equal(Serialized(rig), GameRig.StoredText(dir.Path));
        Assert.EndsWith(",0", GameRig.StoredText(dir.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_start_up_keeps_its_own_screen_and_no_notice()
    {
        using var rig = GameRig.Started(dir.Path, "read");
        Assert.Equal("Savefile corrupted", rig.LoadingText);
        Assert.True(rig.LoadingButtonsShown);
        Assert.Null(Notice(rig));
        Assert.False(Unsaved(rig));
        Assert.True(rig.Click("Quit"));
        Assert.True(rig.Scene.QuitRequested);
    }
}
