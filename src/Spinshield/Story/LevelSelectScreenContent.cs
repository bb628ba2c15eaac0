using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>levelselect.json: where the tabs stand on the level selection's strip, and the screen's texts.</summary>
[ContentFile("levelselect.json")]
public sealed record LevelSelectScreenContent : ContentFile<LevelSelectScreenContent>
{
    public required LevelStripLayout strip;
    [Text] public required string title, backText, playText, lockedTitle, closeText, wonText;
    public required string subtitle, lockedText, moreTitle, moreText, scenarioHint;

    /// <summary>On a won chapter's card: its best time; {0} the time ("1:04.2").</summary>
    [Text] public required string bestText;

    /// <summary>The card shown when a chapter is won.</summary>
    public required ResultTexts result;

    public sealed record ResultTexts
    {
        /// <summary>{0} the chapter's name.</summary>
        [Text] public required string title;

        [Text] public required string time, sparks, best, newBest, next, replay, back;
    }
}

/// <summary>The reading of levelselect.json, generated at build time; it puts <see cref="LevelSelectScreenContent"/> among the game's content.</summary>
[JsonSerializable(typeof(LevelSelectScreenContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class LevelSelectScreenContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<LevelSelectScreenContent>(static () => new LevelSelectScreenContentJson());
}
