using System.Text.Json;
using Spinshield.Engine;
using Spinshield.Engine.Files;

namespace Spinshield.Presentation;

/// <summary>
/// Reads and writes settings.json: in <c>$XDG_CONFIG_HOME/spinshield</c>, else
/// <c>~/.config/spinshield</c>, or beside the services store when the data directory is given.
/// A missing file gives the defaults; a damaged or unreadable one gives the defaults with one line
/// in the engine log and stays as it is until the player changes a setting; one bad field takes
/// its default and leaves the others standing. A write goes to a new temporary file that is then
/// renamed over the old one, so a crash never leaves half a file. A read-only file is left as it
/// is. Nothing here throws: a file that cannot be written is reported (<see cref="NotSavedReason"/>
/// and the log) and the game goes on.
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

    /// <summary>The largest settings file read; a longer one is damage.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Files the settings must never be written over (the services store); none when null.</summary>
    public Func<FileFacts, bool>? Forbidden { get; init; }

    /// <summary>Why the last write did not happen ("the file is read-only", ...); null after one that landed.</summary>
    public string? NotSavedReason { get; private set; }

    /// <summary>
    /// Reads the settings field by field: a field that cannot be used takes its default with one
    /// log line naming it, and every other field stands. A file that cannot be used at all (not a
    /// file, too long, not JSON) gives the defaults with one log line.
    /// </summary>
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

            if (FileFacts.Of(Path).Kind == FileKind.Missing)
            {
                return GameSettings.Defaults;
            }

            text = SafeFiles.ReadRegularText(Path, MaxBytes);
        }
        catch (FileRefusedException e)
        {
            return Damaged(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Damaged($"cannot be read ({e.Message})");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Damaged($"is damaged ({e.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Damaged("holds no settings");
            }

            return ReadFields(document.RootElement).Checked();
        }
    }

    /// <summary>Writes the settings, replacing the file whatever it held. False (and a log line) when it cannot.</summary>
    public bool Save(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var facts = FileFacts.Of(Path);
        if (facts.Kind != FileKind.Missing && Forbidden != null && Forbidden(facts))
        {
            return NotSaved("the file is the game's services store", "it is the game's services store; writing there would destroy it");
        }

        if (facts.Kind == FileKind.Regular && ReadOnly(Path))
        {
            // The player made it read-only: it is theirs to keep as it is.
            return NotSaved("settings.json is read-only", "the file is read-only, so it is left as it is");
        }

        string? temporary = null;
        try
        {
            var directory = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // New and exclusive, under a name nobody can guess: no link planted there is followed.
            var (file, name) = SafeFiles.CreateTemporary(Path);
            temporary = name;
            using (file)
            {
                JsonSerializer.Serialize(file, settings.Checked(), Json);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            KeepingDamagedFile = false;
            NotSavedReason = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (temporary != null)
            {
                TryDelete(temporary);
            }

            return NotSaved(e is UnauthorizedAccessException ? "its folder cannot be written" : "it cannot be written", e.Message);
        }
    }

    /// <summary>
    /// Writes what the game learnt by itself (the window's placement) unless a damaged file is
    /// being kept for the player to see: only a setting the player changes replaces it.
    /// </summary>
    public bool SaveUnlessDamaged(GameSettings settings) => !KeepingDamagedFile && Save(settings);

    /// <summary>
    /// Each field of the file the record knows, read on its own into its own type; a field that
    /// does not read keeps the default and is named in the log. Unknown fields pass (a newer game's).
    /// </summary>
    private GameSettings ReadFields(JsonElement root)
    {
        object settings = GameSettings.Defaults with { };
        foreach (var field in root.EnumerateObject())
        {
            var property = Array.Find(Fields, p => string.Equals(JsonNamingPolicy.CamelCase.ConvertName(p.Name), field.Name, StringComparison.Ordinal));
            if (property == null)
            {
                continue;
            }

            try
            {
                var value = field.Value.Deserialize(property.PropertyType, Json);
                if (value == null && property.PropertyType.IsValueType)
                {
                    throw new JsonException("must not be null");
                }

                property.SetValue(settings, value);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                KeepingDamagedFile = true;
                log.Write($"Settings file {Path}: the field \"{field.Name}\" cannot be used ({e.Message.ReplaceLineEndings(" ")}); using the default settings for it, the other fields are kept");
            }
        }

        return (GameSettings)settings;
    }

    private static readonly System.Reflection.PropertyInfo[] Fields =
        Array.FindAll(typeof(GameSettings).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance), p => p.CanWrite);

    private bool NotSaved(string reason, string detail)
    {
        NotSavedReason = reason;
        log.Write($"Settings not saved to {Path}: {detail}");
        return false;
    }

    /// <summary>A file whose owner may not write it (the mode says so even to a user it would not stop).</summary>
    private static bool ReadOnly(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        }

        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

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
