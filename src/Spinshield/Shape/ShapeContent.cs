using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Shape;

/// <summary>
/// shape.json: the controller's feel, the colour table (0 white, then the play colours), the
/// shapes' size and the tutorial's hint texts.
/// </summary>
[ContentFile("shape.json")]
public sealed record ShapeContent : ContentFile<ShapeContent>
{
    public required ControllerValues controller;

    /// <summary>Colour index k looks like colors[k]; 0 is white, then at least the colours of the four-sided shape's sides.</summary>
    [Count(5, 16)] public required Color[] colors;
    public required GeometryValues geometry;
    public required TutorialTexts tutorial;

    public sealed record ControllerValues
    {
        [Above(0)] public required float bounceBackTime, flickSpeed, tapTime, safeTapAngle;
        [NotNegative] public required float swipeMinAngle;

        /// <summary>One step of the shape's turn for two, three and four sides, in degrees.</summary>
        [Count(3, 3), Above(0), Between(0, 180)] public required float[] shapeTurnAngles;
    }

    /// <summary>
    /// In world units: radius is the circumradius of the three- and four-sided shapes and half the
    /// width of the two-sided bar; sideGap is left between neighbouring sides so they read apart; the
    /// white charge marker lies markerGap outside the charge side, markerThickness thick.
    /// </summary>
    public sealed record GeometryValues
    {
        [Above(0)] public required float radius, twoSidedHalfHeight, markerThickness;
        [NotNegative] public required float sideGap, markerGap;
    }

    public sealed record TutorialTexts
    {
        [Text] public required string tapRightText, tapLeftText, swipeText;

        /// <summary>The same hints for a player on the keys or a gamepad; {0} is the turn's key or button.</summary>
        [Text] public required string tapRightKeysText, tapLeftKeysText, swipeKeysText;
    }
}

/// <summary>The reading of shape.json, generated at build time; it puts <see cref="ShapeContent"/> among the game's content.</summary>
[JsonSerializable(typeof(ShapeContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class ShapeContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<ShapeContent>(static () => new ShapeContentJson());
}
