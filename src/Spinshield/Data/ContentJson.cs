using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Spinshield.Data;

/// <summary>Names the file in the content directory that a content record is read from.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentFileAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// A content file's root record, with its reading: <c>ShapeContent.Load(directory)</c>. Comments and
/// trailing commas are allowed, so authors can annotate the files. A member the records do not know,
/// a missing required one, a value of the wrong kind or one its rules refuse (<see cref="ContentRules"/>)
/// stops the load with a <see cref="ContentException"/> naming the file and the path.
/// </summary>
[SuppressMessage("Design", "CA1000", Justification = "Called through each file's record, which names the type.")]
public abstract record ContentFile<T>
    where T : ContentFile<T>
{
    public static string FileName { get; } = typeof(T).GetCustomAttribute<ContentFileAttribute>()!.Name;

    /// <summary>The longest content file read; the shipped ones are a few kilobytes.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <exception cref="ContentException">The file is missing or a value is refused; the message names both.</exception>
    public static T Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        try
        {
            // Only a regular file of a sane length: a pipe or a device in its place is never waited on.
            return Parse(Engine.Files.SafeFiles.ReadRegularText(Path.Combine(directory, FileName), MaxBytes));
        }
        catch (Engine.Files.FileRefusedException e)
        {
            throw new ContentException(FileName, string.Empty, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }
    }

    /// <exception cref="ContentException">A value is refused; the message names it.</exception>
    public static T Parse(string text)
    {
        var content = ContentJson.Read<T>(FileName, text);
        ContentRules.Check(content, new ContentCheck(FileName));
        content.Check(new ContentCheck(FileName));
        return content;
    }

    /// <summary>The file's rules across fields, checked after every field's own rules.</summary>
    protected virtual void Check(ContentCheck check)
    {
    }
}

/// <summary>Reads content text into records, turning every refusal of the serializer into a <see cref="ContentException"/>.</summary>
internal static partial class ContentJson
{
    /// <summary>
    /// The reading settings, fresh for each file: the serializer learns a record type under a lock
    /// of the settings it was asked with, so files read side by side each get their own and do not
    /// wait for one another. Every record's generated reading is used with these settings, so a
    /// record's own <c>JsonSourceGenerationOptions</c> names only what the generator needs at build
    /// time: <c>IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata</c>.
    /// </summary>
    private static JsonSerializerOptions NewOptions(IJsonTypeInfoResolver resolver) => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        IncludeFields = true,
        Converters = { new SingleConverter(), new ColorConverter(), new Vector2Converter(), new EnumConverterFactory() },

        // A resolver of its own, so that equal settings do not share the learnt types (and their lock).
        TypeInfoResolver = resolver,
    };

    public static T Read<T>(string file, string text)
    {
        using var document = ParseDocument(file, text);
        var options = NewOptions(ContentCatalog.ResolverFor(typeof(T)));
        try
        {
            return document.Deserialize<T>(options)!;
        }
        catch (JsonException e)
        {
            var path = Segments(e.Path);
            var (missing, problem) = e is ContentValueException ? (null, e.Message) : Explain(options, typeof(T), document.RootElement, path) ?? (null, e.Message);
            var value = path.Aggregate(document.RootElement, Child);
            throw new ContentException(file, Join(Format(path), missing), value.ValueKind == JsonValueKind.Null ? "is missing" : problem, e);
        }
    }

    internal static string Join(string path, string? member) => string.IsNullOrEmpty(member) ? path : path.Length == 0 ? member : path + "." + member;

    internal static string Index(string path, int index) => string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]");

    private static JsonDocument ParseDocument(string file, string text)
    {
        try
        {
            var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object ? document : throw new ContentException(file, string.Empty, "must hold a JSON object");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : string.Empty;
            throw new ContentException(file, string.Empty, $"is not valid JSON{where} ({e.Message})", e);
        }
    }

    /// <summary>Where the serializer stopped: a member the type does not know, a missing required one, or a value of the wrong kind.</summary>
    private static (string? Missing, string Problem)? Explain(JsonSerializerOptions options, Type type, JsonElement element, List<object> path)
    {
        foreach (var segment in path)
        {
            var info = options.GetTypeInfo(type);
            var property = info.Properties.FirstOrDefault(p => p.Name == segment as string);
            if (segment is string && property == null)
            {
                return (null, "is not a known field (known: " + string.Join(", ", info.Properties.Where(p => p.Set != null).Select(p => p.Name)) + ")");
            }

            var next = property?.PropertyType ?? info.ElementType;
            element = Child(element, segment);
            if (next == null || element.ValueKind == JsonValueKind.Undefined)
            {
                return null;
            }

            type = next;
        }

        var target = options.GetTypeInfo(type);
        var missing = element.ValueKind == JsonValueKind.Object ? target.Properties.FirstOrDefault(p => p.IsRequired && !element.TryGetProperty(p.Name, out _)) : null;
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        return missing != null ? (missing.Name, "is missing") : (null, "must be " + target.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ when plain == typeof(string) => "a text",
            _ when plain == typeof(bool) => "true or false",
            _ when plain == typeof(int) => "a whole number",
            _ => "a number",
        });
    }

    private static JsonElement Child(JsonElement element, object segment) => segment switch
    {
        int i when element.ValueKind == JsonValueKind.Array && i < element.GetArrayLength() => element[i],
        string name when element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) => value,
        _ => default,
    };

    /// <summary>The serializer's path ("$.levels[2]['a b']") as member names and indices.</summary>
    private static List<object> Segments(string? path) =>
        [.. PathSegment().Matches(path ?? string.Empty).Select(m => m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : (object)(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value))];

    private static string Format(List<object> path) => path.Aggregate(string.Empty, (p, s) => s is int i ? Index(p, i) : Join(p, (string)s));

    [GeneratedRegex(@"\.([^.\[]+)|\['((?:[^']|'')*)'\]|\[(\d+)\]")]
    private static partial Regex PathSegment();
}
