namespace Spinshield.Engine;

/// <summary>
/// The engine's diagnostic log: one line a message, to standard error and optionally to a file.
/// Tests can read the lines back. A file that stops taking lines (a full disk, a quota, a device
/// that fails) is said once on the console and then left alone: the game goes on without it.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly TextWriter? console;
    private readonly List<string> lines = new();
    private TextWriter? file;
    private string fileName = string.Empty;

    /// <param name="console">Where lines are echoed; standard error when null and <paramref name="echo"/> is set.</param>
    public EngineLog(string? filePath = null, bool echo = true, TextWriter? console = null)
    {
        this.console = echo ? console ?? Console.Error : null;
        if (filePath != null)
        {
            AttachFile(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), filePath);
        }
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Keep at most this many lines in memory (the file and console get all of them).</summary>
    public int MemoryLimit { get; set; } = 10_000;

    /// <summary>Whether a file is taking the lines (false once it failed).</summary>
    public bool WritingFile => file != null;

    /// <summary>
    /// Sends the lines to a file from now on, starting with those written so far (as many as are
    /// kept in memory), so a file opened late in the start-up still holds its beginning.
    /// </summary>
    public void AttachFile(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        CloseFile();
        file = TextWriter.Synchronized(new StreamWriter(stream) { AutoFlush = true });
        fileName = name;
        foreach (var line in lines)
        {
            ToFile(line);
        }
    }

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
        ToFile(line);
    }

    public void Dispose() => CloseFile();

    private void ToFile(string line)
    {
        if (file == null)
        {
            return;
        }

        try
        {
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Said once, where the player sees it, and never tried again.
            var failed = file;
            file = null;
            (console ?? Console.Error).WriteLine($"The log file {fileName} cannot be written ({e.Message.ReplaceLineEndings(" ")}); logging to it stops, the game goes on.");
            Close(failed);
        }
    }

    private void CloseFile()
    {
        var open = file;
        file = null;
        Close(open);
    }

    private static void Close(TextWriter? writer)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // What was buffered is lost with the file; there is nothing more to tell.
        }
    }
}
