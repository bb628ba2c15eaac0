using System.Text.RegularExpressions;
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Server;

/// <summary>
/// The boards, achievements and events the server takes, read from the game's own content
/// (services.json), and the checks of the names and values requests carry. Each board of the
/// classic side counts has a daily board beside it, named "BOARD@YYYY-MM-DD".
/// </summary>
public sealed partial class ServiceNames
{
    public const int MaxDisplayName = 24;
    public const int MaxSaveName = 64;

    private readonly HashSet<string> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> achievements = new(StringComparer.Ordinal);
    private readonly HashSet<string> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sidesByBoard = new(StringComparer.Ordinal);

    public ServiceNames(ServiceCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var item in catalog.Items)
        {
            switch (item.Kind)
            {
                case ServiceItemKind.Leaderboard:
                    boards.Add(item.Id);
                    sidesByBoard[item.Id] = item.Constant switch
                    {
                        nameof(GameServiceIds.leaderboard_classic__twin) => 2,
                        nameof(GameServiceIds.leaderboard_classic__tris) => 3,
                        _ => 4,
                    };
                    break;
                case ServiceItemKind.Event:
                    events.Add(item.Id);
                    break;
                default:
                    achievements[item.Id] = item.TotalSteps;
                    break;
            }
        }
    }

    /// <summary>The names of the game in the content directory (the game's own, beside the server, by default).</summary>
    public static ServiceNames Load(string? contentDirectory = null) =>
        new(ServiceCatalog.Load(contentDirectory ?? GameContent.DefaultDirectory));

    public IReadOnlyCollection<string> Boards => boards;

    /// <summary>The side count of a board (a daily board's is its classic board's), or null when there is no such board.</summary>
    public int? SidesOf(string board)
    {
        var at = board.IndexOf('@', StringComparison.Ordinal);
        var classic = at < 0 ? board : board[..at];
        if (!sidesByBoard.TryGetValue(classic, out var sides))
        {
            return null;
        }

        if (at >= 0 && !DateOnly.TryParseExact(board[(at + 1)..], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
        {
            return null;
        }

        return sides;
    }

    /// <summary>The date of a daily board, or null for a classic board.</summary>
    public static DateOnly? DayOf(string board)
    {
        var at = board.IndexOf('@', StringComparison.Ordinal);
        return at >= 0 && DateOnly.TryParseExact(board[(at + 1)..], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day) ? day : null;
    }

    public bool IsEvent(string id) => events.Contains(id);

    /// <summary>The step total of an achievement (0 for one that is only unlocked); null when there is no such achievement.</summary>
    public int? TotalStepsOf(string id) => achievements.TryGetValue(id, out var total) ? total : null;

    /// <summary>Null when the name is a saved game's name, else what is wrong with it.</summary>
    public static string? CheckSaveName(string name) =>
        SaveName().IsMatch(name) ? null : $"the saved game name must be 1 to {MaxSaveName} letters, digits, '.', '_' or '-'";

    /// <summary>The display name as it will be kept (trimmed), or null and what is wrong.</summary>
    public static string? CleanDisplayName(string? name, out string? problem)
    {
        problem = null;
        var trimmed = (name ?? string.Empty).Trim();
        if (trimmed.Length is 0 or > MaxDisplayName)
        {
            problem = $"the display name must be 1 to {MaxDisplayName} characters";
            return null;
        }

        if (!DisplayName().IsMatch(trimmed))
        {
            problem = "the display name may hold only letters, digits, spaces and . _ -";
            return null;
        }

        return trimmed;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex SaveName();

    [GeneratedRegex(@"^[\p{L}\p{Nd}][\p{L}\p{Nd} ._-]*$")]
    private static partial Regex DisplayName();
}
