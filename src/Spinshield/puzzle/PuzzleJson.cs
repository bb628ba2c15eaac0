/*
 * Turns JSON into puzzle content values, and turns a failed read into a message an editor of the
 * content can act on. Options is what the content is read with; its two converters throw through
 * Own, which tags the exception. Refusal takes the resulting JsonException, looks for that tag
 * first among the content errors, and otherwise recognises the serializer's complaints by their
 * wording. The choice of message therefore depends on the library's text, and unmatched wording
 * falls through to a general case.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>
/// How puzzle.json is read: comments and trailing commas allowed, keys in camelCase and matched
/// exactly, unknown keys refused, every key required, vectors as [x, y] and colours as "#RRGGBB".
/// A reader's refusal becomes a <see cref="ContentException"/> naming the file, the key's path and
/// the problem in words.
/// </summary>
internal static partial class PuzzleJson
{
    /// <summary>
    /// Disallow and RespectNullableAnnotations make the serializer throw on an unknown key or an
    /// explicit null, and Refusal has a case for each. Vector2 needs its converter because X and Y
    /// are fields, which System.Text.Json skips by default.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new Vector2Converter(), new ColorConverter() },
    };

    public static ContentException Refusal(string file, JsonException e)
    {
        var path = FieldPath(e.Path);
        var message = e.Message;
        // The reader's own exception type is internal to System.Text.Json, so it can only be
        // recognised by name. It means broken syntax, so a line is given instead of a key path.
        if (e.InnerException?.GetType().Name == "JsonReaderException")
        {
            var line = e.LineNumber is { } n ? string.Create(CultureInfo.InvariantCulture, $" at line {n + 1}") : string.Empty;
            return new ContentException(file, string.Empty, $"is not valid JSON{line} ({Trimmed(message)})", e);
        }

        // Tagged messages pass through unaltered, before the wording tests below can look at them.
        if (e.Data.Contains(OwnMessage))
        {
            return new ContentException(file, path, message, e);
        }

        var missing = MissingPattern().Match(message);
        if (missing.Success)
        {
            // Only the first missing key is reported: for 'center', 'size' under playArea the
            // result is "playArea.center".
            var names = missing.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var first = names.Length > 0 ? names[0].Trim('\'') : string.Empty;
            return new ContentException(file, Join(path, first), "is missing", e);
        }

        if (UnknownPattern().IsMatch(message))
        {
            // The path already ends at the unknown key.
            return new ContentException(file, path, "is not a known key", e);
        }

        // An empty path means the root value itself had the wrong kind; otherwise KindWanted reads
        // the wanted type from the message.
        if (message.Contains("could not be converted to", StringComparison.Ordinal))
        {
            return new ContentException(file, path, path.Length == 0 ? "must hold a JSON object" : KindWanted(message), e);
        }

        if (message.Contains("doesn't allow setting null values", StringComparison.Ordinal))
        {
            return new ContentException(file, path, "must not be null", e);
        }

        return new ContentException(file, path, Trimmed(message), e);
    }

    /// <summary>Marks the messages of this file's own converters, which are already in words.</summary>
    private const string OwnMessage = "spinshield-content";

    /// <summary>
    /// Leaves Path unset, so the serializer fills in the position as the exception passes through
    /// it.
    /// </summary>
    private static JsonException Own(string message)
    {
        var e = new JsonException(message);
        e.Data[OwnMessage] = true;
        return e;
    }

    /// <summary>"$.bouncers.bars[1].angle" → "bouncers.bars[1].angle".</summary>
    private static string FieldPath(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$")
        {
            return string.Empty;
        }

        // A path that starts with an index has no dot to drop: "$[0].x" becomes "[0].x".
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static string Join(string path, string key)
    {
        var camel = key.Length > 0 ? char.ToLowerInvariant(key[0]) + key[1..] : key;
        return path.Length == 0 ? camel : $"{path}.{camel}";
    }

    /// <summary>
    /// The serializer's message names the .NET type it wanted; a type that matches none of the
    /// tests is taken for an object.
    /// </summary>
    private static string KindWanted(string message)
    {
        if (message.Contains("System.Int32", StringComparison.Ordinal))
        {
            return "must be a whole number";
        }

        if (message.Contains("System.Single", StringComparison.Ordinal))
        {
            return "must be a number";
        }

        if (message.Contains("System.String", StringComparison.Ordinal))
        {
            return "must be a text";
        }

        if (message.Contains("[]", StringComparison.Ordinal))
        {
            return "must be a list";
        }

        return "must be an object";
    }

    /// <summary>The reader's message without its "Path: … | LineNumber: …" tail.</summary>
    private static string Trimmed(string message)
    {
        var at = message.IndexOf(" Path:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    [GeneratedRegex("missing required properties including: (.*)\\.", RegexOptions.CultureInvariant)]
    private static partial Regex MissingPattern();

    [GeneratedRegex("The JSON property '(.*)' could not be mapped", RegexOptions.CultureInvariant)]
    private static partial Regex UnknownPattern();

    /// <summary>A vector as [x, y].</summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw Own("must be a list of two numbers, [x, y]");
            }

            Span<float> values = stackalloc float[2];
            var count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The order matters: TryGetSingle throws on a token that is not a number, and the
                // count test stops a third number before it is written past the two slots. A
                // nested list fails the first test, so its end is never mistaken for the outer
                // one. IsFinite refuses a number too large for a float.
                if (reader.TokenType != JsonTokenType.Number || count == 2 || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
                {
                    throw Own("must be a list of two numbers, [x, y]");
                }

                values[count++] = v;
            }

            // Catches lists that end early, such as [] or [1].
            if (count != 2)
            {
                throw Own("must be a list of two numbers, [x, y]");
            }

            return new Vector2(values[0], values[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    /// <summary>A colour as "#RRGGBB" or "#RRGGBBAA".</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // GetString throws InvalidOperationException on a number or an object, so other tokens
            // become null and get the worded refusal below.
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (!Color.TryParseHex(text, out var color))
            {
                throw Own(string.Create(CultureInfo.InvariantCulture, $"must be a colour \"#RRGGBB\" or \"#RRGGBBAA\""));
            }

            return color;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }
}
