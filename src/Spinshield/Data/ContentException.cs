namespace Spinshield.Data;

/// <summary>A content file is missing, unreadable or holds a value the game cannot use.</summary>
public sealed class ContentException(string file, string field, string problem, Exception? innerException = null)
    : Exception(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", innerException)
{
    /// <summary>The content file, as named in the content directory (for example "story.json").</summary>
    public string File { get; } = file;

    /// <summary>Path of the field inside the file, for example "levels[3].waves[0].enemies[1].color"; empty for the whole file.</summary>
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
