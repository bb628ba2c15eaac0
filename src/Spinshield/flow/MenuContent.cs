using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Flow;

/// <summary>The menu layer's colours; the game names them in PascalCase, the file in camelCase.</summary>
public sealed record MenuPalette
{
    [JsonPropertyName("backdrop")] public required Color Backdrop { get; init; }
    [JsonPropertyName("panel")] public required Color Panel { get; init; }
    [JsonPropertyName("button")] public required Color Button { get; init; }
    [JsonPropertyName("primary")] public required Color Primary { get; init; }
    [JsonPropertyName("primaryText")] public required Color PrimaryText { get; init; }
    [JsonPropertyName("text")] public required Color Text { get; init; }
    [JsonPropertyName("mutedText")] public required Color MutedText { get; init; }
    [JsonPropertyName("coin")] public required Color Coin { get; init; }
    [JsonPropertyName("danger")] public required Color Danger { get; init; }
}

/// <summary>
/// menu.json: the texts of the loading screen, the main menu and its screens, the palette they are
/// drawn in, the spinning emblem, and the fitting of the game camera.
/// </summary>
public sealed record MenuContent : IContentFile<MenuContent>
{
    public static string FileName => "menu.json";

    public required CameraValues camera { get; init; }
    public required ControllerValues menuController { get; init; }

    /// <summary>Degrees per second of the spinning emblem.</summary>
    public required float emblemSpeed { get; init; }
    public required LoadingTexts loading { get; init; }
    public required MainMenuTexts mainMenu { get; init; }
    public required ScreenTexts screens { get; init; }
    public required MenuPalette palette { get; init; }

    public void Check(ContentCheck check)
    {
        check.Above(camera.targetWidth, 0f);
        check.Above(camera.minHeight, 0f);
        check.Above(menuController.slideDuration, 0f);
        check.Above(menuController.buttonWidth, 0f);
        check.Texts(loading);
        check.Texts(mainMenu);
        check.Texts(screens);
    }

    /// <summary>World units: targetWidth is always visible, the half-height never drops below minHeight, the view's top edge stays at yTop.</summary>
    public sealed record CameraValues
    {
        public required float targetWidth { get; init; }
        public required float minHeight { get; init; }
        public required float yTop { get; init; }
    }

    public sealed record ControllerValues
    {
        public required float slideDuration { get; init; }
        public required float buttonWidth { get; init; }
    }

    public sealed record LoadingTexts
    {
        public required string title { get; init; }
        public required string retry { get; init; }
        public required string quit { get; init; }
    }

    public sealed record MainMenuTexts
    {
        public required string title { get; init; }
        public required string tagline { get; init; }
        public required string classic { get; init; }
        public required string story { get; init; }
        public required string storyLocked { get; init; }
        public required string shop { get; init; }
        public required string leaderboards { get; init; }
        public required string achievements { get; init; }
        public required string music { get; init; }
        public required string quit { get; init; }
    }

    public sealed record ScreenTexts
    {
        public required string back { get; init; }
        public required string classicTitle { get; init; }
        public required string shopTitle { get; init; }
        public required string storyTitle { get; init; }
        public required string scoreTitle { get; init; }
    }
}
