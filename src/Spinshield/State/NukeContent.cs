using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.State;

/// <summary>nuke.json: the highest charge-meter upgrade level and the price of each step.</summary>
[ContentFile("nuke.json")]
public sealed record NukeContent : ContentFile<NukeContent>
{
    [Between(0, 1000)] public required int nukeMaxOutLevel;

    /// <summary>Entry i is the price of the step from level i; the shop reads the price of the current level even at the top, hence one more entry.</summary>
    public required int[] nukeUpgradePrices;

    protected override void Check(ContentCheck check)
    {
        check.At(nameof(nukeUpgradePrices)).That(new CountAttribute(nukeMaxOutLevel + 1, nukeMaxOutLevel + 1).Refuse(nukeUpgradePrices));
        var before = 0;
        check.Each(nukeUpgradePrices, (price, at) =>
        {
            at.That(price > before ? null : string.Create(CultureInfo.InvariantCulture, $"prices must be positive and rising (is {price})"));
            before = price;
        });
    }
}

/// <summary>The reading of nuke.json, generated at build time; it puts <see cref="NukeContent"/> among the game's content.</summary>
[JsonSerializable(typeof(NukeContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class NukeContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<NukeContent>(static () => new NukeContentJson());
}
