using Spinshield.Data;

namespace Spinshield.Shop;

/// <summary>shop.json: where the list's items stand, and the shop screen's texts.</summary>
public sealed record ShopScreenContent : IContentFile<ShopScreenContent>
{
    public static string FileName => "shop.json";

    public required ShopListLayout list { get; init; }
    public required string title { get; init; }
    public required string backText { get; init; }
    public required string nukeTitle { get; init; }
    public required string nukeDescription { get; init; }
    public required string levelCaption { get; init; }
    public required string maxedOutText { get; init; }
    public required string equipText { get; init; }
    public required string inUseText { get; init; }
    public required DialogTexts insufficientCoins { get; init; }

    /// <exception cref="ContentException">The file is missing or a value is refused; the message names both.</exception>
    public static ShopScreenContent Load(string directory) => ContentJson.Load<ShopScreenContent>(directory);

    public static ShopScreenContent Parse(string json) => ContentJson.Parse<ShopScreenContent>(json);

    public void Check(ContentCheck check)
    {
        check.Above(list.scrollWidth, 0f);
        check.Above(list.tabSpacing, 0f);
        check.Above(list.contentBaseHeight, 0f);
        check.Text(title);
        check.Text(backText);
        check.Text(nukeTitle);
        check.Text(levelCaption);
        check.Text(maxedOutText);
        check.Text(equipText);
        check.Text(inUseText);
        check.Text(insufficientCoins.title);
        check.Text(insufficientCoins.close);
    }

    /// <summary>The dialog shown when a purchase costs more coins than the player has.</summary>
    public sealed record DialogTexts
    {
        public required string title { get; init; }
        public required string text { get; init; }
        public required string close { get; init; }
    }
}
