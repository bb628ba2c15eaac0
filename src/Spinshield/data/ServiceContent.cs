/*
 * Builds the catalogue of achievements, leaderboards and events from services.json and answers
 * lookups by constant or identifier. ServiceContent.Load opens the file and Read goes through the
 * three groups, with one item list and one identifier set shared between the ReadGroup calls. The
 * Expected table is the authority on which constants exist and what kind each has; the file
 * supplies identifiers, texts and step totals. The finished list goes to ServiceCatalog, which
 * indexes it by constant.
 */
namespace Spinshield.Data;

/// <summary>
/// The file never states a kind. It is looked up in Expected, and it decides the group an entry
/// belongs to and whether it takes a step total.
/// </summary>
public enum ServiceItemKind
{
    /// <summary>An achievement that is unlocked at once.</summary>
    Achievement,

    /// <summary>An achievement unlocked by a number of steps.</summary>
    IncrementalAchievement,
    Leaderboard,
    Event,
}

/// <summary>One achievement, leaderboard or event: the name the code uses, the provider's identifier, and what its screen shows.</summary>
public sealed record ServiceItem(string Constant, ServiceItemKind Kind, string Id, string Title, string Description, int TotalSteps);

/// <summary>The game's achievements, leaderboards and events as configured in services.json, in file order.</summary>
public sealed class ServiceCatalog
{
    /// <summary>
    /// Serves Id alone; TitleOf searches Items, since it starts from the identifier.
    /// </summary>
    private readonly Dictionary<string, ServiceItem> byConstant;

    internal ServiceCatalog(IReadOnlyList<ServiceItem> items)
    {
        Items = items;
        byConstant = new Dictionary<string, ServiceItem>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            // A repeated constant would silently replace the earlier one here; ReadGroup has
            // refused repeats before the list arrives.
            byConstant[item.Constant] = item;
        }
    }

    /// <summary>
    /// Achievements come first, then leaderboards, then events, whatever the order of the groups in
    /// the file; within a group the file's order holds.
    /// </summary>
    public IReadOnlyList<ServiceItem> Items { get; }

    /// <summary>The provider's identifier for a constant of the code.</summary>
    public string Id(string constant) =>
        byConstant.TryGetValue(constant, out var item) ? item.Id : throw new KeyNotFoundException($"services.json has no \"{constant}\".");

    /// <summary>What the services' screens call an identifier; the identifier itself when unknown.</summary>
    public string TitleOf(string id)
    {
        // Identifiers are unique across the groups, so the first match is the only one.
        foreach (var item in Items)
        {
            if (item.Id == id)
            {
                return item.Title;
            }
        }

        return id;
    }
}

/// <summary>
/// Reads and checks services.json. Every constant the code names must be configured exactly once,
/// with an identifier of its own; the incremental achievements need their step totals.
/// </summary>
internal static class ServiceContent
{
    public const string FileName = "services.json";

    /// <summary>The constants the game's code uses, with their kind.</summary>
    public static readonly (string Constant, ServiceItemKind Kind)[] Expected =
    [
        ("achievement_twin_rookie", ServiceItemKind.Achievement),
        ("achievement_twin_expert", ServiceItemKind.Achievement),
        ("achievement_twin_master", ServiceItemKind.Achievement),
        ("achievement_tris_rookie", ServiceItemKind.Achievement),
        ("achievement_tris_expert", ServiceItemKind.Achievement),
        ("achievement_tris_master", ServiceItemKind.Achievement),
        ("achievement_quad_rookie", ServiceItemKind.Achievement),
        ("achievement_quad_expert", ServiceItemKind.Achievement),
        ("achievement_quad_master", ServiceItemKind.Achievement),
        ("achievement_boooo", ServiceItemKind.Achievement),
        ("achievement_classic_frenzy_i", ServiceItemKind.IncrementalAchievement),
        ("achievement_classic_frenzy_ii", ServiceItemKind.IncrementalAchievement),
        ("achievement_classic_frenzy_iii", ServiceItemKind.IncrementalAchievement),
        ("achievement_boot_camp", ServiceItemKind.Achievement),
        ("leaderboard_classic__twin", ServiceItemKind.Leaderboard),
        ("leaderboard_classic__tris", ServiceItemKind.Leaderboard),
        ("leaderboard_classic__quad", ServiceItemKind.Leaderboard),
        ("event_savefile_error", ServiceItemKind.Event),
        ("event_story_tutorial_completed", ServiceItemKind.Event),
    ];

