/*
 * Reads the shape's settings from JSON text and checks them, so that a caller receives either a
 * complete ShapeContent or an exception. Load reads the file and hands its text to Parse, which
 * walks the controller, colors, geometry and tutorial sections in turn. The small helpers each
 * fetch a value by its dotted path, check its kind and range, and throw an InvalidDataException
 * naming the source and the field. Reading stops at the first wrong field, and the half-filled
 * object is dropped.
 */
using System.Globalization;
using System.Text.Json;
using Spinshield.Engine.Rendering;

namespace Spinshield.SceneSetup;

/// <summary>
/// The authored values of the shape: the controller's feel, the colour table (0 white, then the play
/// colours), the shapes' size and the tutorial's hint texts. Read from content/shape.json.
/// </summary>
public sealed class ShapeContent
{
    public const string FileName = "shape.json";

    /// <summary>
    /// The values given to these fields apply only to an object made with new. Parse overwrites
    /// each of them and treats a missing entry as an error, so they are no fallback for an
    /// incomplete file.
    /// </summary>
    public float bounceBackTime = 0.16f;
    public float flickSpeed = 360f;
    public float tapTime = 0.25f;
    public float safeTapAngle = 20f;
    public float swipeMinAngle = 10f;
    /// <summary>
    /// Indexed by number of sides less two. The defaults are a full turn divided by the sides: 360
    /// / 2 = 180, 360 / 3 = 120 and 360 / 4 = 90. Parse checks only the count and range, not this
    /// relation.
    /// </summary>
    public float[] shapeTurnAngles = { 180f, 120f, 90f };

    /// <summary>Colour index k looks like colors[k]; 0 is white.</summary>
    public Color[] colors =
    {
        Color.White,
        new(0.835f, 0.369f, 0f),
        new(0.337f, 0.706f, 0.914f),
        new(0.941f, 0.894f, 0.259f),
        new(0f, 0.620f, 0.451f),
    };

    /// <summary>Circumradius of the three- and four-sided shapes, and half the width of the two-sided one, in world units.</summary>
    public float radius = 1.3f;

    /// <summary>Half the height of the two-sided shape (a bar split along its length).</summary>
    public float twoSidedHalfHeight = 0.42f;

    /// <summary>Thickness of the white charge marker laid along the outer edge of the charge side.</summary>
    public float markerThickness = 0.12f;

    /// <summary>Space between a side's outer edge and the marker.</summary>
    public float markerGap = 0.05f;

    public string tapRightText = "Tap the right side to turn the shape clockwise";
    public string tapLeftText = "Tap the left side to turn it back";
    public string swipeText = "Swipe around the shape to spin it";

    /// <summary>Loads content/shape.json from a content directory.</summary>
    /// <exception cref="InvalidDataException">The file is missing or a field is wrong; the message names both.</exception>
    public static ShapeContent Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var path = Path.Combine(contentDirectory, FileName);
        string text;
        try
        {
            // A missing file or directory raises an IOException and denied access an
            // UnauthorizedAccessException. Both become InvalidDataException with the cause kept
            // inside, so callers handle one type for unreadable and for malformed content.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{FileName}: cannot be read ({e.Message})", e);
        }

