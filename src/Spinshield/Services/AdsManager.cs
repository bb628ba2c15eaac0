using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Platform.Ads;

namespace Spinshield.Services;

/// <summary>
/// The game's one link to the advertising service: starts it, shows the rewarded video on request,
/// tells the two advert buttons whether a video is ready, and reports a video watched to the end to
/// the menu, which grants the reward of the screen being shown.
/// </summary>
public sealed class AdsManager : Component, IAdvertisingListener
{
    public const string RewardedPlacement = "rewardedVideo";

    public MenuController menuController = null!;

    public ClassicScoreUI classicScoreUI = null!;

    public ClassicTypeSelectUI classicTypeSelectUI = null!;

    /// <summary>The advertising service (wired by the scene).</summary>
    public IAdvertisingService advertisingService = null!;

    private readonly string gameID;
    private readonly bool testMode;
    private readonly string rewardedID;

    /// <param name="gameID">The game's identifier with the advertising service (a setting).</param>
    public AdsManager(string gameID)
    {
        this.gameID = gameID ?? string.Empty;
        testMode = false;
        rewardedID = RewardedPlacement;
    }

    public string GameID => gameID;

    public void ShowRewardedVideo() => advertisingService.Show(rewardedID);

    public void OnAdReady(string placementId)
    {
        if (placementId != rewardedID)
        {
            return;
        }

        SetReady(true);

        // A video that comes while its screen is up wakes the button there and then, not at the
        // screen's next opening (each button's once-only limit still holds).
        switch (menuController.MenuState)
        {
            case MenuController.StateClassicChoice:
                classicTypeSelectUI.DisplayAdButton();
                break;
            case MenuController.StateClassicScore:
                classicScoreUI.DisplayAdButton();
                break;
        }
    }

    public void OnAdError(string message)
    {
    }

    public void OnAdStarted(string placementId) => SetReady(false);

    public void OnAdFinished(string placementId, AdShowResult showResult)
    {
        switch (showResult)
        {
            case AdShowResult.Failed:
                Log.Write("The ad did not finish due to an error.");
                break;
            case AdShowResult.Finished:
                menuController.AdWatched();
                break;
        }
    }

    protected override void Start()
    {
        if (advertisingService == null)
        {
            return;
        }

        advertisingService.AddListener(this);
        advertisingService.Initialize(gameID, testMode);
    }

    private void SetReady(bool ready)
    {
        if (classicScoreUI != null)
        {
            classicScoreUI.adReady = ready;
        }

        if (classicTypeSelectUI != null)
        {
            classicTypeSelectUI.adReady = ready;
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(menuController);
        need.Need(classicScoreUI);
        need.Need(classicTypeSelectUI);
        need.Need(advertisingService);
    }
}
