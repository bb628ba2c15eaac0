using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label drawn inside its object's UI rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in reference units (the canvas is 1080 × 1920).</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
}
