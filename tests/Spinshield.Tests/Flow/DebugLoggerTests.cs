/*
 * Checks the text DebugLogger writes to its label: a line break before each line, nothing while
 * the console is disabled, and only the newest lines once the limit is passed. Most tests get
 * their logger from Started, which runs one frame before handing it over; the test of the initial
 * clearing builds its own scene, because it must fill the label before that frame.
 */
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.Tests.Flow;

public class DebugLoggerTests
{
    [Fact]
    public void An_enabled_console_puts_a_break_before_every_line()
    {
        var (logger, label) = Started(enabled: true);
        logger.Log("a");
        logger.Log("b");
        Assert.Equal("\na\nb", label.Text);
    }

    [Fact]
    public void A_disabled_console_shows_nothing()
    {
        var (logger, label) = Started(enabled: false);
        logger.Log("a");
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void Starting_clears_the_label_whether_or_not_the_console_is_enabled()
    {
        var scene = new Scene();
        var label = scene.CreateObject("Text").AddComponent<Label>();
        label.Text = "left over";
        scene.CreateObject("Console").AddComponent(new DebugLogger { consoleEnabled = false, debugText = label });
        scene.Step(1f / 60f);
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void The_console_keeps_only_its_last_500_lines()
    {
        var (logger, label) = Started(enabled: true);
        for (var i = 0; i < 20_000; i++)
        {
            logger.Log("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(500, logger.LineCount);
        Assert.StartsWith("\nline 19500\nline 19501\n", label.Text, StringComparison.Ordinal);
        Assert.EndsWith("\nline 19999", label.Text, StringComparison.Ordinal);
    }

    private static (DebugLogger Logger, Label Label) Started(bool enabled)
    {
        var scene = new Scene();
        var label = scene.CreateObject("Text").AddComponent<Label>();
        var logger = scene.CreateObject("Console").AddComponent(new DebugLogger { consoleEnabled = enabled, debugText = label });
        // Starting clears the label, so the first frame has to pass before a test logs anything.
        scene.Step(1f / 60f);
        return (logger, label);
    }
}
