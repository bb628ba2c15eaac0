namespace Spinshield.Platform.Ads;

/// <summary>How the local advertising service behaves: its timings, its placements and whether it fails.</summary>
public sealed class AdvertisingSettings
{
    /// <summary>The <c>--fail</c> value that makes the service fail.</summary>
    public const string FailureName = "ads";

    /// <summary>Seconds from initialising (or from the end of an advert) until the next advert is ready.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    /// <summary>Seconds the video runs.</summary>
    public float VideoLength { get; set; } = 5f;

    /// <summary>Seconds into the video after which the skip control appears.</summary>
    public float SkipAfter { get; set; } = 1f;

    /// <summary>The rewarded placements it serves.</summary>
    public IReadOnlyList<string> Placements { get; set; } = new[] { "rewardedVideo" };

    /// <summary>Adverts still load, but every show breaks off with an error.</summary>
    public bool Fail { get; set; }

    /// <summary>Splits the advertising failure out of <c>--fail</c> values; the rest are the game services' steps.</summary>
    public static bool TakeFailure(IEnumerable<string> failures, out string[] rest)
    {
        ArgumentNullException.ThrowIfNull(failures);
        var others = new List<string>();
        var fail = false;
        foreach (var f in failures)
        {
            if (string.Equals(f?.Trim(), FailureName, StringComparison.OrdinalIgnoreCase))
            {
                fail = true;
            }
            else
            {
                others.Add(f!);
            }
        }

        rest = others.ToArray();
        return fail;
    }
}
