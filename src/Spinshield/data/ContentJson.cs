using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Spinshield.Data;

/// <summary>A content file's root record: the file it is read from, and the checks its types cannot express.</summary>
public interface IContentFile<TSelf> : IContentChecked
    where TSelf : class, IContentFile<TSelf>
{
    static abstract string FileName { get; }
}

/// <summary>
/// Reads content files into their records. Comments and trailing commas are allowed, so authors can
/// annotate the files; a member the records do not know, a missing required one or a value of the
/// wrong kind stops the load with a <see cref="ContentException"/> naming the file and the path,
/// as do the records' own checks, which run once the file is read.
/// </summary>
public static class ContentJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        IncludeFields = true,
        Converters = { new SingleConverter(), new ColorConverter(), new Vector2Converter(), new EnumConverterFactory() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Reads <typeparamref name="T"/>'s file from <paramref name="directory"/> and checks it.</summary>
    public static T Load<T>(string directory)
        where T : class, IContentFile<T>
    {
        ArgumentNullException.ThrowIfNull(directory);
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, T.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(T.FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse<T>(text);
    }

    /// <summary>Reads content text as <typeparamref name="T"/>'s file and checks it.</summary>
    public static T Parse<T>(string text)
        where T : class, IContentFile<T>
    {
        var content = Parse<T>(T.FileName, text);
        content.Check(new ContentCheck(T.FileName));
        return content;
    }

    /// <summary>Reads content text into <typeparamref name="T"/> without its checks; <paramref name="file"/> names it in messages.</summary>
    public static T Parse<T>(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : string.Empty;
            throw new ContentException(file, string.Empty, $"is not valid JSON{where} ({e.Message})", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(file, string.Empty, "must hold a JSON object");
            }

            try
            {
                return document.Deserialize<T>(Options)!;
            }
            catch (JsonException e)
            {
                var segments = Segments(e.Path);
                var (path, problem) = e is ContentValueException ? (Format(segments), e.Message) : Explain(typeof(T), document.RootElement, segments);
                problem = ElementAt(document.RootElement, segments).ValueKind == JsonValueKind.Null ? "is missing" : problem;
                throw new ContentException(file, path, problem, e);
            }
        }
    }

    /// <summary>Walks the records' shape along the path the serializer stopped at, to say what was wrong there.</summary>
    private static (string Path, string Problem) Explain(Type type, JsonElement element, List<object> segments)
    {
        var path = string.Empty;
        foreach (var segment in segments)
        {
            var info = Options.GetTypeInfo(type);
            if (segment is int index)
            {
                path += Index(index);
                (type, element) = (info.ElementType!, element[index]);
                continue;
            }

            var name = (string)segment;
            path = Join(path, name);
            var member = info.Properties.FirstOrDefault(p => p.Name == name);
            if (member == null)
            {
                return (path, "is not a known field (known: " + string.Join(", ", info.Properties.Where(p => p.Set != null).Select(p => p.Name)) + ")");
            }

            (type, element) = (member.PropertyType, element.GetProperty(name));
        }

        var target = Options.GetTypeInfo(type);
        if (element.ValueKind == JsonValueKind.Object && target.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var member in target.Properties)
            {
                if (member.IsRequired && (!element.TryGetProperty(member.Name, out var value) || value.ValueKind == JsonValueKind.Null))
                {
                    return (Join(path, member.Name), "is missing");
                }
            }
        }

        return (path, "must be " + Describe(type, target));
    }

    private static string Describe(Type type, JsonTypeInfo info)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ when type == typeof(string) => "a text",
            _ when type == typeof(bool) => "true or false",
            _ when type == typeof(int) || type == typeof(long) => "a whole number",
            _ => "a number",
        };
    }

    /// <summary>The serializer's path ("$.levels[2]['a b']") as member names and indices.</summary>
    private static List<object> Segments(string? at)
    {
        var segments = new List<object>();
        for (var i = 1; at != null && i < at.Length;)
        {
            if (at[i] == '.')
            {
                var end = at.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? at.Length : end;
                segments.Add(at[(i + 1)..end]);
                i = end;
            }
            else if (at.AsSpan(i).StartsWith("['"))
            {
                var end = at.IndexOf("']", i, StringComparison.Ordinal);
                segments.Add(at[(i + 2)..end]);
                i = end + 2;
            }
            else
            {
                var end = at.IndexOf(']', i);
                segments.Add(int.Parse(at.AsSpan(i + 1, end - i - 1), CultureInfo.InvariantCulture));
                i = end + 1;
            }
        }

        return segments;
    }

    private static JsonElement ElementAt(JsonElement root, List<object> segments) =>
        segments.Aggregate(root, (e, s) => s is int i ? e[i] : e.TryGetProperty((string)s, out var v) ? v : default);

    private static string Format(List<object> segments) =>
        segments.Aggregate(string.Empty, (path, s) => s is int i ? path + Index(i) : Join(path, (string)s));

    private static string Index(int index) => string.Create(CultureInfo.InvariantCulture, $"[{index}]");

    internal static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;
}
