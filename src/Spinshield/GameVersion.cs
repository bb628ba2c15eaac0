using System.Reflection;

namespace Spinshield;

/// <summary>
/// The game's version, set once in the build (Directory.Build.props) and stamped into the assembly
/// with the commit it was built from, when the build could see one.
/// </summary>
public static class GameVersion
{
    private static readonly string Informational =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The semantic version, for example "0.4.0".</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>The commit the game was built from (abbreviated), or null when the build had none.</summary>
    public static string? Commit { get; } = CommitOf(Informational);

    /// <summary>What --version prints: "spinshield 0.4.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string Line => Commit == null ? $"spinshield {Number}" : $"spinshield {Number} (commit {Commit})";

    private static string? CommitOf(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0 || plus == informational.Length - 1)
        {
            return null;
        }

        var commit = informational[(plus + 1)..];
        return commit.Length > 12 ? commit[..12] : commit;
    }
}
