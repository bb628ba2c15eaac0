/*
 * Turns single JSON values of content files into floats, colours, vectors and enumeration values,
 * refusing what does not fit with a message an author can act on. ContentJson registers the
 * converters in its serializer options, and the serializer calls the matching Read for each value
 * of that type. A refusal is thrown as ContentValueException; ContentJson.Parse catches it and
 * reports its message as it stands, where other JsonExceptions get a problem text worked out from
 * the record types. The converters hold no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>A value a content converter refuses; the message is the problem, the serializer adds the path.</summary>
public sealed class ContentValueException : JsonException
{
    public ContentValueException()
    {
    }

    public ContentValueException(string message)
        : base(message)
    {
    }

    public ContentValueException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>Numbers are read as doubles and narrowed to floats. Content is only ever read, so the converters do not write.</summary>
internal sealed class SingleConverter : JsonConverter<float>
{
    /// <summary>
    /// The token type is tested first because TryGetDouble throws on a token that is not a number.
    /// The finite test refuses a literal too large for a double, such as 1e999, which parses to
    /// infinity.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value)
            ? (float)value
            : throw new ContentValueException("must be a number");

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => throw new NotSupportedException();
}

/// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return Color.TryParseHex(text, out var color) ? color : throw new ContentValueException($"\"{text}\" is not a colour (write #RRGGBB or #RRGGBBAA)");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => throw new NotSupportedException();
}

/// <summary>A vector written as two numbers, [x, y].</summary>
internal sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> xy = stackalloc float[2];
        var count = 0;
        // Starting on the opening bracket, each pass reads one token and stores it only if it is a
        // number. For [3, 4] it stops at count 2 with the reader on the 4; for [3] it stops on the
        // closing bracket with count 1.
        while (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.Number && count < 2 && reader.Read() && reader.TokenType == JsonTokenType.Number)
        {
            xy[count++] = (float)reader.GetDouble();
        }

        // The next token must close the array, so [3, 4, 5] is refused, and a good value leaves
        // the reader on its last token, as the serializer requires.
        return count == 2 && reader.Read() && reader.TokenType == JsonTokenType.EndArray
            ? new Vector2(xy[0], xy[1])
            : throw new ContentValueException("must hold two numbers, [x, y]");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => throw new NotSupportedException();
}

/// <summary>An enumeration value by name, ignoring case, spaces, "-" and "_" ("hex grid" names HexGrid).</summary>
internal sealed class EnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <summary>
    /// The enumeration type is known only at run time, so the generic converter is closed over it
    /// by reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class EnumConverter<T> : JsonConverter<T>
        where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : string.Empty;
            // Only the written text is stripped, not the member names, so a member with an
            // underscore in its own name could not be matched.
            var key = text.Replace(" ", string.Empty, StringComparison.Ordinal).Replace("-", string.Empty, StringComparison.Ordinal).Replace("_", string.Empty, StringComparison.Ordinal);
            foreach (var name in Enum.GetNames<T>())
            {
                // Comparing names refuses numbers written as text, such as "1", which Enum.Parse
                // alone would accept.
                if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
                {
                    return Enum.Parse<T>(name);
                }
            }

            throw new ContentValueException($"\"{text}\" is not one of: " + string.Join(", ", Enum.GetNames<T>()));
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
