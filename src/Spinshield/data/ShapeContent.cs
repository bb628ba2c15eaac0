using System.Globalization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>
/// The authored values of the shape: the controller's feel, the colour table (0 white, then the play
/// colours), the shapes' size and the tutorial's hint texts. Read from content/shape.json.
/// </summary>
public sealed class ShapeContent
{
    public const string FileName = "shape.json";

    public float bounceBackTime = 0.16f;
    public float flickSpeed = 360f;
    public float tapTime = 0.25f;
    public float safeTapAngle = 20f;
    public float swipeMinAngle = 10f;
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
    public float radius = 1.45f;

    /// <summary>Half the height of the two-sided shape (a bar split along its length).</summary>
    public float twoSidedHalfHeight = 0.42f;

    /// <summary>Space left between neighbouring sides so they read apart.</summary>
    public float sideGap = 0.06f;

    /// <summary>Thickness of the white charge marker laid along the outer edge of the charge side.</summary>
    public float markerThickness = 0.12f;

    /// <summary>Space between a side's outer edge and the marker.</summary>
    public float markerGap = 0.05f;

    public string tapRightText = "Tap the right side to turn the shape clockwise";
    public string tapLeftText = "Tap the left side to turn it back";
    public string swipeText = "Swipe around the shape to spin it";

    /// <summary>Loads shape.json from a content directory.</summary>
    /// <exception cref="ContentException">The file is missing or a field is wrong; the message names both.</exception>
    public static ShapeContent Load(string contentDirectory)
    {
        using var file = ContentFile.Open(contentDirectory, FileName);
        return Read(file.Root);
    }

    /// <summary>Parses shape content text (for tests and tools).</summary>
    public static ShapeContent Parse(string json)
    {
        using var file = ContentFile.Parse(FileName, json);
        return Read(file.Root);
    }

    /// <exception cref="ContentException">A field is missing or wrong; the message names the file and the field.</exception>
    public static ShapeContent Read(ContentNode root)
    {
        root.AllowOnly("controller", "colors", "geometry", "tutorial");
        var c = new ShapeContent();

        var controller = root.Get("controller");
        controller.AllowOnly("bounceBackTime", "flickSpeed", "tapTime", "safeTapAngle", "swipeMinAngle", "shapeTurnAngles");
        c.bounceBackTime = controller.GetFloatAbove("bounceBackTime", 0f);
        c.flickSpeed = controller.GetFloatAbove("flickSpeed", 0f);
        c.tapTime = controller.GetFloatAbove("tapTime", 0f);
        c.safeTapAngle = controller.GetFloatAbove("safeTapAngle", 0f);
        c.swipeMinAngle = NonNegative(controller, "swipeMinAngle");
        var turns = controller.GetArray("shapeTurnAngles", 3, 3);
        c.shapeTurnAngles = new float[3];
        for (var i = 0; i < turns.Length; i++)
        {
            var v = turns[i].AsFloat();
            c.shapeTurnAngles[i] = v > 0f && v <= 180f ? v : throw turns[i].Error("must be more than 0 and at most 180 degrees");
        }

        // White and the colours of the four-sided shape's sides, at least.
        c.colors = root.GetColors("colors", 5, 16);

        var geometry = root.Get("geometry");
        geometry.AllowOnly("radius", "twoSidedHalfHeight", "sideGap", "markerThickness", "markerGap");
        c.radius = geometry.GetFloatAbove("radius", 0f);
        c.twoSidedHalfHeight = geometry.GetFloatAbove("twoSidedHalfHeight", 0f);
        c.sideGap = NonNegative(geometry, "sideGap");
        c.markerThickness = geometry.GetFloatAbove("markerThickness", 0f);
        c.markerGap = NonNegative(geometry, "markerGap");

        var tutorial = root.Get("tutorial");
        tutorial.AllowOnly("tapRightText", "tapLeftText", "swipeText");
        c.tapRightText = tutorial.GetText("tapRightText");
        c.tapLeftText = tutorial.GetText("tapLeftText");
        c.swipeText = tutorial.GetText("swipeText");
        return c;
    }

    private static float NonNegative(ContentNode parent, string field)
    {
        var v = parent.GetFloat(field);
        return v >= 0f ? v : throw parent.Error(field, string.Create(CultureInfo.InvariantCulture, $"must not be negative (is {v})"));
    }
}
