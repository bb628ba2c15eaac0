using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>
/// The on-screen debug console: collects the progress lines of the start-up and the background
/// records while it is enabled. The collected text only ever grows.
/// </summary>
public sealed class DebugLogger : Component
{
    public bool consoleEnabled;
    public Label? debugText;

    private string text = string.Empty;

    public new void Log(string text)
    {
        if (!consoleEnabled)
        {
            return;
        }

        this.text = this.text + "\n" + text;
        Show();
    }

    protected override void Start()
    {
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