        return Parse(text, FileName);
    }

    /// <exception cref="InvalidDataException">The text is not valid shape content; the message names the file and the field.</exception>
    public static ShapeContent Parse(string json, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so the file can be annotated by hand
            // although strict JSON allows neither.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }

        // The document's elements can't be read after disposal. Everything stored in c is a float,
        // a Color or a string of its own, so the result outlives the document.
        using (doc)
        {
            var c = new ShapeContent();
            var root = doc.RootElement;
            var controller = Object(root, "controller", source);
            c.bounceBackTime = Positive(controller, "controller.bounceBackTime", source);
            c.flickSpeed = Positive(controller, "controller.flickSpeed", source);
            c.tapTime = Positive(controller, "controller.tapTime", source);
            c.safeTapAngle = Positive(controller, "controller.safeTapAngle", source);
            // Zero is allowed here, unlike for the four values above.
            c.swipeMinAngle = NonNegative(controller, "controller.swipeMinAngle", source);

            var turns = Array(controller, "controller.shapeTurnAngles", source);
            // Exactly three, because position decides which shape an angle belongs to; a shorter
            // or longer list has no clear meaning.
            if (turns.GetArrayLength() != 3)
            {
                throw Bad(source, "controller.shapeTurnAngles", "must hold three angles (two, three and four sides)");
            }

            c.shapeTurnAngles = new float[3];
            var k = 0;
            foreach (var e in turns.EnumerateArray())
            {
                // The index goes into the path, so a bad second entry is reported as
                // controller.shapeTurnAngles[1].
                var v = Number(e, $"controller.shapeTurnAngles[{k}]", source);
                if (v <= 0f || v > 180f)
                {
                    throw Bad(source, $"controller.shapeTurnAngles[{k}]", "must be more than 0 and at most 180 degrees");
                }

                // The index moves on only after the value has passed, which keeps the messages
                // above pointing at the entry being read.
                c.shapeTurnAngles[k++] = v;
            }

            var colors = Array(root, "colors", source);
            // Five is the minimum, not the exact count: further colours are kept, and the array
            // takes the length of the list.
            if (colors.GetArrayLength() < 5)
            {
                throw Bad(source, "colors", "must hold white and four play colours");
            }

            c.colors = new Color[colors.GetArrayLength()];
            k = 0;
            foreach (var e in colors.EnumerateArray())
            {
                // The kind is tested first because GetString throws its own exception on a number
                // or an object, which would escape without naming the field.
                if (e.ValueKind != JsonValueKind.String || !Color.TryParseHex(e.GetString(), out var color))
                {
                    throw Bad(source, $"colors[{k}]", "must be a colour written #RRGGBB or #RRGGBBAA");
                }

                c.colors[k++] = color;
            }

            var geometry = Object(root, "geometry", source);
            c.radius = Positive(geometry, "geometry.radius", source);
            c.twoSidedHalfHeight = Positive(geometry, "geometry.twoSidedHalfHeight", source);
            c.markerThickness = Positive(geometry, "geometry.markerThickness", source);
            c.markerGap = NonNegative(geometry, "geometry.markerGap", source);

            var tutorial = Object(root, "tutorial", source);
            c.tapRightText = Text(tutorial, "tutorial.tapRightText", source);
            c.tapLeftText = Text(tutorial, "tutorial.tapLeftText", source);
            c.swipeText = Text(tutorial, "tutorial.swipeText", source);
            return c;
        }
    }

    /// <summary>
    /// Builds the exception but leaves throwing to the caller, so it fits in throw expressions. A
    /// message reads like "shape.json: geometry.radius is missing".
    /// </summary>
    private static InvalidDataException Bad(string source, string field, string why) => new($"{source}: {field} {why}");

    private static JsonElement Field(JsonElement parent, string path, string source)
    {
        // Only the part after the last dot is looked up; the rest serves the error message.
        // "controller.tapTime" gives "tapTime", and "colors" has no dot, so LastIndexOf returns -1
        // and the whole name is used. The parent passed in must therefore already be the section
        // named by the path.
        var name = path[(path.LastIndexOf('.') + 1)..];
        // TryGetProperty throws on anything but an object, so the kind is checked first. A file
        // whose root is a list is then reported as lacking "controller". A property set to null
        // counts as present and fails in the caller's kind check.
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(name, out var value))
        {
            throw Bad(source, path, "is missing");
        }

        return value;
    }

    private static JsonElement Object(JsonElement parent, string path, string source)
    {
        var e = Field(parent, path, source);
        return e.ValueKind == JsonValueKind.Object ? e : throw Bad(source, path, "must be an object");
    }

    private static JsonElement Array(JsonElement parent, string path, string source)
    {
        var e = Field(parent, path, source);
        return e.ValueKind == JsonValueKind.Array ? e : throw Bad(source, path, "must be a list");
    }

    private static float Number(JsonElement e, string path, string source)
    {
        // The finite check catches numbers too large for a float: 1e40 is valid JSON but can be
        // read as infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
        {
            throw Bad(source, path, "must be a number");
        }

        return v;
    }

    private static float Positive(JsonElement parent, string path, string source)
    {
        var v = Number(Field(parent, path, source), path, source);
        // The invariant culture keeps the decimal point in the message whatever the system's
        // language, so the value looks as it does in the JSON.
        return v > 0f ? v : throw Bad(source, path, string.Create(CultureInfo.InvariantCulture, $"must be more than 0 (got {v})"));
    }

    private static float NonNegative(JsonElement parent, string path, string source)
    {
        var v = Number(Field(parent, path, source), path, source);
        return v >= 0f ? v : throw Bad(source, path, string.Create(CultureInfo.InvariantCulture, $"must not be negative (got {v})"));
    }

    private static string Text(JsonElement parent, string path, string source)
    {
        var e = Field(parent, path, source);
        // A text of spaces alone is refused too. An accepted text is returned untrimmed.
        return e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())
            ? e.GetString()!
            : throw Bad(source, path, "must be a non-empty text");
    }
}
