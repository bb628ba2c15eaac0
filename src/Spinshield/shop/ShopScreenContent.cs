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
