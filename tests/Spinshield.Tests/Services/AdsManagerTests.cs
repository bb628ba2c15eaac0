/*
 * Calls the ad callbacks by hand on a fully built game and reads back what they change: the
 * adReady flags of the two screens that offer a video, the menu state and the log. Each test
 * builds and disposes its own GameHarness, so no flag or log line carries over. The first test
 * needs a real ad to load before it takes over the callbacks.
 */
using Spinshield.Flow;
using Spinshield.Platform.Ads;
using Spinshield.Services;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Services;

public sealed class AdsManagerTests
{
    [Fact]
    public void Readiness_of_the_rewarded_placement_alone_offers_both_buttons_and_a_start_takes_it_back()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var manager = rig.AdsManager;
        Assert.Equal(rig.Content.Classic.ads.gameID, manager.GameID);
        Assert.Equal(rig.Content.Classic.ads.gameID, rig.Ads.GameId);
        Assert.False(rig.Ads.TestMode);
        rig.WaitForAd();
        Assert.True(manager.classicTypeSelectUI!.adReady);

        // Starting an unrelated placement still clears both flags, so the start callback does not
        // filter by name; the ready callback does, as the ignored "interstitial" shows.
        manager.OnAdStarted("somethingElse");
        Assert.False(manager.classicScoreUI!.adReady);
        Assert.False(manager.classicTypeSelectUI.adReady);

        manager.OnAdReady("interstitial");
        Assert.False(manager.classicScoreUI.adReady);
        Assert.False(manager.classicTypeSelectUI.adReady);

        manager.OnAdReady(AdsManager.RewardedPlacement);
        Assert.True(manager.classicScoreUI.adReady);
        Assert.True(manager.classicTypeSelectUI.adReady);

        // Errors change nothing.
        manager.OnAdError("no fill");
        Assert.True(manager.classicScoreUI.adReady);
    }

    [Fact]
    public void A_video_watched_on_the_main_menu_grants_nothing_and_a_failed_one_leaves_a_warning()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var manager = rig.AdsManager;
        manager.OnAdFinished(AdsManager.RewardedPlacement, AdShowResult.Finished);
        Assert.Equal(MenuController.StateMainMenu, rig.Menu.MenuState);
        Assert.False(rig.Menu.WhiteBonusActive);

        // The count is read after Skipped and again after Failed, which ties the one warning to
        // Failed alone.
        manager.OnAdFinished("any", AdShowResult.Skipped);
        Assert.Equal(0, rig.LogCount("The ad did not finish due to an error."));
        manager.OnAdFinished("any", AdShowResult.Failed);
        Assert.Equal(1, rig.LogCount("The ad did not finish due to an error."));
    }
}
