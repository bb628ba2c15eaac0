using System.Globalization;
using Spinshield.Data;

namespace Spinshield.State;

/// <summary>nuke.json: the highest charge-meter upgrade level and the price of each step.</summary>
public sealed record NukeContent : IContentFile<NukeContent>
{
    public static string FileName => "nuke.json";

    public required int nukeMaxOutLevel { get; init; }

    /// <summary>Entry i is the price of the step from level i; the shop reads the price of the current level even at the top, hence one more entry.</summary>
    public required int[] nukeUpgradePrices { get; init; }

    public void Check(ContentCheck check)
    {
        check.Between(nukeMaxOutLevel, 0, 1000);
        check.Count(nukeUpgradePrices, nukeMaxOutLevel + 1, nukeMaxOutLevel + 1);
        var before = 0;
        check.Each(nukeUpgradePrices, price =>
        {
            var rising = price > before;
            before = price;
            return rising ? null : string.Create(CultureInfo.InvariantCulture, $"prices must be positive and rising (is {price})");
        });
    }
}
