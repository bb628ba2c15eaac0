namespace Spinshield.Engine;

/// <summary>
/// The engine's diagnostic log: one line a message, to standard error and optionally to a file.
/// Tests can read the lines back.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly TextWriter? console;
    private readonly StreamWriter? file;
    private readonly List<string> lines = new();

    /// <param name="console">Where lines are echoed; standard error when null and <paramref name="echo"/> is set.</param>
    public EngineLog(string? filePath = null, bool echo = true, TextWriter? console = null)
    {
        this.console = echo ? console ?? Console.Error : null;
        if (filePath != null)
        {
            file = new StreamWriter(filePath, append: false) { AutoFlush = true };
        }
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Keep at most this many lines in memory (the file and console get all of them).</summary>
    public int MemoryLimit { get; set; } = 10_000;

    public void Write(string message)
    {
        ArgumentNullException.ThrowIfNull(message);

        // A message is one line; embedded breaks would split it in the file.
        var line = message.Contains('\n', StringComparison.Ordinal) ? message.Replace("\n", "\\n", StringComparison.Ordinal) : message;
        if (lines.Count >= MemoryLimit)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
        console?.WriteLine(line);
        file?.WriteLine(line);
    }

    public void Dispose() => file?.Dispose();
}
