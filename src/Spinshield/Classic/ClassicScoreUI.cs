using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Services;

namespace Spinshield.Classic;

/// <summary>The score screen's advert button: one continuation of the lost run per run.</summary>
public sealed class ClassicScoreUI : Component
{
    public MenuController menuController = null!;

    public AdsManager adsManager = null!;

    public SceneObject adButton = null!;

    /// <summary>The continuation advert was asked for in the current run.</summary>
    public bool hasAlreadyRestarted;

    /// <summary>Set and cleared by the advert manager.</summary>
    public bool adReady;

    /// <summary>Shows the advert button while a video is ready and this run has not used it; never hides it.</summary>
    public void DisplayAdButton()
    {
        if (adReady && !hasAlreadyRestarted)
        {
            adButton.Show();
        }
    }

    public void ShowRewardedVideo()
    {
        hasAlreadyRestarted = true;
        adButton.Hide();
        adsManager.ShowRewardedVideo();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(menuController);
        need.Need(adsManager);
        need.Need(adButton);
    }
}
