using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Shape;

/// <summary>
/// shape.json: the controller's feel, the colour table (0 white, then the play colours), the
/// shapes' size and the tutorial's hint texts.
/// </summary>
public sealed record ShapeContent : IContentFile<ShapeContent>
{
    public static string FileName => "shape.json";

    public required ControllerValues controller { get; init; }

    /// <summary>Colour index k looks like colors[k]; 0 is white.</summary>
    public required Color[] colors { get; init; }
    public required GeometryValues geometry { get; init; }
    public required TutorialTexts tutorial { get; init; }

    /// <exception cref="ContentException">The file is missing or a value is refused; the message names both.</exception>
    public static ShapeContent Load(string directory) => ContentJson.Load<ShapeContent>(directory);

    /// <summary>Reads shape content text (for tests and tools).</summary>
    public static ShapeContent Parse(string json) => ContentJson.Parse<ShapeContent>(json);

    public void Check(ContentCheck check)
    {
        check.Above(controller.bounceBackTime, 0f);
        check.Above(controller.flickSpeed, 0f);
        check.Above(controller.tapTime, 0f);
        check.Above(controller.safeTapAngle, 0f);
        check.NotNegative(controller.swipeMinAngle);
        check.Count(controller.shapeTurnAngles, 3, 3);
        check.Each(controller.shapeTurnAngles, a => a is > 0f and <= 180f ? null : "must be more than 0 and at most 180 degrees");

        // White and the colours of the four-sided shape's sides, at least.
        check.Count(colors, 5, 16);
        check.Above(geometry.radius, 0f);
        check.Above(geometry.twoSidedHalfHeight, 0f);
        check.NotNegative(geometry.sideGap);
        check.Above(geometry.markerThickness, 0f);
        check.NotNegative(geometry.markerGap);
        check.Text(tutorial.tapRightText);
        check.Text(tutorial.tapLeftText);
        check.Text(tutorial.swipeText);
    }

    public sealed record ControllerValues
    {
        public required float bounceBackTime { get; init; }
        public required float flickSpeed { get; init; }
        public required float tapTime { get; init; }
        public required float safeTapAngle { get; init; }
        public required float swipeMinAngle { get; init; }

        /// <summary>One step of the shape's turn for two, three and four sides, in degrees.</summary>
        public required float[] shapeTurnAngles { get; init; }
    }

    public sealed record GeometryValues
    {
        /// <summary>Circumradius of the three- and four-sided shapes, and half the width of the two-sided one, in world units.</summary>
        public required float radius { get; init; }

        /// <summary>Half the height of the two-sided shape (a bar split along its length).</summary>
        public required float twoSidedHalfHeight { get; init; }

        /// <summary>Space left between neighbouring sides so they read apart.</summary>
        public required float sideGap { get; init; }

        /// <summary>Thickness of the white charge marker laid along the outer edge of the charge side.</summary>
        public required float markerThickness { get; init; }

        /// <summary>Space between a side's outer edge and the marker.</summary>
        public required float markerGap { get; init; }
    }

    public sealed record TutorialTexts
    {
        public required string tapRightText { get; init; }
        public required string tapLeftText { get; init; }
        public required string swipeText { get; init; }
    }
}
