using Spinshield.Flow;

namespace Spinshield.Tests.StartUp;

/// <summary>The menu's screens and the back key, through the real scene.</summary>
public sealed class NavigationTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("signin")]
    public void The_back_key_on_the_loading_screen_quits(string? failure)
    {
        using var rig = failure == null ? new GameRig() : new GameRig(null, failure);
        rig.Frames(failure == null ? 1 : 6);
        Assert.Equal(MenuController.StateLoading, rig.MenuState);
        Assert.Equal(failure == null ? "Connecting" : "Cannot sign in", rig.LoadingText);

        rig.Back();
        Assert.True(rig.Scene.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        using var rig = GameRig.Started();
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
        using var dir = new TempDirectory();
        using (var first = GameRig.Started(dir.Path))
        {
            // Open the story: the first classic match has been played.
            first.Game.GameState.tutorialCompleted = 1;
            first.Game.GameState.playServicesManager!.ReadSaveGame(false, first.Game.GameState.Serialize());
            first.Frames(3);
        }

        using var rig = GameRig.Started(dir.Path);
        var screen = (Engine.SceneObject)typeof(MenuController).GetField(screenField)!.GetValue(rig.Game.MenuController)!;

        foreach (var leave in new[] { "key", "Back" })
        {
            Assert.True(rig.Click(entry));
            Assert.Equal(state, rig.MenuState);
            Assert.True(screen.ActiveInHierarchy);
            Assert.False(rig.Game.MenuController.menuUI.ActiveSelf);

            if (leave == "key")
            {
                rig.Back();
            }
            else
            {
                Assert.True(rig.Click("Back"));
            }

            Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
            Assert.False(screen.ActiveSelf);
            Assert.True(rig.Game.MenuController.menuUI.ActiveSelf);
            Assert.False(rig.Scene.QuitRequested);
        }
    }

    [Fact]
    public void The_locked_story_entry_takes_no_click_until_the_tutorial_is_done()
    {
        using var rig = GameRig.Started();
        Assert.False(rig.Click("Story"));
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        // The lock follows the record at the next refresh of the menu (here: leaving the shop).
        rig.Game.GameState.tutorialCompleted = 1;
        Assert.True(rig.Game.MenuController.storyLocked.ActiveSelf);
        Assert.True(rig.Click("Shop"));
        Assert.True(rig.Click("Back"));
        Assert.False(rig.Game.MenuController.storyLocked.ActiveSelf);
        Assert.True(rig.Click("Story"));
        Assert.Equal(MenuController.StateStorySelect, rig.MenuState);
    }

    [Fact]
    public void A_nuke_upgrade_reaches_the_classic_controller_only_when_the_shop_is_left()
    {
        using var rig = GameRig.Started();
        var classic = rig.Game.MenuController.classicGameController.GetComponent<global::Spinshield.Classic.ClassicGameInitializer>()!;
        Assert.Equal(22, classic.maxCharge);

        Assert.True(rig.Click("Shop"));
        var record = rig.Game.GameState;
        record.coins = 100_000;
        record.BuyNukeUpgrade();
        Assert.Equal(1, record.nukeUpgradeLevel);
        Assert.Equal(22, classic.maxCharge);

        rig.Back();
        Assert.Equal(21, classic.maxCharge);
        Assert.Equal(record.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Game.MenuController.coinText.Text);
    }

    [Fact]
    public void Opening_the_side_count_screen_logs_and_readies_its_advert_button()
    {
        using var rig = GameRig.Started();
        var select = rig.Game.MenuController.classicGameSelectTypeUI.GetComponent<global::Spinshield.Classic.ClassicTypeSelectUI>()!;
        select.hasAlreadyPlayed = true;

        Assert.True(rig.Click("Classic"));
        Assert.Contains("Open choice", rig.Log.Lines);
        Assert.False(select.hasAlreadyPlayed);

        // The side-count screen stands outside the menu layer, which stays shown behind it.
        Assert.NotSame(rig.Game.MenuController.menuView, rig.Game.MenuController.classicGameSelectTypeUI.Parent);
    }

    [Fact]
    public void The_music_switch_mutes_and_restarts_the_music_and_saves_each_time()
    {
        using var rig = GameRig.Started();
        var versions = GameRig.Versions(rig.DataDirectory);
        var music = rig.Game.Core.gameMusic;

        Assert.True(rig.Click("Music"));
        Assert.True(music.Muted);
        Assert.True(music.IsPlaying);
        Assert.Same(rig.Game.MenuController.soundUI.disabled, rig.Game.MenuController.soundUI.buttonImage!.Picture);

        rig.Frames(30);
        Assert.True(music.PlaybackTime > 0.4f);
        Assert.True(rig.Click("Music"));
        Assert.False(music.Muted);
        Assert.True(music.PlaybackTime < 0.1f);
        Assert.Same(rig.Game.MenuController.soundUI.active, rig.Game.MenuController.soundUI.buttonImage.Picture);
        Assert.Equal(versions + 2, GameRig.Versions(rig.DataDirectory));
        Assert.EndsWith(",1", GameRig.StoredText(rig.DataDirectory), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Achievements", "achievements")]
    [InlineData("Leaderboards", "leaderboards")]
    public void The_services_screens_open_over_the_menu_and_close_without_quitting(string entry, string screen)
    {
        using var rig = GameRig.Started();
        Assert.True(rig.Click(entry));
        Assert.Equal(screen, rig.Dump().GetProperty("servicesScreen").GetString());

        // The menu's controls are under the overlay.
        Assert.False(rig.Click("Shop"));

        rig.Back();
        Assert.False(rig.Scene.QuitRequested);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, rig.Dump().GetProperty("servicesScreen").ValueKind);

        Assert.True(rig.Click(entry));
        Assert.True(rig.Click(Platform.GameServices.GameServicesOverlay.CloseLabel));
        Assert.False(rig.Game.ServicesOverlay.IsOpen);
        Assert.True(rig.Click("Shop"));
    }
}
