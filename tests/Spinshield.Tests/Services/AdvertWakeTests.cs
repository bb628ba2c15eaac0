/*
 * Checks when the video buttons on the side-count and score screens become clickable as a video
 * loads. Each test runs a whole game in the harness, opens a screen before or after the first
 * video is ready, then compares CanClick or Interactable with the ad state. Readiness is one input
 * and the opening of the screen is the other: a button wakes when both hold and it has not been
 * used since the opening.
 */
using Spinshield.Classic;
using Spinshield.Flow;
using Spinshield.Platform.Ads;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Services;

/// <summary>A video that becomes ready while an advert screen is up wakes its button there, once per opening or run.</summary>
public sealed class AdvertWakeTests
{
    [Fact]
    public void The_side_count_screen_opened_before_the_first_video_offers_it_once_it_is_ready()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var offer = rig.Content.Classic.screens.whiteBonusAd;
        rig.Click("Classic");
        Assert.NotEqual(AdServiceState.Ready, rig.Ads.State);
        Assert.False(rig.CanClick(offer));

        Assert.True(rig.RunUntil(() => rig.AdsManager.classicTypeSelectUI!.adReady, 600));
        Assert.Equal(MenuController.StateClassicChoice, rig.MenuState);
        Assert.True(rig.CanClick(offer));

        // Watched once: the next video's readiness leaves the button as used until the screen opens again.
        rig.Click(offer);
        rig.WatchVideo();
        rig.Step(2);
        // The active bonus proves the video was rewarded, so the dead button further down comes
        // from its use and not from a failed video.
        Assert.True(rig.Menu.WhiteBonusActive);
        Assert.True(rig.RunUntil(() => rig.AdsManager.classicTypeSelectUI!.adReady, 600));
        Assert.False(rig.CanClick(offer));
    }

    [Fact]
    public void The_score_screen_reached_before_the_video_shows_the_continuation_once_it_is_ready()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var offer = rig.Content.Classic.screens.continueAd;
        rig.StartClassic(3);
        rig.Back();
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        // Guards the set-up: if the video were already ready here, the test would no longer cover
        // a late arrival.
        Assert.NotEqual(AdServiceState.Ready, rig.Ads.State);
        Assert.False(rig.CanClick(offer));

        rig.WaitForAd();
        Assert.True(rig.CanClick(offer));
    }

    [Fact]
    public void A_video_ready_while_neither_screen_is_up_changes_no_button_until_its_screen_opens()
    {
        using var rig = new GameHarness(MatchGame.Options);
        rig.WaitForAd();
        var select = rig.AdsManager.classicTypeSelectUI!;
        var button = select.adButton!.GetComponentInChildren<Engine.UI.Button>(includeInactive: true)!;
        // Switching the button off by hand turns it into a probe. If the ready callback touched a
        // closed screen, the button would be interactable again at the next assertion; only
        // opening the screen may restore it.
        button.Interactable = false;
        rig.AdsManager.OnAdReady(Spinshield.Services.AdsManager.RewardedPlacement);
        Assert.False(button.Interactable);
        Assert.False(rig.Menu.classicScoreUI!.GetComponent<ClassicScoreUI>()!.adButton!.ActiveSelf);
        rig.Click("Classic");
        Assert.True(button.Interactable);
    }
}
