/*
 * Reads the menu's texts, colours and numbers from a content node into an object that outside code
 * cannot change. Read checks the field names, gathers the texts as the TextGroups table directs,
 * builds the palette and passes both to the private constructor. Callers then fetch a text through
 * Text by group and key, and the rest through properties.
 */
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>The menu layer's colours.</summary>
public sealed record MenuPalette(Color Backdrop, Color Panel, Color Button, Color Primary, Color PrimaryText, Color Text, Color MutedText, Color Coin, Color Danger);

/// <summary>The texts, colours and tunables of the loading screen, the main menu and its screens (menu.json).</summary>
public sealed class MenuContent
{
    public const string FileName = "menu.json";

    /// <summary>
    /// Keyed by group and key joined with a dot, as in "mainMenu.classic"; Read and Text must build
    /// the key the same way.
    /// </summary>
    private readonly Dictionary<string, string> texts;

    private MenuContent(Dictionary<string, string> texts, MenuPalette palette)
    {
        this.texts = texts;
        Palette = palette;
    }

    public float CameraTargetWidth { get; private init; }

    public float CameraMinHeight { get; private init; }

    public float CameraYTop { get; private init; }

    public float SlideDuration { get; private init; }

    public float ButtonWidth { get; private init; }

    /// <summary>Degrees per second of the spinning emblem.</summary>
    public float EmblemSpeed { get; private init; }

    public MenuPalette Palette { get; }

    /// <summary>A text by its group and key, e.g. Text("mainMenu", "classic").</summary>
    public string Text(string group, string key) =>
        texts.TryGetValue(group + "." + key, out var text) ? text : throw new KeyNotFoundException($"{FileName} has no {group}.{key}.");

    /// <summary>
    /// Drives both the check for unknown fields and the reading of texts, so a key added here
    /// becomes required in the file. A new group must also be added to the AllowOnly call on the
    /// root in Read.
    /// </summary>
    private static readonly (string Group, string[] Keys)[] TextGroups =
    [
        ("loading", ["title", "retry", "quit"]),
        ("mainMenu", ["title", "tagline", "classic", "story", "storyLocked", "shop", "leaderboards", "achievements", "music", "quit"]),
        ("screens", ["back", "classicTitle", "shopTitle", "storyTitle", "scoreTitle"]),
    ];

    internal static MenuContent Read(ContentNode root)
    {
        root.AllowOnly("camera", "menuController", "emblemSpeed", "loading", "mainMenu", "screens", "palette");
        var camera = root.Get("camera");
        camera.AllowOnly("targetWidth", "minHeight", "yTop");
        var controller = root.Get("menuController");
        controller.AllowOnly("slideDuration", "buttonWidth");

        // Ordinal comparison makes look-ups case-sensitive, matching the JSON field names.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (group, keys) in TextGroups)
        {
            var node = root.Get(group);
            node.AllowOnly(keys);
            foreach (var key in keys)
            {
                // GetText refuses blank entries, so a text found later has visible content.
                texts[group + "." + key] = node.GetText(key);
            }
        }

        var p = root.Get("palette");
        p.AllowOnly("backdrop", "panel", "button", "primary", "primaryText", "text", "mutedText", "coin", "danger");
        // The arguments are positional and all of type Color, so a swapped pair would still
        // compile. Keep them in the order the record declares.
        var palette = new MenuPalette(
            p.GetColor("backdrop"), p.GetColor("panel"), p.GetColor("button"), p.GetColor("primary"), p.GetColor("primaryText"),
            p.GetColor("text"), p.GetColor("mutedText"), p.GetColor("coin"), p.GetColor("danger"));

        // The two camera sizes, the slide duration and the button width must be above 0; yTop and
        // emblemSpeed may be zero or negative.
        return new MenuContent(texts, palette)
        {
            CameraTargetWidth = camera.GetFloatAbove("targetWidth", 0f),
            CameraMinHeight = camera.GetFloatAbove("minHeight", 0f),
            CameraYTop = camera.GetFloat("yTop"),
            SlideDuration = controller.GetFloatAbove("slideDuration", 0f),
            ButtonWidth = controller.GetFloatAbove("buttonWidth", 0f),
            EmblemSpeed = root.GetFloat("emblemSpeed"),
        };
    }
}
