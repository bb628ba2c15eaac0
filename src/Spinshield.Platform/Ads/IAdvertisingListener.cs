namespace Spinshield.Platform.Ads;

/// <summary>What the advertising service reports, always on the main thread at the start of a frame.</summary>
public interface IAdvertisingListener
{
    /// <summary>An advert for the placement has loaded and can be shown.</summary>
    void OnAdReady(string placementId);

    /// <summary>Something went wrong in the service (loading, or a show it could not start).</summary>
    void OnAdError(string message);

    /// <summary>An advert began to play.</summary>
    void OnAdStarted(string placementId);

    /// <summary>An advert ended: watched to the end, skipped, or broken off by an error.</summary>
    void OnAdFinished(string placementId, AdShowResult showResult);
}
