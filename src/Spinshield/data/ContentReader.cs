/*
 * Turns JSON text into typed values, and reports bad content as a ContentException carrying the
 * file name and the path of the value. ContentFile.Open reads the text and hands it to Parse,
 * which builds the JsonDocument and checks its root; reading then starts at Root. Get and AsArray
 * step down to child nodes and extend the path as they go, the As methods convert the node itself,
 * and the Get methods with a type in their name combine the two. Nodes are views into the document
 * the ContentFile owns, so values must be read out before it is disposed.
 */
using System.Globalization;
using System.Text.Json;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>
/// Reads one JSON content file. Every value is read through a <see cref="ContentNode"/> that knows
/// its file and its path, so a bad value stops the game with a message naming both.
/// Comments and trailing commas are allowed, so authors can annotate the files.
/// </summary>
public sealed class ContentFile : IDisposable
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Owned by this object. The nodes' elements point into it, and reading one after Dispose
    /// throws ObjectDisposedException.
    /// </summary>
    private readonly JsonDocument document;

    /// <summary>
    /// Private, so that an instance comes only from Parse, after the root has been found to be an
    /// object.
    /// </summary>
    private ContentFile(string name, JsonDocument document)
    {
        Name = name;
        this.document = document;
    }

    /// <summary>The file's name inside the content directory, used in messages.</summary>
    public string Name { get; }

    /// <summary>
    /// The path starts empty, which makes Join name a top-level field "strip" and not ".strip".
    /// </summary>
    public ContentNode Root => new(Name, string.Empty, document.RootElement);

    /// <summary>Opens <paramref name="fileName"/> in <paramref name="directory"/>; the root must be an object.</summary>
    public static ContentFile Open(string directory, string fileName)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(fileName);
        string text;
        try
        {
            // A missing file or directory raises a subclass of IOException, so the filter below
            // turns it into a ContentException as well.
            text = File.ReadAllText(Path.Combine(directory, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(fileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse(fileName, text);
    }

    /// <summary>Parses content text; <paramref name="name"/> names it in messages.</summary>
    public static ContentFile Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : string.Empty;
            throw new ContentException(name, string.Empty, $"is not valid JSON{where} ({e.Message})", e);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // No ContentFile will take ownership on this path, so the document has to give back
            // its pooled memory here.
            document.Dispose();
            throw new ContentException(name, string.Empty, "must hold a JSON object");
        }

        return new ContentFile(name, document);
    }

    public void Dispose() => document.Dispose();
}

