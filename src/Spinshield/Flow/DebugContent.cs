using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Flow;

/// <summary>debug.json: whether the on-screen debug console collects lines (off unless it says so).</summary>
[ContentFile("debug.json")]
public sealed record DebugContent : ContentFile<DebugContent>
{
    public bool consoleEnabled;
}

/// <summary>The reading of debug.json, generated at build time; it puts <see cref="DebugContent"/> among the game's content.</summary>
[JsonSerializable(typeof(DebugContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class DebugContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<DebugContent>(static () => new DebugContentJson());
}
