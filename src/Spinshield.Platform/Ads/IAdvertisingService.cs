namespace Spinshield.Platform.Ads;

/// <summary>A rewarded-video advertising service: the three operations the game asks of it.</summary>
public interface IAdvertisingService
{
    /// <summary>Adds a listener; every notification goes to every listener, in the order added.</summary>
    void AddListener(IAdvertisingListener listener);

    /// <summary>Starts the service for a game; it then loads adverts and reports them ready.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Shows the advert of a placement; the outcome comes back through the listeners.</summary>
    void Show(string placementId);
}
