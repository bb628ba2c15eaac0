using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Services;

/// <summary>What an entry is: an achievement unlocked at once, one unlocked by a number of steps, a leaderboard or an event.</summary>
public enum ServiceItemKind
{
    Achievement,
    IncrementalAchievement,
    Leaderboard,
    Event,
}

/// <summary>One achievement, leaderboard or event: the name the code uses, the provider's identifier, and what its screen shows.</summary>
public sealed record ServiceItem(string Constant, ServiceItemKind Kind, string Id, string Title, string Description, int TotalSteps);

/// <summary>
/// services.json: the game's achievements, leaderboards and events with the identifiers the provider
/// gave them. Every constant of <see cref="GameServiceIds"/> is configured exactly once, in its group,
/// with an identifier of its own; the incremental achievements need their step totals.
/// </summary>
[ContentFile("services.json")]
public sealed record ServiceCatalog : ContentFile<ServiceCatalog>
{
    public required AchievementEntry[] achievements;
    public required ServiceEntry[] leaderboards, events;

    /// <summary>The online services server the "Online services" setting plays with, unless the settings name another.</summary>
    [Text] public string server = "http://127.0.0.1:5080";
    private IReadOnlyList<ServiceItem>? items;

    /// <summary>Every entry, in file order.</summary>
    public IReadOnlyList<ServiceItem> Items => items ??= [.. achievements.Concat(leaderboards).Concat(events).Select(e => e.Item)];

    /// <summary>The provider's identifier for a constant of the code.</summary>
    public string Id(string constant) =>
        Items.FirstOrDefault(i => i.Constant == constant)?.Id ?? throw new KeyNotFoundException($"services.json has no \"{constant}\".");

    protected override void Check(ContentCheck check)
    {
        var constants = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        check.Each(achievements, (e, at) => e.Check(at, nameof(achievements), constants, ids));
        check.Each(leaderboards, (e, at) => e.Check(at, nameof(leaderboards), constants, ids));
        check.Each(events, (e, at) => e.Check(at, nameof(events), constants, ids));
        check.That(GameServiceIds.Constants.FirstOrDefault(c => !constants.Contains(c)) is { } missing ? $"\"{missing}\" is not configured" : null);
    }

    public record ServiceEntry
    {
        /// <summary>The name the game's code uses (a constant of <see cref="GameServiceIds"/>), and what goes to the services.</summary>
        [Text] public required string constant, id;
        public string? title, description;

        internal ServiceItem Item => new(constant, Kind, id, title ?? constant, description ?? string.Empty, (this as AchievementEntry)?.totalSteps ?? 0);

        private ServiceItemKind Kind => GameServiceIds.KindOf(constant) ?? ServiceItemKind.Event;

        internal virtual void Check(ContentCheck check, string group, HashSet<string> constants, HashSet<string> ids)
        {
            check.That(constant, GameServiceIds.KindOf(constant) != null, $"\"{constant}\" is not one the game uses");
            var home = Kind switch { ServiceItemKind.Leaderboard => nameof(leaderboards), ServiceItemKind.Event => nameof(events), _ => nameof(achievements) };
            check.That(constant, home == group, $"\"{constant}\" belongs under \"{home}\"");
            check.That(constant, constants.Add(constant), $"\"{constant}\" is configured twice");
            check.That(id, ids.Add(id), $"\"{id}\" is already the identifier of another entry");
        }
    }

    /// <summary>An achievement; one with totalSteps is incremental, and that many steps unlock it.</summary>
    public sealed record AchievementEntry : ServiceEntry
    {
        [Between(1, 1_000_000)] public int? totalSteps;

        internal override void Check(ContentCheck check, string group, HashSet<string> constants, HashSet<string> ids)
        {
            base.Check(check, group, constants, ids);
            var incremental = GameServiceIds.KindOf(constant) == ServiceItemKind.IncrementalAchievement;
            check.That(totalSteps, incremental == (totalSteps != null), incremental ? "is missing" : $"\"{constant}\" is unlocked at once and takes no step total");
        }
    }
}

/// <summary>The reading of services.json, generated at build time; it puts <see cref="ServiceCatalog"/> among the game's content.</summary>
[JsonSerializable(typeof(ServiceCatalog))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class ServiceCatalogJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<ServiceCatalog>(static () => new ServiceCatalogJson());
}
