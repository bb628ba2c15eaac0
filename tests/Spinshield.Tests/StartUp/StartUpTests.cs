/*
 * Starts the real game headless and follows the start-up from sign-in through opening and reading
 * the save to the main menu, for new, returning and damaged saves and for a failure forced at each
 * step. Each test compares several witnesses of the same run: the bridge's console lines, the
 * screen, the game record, and the text, version count and events in the store. The version count
 * matters because a rewrite with the same text shows only there. Tests that need a prepared save
 * seed it before the game starts or while it is stopped.
 */
using System.Text;
using Spinshield.Flow;
using Spinshield.Services;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.StartUp;

/// <summary>The real start-up, headless, against a temporary services store.</summary>
public sealed class StartUpTests
{
    /// <summary>
    /// The null read means there is no save, so the record is reset and committed. The second open
    /// and commit come from the music switch, which saves when the connection is made. The "ser "
    /// lines are filtered out because only the order of the steps is checked.
    /// </summary>
    [Fact]
    public void A_new_player_reads_null_resets_and_commits_twice_before_the_menu()
    {
        using var rig = new GameHarness(StartUpGame.Options);

        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(
            ["logged in", "game opened", "read null", "game saved", "game opened", "game saved"],
            rig.ConsoleLines.Where(l => !l.StartsWith("ser ", StringComparison.Ordinal)));
        Assert.Equal(2, rig.SaveVersions);
        var stored = rig.StoredSaveText!;
        // The text starts with layout version 5, then coins and gems at 0. It ends with the
        // tutorial not done, nuke level 0 and the sound on.
        Assert.StartsWith("5,0,0,0.2|1.0|", stored, StringComparison.Ordinal);
        Assert.EndsWith(",0,0,1", stored, StringComparison.Ordinal);
        Assert.Equal(Encoding.UTF8.GetString(rig.State.Serialize()), stored);

        var dump = rig.Dump();
        Assert.Equal(1, dump.GetProperty("soundEnabled").GetInt32());
        Assert.True(dump.GetProperty("musicPlaying").GetBoolean());
        Assert.False(dump.GetProperty("musicMuted").GetBoolean());
        Assert.False(rig.LoadingUI.ActiveSelf);
        Assert.True(rig.MenuUI.ActiveSelf);

        // A new player has not played classic yet: the story entry is locked.
        Assert.True(rig.StoryLocked.ActiveSelf);
        Assert.Equal("0", rig.CoinText.Text);
    }

    [Fact]
    public void A_returning_player_is_taken_as_saved_and_written_back_once()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        // A first start supplies valid text for the fields this test does not care about. The game
        // is stopped before the store is seeded, so that the next start reads the seeded text.
        var fresh = rig.StoredSaveText!;
        rig.Stop();

        // Same layout as the game writes, with coins, the tutorial done, nuke level 3 and the music off.
        var saved = "5,250,4," + fresh.Split(',')[3] + "," + fresh.Split(',')[4] + ",1,3,0";
        rig.SeedSave(saved);
        // Counted after seeding, so the seeded version is not taken for one the game wrote.
        var before = rig.SaveVersions;

        rig.Start();
        var dump = rig.Dump();
        Assert.Equal(1, dump.GetProperty("menuState").GetInt32());
        Assert.Equal(250, dump.GetProperty("coins").GetInt32());
        Assert.Equal(4, dump.GetProperty("gems").GetInt32());
        Assert.Equal(1, dump.GetProperty("tutorialCompleted").GetInt32());
        Assert.Equal(3, dump.GetProperty("nukeUpgradeLevel").GetInt32());
        Assert.Equal(0, dump.GetProperty("soundEnabled").GetInt32());
        Assert.True(dump.GetProperty("musicMuted").GetBoolean());
        Assert.Equal("250", rig.CoinText.Text);
        Assert.False(rig.StoryLocked.ActiveSelf);
        // Each nuke level takes one off the charge of 22 at level 0, so level 3 gives 22 - 3 = 19.
        Assert.Equal(19, rig.Classic.maxCharge);

