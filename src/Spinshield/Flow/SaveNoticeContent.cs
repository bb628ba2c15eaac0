using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Flow;

/// <summary>
/// savenotice.json: the notice shown when the record could not be saved once the game runs, with
/// the reason in a few words by what failed, and the question asked before quitting with progress
/// not saved.
/// </summary>
[ContentFile("savenotice.json")]
public sealed record SaveNoticeContent : ContentFile<SaveNoticeContent>
{
    [Text] public required string title, retry, quitQuestion, quitAnyway;
    public required FailureReasons reasons;

    /// <summary>The reason under the notice: the open for the write failed, or the commit did in one of the services' ways.</summary>
    public sealed record FailureReasons
    {
        [Text] public required string open, timeout, internalError, authenticationError, badInput;
    }
}

/// <summary>The reading of savenotice.json, generated at build time; it puts <see cref="SaveNoticeContent"/> among the game's content.</summary>
[JsonSerializable(typeof(SaveNoticeContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class SaveNoticeContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<SaveNoticeContent>(static () => new SaveNoticeContentJson());
}
