namespace Spinshield.Services;

/// <summary>
/// The identifiers of the game's achievements, leaderboards and events, as the game-services
/// provider assigned them. They are configured in content/services.json and taken from the content
/// the game is built with (<see cref="Use"/>); until then they are empty.
/// </summary>
public static class GameServiceIds
{
    public static string achievement_twin_rookie = string.Empty;
    public static string achievement_twin_expert = string.Empty;
    public static string achievement_twin_master = string.Empty;
    public static string achievement_tris_rookie = string.Empty;
    public static string achievement_tris_expert = string.Empty;
    public static string achievement_tris_master = string.Empty;
    public static string achievement_quad_rookie = string.Empty;
    public static string achievement_quad_expert = string.Empty;
    public static string achievement_quad_master = string.Empty;
    public static string achievement_boooo = string.Empty;
    public static string achievement_classic_frenzy_i = string.Empty;
    public static string achievement_classic_frenzy_ii = string.Empty;
    public static string achievement_classic_frenzy_iii = string.Empty;
    public static string achievement_boot_camp = string.Empty;
    public static string leaderboard_classic__twin = string.Empty;
    public static string leaderboard_classic__tris = string.Empty;
    public static string leaderboard_classic__quad = string.Empty;
    public static string event_savefile_error = string.Empty;
    public static string event_story_tutorial_completed = string.Empty;

    private static readonly string[] Incremental = [nameof(achievement_classic_frenzy_i), nameof(achievement_classic_frenzy_ii), nameof(achievement_classic_frenzy_iii)];

    /// <summary>The constants the game's code names, in order.</summary>
    internal static IEnumerable<string> Constants => typeof(GameServiceIds).GetFields().Select(f => f.Name);

    /// <summary>What a constant names, by its prefix; null when the code has no such constant.</summary>
    internal static ServiceItemKind? KindOf(string constant) =>
        !Constants.Contains(constant) ? null
        : constant.StartsWith("leaderboard_", StringComparison.Ordinal) ? ServiceItemKind.Leaderboard
        : constant.StartsWith("event_", StringComparison.Ordinal) ? ServiceItemKind.Event
        : Incremental.Contains(constant) ? ServiceItemKind.IncrementalAchievement
        : ServiceItemKind.Achievement;

    /// <summary>Takes the identifiers configured in the content the game is built with.</summary>
    public static void Use(ServiceCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var field in typeof(GameServiceIds).GetFields())
        {
            field.SetValue(null, catalog.Id(field.Name));
        }
    }
}
