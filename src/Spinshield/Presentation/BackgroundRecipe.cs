using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

public enum BackgroundPattern
{
    Stripes,
    Dots,
    Waves,
    HexGrid,
    Stars,
    Rings,
}

/// <summary>
/// How a background picture is painted at start-up: a gradient from the top colour to the bottom
/// colour with a pattern drawn over it in the accent colour.
/// </summary>
public sealed class BackgroundRecipe
{
    /// <summary>Two or three colours: top, bottom, and the pattern's accent (made from the first two when absent).</summary>
    [Count(2, 3)] public required Color[] colors;

    public required BackgroundPattern pattern;

    /// <summary>Size of one pattern cell in pixels of a 270-pixel-wide picture.</summary>
    [Above(2)] public float scale = 24f;

    /// <summary>Direction of stripes and waves, degrees.</summary>
    public float angle;

    /// <summary>How strongly the pattern shows, 0 to 1.</summary>
    [Between(0, 1)] public float strength = 0.4f;

    /// <summary>Varies the pattern's random details (dot sizes, lit cells, stars).</summary>
    public int seed = 1;

    public Color Top => colors[0];

    public Color Bottom => colors[1];

    public Color Accent => colors.Length > 2 ? colors[2] : Color.Lerp(Color.Lerp(colors[0], colors[1], 0.5f), Color.White, 0.35f);
}
