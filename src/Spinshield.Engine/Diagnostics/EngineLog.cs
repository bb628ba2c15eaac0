namespace Spinshield.Engine;

/// <summary>
/// The engine's diagnostic log: one line a message, to standard error and optionally to files.
/// Tests can read the lines back. Lines may come from any thread (the window library reports from
/// the main thread while the scene is built on another); each is written whole. A file that stops
/// taking lines (a full disk, a quota, a device that fails) is said once on the console and then
/// left alone: the game goes on without it.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly TextWriter? console;
    private readonly List<(TextWriter Writer, string Name)> files = new();
    private readonly List<string> lines = new();
    private readonly Lock gate = new();

    /// <param name="console">Where lines are echoed; standard error when null and <paramref name="echo"/> is set.</param>
    public EngineLog(string? filePath = null, bool echo = true, TextWriter? console = null)
    {
        this.console = echo ? console ?? Console.Error : null;
        if (filePath != null)
        {
            files.Add((new StreamWriter(filePath, append: false) { AutoFlush = true }, filePath));
        }
    }

    /// <summary>The lines kept in memory (at most <see cref="MemoryLimit"/>, the newest).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>Keep at most this many lines in memory (the file and console get all of them).</summary>
    public int MemoryLimit { get; set; } = 10_000;

    /// <summary>How many files take the lines now (one that failed no longer does).</summary>
    public int FileCount
    {
        get
        {
            lock (gate)
            {
                return files.Count;
            }
        }
    }

    /// <summary>Writes a line to memory, the files and the console.</summary>
    public void Write(string message) => Add(message, echo: true);

    /// <summary>
    /// Writes a line that only the log keeps (memory and files), not the console: the game's
    /// routine notes, which a player watching the terminal has no use for.
    /// </summary>
    public void Detail(string message) => Add(message, echo: false);

    /// <summary>The newest <paramref name="count"/> lines kept in memory, oldest first.</summary>
    public IReadOnlyList<string> Last(int count)
    {
        lock (gate)
        {
            var from = Math.Max(0, lines.Count - count);
            return lines.GetRange(from, lines.Count - from);
        }
    }

    /// <summary>
    /// Writes every line from now on to <paramref name="writer"/> as well, after the lines kept so
    /// far (so a file opened part-way through a start-up still holds all of it). The log disposes it.
    /// </summary>
    /// <param name="name">The file's name, for the one line that says it failed.</param>
    public void AddFile(TextWriter writer, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (gate)
        {
            var file = (writer, name ?? "of this run");
            files.Add(file);
            foreach (var line in lines)
            {
                if (!ToFile(file, line))
                {
                    break;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var f in files)
            {
                Close(f.Writer);
            }

            files.Clear();
        }
    }

    private void Add(string message, bool echo)
    {
        ArgumentNullException.ThrowIfNull(message);

        // A message is one line; embedded breaks would split it in the file.
        var line = message.Contains('\n', StringComparison.Ordinal) ? message.Replace("\n", "\\n", StringComparison.Ordinal) : message;
        lock (gate)
        {
            if (lines.Count >= MemoryLimit)
            {
                lines.RemoveAt(0);
            }

            lines.Add(line);
            if (echo)
            {
                console?.WriteLine(line);
            }

            for (var i = files.Count - 1; i >= 0; i--)
            {
                ToFile(files[i], line);
            }
        }
    }

    /// <summary>
    /// One line to one file; false when the file failed, which is then said once on the console
    /// (standard error when the log echoes nowhere) and dropped: a full disk costs the log file its
    /// lines, never the game its run. Called under the gate.
    /// </summary>
    private bool ToFile((TextWriter Writer, string Name) file, string line)
    {
        try
        {
            file.Writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            files.Remove(file);
            (console ?? Console.Error).WriteLine($"The log file {file.Name} cannot be written ({e.Message.ReplaceLineEndings(" ")}); logging to it stops, the game goes on.");
            Close(file.Writer);
            return false;
        }
    }

    private static void Close(TextWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // What was buffered is lost with the file; there is nothing more to tell.
        }
    }
}
