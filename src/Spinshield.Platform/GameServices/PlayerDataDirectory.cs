namespace Spinshield.Platform.GameServices;

/// <summary>
/// Finds the directory that holds the player's data: the given override if any, else
/// <c>$XDG_DATA_HOME/spinshield</c>, else <c>~/.local/share/spinshield</c>.
/// </summary>
public static class PlayerDataDirectory
{
    public const string AppFolder = "spinshield";

    public static string Resolve(string? overrideDirectory = null) =>
        Resolve(overrideDirectory, Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule over a given environment, for callers that must not read the real one.</summary>
    public static string Resolve(string? overrideDirectory, Func<string, string?> environment, Func<string?> homeFallback)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(homeFallback);
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = homeFallback();
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No home directory is known for the player's data; pass --data-dir DIR.");
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
