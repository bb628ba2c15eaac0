using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

/// <summary>A picture (or a plain colour when there is none) filling its object's UI rectangle.</summary>
public sealed class Image : Component
{
    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Fraction of the width drawn, from the left edge (a horizontal fill); the picture is cut, not squeezed.</summary>
    public float HorizontalScale { get; set; } = 1f;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Whether the image catches the pointer (on by default, so a dialog's panel shields the controls
    /// beneath it). A button on the object or an ancestor gets the press.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rounded outline as last drawn, kept while nothing it is made from changes.</summary>
    internal RoundedOutline? Outline { get; set; }
}
