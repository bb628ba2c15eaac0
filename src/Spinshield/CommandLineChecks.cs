using Spinshield.Platform.GameServices;

namespace Spinshield;

/// <summary>
/// The checks of the command line's arguments before anything runs. Each gives null for a usable
/// argument, else the one line that names the argument and its problem (the run then exits with
/// <see cref="ExitCodes.BadArgument"/>).
/// </summary>
public static class CommandLineChecks
{
    /// <summary>
    /// A message as one line: line breaks and other control characters (a damaged save text or a
    /// file name may hold any) are written as escapes, so every error stays one line.
    /// </summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plain = true;
        foreach (var c in text)
        {
            plain &= !Breaks(c);
        }

        if (plain)
        {
            return text;
        }

        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            _ = c switch
            {
                '\n' => sb.Append("\\n"),
                '\r' => sb.Append("\\r"),
                '\t' => sb.Append("\\t"),
                _ when Breaks(c) => sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)),
                _ => sb.Append(c),
            };
        }

        return sb.ToString();
    }

    /// <summary>--data-dir, when given: a name that is not blank and not a file.</summary>
    public static string? DataDirectory(string? value)
    {
        if (value == null)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            return "--data-dir: the directory name is empty; give a directory (leave the option out for the player's usual one).";
        }

        return File.Exists(value) ? $"--data-dir \"{value}\": is a file, not a directory." : null;
    }

    /// <summary>An input file (--script, save import FILE): a name that is not blank, of a file that exists.</summary>
    public static string? InputFile(string label, string? value)
    {
        if (value == null)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{label}: the file name is empty; give a file.";
        }

        if (Directory.Exists(value))
        {
            return $"{label} \"{value}\": is a directory, not a file.";
        }

        if (!File.Exists(value))
        {
            return $"{label} \"{value}\": there is no such file.";
        }

        // A pipe or a device would be waited on or read without end: refused before it is opened.
        return Engine.Files.SafeFiles.InputProblem(value) is { } problem ? $"{label} \"{value}\": {problem}." : null;
    }

    /// <summary>
    /// A file to write (--log, --screenshot, save export FILE): a name that is not blank, in a
    /// directory that exists, not a directory itself, and never one of the store's files, which
    /// writing would destroy.
    /// </summary>
    public static string? OutputFile(string label, string? value, string dataDirectory)
    {
        if (value == null)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{label}: the file name is empty; give a file.";
        }

        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{label} \"{value}\": is not a usable file name ({e.Message}).";
        }

        if (Directory.Exists(full) || value.EndsWith(Path.DirectorySeparatorChar))
        {
            return $"{label} \"{value}\": is a directory, not a file.";
        }

        var parent = Path.GetDirectoryName(full);
        if (parent != null && !Directory.Exists(parent))
        {
            return $"{label} \"{value}\": the directory {parent} does not exist.";
        }

        if (StorePaths.IsStoreFile(full, dataDirectory))
        {
            return $"{label} \"{value}\": {StorePaths.StoreRefusal(dataDirectory)}.";
        }

        var facts = Engine.Files.FileFacts.Of(full);
        return facts.Kind is Engine.Files.FileKind.Pipe or Engine.Files.FileKind.Socket or Engine.Files.FileKind.BlockDevice
            ? $"{label} \"{value}\": is {Engine.Files.SafeFiles.Describe(facts.Kind)}, not a file to write."
            : null;
    }

    // Line breaks, other control characters, and the Unicode line and paragraph separators.
    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}


/// <summary>What the program's exit code means.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>
    /// The content was refused: a save text that does not decode (or is too long), or a store that
    /// is damaged or cannot be read, created or written; nothing was changed.
    /// </summary>
    public const int RefusedContent = 1;

    /// <summary>A bad argument (usage), a data directory in use by a running game, or a file that cannot be read or written.</summary>
    public const int BadArgument = 2;

    /// <summary>The codes as the help and the README give them.</summary>
    public const string Description =
        "Exit codes: 0 success; 1 content refused (a save text that does not decode or is over 64 KiB, or a services store that is damaged or cannot be read, created or written; nothing was changed); "
        + "2 a bad argument (one line names it), including a data directory in use by a running game.";
}
