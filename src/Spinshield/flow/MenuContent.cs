using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Flow;

/// <summary>
/// menu.json: the texts of the loading screen, the main menu and its screens, the palette they are
/// drawn in, the spinning emblem, and the fitting of the game camera.
/// </summary>
[ContentFile("menu.json")]
public sealed record MenuContent : ContentFile<MenuContent>
{
    public required CameraValues camera;
    public required ControllerValues menuController;

    /// <summary>Degrees per second of the spinning emblem.</summary>
    public required float emblemSpeed;
    public required LoadingTexts loading;
    public required MainMenuTexts mainMenu;
    public required ScreenTexts screens;
    public required MenuPalette palette;

    /// <summary>World units: targetWidth is always visible, the half-height never drops below minHeight, the view's top edge stays at yTop.</summary>
    public sealed record CameraValues
    {
        [Above(0)] public required float targetWidth, minHeight;
        public required float yTop;
    }

    public sealed record ControllerValues
    {
        [Above(0)] public required float slideDuration, buttonWidth;
    }

    public sealed record LoadingTexts
    {
        [Text] public required string title, retry, quit;
    }

    public sealed record MainMenuTexts
    {
        [Text] public required string title, tagline, classic, story, storyLocked, shop, leaderboards, achievements, music, quit;
    }

    public sealed record ScreenTexts
    {
        [Text] public required string back, classicTitle, shopTitle, storyTitle, scoreTitle;
    }
}

/// <summary>The menu layer's colours; the game names them in PascalCase, the file in camelCase.</summary>
public sealed record MenuPalette
{
    [JsonPropertyName("backdrop")] public required Color Backdrop;
    [JsonPropertyName("panel")] public required Color Panel;
    [JsonPropertyName("button")] public required Color Button;
    [JsonPropertyName("primary")] public required Color Primary;
    [JsonPropertyName("primaryText")] public required Color PrimaryText;
    [JsonPropertyName("text")] public required Color Text;
    [JsonPropertyName("mutedText")] public required Color MutedText;
    [JsonPropertyName("coin")] public required Color Coin;
    [JsonPropertyName("danger")] public required Color Danger;
}
