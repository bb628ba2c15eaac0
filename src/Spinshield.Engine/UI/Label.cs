using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text label drawn inside its object's UI rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in reference units (the canvas is 1080 × 1920).</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;

    /// <summary>Break lines at spaces to fit the rectangle's width ("\n" always breaks).</summary>
    public bool Wrap { get; set; }

    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Shrink the type (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 16f;

    internal TextLayout Layout { get; } = new();
}