/// <summary>A value inside a content file, with the path that names it in error messages.</summary>
public readonly struct ContentNode
{
    private readonly JsonElement element;

    internal ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        this.element = element;
    }

    public string File { get; }

    /// <summary>Path from the root, for example "levels[2].waves[0]"; empty for the root.</summary>
    public string Path { get; }

    public JsonValueKind Kind => element.ValueKind;

    /// <summary>
    /// Returns the exception without throwing it; the caller writes the throw, which also lets it
    /// stand inside a conditional or switch expression.
    /// </summary>
    public ContentException Error(string problem) => new(File, Path, problem);

    /// <summary>The error for a field of this object.</summary>
    public ContentException Error(string field, string problem) => new(File, Join(field), problem);

    /// <summary>
    /// A field written as null counts as absent. The kind is tested first because TryGetProperty
    /// throws on anything but an object; on such a node the answer is simply false.
    /// </summary>
    public bool Has(string field) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>A field that must be present.</summary>
    public ContentNode Get(string field)
    {
        // Must come before TryGetProperty, which would otherwise raise an
        // InvalidOperationException that names neither file nor path.
        RequireKind(JsonValueKind.Object, "an object");
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            throw Error(field, "is missing");
        }

        // The child carries the longer path: "waves" taken from the node "levels[2]" becomes
        // "levels[2].waves".
        return new ContentNode(File, Join(field), value);
    }

    /// <summary>Refuses fields other than the given ones, so a misspelt name does not pass unnoticed.</summary>
    public void AllowOnly(params string[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var property in element.EnumerateObject())
        {
            // The comparison is case-sensitive, and the first unknown field in file order is the
            // one reported. A listed field that is absent passes here; requiring it is left to
            // Get.
            if (System.Array.IndexOf(fields, property.Name) < 0)
            {
                throw Error(property.Name, "is not a known field (known: " + string.Join(", ", fields) + ")");
            }
        }
    }

    // ---- this value ----

    public int AsInt()
    {
        // TryGetInt32 throws on a value that is not a number, hence the kind test before it. It
        // returns false for a fraction such as 1.5 and for a number outside the int range such as
        // 3000000000, so both are refused and never rounded or wrapped.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
        {
            throw Error("must be a whole number");
        }

        return value;
    }

    public float AsFloat()
    {
        // A literal such as 1e400 is valid JSON but parses to infinity as a double, so the finite
        // test is needed to refuse it.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !double.IsFinite(value))
        {
            throw Error("must be a number");
        }

        return (float)value;
    }

    /// <summary>
    /// Takes only the JSON literals; the text "true" and the number 1 are refused.
    /// </summary>
    public bool AsBool() => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("must be true or false"),
    };

    public string AsString()
    {
        RequireKind(JsonValueKind.String, "a text");
        // GetString gives null only for a JSON null, which the kind check has already refused.
        return element.GetString()!;
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color AsColor()
    {
        var text = AsString();
        return Engine.Rendering.Color.TryParseHex(text, out var color) ? color : throw Error($"\"{text}\" is not a colour (write #RRGGBB or #RRGGBBAA)");
    }

    /// <summary>An enumeration value by name, ignoring case, spaces, "-" and "_" ("hex grid" names HexGrid).</summary>
    public T AsEnum<T>()
        where T : struct, Enum
    {
        var text = AsString();
        // Only the file's text is stripped, not the enum's names, so a member read this way must
        // have no underscore in its own name. "hex-grid" becomes "hexgrid" and matches HexGrid.
        var key = text.Replace(" ", string.Empty, StringComparison.Ordinal).Replace("-", string.Empty, StringComparison.Ordinal).Replace("_", string.Empty, StringComparison.Ordinal);
        // Comparing against the names keeps out what Enum.Parse alone would accept, such as a
        // number: "3" matches no name and is refused.
        foreach (var name in System.Enum.GetNames<T>())
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return System.Enum.Parse<T>(name);
            }
        }

        throw Error($"\"{text}\" is not one of: " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    public ContentNode[] AsArray()
    {
        RequireKind(JsonValueKind.Array, "a list");
        var items = new ContentNode[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Each item gets its index in its path, so a bad second entry of "waves" is reported
            // at "waves[1]". A null item is kept here and refused once it is converted.
            items[i] = new ContentNode(File, string.Create(CultureInfo.InvariantCulture, $"{Path}[{i}]"), item);
            i++;
        }

        return items;
    }

    // ---- fields of this object ----

    public int GetInt(string field) => Get(field).AsInt();

    /// <summary>
    /// The fallback stands in only for an absent or null field. A value of the wrong kind still
    /// throws, so a typing mistake is not hidden by the default.
    /// </summary>
    public int GetInt(string field, int fallback) => Has(field) ? GetInt(field) : fallback;

    /// <summary>A whole number in [min, max].</summary>
    public int GetInt(string field, int min, int max)
    {
        var value = GetInt(field);
        return value >= min && value <= max
            ? value
            : throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must lie between {min} and {max} (is {value})"));
    }

    public float GetFloat(string field) => Get(field).AsFloat();

    public float GetFloat(string field, float fallback) => Has(field) ? GetFloat(field) : fallback;

    /// <summary>A number greater than <paramref name="above"/>.</summary>
    public float GetFloatAbove(string field, float above)
    {
        // The limit itself is refused: with above 0, a value of 0 fails and 0.01 passes.
        var value = GetFloat(field);
        return value > above
            ? value
            : throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must be greater than {above} (is {value})"));
    }

    public bool GetBool(string field) => Get(field).AsBool();

    public bool GetBool(string field, bool fallback) => Has(field) ? GetBool(field) : fallback;

    public string GetString(string field) => Get(field).AsString();

    public string GetString(string field, string fallback) => Has(field) ? GetString(field) : fallback;

    /// <summary>A text that must not be empty or only spaces.</summary>
    public string GetText(string field)
    {
        // The text is returned as written; spaces around it are not trimmed.
        var value = GetString(field);
        return string.IsNullOrWhiteSpace(value) ? throw Error(field, "must not be empty") : value;
    }

    public Color GetColor(string field) => Get(field).AsColor();

    public T GetEnum<T>(string field)
        where T : struct, Enum => Get(field).AsEnum<T>();

    public ContentNode[] GetArray(string field) => Get(field).AsArray();

    /// <summary>A list that must hold between <paramref name="min"/> and <paramref name="max"/> items.</summary>
    public ContentNode[] GetArray(string field, int min, int max = int.MaxValue)
    {
        // Both bounds are inclusive, and leaving out max means no upper limit.
        var items = GetArray(field);
        if (items.Length < min || items.Length > max)
        {
            // Words the limits for the message: 1 with no max gives "at least 1", 3 and 3 give
            // "exactly 3", 2 and 5 give "2 to 5".
            var range = max == int.MaxValue
                ? string.Create(CultureInfo.InvariantCulture, $"at least {min}")
                : min == max ? string.Create(CultureInfo.InvariantCulture, $"exactly {min}") : string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must hold {range} entries (has {items.Length})"));
        }

        return items;
    }

    public string[] GetStrings(string field)
    {
        var items = GetArray(field);
        var result = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // Converting through the item's own node makes an error name the entry, not just the
            // list.
            result[i] = items[i].AsString();
        }

        return result;
    }

    public int[] GetInts(string field)
    {
        var items = GetArray(field);
        var result = new int[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            result[i] = items[i].AsInt();
        }

        return result;
    }

    public Color[] GetColors(string field, int min, int max)
    {
        // The length is checked before any colour is parsed, so a list of the wrong size is
        // reported first.
        var items = GetArray(field, min, max);
        var result = new Color[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            result[i] = items[i].AsColor();
        }

        return result;
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind)
        {
            throw Error("must be " + what);
        }
    }

    /// <summary>
    /// The empty path is the root, which takes no dot in front of the field.
    /// </summary>
    private string Join(string field) => Path.Length == 0 ? field : Path + "." + field;
}
