using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Flow;

/// <summary>
/// menu.json: the texts of the loading screen, the main menu and its screens, the spinning emblem, and the fitting of the game camera.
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

/// <summary>The reading of menu.json, generated at build time; it puts <see cref="MenuContent"/> among the game's content.</summary>
[JsonSerializable(typeof(MenuContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class MenuContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<MenuContent>(static () => new MenuContentJson());
}
