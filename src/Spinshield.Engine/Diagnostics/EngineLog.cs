namespace Spinshield.Engine;

/// <summary>
/// The engine's diagnostic log: one line a message, to standard error and optionally to files.
/// Tests can read the lines back. Lines may come from any thread (the window library reports from
/// the main thread while the scene is built on another); each is written whole.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly TextWriter? console;
    private readonly List<TextWriter> files = new();
    private readonly List<string> lines = new();
    private readonly Lock gate = new();

    /// <param name="console">Where lines are echoed; standard error when null and <paramref name="echo"/> is set.</param>
    public EngineLog(string? filePath = null, bool echo = true, TextWriter? console = null)
    {
        this.console = echo ? console ?? Console.Error : null;
        if (filePath != null)
        {
            files.Add(new StreamWriter(filePath, append: false) { AutoFlush = true });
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
    public void AddFile(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (gate)
        {
            foreach (var line in lines)
            {
                writer.WriteLine(line);
            }

            files.Add(writer);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var f in files)
            {
                f.Dispose();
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

            foreach (var f in files)
            {
                try
                {
                    f.WriteLine(line);
                }
                catch (IOException)
                {
                    // A full disk costs the log file its lines, never the game its run.
                }
            }
        }
    }
}
