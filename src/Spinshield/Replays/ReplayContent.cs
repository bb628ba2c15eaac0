using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Replays;

/// <summary>replays.json: the texts of the replays and the daily challenge, and the list's rows a page.</summary>
[ContentFile("replays.json")]
public sealed record ReplayContent : ContentFile<ReplayContent>
{
    public required DailyTexts daily;
    public required ListTexts list;
    public required PlayerTexts player;

    public sealed record DailyTexts
    {
        [Text] public required string button, statusNew, statusDone, hudCounted, hudPractice, scoreCounted, scorePractice;
    }

    public sealed record ListTexts
    {
        [Text] public required string button, title, runsTab, dailyTab, empty, dailyEmpty, dailySummary, classic, daily, story, back;

        /// <summary>Runs shown a page; the list pages with Up and Down (and the wheel) beyond that.</summary>
        public required int rows;
    }

    public sealed record PlayerTexts
    {
        [Text] public required string watch, pause, resume, back, ended, mismatch;

        /// <summary>The speed buttons: 1, 2 and 4 frames a frame.</summary>
        public required string[] speeds;
    }
}

/// <summary>The reading of replays.json, generated at build time; it puts <see cref="ReplayContent"/> among the game's content.</summary>
[JsonSerializable(typeof(ReplayContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class ReplayContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<ReplayContent>(static () => new ReplayContentJson());
}
