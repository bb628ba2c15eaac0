/*
 * Splits a label's characters into lines and settles the font size they are drawn at. Update
 * returns early while its stored inputs match the current ones; otherwise it stores them, breaks
 * the text and, for a shrinking label, breaks it again at smaller sizes until it fits. Breaking
 * and fitting read the stored box, wrap and spacing, so these must be written first.
 */
namespace Spinshield.Engine.UI;

/// <summary>One laid-out line of a label: a range of its text and its width in reference units.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A label's lines for one text, width and font size, kept until one of them (or the canvas's text
/// measure) changes, so a steady frame re-measures nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> lines = new();
    private Label? owner;
    private int textVersion = -1;
    /// <summary>
    /// NaN equals nothing, so the first Update cannot match and has to lay out.
    /// </summary>
    private float width = float.NaN;
    private float height = float.NaN;
    private float requestedSize;
    private bool wrap;
    private bool bold;
    private bool shrink;
    private float minSize;
    private float spacing;
    private int measureVersion = -1;

    /// <summary>
    /// Refilled in place by the next layout; the ranges index the label's characters as of the last
    /// Update.
    /// </summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The font size the lines were laid out at (smaller than asked when shrunk to fit).</summary>
    public float FontSize { get; private set; }

    public void Update(Label label, float boxWidth, float boxHeight, Canvas canvas)
    {
        // Each label counts its own versions, so equal numbers mean the same text only for the
        // same owner.
        if (textVersion == label.TextVersion && owner == label)
        {
            if (width == boxWidth && height == boxHeight && requestedSize == label.FontSize && wrap == label.Wrap && bold == label.Bold
                && shrink == label.ShrinkToFit && minSize == label.MinFontSize && spacing == label.LineSpacing && measureVersion == canvas.MeasureVersion)
            {
                return;
            }
        }

        owner = label;
        textVersion = label.TextVersion;
        width = boxWidth;
        height = boxHeight;
        requestedSize = label.FontSize;
        wrap = label.Wrap;
        bold = label.Bold;
        shrink = label.ShrinkToFit;
        minSize = label.MinFontSize;
        spacing = label.LineSpacing;
        measureVersion = canvas.MeasureVersion;

        var size = requestedSize;
        Break(canvas, label.Chars, size);
        if (!shrink)
        {
            FontSize = size;
            return;
        }

        // Each step cuts 6%, from 48 to 45.12 to about 42.41, and ends exactly on the minimum,
        // where text may still overflow. A requested size already below the minimum is not raised.
        while (size > minSize && !Fits(size))
        {
            size = MathF.Max(minSize, size * 0.94f);
            Break(canvas, label.Chars, size);
        }

        FontSize = size;
    }

    private bool Fits(float size)
    {
        // Three lines at size 40 with spacing 1.2 need 40 + 2 × 48 = 136.
        var total = size + ((lines.Count - 1) * size * spacing);
        if (total > height + 0.5f)
        {
            return false;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Empty text still gives one empty line, and a trailing newline adds an empty last one.
    /// </summary>
    private void Break(Canvas canvas, ReadOnlySpan<char> s, float size)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var found = s[start..].IndexOf('\n');
            var end = found < 0 ? -1 : start + found;
            var paragraphEnd = end < 0 ? s.Length : end;
            BreakParagraph(canvas, s, start, paragraphEnd, size);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }
    }

    private void BreakParagraph(Canvas canvas, ReadOnlySpan<char> s, int start, int end, float size)
    {
        if (!wrap || width <= 0f)
        {
            lines.Add(new TextLine(start, end - start, canvas.MeasureText(s.Slice(start, end - start), size, bold)));
            return;
        }

        var lineStart = start;
        var lineEnd = start;
        var lineWidth = 0f;
        var i = start;
        while (i <= end)
        {
            // Next word: [i, wordEnd)
            var wordEnd = i;
            while (wordEnd < end && s[wordEnd] != ' ')
            {
                wordEnd++;
            }

            var candidate = canvas.MeasureText(s.Slice(lineStart, wordEnd - lineStart), size, bold);
            // Only a line that already holds something is closed, so a word wider than the box
            // stays whole. With room for five characters, "aa bb cc" gives ranges (0, 5) and (6,
            // 2); the space at 5 is in neither.
            if (candidate > width && lineEnd > lineStart)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = i;
                candidate = canvas.MeasureText(s.Slice(lineStart, wordEnd - lineStart), size, bold);
            }

            lineEnd = wordEnd;
            lineWidth = candidate;
            i = wordEnd + 1;
        }

        lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
    }
}
