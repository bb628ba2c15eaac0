using System.Text.Json;
using Spinshield.Engine;

namespace Spinshield.Presentation;

/// <summary>
/// Reads and writes settings.json: in <c>$XDG_CONFIG_HOME/spinshield</c>, else
/// <c>~/.config/spinshield</c>, or beside the services store when the data directory is given.
/// A missing file gives the defaults; a damaged or unreadable one gives the defaults with one line
/// in the engine log and stays as it is until the player changes a setting. A write goes to a
/// temporary file that is then renamed over the old one, so a crash never leaves half a file.
/// Nothing here throws: a file that cannot be written is reported in the log and the game goes on.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const string AppFolder = "spinshield";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    private readonly EngineLog log;

    public SettingsStore(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Path { get; }

    /// <summary>The file was there but could not be used, and has not been replaced since.</summary>
    public bool KeepingDamagedFile { get; private set; }

    /// <summary>Where settings.json lives for a data directory override (or none).</summary>
    public static string ResolvePath(string? dataDirectory) =>
        ResolvePath(dataDirectory, Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule over a given environment, for callers that must not read the real one.</summary>
    public static string ResolvePath(string? dataDirectory, Func<string, string?> environment, Func<string?> homeFallback)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(homeFallback);
        if (!string.IsNullOrWhiteSpace(dataDirectory))
        {
            return System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDirectory), FileName);
        }

        // A relative XDG_CONFIG_HOME is invalid and must be ignored.
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, AppFolder, FileName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = homeFallback();
        }

        // No home at all: the working directory, rather than no settings.
        return System.IO.Path.Combine(string.IsNullOrEmpty(home) ? "." : home, ".config", AppFolder, FileName);
    }

    public GameSettings Load()
    {
        KeepingDamagedFile = false;
        string text;
        try
        {
            if (Directory.Exists(Path))
            {
                return Damaged("is a directory, not a file");
            }

            if (!File.Exists(Path))
            {
                return GameSettings.Defaults;
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Damaged($"cannot be read ({e.Message})");
        }

        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(text, Json);
            return settings == null ? Damaged("holds no settings") : settings.Checked();
        }
        catch (JsonException e)
        {
            return Damaged($"is damaged ({e.Message})");
        }
    }

    /// <summary>Writes the settings, replacing the file whatever it held. False (and a log line) when it cannot.</summary>
    public bool Save(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var temporary = Path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var directory = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, settings.Checked(), Json);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            KeepingDamagedFile = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Write($"Settings not saved to {Path}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// Writes what the game learnt by itself (the window's placement) unless a damaged file is
    /// being kept for the player to see: only a setting the player changes replaces it.
    /// </summary>
    public bool SaveUnlessDamaged(GameSettings settings) => !KeepingDamagedFile && Save(settings);

    private GameSettings Damaged(string why)
    {
        KeepingDamagedFile = true;
        log.Write($"Settings file {Path} {why}; using the default settings");
        return GameSettings.Defaults;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
