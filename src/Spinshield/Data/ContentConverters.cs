using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>A value a content converter refuses; the message is the problem, the serializer adds the path.</summary>
public sealed class ContentValueException(string message) : JsonException(message);

/// <summary>A content value read by hand. Content is only ever read, so converters do not write.</summary>
internal abstract class ReadOnlyConverter<T> : JsonConverter<T>
{
    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw new NotSupportedException();
}

/// <summary>A number that a float holds: one beyond its range would be read as infinity.</summary>
internal sealed class SingleConverter : ReadOnlyConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Number(ref reader);

    public static float Number(ref Utf8JsonReader reader)
    {
        var value = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new ContentValueException("must be a number");
        return float.IsFinite(value) ? value : throw new ContentValueException("is too large a number");
    }
}

/// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class ColorConverter : ReadOnlyConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return Color.TryParseHex(text, out var color) ? color : throw new ContentValueException($"\"{text}\" is not a colour (write #RRGGBB or #RRGGBBAA)");
    }
}

/// <summary>A vector written as two numbers, [x, y].</summary>
internal sealed class Vector2Converter : ReadOnlyConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var xy = new float[3];
        var count = 0;
        while (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.Number && count < 3 && reader.Read() && reader.TokenType == JsonTokenType.Number)
        {
            xy[count++] = SingleConverter.Number(ref reader);
        }

        return count == 2 && reader.TokenType == JsonTokenType.EndArray ? new Vector2(xy[0], xy[1]) : throw new ContentValueException("must hold two numbers, [x, y]");
    }
}

/// <summary>An enumeration value by name, ignoring case, spaces, "-" and "_" ("hex grid" names HexGrid).</summary>
internal sealed class EnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class EnumConverter<T> : ReadOnlyConverter<T>
        where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : string.Empty;
            var key = string.Concat(text.Where(c => c is not (' ' or '-' or '_')));
            var name = Enum.GetNames<T>().FirstOrDefault(n => string.Equals(n, key, StringComparison.OrdinalIgnoreCase));
            return name != null ? Enum.Parse<T>(name) : throw new ContentValueException($"\"{text}\" is not one of: " + string.Join(", ", Enum.GetNames<T>()));
        }
    }
}
