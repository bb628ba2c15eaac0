/*
 * Loads the colour table in two passes, so that each kind of mistake gets a message of its own.
 * Load reads the text and hands it to Parse, which first checks the JSON syntax and the root
 * object, then deserialises into the record through HexColorConverter. Failures to read, parse or
 * map the file come out as ContentException; FieldOf and ProblemOf work out the field and the
 * wording from the serialiser's exception.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>
/// palette.json: every colour of the menus, the shop, the level selection, the dialogs, the
/// overlays and the HUD. The game names them in PascalCase, the file in camelCase; every colour is
/// required and an unknown one is refused, so a typo cannot leave a screen in a default colour.
/// </summary>
public sealed record Palette
{
    public const string FileName = "palette.json";

    /// <summary>
    /// Keep the comment and comma settings in step with Options: the text must pass this parse
    /// before Options come into play.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Disallow turns an unknown name into a JsonException. No naming policy is set, so the names
    /// come from the attributes below and must match in case.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new HexColorConverter() },
    };

    /// <summary>
    /// The attribute gives the exact name in the file, and "required" makes deserialisation fail
    /// when that name is absent. A colour added here must therefore be added to palette.json as
    /// well, or the palette no longer loads.
    /// </summary>
    [JsonPropertyName("backdrop")] public required Color Backdrop { get; init; }
    [JsonPropertyName("panel")] public required Color Panel { get; init; }
    [JsonPropertyName("button")] public required Color Button { get; init; }
    [JsonPropertyName("primary")] public required Color Primary { get; init; }
    [JsonPropertyName("primaryText")] public required Color PrimaryText { get; init; }

    /// <summary>Text on a primary pill (the shop's and the level selection's round buttons).</summary>
    [JsonPropertyName("primaryPillText")] public required Color PrimaryPillText { get; init; }
    [JsonPropertyName("text")] public required Color Text { get; init; }
    [JsonPropertyName("mutedText")] public required Color MutedText { get; init; }
    [JsonPropertyName("softText")] public required Color SoftText { get; init; }
    [JsonPropertyName("dimText")] public required Color DimText { get; init; }
    [JsonPropertyName("veil")] public required Color Veil { get; init; }
    [JsonPropertyName("header")] public required Color Header { get; init; }
    [JsonPropertyName("card")] public required Color Card { get; init; }
    [JsonPropertyName("cardLocked")] public required Color CardLocked { get; init; }
    [JsonPropertyName("inset")] public required Color Inset { get; init; }
    [JsonPropertyName("line")] public required Color Line { get; init; }
    [JsonPropertyName("neutral")] public required Color Neutral { get; init; }
    [JsonPropertyName("dimmer")] public required Color Dimmer { get; init; }

    /// <summary>The coin gold, the same on every screen.</summary>
    [JsonPropertyName("coin")] public required Color Coin { get; init; }
    [JsonPropertyName("coinDeep")] public required Color CoinDeep { get; init; }
    [JsonPropertyName("coinRim")] public required Color CoinRim { get; init; }
    [JsonPropertyName("coinLight")] public required Color CoinLight { get; init; }
    [JsonPropertyName("coinShine")] public required Color CoinShine { get; init; }
    [JsonPropertyName("onCoin")] public required Color OnCoin { get; init; }
    [JsonPropertyName("green")] public required Color Green { get; init; }
    [JsonPropertyName("greenText")] public required Color GreenText { get; init; }
    [JsonPropertyName("purple")] public required Color Purple { get; init; }
    [JsonPropertyName("hint")] public required Color Hint { get; init; }
    [JsonPropertyName("hintLight")] public required Color HintLight { get; init; }
    [JsonPropertyName("hintCaption")] public required Color HintCaption { get; init; }
    [JsonPropertyName("consolePanel")] public required Color ConsolePanel { get; init; }
    [JsonPropertyName("consoleText")] public required Color ConsoleText { get; init; }

    /// <exception cref="ContentException">The file is missing, is not valid JSON, or a colour is missing, unknown or not a colour.</exception>
    public static Palette Load(string directory)
    {
        // A null directory is a caller's mistake and stays an ArgumentNullException, apart from
        // the content errors below.
        ArgumentNullException.ThrowIfNull(directory);
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The empty field name means that the problem concerns the file as a whole.
            throw new ContentException(FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse(text);
    }

    /// <exception cref="ContentException">The text is not a palette.</exception>
    public static Palette Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            // Syntax errors are caught here, apart from the mapping errors. Left to the second
            // pass, a missing bracket would reach ProblemOf and be reported as a badly written
            // colour.
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : string.Empty;
            throw new ContentException(FileName, string.Empty, $"is not valid JSON{where} ({e.Message})", e);
        }

        // Deserialising has to finish inside this block, because the document cannot be read once
        // it is disposed.
        using (document)
        {
            // Refuses arrays, plain values and a JSON null. The null matters most: it would make
            // Deserialize return null, which the "!" below rules out.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(FileName, string.Empty, "must hold a JSON object");
            }

            try
            {
                return document.Deserialize<Palette>(Options)!;
            }
            catch (JsonException e)
            {
                throw new ContentException(FileName, FieldOf(e), ProblemOf(e), e);
            }
        }
    }

    /// <summary>"$.coin" as "coin"; the missing members of a required-member failure as their names.</summary>
    private static string FieldOf(JsonException e)
    {
        // A failure at the root has the path "$", which names no field. For missing members the
        // names stand only in the message text.
        var path = e.Path ?? "$";
        if (path == "$" && e.Message.Contains("missing required properties", StringComparison.Ordinal))
        {
            var at = e.Message.IndexOf("including: ", StringComparison.Ordinal);
            // Skips the 11 characters of the marker, stops at the first full stop and drops the
            // quotes: "including: 'coin', 'hint'." gives "coin, hint". This leans on the
            // serialiser's English wording; when the marker is not found the field stays empty,
            // while ProblemOf still says "is missing".
            return at < 0 ? string.Empty : e.Message[(at + 11)..].Split('.')[0].Replace("'", string.Empty, StringComparison.Ordinal);
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : string.Empty;
    }

    /// <summary>
    /// The order matters. The converter's own FormatException comes first because its message
    /// quotes the offending text; the next two cases go by the serialiser's wording, and anything
    /// else gets the general hint about the format.
    /// </summary>
    private static string ProblemOf(JsonException e) => e switch
    {
        _ when e.InnerException is FormatException f => f.Message,
        _ when e.Message.Contains("missing required properties", StringComparison.Ordinal) => "is missing",
        _ when e.Message.Contains("could not be mapped", StringComparison.Ordinal) => "is not a known colour",
        _ => "must be a colour written #RRGGBB or #RRGGBBAA",
    };

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA". Content is only read, never written.</summary>
    private sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // GetString throws InvalidOperationException on a number or an object, which Parse
            // does not catch, so the token type is checked first.
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException(null, new FormatException("must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\""));
            }

            var text = reader.GetString();
            // The exception is thrown without a path; the serialiser fills it in, and FieldOf
            // needs it to name the colour. The wording travels in the inner FormatException.
            return Color.TryParseHex(text, out var color)
                ? color
                : throw new JsonException(null, new FormatException($"\"{text}\" is not a colour (write #RRGGBB or #RRGGBBAA)"));
        }

        /// <summary>
        /// Serialising a palette with these options therefore fails at its first colour.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
