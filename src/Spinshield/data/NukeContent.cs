using System.Globalization;

namespace Spinshield.Data;

/// <summary>Reads and checks nuke.json: the highest upgrade level and the price of each step.</summary>
internal static class NukeContent
{
    public const string FileName = "nuke.json";

    public static (int MaxOutLevel, int[] Prices) Read(ContentNode root)
    {
        root.AllowOnly("nukeMaxOutLevel", "nukeUpgradePrices");
        var max = root.GetInt("nukeMaxOutLevel", 0, 1000);

        // The shop reads the price of the current level even at the maximum, hence one more entry.
        var prices = root.GetArray("nukeUpgradePrices", max + 1, max + 1);
        var result = new int[prices.Length];
        for (var i = 0; i < prices.Length; i++)
        {
            result[i] = prices[i].AsInt();
            if (result[i] <= 0 || (i > 0 && result[i] <= result[i - 1]))
            {
                throw prices[i].Error(string.Create(CultureInfo.InvariantCulture, $"prices must be positive and rising (is {result[i]})"));
            }
        }

        return (max, result);
    }
}