        Assert.Contains(PlayServicesManager.ByteDump(Encoding.UTF8.GetBytes(saved)), rig.ConsoleLines);
        // One commit where a new player makes two: there is no reset to save. The text is
        // unchanged, so only the count reveals the write.
        Assert.Equal(before + 1, rig.SaveVersions);
        Assert.Equal(saved, rig.StoredSaveText);
    }

    /// <summary>
    /// One case for each step that can stop the start before the menu. Each has its own console
    /// line and its own message for the player.
    /// </summary>
    [Theory]
    [InlineData("signin", "error signing in", "Cannot sign in")]
    [InlineData("open", "error opening", "Cannot open savefile")]
    [InlineData("read", "error reading", "Savefile corrupted")]
    public void A_failed_start_up_step_shows_its_message_with_retry_and_quit(string step, string consoleLine, string message)
    {
        using var rig = new GameHarness(StartUpGame.Options with { Failures = [step] });

        Assert.Equal(MenuController.StateLoading, rig.MenuState);
        Assert.Equal(message, rig.Dump().GetProperty("loadingText").GetString());
        Assert.True(rig.LoadingButtonsShown);
        Assert.False(rig.LoadingScreen.loadingShape!.ActiveSelf);
        Assert.Equal(consoleLine, rig.ConsoleLines[^1]);
        // A version code of 0 shows that the record was neither loaded nor reset. A failed start
        // must not lead to a commit, which could replace a good save with an empty one.
        Assert.Equal(0, rig.State.versionCode);
        Assert.Equal(0, rig.SaveVersions);

        // The error event is posted every time; without a signed-in player the client drops it.
        var eventId = GameServiceIds.event_savefile_error;
        if (step == "signin")
        {
            Assert.Contains(rig.Log.Lines, l => l.Contains($"event {eventId} dropped: no player is signed in", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(1, rig.EventCount(eventId));
        }

        // Retry runs the whole start-up again, the client's set-up and sign-in included.
        rig.Click("Retry", 10);
        Assert.Equal(message, rig.LoadingText);
        Assert.Equal(2, rig.ConsoleLines.Count(l => l == consoleLine));
        if (step != "signin")
        {
            Assert.Equal(2, rig.EventCount(eventId));
        }

        rig.Click("Quit");
        Assert.True(rig.Scene.QuitRequested);
    }

    /// <summary>
    /// Unlike the earlier steps, a failed commit does not hold the player on the loading screen.
    /// Both start-up commits are tried and both fail, hence two error lines and no stored version.
    /// </summary>
    [Fact]
    public void A_failed_commit_reaches_the_menu_and_keeps_the_store_as_it_was()
    {
        using var rig = new GameHarness(StartUpGame.Options with { Failures = ["commit"] });

        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(2, rig.ConsoleLines.Count(l => l == "error saving"));
        Assert.Equal(string.Empty, rig.StoredSaveText);
        Assert.Equal(0, rig.SaveVersions);
    }

    [Fact]
    public void A_failed_open_for_a_write_posts_the_event_and_shows_the_notice_over_the_menu()
    {
        // The start-up's open succeeds; the music switch's save at connection opens a second time.
        using var rig = new GameHarness(StartUpGame.Options with { Failures = ["open@2"] });

        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal("Progress not saved\nCannot open savefile", rig.Dump().GetProperty("saveNotice").GetString());
        // The loading text still has its old value, so the error went to the notice and not to the
        // hidden loading screen.
        Assert.Equal("Connecting", rig.LoadingText);
        Assert.False(rig.LoadingUI.ActiveSelf);
        Assert.Equal(1, rig.EventCount(GameServiceIds.event_savefile_error));

        // The new player's own commit went through; the failed write left it as it was.
        Assert.Equal(1, rig.SaveVersions);
        Assert.Equal(1, rig.State.soundEnabled);
    }

    /// <summary>
    /// Three kinds of damage: a value that is not a number, a text that ends before the gems, and a
    /// layout version other than the 5 the game writes. The logged reason must tell them apart.
    /// </summary>
    [Theory]
    [InlineData("5,abc,0,0.2,0,0,0,1", "field 2 (coins)")]
    [InlineData("5,10", "field 3 (gems): is missing")]
    [InlineData("9,10,0,0.2", "not a known layout version")]
    public void A_damaged_save_is_refused_on_the_read_route_and_left_untouched(string damaged, string reason)
    {
        using var rig = new GameHarness(StartUpGame.Options with { RawSaveText = damaged });

        Assert.Equal(MenuController.StateLoading, rig.MenuState);
        Assert.Equal("Savefile corrupted", rig.LoadingText);
        Assert.True(rig.LoadingButtonsShown);
        // The bytes are dumped before the error line, so the console shows the damaged content
        // even though it was refused.
        Assert.Equal(PlayServicesManager.ByteDump(Encoding.UTF8.GetBytes(damaged)), rig.ConsoleLines[^2]);
        Assert.Equal("error reading", rig.ConsoleLines[^1]);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Savefile corrupted: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));

        // Nothing of the text was taken and nothing was written.
        Assert.Equal(0, rig.State.versionCode);
        Assert.Equal(0, rig.State.coins);
        Assert.Equal(damaged, rig.StoredSaveText);
        // The one version is the damaged text itself, so the player's data can still be recovered
        // from the store.
        Assert.Equal(1, rig.SaveVersions);
        Assert.Equal(1, rig.EventCount(GameServiceIds.event_savefile_error));
    }

    [Fact]
    public void A_restart_finds_everything_as_it_was_left()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        rig.Click("Music");
        Assert.Equal(0, rig.State.soundEnabled);
        Assert.True(rig.Dump().GetProperty("musicMuted").GetBoolean());

        // A change of the record is saved the way every part of the game saves it.
        var record = rig.State;
        record.coins = 40;
        record.tutorialCompleted = 1;
        // Background 1 gets state 2 and background 0 drops to 1. After the restart the backdrop
        // must carry background 1's texture, which shows that the states are applied to the scene
        // and not just read back.
        record.unlocksManager!.backgrounds[0].state = 1;
        record.unlocksManager.backgrounds[1].state = 2;
        record.playServicesManager!.ReadSaveGame(false, record.Serialize());
        // Frames for the save to finish; stopping at once could lose it.
        rig.Step(3);
        rig.Stop();

        var left = rig.StoredSaveText;
        rig.Start();
        var dump = rig.Dump();
        Assert.Equal(40, dump.GetProperty("coins").GetInt32());
        Assert.Equal(1, dump.GetProperty("tutorialCompleted").GetInt32());
        Assert.Equal(0, dump.GetProperty("soundEnabled").GetInt32());
        Assert.True(dump.GetProperty("musicMuted").GetBoolean());
        Assert.Equal(2, rig.State.unlocksManager!.backgrounds[1].state);
        Assert.Same(
            rig.State.unlocksManager.backgrounds[1].backgroundTexture,
            rig.Backdrop.GetComponent<Engine.Rendering.QuadRenderer>()!.Material!.MainTexture);
        // The start writes a returning player's save back, so equal text here means that loading
        // and saving lose nothing.
        Assert.Equal(left, rig.StoredSaveText);
    }
}
