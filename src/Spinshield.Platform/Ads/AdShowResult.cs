namespace Spinshield.Platform.Ads;

/// <summary>How a shown advert ended.</summary>
public enum AdShowResult
{
    Failed,
    Skipped,
    Finished,
}
