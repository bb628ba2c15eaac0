using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>
/// The on-screen debug console: collects the progress lines of the start-up and the background
/// records while it is enabled. It keeps the last <see cref="MaxLines"/> lines: a long session
/// saves thousands of times, and a console that only grew would eat the memory.
/// </summary>
public sealed class DebugLogger : Component
{
    public const int MaxLines = 500;

    public bool consoleEnabled;
    public Label? debugText;

    private readonly Queue<string> lines = new();
    private readonly StringBuilder builder = new();
    private string text = string.Empty;

    /// <summary>The collected text: every kept line preceded by a line break.</summary>
    public string Text => text;

    public int LineCount => lines.Count;

    public new void Log(string text)
    {
        if (!consoleEnabled)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(text);
        if (lines.Count == MaxLines)
        {
            lines.Dequeue();
        }

        lines.Enqueue(text);
        builder.Clear();
        foreach (var line in lines)
        {
            builder.Append('\n').Append(line);
        }

        this.text = builder.ToString();
        Show();
    }

    protected override void Start()
    {
        lines.Clear();
        text = string.Empty;
        Show();
    }

    private void Show()
    {
        if (debugText != null)
        {
            debugText.Text = text;
        }
    }
}
