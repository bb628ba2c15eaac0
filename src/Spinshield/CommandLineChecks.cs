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

        // A pipe is judged when it is opened (is anyone reading it then?), never by a look that would disturb its reader.
        var facts = Engine.Files.FileFacts.Of(full);
        return facts.Kind is Engine.Files.FileKind.Socket or Engine.Files.FileKind.BlockDevice
            ? $"{label} \"{value}\": is {Engine.Files.SafeFiles.Describe(facts.Kind)}, not a file to write."
            : null;
    }

    // Line breaks, other control characters, and the Unicode line and paragraph separators.
    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}


/// <summary>What the program's exit code means: one table, given whole by --help and the README.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>
    /// Refused or failed: content the game cannot use, a services store that is damaged or cannot
    /// be read, created or written, a script step not carried out, no window, or an unexpected
    /// error; the saved game is left as it was.
    /// </summary>
    public const int RefusedContent = 1;

    /// <summary>A bad argument (usage), a data directory in use by a running game, or a file that cannot be read or written.</summary>
    public const int BadArgument = 2;

    /// <summary>Every code with what it means, in order.</summary>
    public static IReadOnlyList<(int Code, string Meaning)> Table { get; } =
    [
        (Success, "success."),
        (RefusedContent, "refused or failed: content the game cannot use (a save text that does not decode or is over 64 KiB, a broken content file, a services store that is damaged or cannot be read, created or written), a script step that could not be carried out, no window could be opened, or an unexpected error (the one line names its crash report); the saved game is left as it was."),
        (BadArgument, "a bad argument: one line on standard error names the argument and the problem (an unknown option, an empty or missing file, a directory where a file belongs, an output onto the store, a data directory in use by a running game, ...)."),
    ];

    /// <summary>The table as the help gives it.</summary>
    public static string Description { get; } =
        "Exit codes:\n" + string.Join("\n", Table.Select(e => $"  {e.Code}  {e.Meaning}"));
}