    public static ServiceCatalog Load(string directory)
    {
        // Read has built the whole catalogue before the file is disposed on return.
        using var file = ContentFile.Open(directory, FileName);
        return Read(file.Root);
    }

    public static ServiceCatalog Read(ContentNode root)
    {
        root.AllowOnly("achievements", "leaderboards", "events");
        var items = new List<ServiceItem>();
        // One set for all three groups, so a leaderboard cannot share an identifier with an
        // achievement or an event.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        ReadGroup(root, "achievements", items, ids, achievements: true);
        ReadGroup(root, "leaderboards", items, ids, achievements: false);
        ReadGroup(root, "events", items, ids, achievements: false);

        // Runs after all groups, when an absence is certain. Since ReadGroup refuses unknown and
        // repeated constants, passing this loop means exactly one item for each entry of Expected.
        foreach (var (constant, _) in Expected)
        {
            if (!items.Exists(i => i.Constant == constant))
            {
                throw root.Error($"\"{constant}\" is not configured");
            }
        }

        return new ServiceCatalog(items);
    }

    private static void ReadGroup(ContentNode root, string group, List<ServiceItem> items, HashSet<string> ids, bool achievements)
    {
        foreach (var node in root.GetArray(group))
        {
            // A step total is let through for the whole achievements group, because the kind is
            // not known yet. The check further down can then refuse it on a plain achievement with
            // a clearer message.
            node.AllowOnly(achievements ? ["constant", "id", "title", "description", "totalSteps"] : ["constant", "id", "title", "description"]);
            var constant = node.GetText("constant");
            var index = Array.FindIndex(Expected, e => e.Constant == constant);
            if (index < 0)
            {
                throw node.Error("constant", $"\"{constant}\" is not one the game uses");
            }

            var kind = Expected[index].Kind;
            // Both achievement kinds share the default arm, and a new enum value would land there
            // too unless it gets an arm of its own.
            var expectedGroup = kind switch
            {
                ServiceItemKind.Leaderboard => "leaderboards",
                ServiceItemKind.Event => "events",
                _ => "achievements",
            };
            // For example, "leaderboard_classic__twin" placed under "events" is refused with a
            // message pointing to "leaderboards".
            if (expectedGroup != group)
            {
                throw node.Error("constant", $"\"{constant}\" belongs under \"{expectedGroup}\"");
            }

            if (items.Exists(i => i.Constant == constant))
            {
                throw node.Error("constant", $"\"{constant}\" is configured twice");
            }

            var id = node.GetText("id");
            // Add returns false when the identifier is already in the set, so this both tests and
            // records it.
            if (!ids.Add(id))
            {
                throw node.Error("id", $"\"{id}\" is already the identifier of another entry");
            }

            // Stays 0 for everything but incremental achievements, whose total is at least 1; 0
            // therefore means that there are no steps to count.
            var steps = 0;
            if (kind == ServiceItemKind.IncrementalAchievement)
            {
                steps = node.GetInt("totalSteps", 1, 1_000_000);
            }
            else if (node.Has("totalSteps"))
            {
                throw node.Error("totalSteps", $"\"{constant}\" is unlocked at once and takes no step total");
            }

            // Title and description are optional: the constant stands in for a title and an empty
            // text for a description.
            items.Add(new ServiceItem(constant, kind, id, node.GetString("title", constant), node.GetString("description", string.Empty), steps));
        }
    }
}
