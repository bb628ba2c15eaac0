/*
 * Drives the menu through the real scene by button labels and the back key, then checks the menu
 * state, which screens are active and whether a quit was requested. Tests start from the shared
 * start-up options, which give the game enough frames to reach the main menu; the loading screen
 * test starts with none and steps by itself. Several tests change the game record directly and
 * then leave a screen, because the menu takes up such changes when it refreshes and not at the
 * moment they are made.
 */
using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.StartUp;

/// <summary>The menu's screens and the back key, through the real scene.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// With no start frames the test picks the moment itself: one frame leaves the game still
    /// connecting, while six let the failed sign-in put up its message. Back must quit in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("signin")]
    public void The_back_key_on_the_loading_screen_quits(string? failure)
    {
        using var rig = new GameHarness(StartUpGame.Options with { StartFrames = 0, Failures = failure == null ? [] : [failure] });
        rig.Step(failure == null ? 1 : 6);
        Assert.Equal(MenuController.StateLoading, rig.MenuState);
        Assert.Equal(failure == null ? "Connecting" : "Cannot sign in", rig.LoadingText);

        rig.Back();
        Assert.True(rig.Scene.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        rig.Back();
        Assert.True(rig.Scene.QuitRequested);
        Assert.Contains("Quit requested", rig.Log.Lines);
    }

    [Theory]
    [InlineData("Classic", MenuController.StateClassicChoice, "classicGameSelectTypeUI")]
    [InlineData("Shop", MenuController.StateShop, "shopUI")]
    [InlineData("Story", MenuController.StateStorySelect, "storySelectLevelUI")]
    public void Each_entry_opens_its_screen_and_back_or_its_control_returns(string entry, int state, string screenField)
    {
        using var rig = new GameHarness(StartUpGame.Options);

        // Open the story: the first classic match has been played.
        rig.State.tutorialCompleted = 1;
        // Called with false and the serialized record, this writes the save. The three frames let
        // the write finish before the restart reads it back.
        rig.State.playServicesManager!.ReadSaveGame(false, rig.State.Serialize());
        rig.Step(3);
        rig.Restart();

        // Attribute arguments must be constants, so the screen is passed as a field name and
        // looked up by reflection. Renaming or hiding the field breaks the test only at run time.
        var screen = (Engine.SceneObject)typeof(MenuController).GetField(screenField)!.GetValue(rig.Menu)!;

        // The second round also shows that a screen can be opened again after the back key closed
        // it.
        foreach (var leave in new[] { "key", "Back" })
        {
            rig.Click(entry);
            Assert.Equal(state, rig.MenuState);
            Assert.True(screen.ActiveInHierarchy);
            Assert.False(rig.MenuUI.ActiveSelf);

            if (leave == "key")
            {
                rig.Back();
            }
            else
            {
                rig.Click("Back");
            }

            Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
            Assert.False(screen.ActiveSelf);
            Assert.True(rig.MenuUI.ActiveSelf);
            // The same key quits from the main menu, so this checks that one press only goes back
            // one level.
            Assert.False(rig.Scene.QuitRequested);
        }
    }

    [Fact]
    public void The_locked_story_entry_takes_no_click_until_the_tutorial_is_done()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        Assert.False(rig.TryClick("Story"));
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        // The lock follows the record at the next refresh of the menu (here: leaving the shop).
        rig.State.tutorialCompleted = 1;
        // Changing the record alone does not lift the lock.
        Assert.True(rig.StoryLocked.ActiveSelf);
        rig.Click("Shop");
        rig.Click("Back");
        Assert.False(rig.StoryLocked.ActiveSelf);
        rig.Click("Story");
        Assert.Equal(MenuController.StateStorySelect, rig.MenuState);
    }

    [Fact]
    public void A_nuke_upgrade_reaches_the_classic_controller_only_when_the_shop_is_left()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        var classic = rig.Classic;
        // The charge needed at upgrade level 0; it is 21 at level 1.
        Assert.Equal(22, classic.maxCharge);

        rig.Click("Shop");
        var record = rig.State;
        // Enough coins for the upgrade to go through, which the level check below confirms.
        record.coins = 100_000;
        record.BuyNukeUpgrade();
        Assert.Equal(1, record.nukeUpgradeLevel);
        Assert.Equal(22, classic.maxCharge);

        rig.Back();
        Assert.Equal(21, classic.maxCharge);
        // The price is not fixed here: the label only has to match whatever coins the purchase
        // left.
        Assert.Equal(record.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CoinText.Text);
    }

    [Fact]
    public void Opening_the_side_count_screen_logs_and_readies_its_advert_button()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        var select = rig.SideCountScreen.GetComponent<global::Spinshield.Classic.ClassicTypeSelectUI>()!;
        // Set beforehand so that the reset on opening can be seen.
        select.hasAlreadyPlayed = true;

        rig.Click("Classic");
        Assert.Contains("Open choice", rig.Log.Lines);
        Assert.False(select.hasAlreadyPlayed);

        // The side-count screen stands outside the menu layer, which stays shown behind it.
        Assert.NotSame(rig.MenuView, rig.SideCountScreen.Parent);
    }

    [Fact]
    public void The_music_switch_mutes_and_restarts_the_music_and_saves_each_time()
    {
        using var rig = new GameHarness(StartUpGame.Options);
        // Start-up commits saves of its own, so the two expected here are counted from this point.
        var versions = rig.SaveVersions;
        var music = rig.Music;

        rig.Click("Music");
        Assert.True(music.Muted);
        // Muting silences the music without stopping it, so playback time runs on.
        Assert.True(music.IsPlaying);
        Assert.Same(rig.SoundUI.disabled, rig.SoundUI.buttonImage!.Picture);

        // Playback has to get well past 0.4 first; only then does a time under 0.1 after the
        // second click prove a restart and not merely an unmute.
        rig.Step(30);
        Assert.True(music.PlaybackTime > 0.4f);
        rig.Click("Music");
        Assert.False(music.Muted);
        Assert.True(music.PlaybackTime < 0.1f);
        Assert.Same(rig.SoundUI.active, rig.SoundUI.buttonImage.Picture);
        Assert.Equal(versions + 2, rig.SaveVersions);
        // The sound setting is the last field of the save, so the ending shows it stored as on
        // again.
        Assert.EndsWith(",1", rig.StoredSaveText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Achievements", "achievements")]
    [InlineData("Leaderboards", "leaderboards")]
    public void The_services_screens_open_over_the_menu_and_close_without_quitting(string entry, string screen)
    {
        using var rig = new GameHarness(StartUpGame.Options);
        rig.Click(entry);
        Assert.Equal(screen, rig.Dump().GetProperty("servicesScreen").GetString());

        // The menu's controls are under the overlay.
        Assert.False(rig.TryClick("Shop"));

        rig.Back();
        Assert.False(rig.Scene.QuitRequested);
        // The overlay is not a menu state: the menu stays in its main state beneath it, and back
        // closes the overlay first.
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, rig.Dump().GetProperty("servicesScreen").ValueKind);

        // Second round, closed by the overlay's own control this time.
        rig.Click(entry);
        rig.Click(Platform.GameServices.GameServicesOverlay.CloseLabel);
        Assert.False(rig.ServicesOverlay.IsOpen);
        rig.Click("Shop");
    }
}
