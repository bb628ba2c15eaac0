/*
 * Turns the identifiers in a content file into read-only static fields that the rest of the
 * program can use by name. There is no method to call: touching a field for the first time runs
 * the static constructor, which loads the file once and fills every field before that first read
 * returns. Field and file are tied by name alone, since each field's own name is the key of its
 * value.
 */
using Spinshield.Data;

namespace Spinshield.Services;

/// <summary>
/// The identifiers of the game's achievements, leaderboards and events, as the game-services
/// provider assigned them. They are configured in content/services.json (read once, the first time
/// an identifier is used; the start-up has already checked that file).
/// </summary>
public static class GameServiceIds
{
    public static readonly string achievement_twin_rookie;
    public static readonly string achievement_twin_expert;
    public static readonly string achievement_twin_master;
    public static readonly string achievement_tris_rookie;
    public static readonly string achievement_tris_expert;
    public static readonly string achievement_tris_master;
    public static readonly string achievement_quad_rookie;
    public static readonly string achievement_quad_expert;
    public static readonly string achievement_quad_master;
    public static readonly string achievement_boooo;
    public static readonly string achievement_classic_frenzy_i;
    public static readonly string achievement_classic_frenzy_ii;
    public static readonly string achievement_classic_frenzy_iii;
    public static readonly string achievement_boot_camp;
    public static readonly string leaderboard_classic__twin;
    public static readonly string leaderboard_classic__tris;
    public static readonly string leaderboard_classic__quad;
    public static readonly string event_savefile_error;
    public static readonly string event_story_tutorial_completed;

#pragma warning disable CA1810 // The values come from a file, so they cannot be initialised inline.
    /// <summary>
    /// The runtime runs this once, under its own lock, before the first access to a field. If
    /// loading or a lookup throws here, that access fails with a TypeInitializationException, and
    /// so does every later one, because the runtime does not try again in the same process.
    /// </summary>
    static GameServiceIds()
#pragma warning restore CA1810
    {
        var c = ServiceContent.Load(GameContent.DefaultDirectory);
        // Because nameof supplies the key, renaming a field also changes the name looked up, so
        // the entry in the content file has to be renamed with it. A new field needs its own line
        // here, or it stays null.
        achievement_twin_rookie = c.Id(nameof(achievement_twin_rookie));
        achievement_twin_expert = c.Id(nameof(achievement_twin_expert));
        achievement_twin_master = c.Id(nameof(achievement_twin_master));
        achievement_tris_rookie = c.Id(nameof(achievement_tris_rookie));
        achievement_tris_expert = c.Id(nameof(achievement_tris_expert));
        achievement_tris_master = c.Id(nameof(achievement_tris_master));
        achievement_quad_rookie = c.Id(nameof(achievement_quad_rookie));
        achievement_quad_expert = c.Id(nameof(achievement_quad_expert));
        achievement_quad_master = c.Id(nameof(achievement_quad_master));
        achievement_boooo = c.Id(nameof(achievement_boooo));
        achievement_classic_frenzy_i = c.Id(nameof(achievement_classic_frenzy_i));
        achievement_classic_frenzy_ii = c.Id(nameof(achievement_classic_frenzy_ii));
        achievement_classic_frenzy_iii = c.Id(nameof(achievement_classic_frenzy_iii));
        achievement_boot_camp = c.Id(nameof(achievement_boot_camp));
        leaderboard_classic__twin = c.Id(nameof(leaderboard_classic__twin));
        leaderboard_classic__tris = c.Id(nameof(leaderboard_classic__tris));
        leaderboard_classic__quad = c.Id(nameof(leaderboard_classic__quad));
        event_savefile_error = c.Id(nameof(event_savefile_error));
        event_story_tutorial_completed = c.Id(nameof(event_story_tutorial_completed));
    }
}
