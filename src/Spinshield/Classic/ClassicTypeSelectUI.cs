using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Services;

namespace Spinshield.Classic;

/// <summary>The side-count screen's advert button: one rewarded video per opening, for the white bonus.</summary>
public sealed class ClassicTypeSelectUI : Component
{
    public MenuController menuController = null!;

    public AdsManager adsManager = null!;

    /// <summary>Holds the advert button (the first button in it or under it).</summary>
    public SceneObject adButton = null!;

    /// <summary>Shown once the bonus is won.</summary>
    public SceneObject tick = null!;

    /// <summary>An advert was asked for since the screen was last opened.</summary>
    public bool hasAlreadyPlayed;

    /// <summary>Set and cleared by the advert manager.</summary>
    public bool adReady;

    /// <summary>Offers the advert while one is ready and none was asked for since the screen opened.</summary>
    public void DisplayAdButton()
    {
        var button = AdButton;
        if (adReady && !hasAlreadyPlayed)
        {
            if (button != null)
            {
                button.Interactable = true;
            }

            tick.Hide();
        }
        else if (button != null)
        {
            button.Interactable = false;
        }
    }

    public void ShowRewardedVideo()
    {
        hasAlreadyPlayed = true;
        var button = AdButton;
        if (button != null)
        {
            button.Interactable = false;
        }

        adsManager.ShowRewardedVideo();
    }

    public void ShowTick() => tick.Show();

    private Button? AdButton => adButton.GetComponentInChildren<Button>(includeInactive: true);

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(menuController);
        need.Need(adsManager);
        need.Need(adButton);
        need.Need(tick);
    }
}
