using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spinshield.Data;

/// <summary>The texts of the notice of a failed save and of the question before quitting (savenotice.json).</summary>
public sealed record SaveNoticeTexts
{
    public const string FileName = "savenotice.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    public required string Title { get; init; }

    public required string Retry { get; init; }

    public required string QuitQuestion { get; init; }

    public required string QuitAnyway { get; init; }

    public required SaveFailureReasons Reasons { get; init; }

    /// <summary>Reads and checks the file in the content directory.</summary>
    /// <exception cref="ContentException">The file is missing, is not valid JSON, or a text is missing or blank.</exception>
    public static SaveNoticeTexts Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string json;
        try
        {
            json = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse(json);
    }

    /// <exception cref="ContentException">The text is not valid JSON, or a text is missing or blank.</exception>
    public static SaveNoticeTexts Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        SaveNoticeTexts texts;
        try
        {
            texts = JsonSerializer.Deserialize<SaveNoticeTexts>(json, Options)
                ?? throw new ContentException(FileName, string.Empty, "must hold a JSON object");
        }
        catch (JsonException e)
        {
            var path = e.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : string.Empty;
            throw new ContentException(FileName, path, e.Message, e);
        }

        Check(texts.Title, "title");
        Check(texts.Retry, "retry");
        Check(texts.QuitQuestion, "quitQuestion");
        Check(texts.QuitAnyway, "quitAnyway");
        var r = texts.Reasons;
        Check(r.Open, "reasons.open");
        Check(r.Timeout, "reasons.timeout");
        Check(r.InternalError, "reasons.internalError");
        Check(r.AuthenticationError, "reasons.authenticationError");
        Check(r.BadInput, "reasons.badInput");
        return texts;
    }

    private static void Check(string text, string field)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new ContentException(FileName, field, "must be a text that is not blank");
        }
    }
}

/// <summary>The reason shown under the notice, in a few words, by what failed.</summary>
public sealed record SaveFailureReasons
{
    public required string Open { get; init; }

    public required string Timeout { get; init; }

    public required string InternalError { get; init; }

    public required string AuthenticationError { get; init; }

    public required string BadInput { get; init; }
}
