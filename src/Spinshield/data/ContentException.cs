namespace Spinshield.Data;

/// <summary>A content file is missing, unreadable or holds a value the game cannot use.</summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ContentException(string file, string field, string problem, Exception? innerException = null)
        : base(Describe(file, field, problem), innerException)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, as named in the content directory (for example "story.json").</summary>
    public string File { get; } = string.Empty;

    /// <summary>Path of the field inside the file, for example "levels[3].waves[0].enemies[1].color"; empty for the whole file.</summary>
    public string Field { get; } = string.Empty;

    public string Problem { get; } = string.Empty;

    private static string Describe(string file, string field, string problem) =>
        field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
}
