using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.SceneSetup;

/// <summary>
/// palette.json: every colour of the menus, the shop, the level selection, the dialogs, the
/// overlays and the HUD. The game names them in PascalCase, the file in camelCase; every colour is
/// required and an unknown one is refused, so a typo cannot leave a screen in a default colour.
/// </summary>
[ContentFile("palette.json")]
public sealed record Palette : ContentFile<Palette>
{
    [JsonPropertyName("backdrop")] public required Color Backdrop;
    [JsonPropertyName("panel")] public required Color Panel;
    [JsonPropertyName("button")] public required Color Button;
    [JsonPropertyName("primary")] public required Color Primary;
    [JsonPropertyName("primaryText")] public required Color PrimaryText;

    /// <summary>Text on a primary pill (the shop's and the level selection's round buttons).</summary>
    [JsonPropertyName("primaryPillText")] public required Color PrimaryPillText;
    [JsonPropertyName("text")] public required Color Text;
    [JsonPropertyName("mutedText")] public required Color MutedText;
    [JsonPropertyName("softText")] public required Color SoftText;
    [JsonPropertyName("dimText")] public required Color DimText;
    [JsonPropertyName("veil")] public required Color Veil;
    [JsonPropertyName("header")] public required Color Header;
    [JsonPropertyName("card")] public required Color Card;
    [JsonPropertyName("cardLocked")] public required Color CardLocked;
    [JsonPropertyName("inset")] public required Color Inset;
    [JsonPropertyName("line")] public required Color Line;
    [JsonPropertyName("neutral")] public required Color Neutral;
    [JsonPropertyName("dimmer")] public required Color Dimmer;

    /// <summary>The coin gold, the same on every screen.</summary>
    [JsonPropertyName("coin")] public required Color Coin;
    [JsonPropertyName("coinDeep")] public required Color CoinDeep;
    [JsonPropertyName("coinRim")] public required Color CoinRim;
    [JsonPropertyName("coinLight")] public required Color CoinLight;
    [JsonPropertyName("coinShine")] public required Color CoinShine;
    [JsonPropertyName("onCoin")] public required Color OnCoin;
    [JsonPropertyName("green")] public required Color Green;
    [JsonPropertyName("greenText")] public required Color GreenText;
    [JsonPropertyName("purple")] public required Color Purple;

    /// <summary>A failure's mark (the story's failure dialog).</summary>
    [JsonPropertyName("danger")] public required Color Danger;
    [JsonPropertyName("hint")] public required Color Hint;
    [JsonPropertyName("hintLight")] public required Color HintLight;
    [JsonPropertyName("hintCaption")] public required Color HintCaption;
    [JsonPropertyName("consolePanel")] public required Color ConsolePanel;
    [JsonPropertyName("consoleText")] public required Color ConsoleText;

    /// <summary>The keyboard's focus ring round the focused button.</summary>
    [JsonPropertyName("focus")] public required Color Focus;

    /// <summary>The colour symbols' marks, drawn over the play colours.</summary>
    [JsonPropertyName("symbol")] public required Color Symbol;
}

/// <summary>The reading of palette.json, generated at build time; it puts <see cref="Palette"/> among the game's content.</summary>
[JsonSerializable(typeof(Palette))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class PaletteJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<Palette>(static () => new PaletteJson());
}
