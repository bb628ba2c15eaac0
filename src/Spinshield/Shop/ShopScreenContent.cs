using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Shop;

/// <summary>shop.json: where the list's items stand, and the shop screen's texts.</summary>
[ContentFile("shop.json")]
public sealed record ShopScreenContent : ContentFile<ShopScreenContent>
{
    public required ShopListLayout list;
    [Text] public required string title, backText, nukeTitle, levelCaption, maxedOutText, equipText, inUseText;
    public required string nukeDescription;

    /// <summary>The dialog shown when a purchase costs more coins than the player has.</summary>
    public required DialogTexts insufficientCoins;

    public sealed record DialogTexts
    {
        [Text] public required string title, close;
        public required string text;
    }
}

/// <summary>The reading of shop.json, generated at build time; it puts <see cref="ShopScreenContent"/> among the game's content.</summary>
[JsonSerializable(typeof(ShopScreenContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class ShopScreenContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<ShopScreenContent>(static () => new ShopScreenContentJson());
}
