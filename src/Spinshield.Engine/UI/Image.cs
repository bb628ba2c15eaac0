using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

/// <summary>A picture (or a plain colour when there is none) filling its object's UI rectangle.</summary>
public sealed class Image : Component
{
    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Fraction of the width drawn, from the left edge (a horizontal fill).</summary>
    public float HorizontalScale { get; set; } = 1f;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
}
