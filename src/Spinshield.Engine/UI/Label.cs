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

/// <summary>
/// A text label drawn inside its object's UI rectangle. A label that shows a number (a score, a
/// count) can be given it with <see cref="SetNumber"/>: the digits are written into the label's own
/// buffer and drawn from there, so a number that changes every frame costs no new string.
/// </summary>
public sealed class Label : Component
{
    private string text = string.Empty;
    private readonly char[] digits = new char[11];
    private int digitCount;
    private int number;
    private bool showsNumber;
    private string? numberText;

    /// <summary>The text shown; for a number given with <see cref="SetNumber"/>, its decimal digits.</summary>
    public string Text
    {
        get => showsNumber ? numberText ??= new string(digits, 0, digitCount) : text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (showsNumber || !string.Equals(text, value, StringComparison.Ordinal))
            {
                TextVersion++;
            }

            showsNumber = false;
            numberText = null;
            text = value;
        }
    }

    /// <summary>Shows a plain decimal integer, written into the label's own buffer (no string is made).</summary>
    public void SetNumber(int value)
    {
        if (showsNumber && value == number)
        {
            return;
        }

        value.TryFormat(digits, out digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        number = value;
        showsNumber = true;
        numberText = null;
        TextVersion++;
    }

    /// <summary>The characters shown, without making a string of a number.</summary>
    internal ReadOnlySpan<char> Chars => showsNumber ? digits.AsSpan(0, digitCount) : text.AsSpan();

    /// <summary>The buffer a number is drawn from; null while the label shows a text.</summary>
    internal char[]? NumberChars => showsNumber ? digits : null;

    /// <summary>Changes whenever the text shown may have changed.</summary>
    internal int TextVersion { get; private set; }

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
