using System.Globalization;

namespace Spinshield.Engine.Hosting;

public enum ScriptCommand
{
    Down,
    Move,
    Up,
    Key,
    Click,
    Dump,
    Screenshot,
    Focus,

    /// <summary>Any key or gamepad button, by the name the Controls page shows (<c>press Pad A</c>, <c>press Space</c>).</summary>
    Press,

    /// <summary>The gamepad's left stick tilted to X, −1 (left) to 1 (right).</summary>
    Stick,

    /// <summary>A press that did these actions on this device, whatever the bindings (<c>do turnLeft+focusPrevious key</c>): what a replay keeps.</summary>
    Do,

    /// <summary>The screen becomes X × Y pixels, as a window resized to that would make it (headless; a window keeps its own size).</summary>
    Screen,
}

/// <summary>One line of an input script.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptCommand Command, float X, float Y, string Argument, int Line);

/// <summary>
/// An input script: one event a line, <c>FRAME COMMAND [ARGS]</c>, <c>#</c> starts a comment.
/// Frames count from 1 (the first frame step). Events of one frame keep their file order.
/// <code>
/// 30 down 540 960      # primary pointer at screen pixels, origin bottom-left, y up
/// 32 move 600 960
/// 33 up
/// 40 key back          # Escape; also key left, right, up, down, enter, tab, shift-tab, pause (P), action (gamepad Y), f3, f11
/// 41 press Pad A       # any key or gamepad button by its name (Space, Shift+Tab, Pad Start, ...)
/// 42 stick -0.8        # the gamepad's left stick tilted, -1 (left) to 1 (right)
/// 43 do fire pad       # a press that did these actions (turnLeft+focusPrevious, ...) on key, pad or stick
/// 45 focus lost         # the window loses the focus (or is minimised); also focus gained
/// 46 screen 720 1280    # the screen becomes 720 x 1280 pixels, as a resized window makes it (headless)
/// 50 click "Shop"      # the shown, interactable button whose label reads so
/// 60 dump              # one JSON object of the game's state on standard output
/// </code>
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> events;

    /// <summary>The keys a script can press, by the name it uses, and the input each one gives.</summary>
    public static IReadOnlyDictionary<string, InputEventKind> KeyNames { get; } = new Dictionary<string, InputEventKind>(StringComparer.Ordinal)
    {
        ["back"] = InputEventKind.KeyBack,
        ["left"] = InputEventKind.KeyLeft,
        ["right"] = InputEventKind.KeyRight,
        ["up"] = InputEventKind.KeyUp,
        ["down"] = InputEventKind.KeyDown,
        ["enter"] = InputEventKind.KeyConfirm,
        ["tab"] = InputEventKind.KeyNext,
        ["shift-tab"] = InputEventKind.KeyPrevious,
        ["pause"] = InputEventKind.KeyPause,
        ["action"] = InputEventKind.KeyAction,
        ["f3"] = InputEventKind.KeyF3,
        ["f11"] = InputEventKind.KeyF11,
    };

    private InputScript(List<ScriptEvent> events) => this.events = events;

    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>The last frame any event names (0 for an empty script).</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public static InputScript Empty { get; } = new(new List<ScriptEvent>());

    /// <summary>The longest script read (a few hundred thousand events).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Reads a script file: only a regular file of at most <see cref="MaxBytes"/> bytes (a pipe or a device is refused unread).</summary>
    /// <exception cref="Files.FileRefusedException">Not a regular file, or too long.</exception>
    /// <exception cref="FormatException">A line is not a valid event.</exception>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(Files.SafeFiles.ReadRegularText(path, MaxBytes), Path.GetFileName(path));
    }

    /// <exception cref="FormatException">A line is not a valid event; the message names the line.</exception>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            list.Add(ParseLine(line, i + 1, sourceName));
        }

        // Stable: events of one frame stay in file order.
        var ordered = list.Select((e, index) => (e, index)).OrderBy(p => p.e.Frame).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    private static string StripComment(string line)
    {
        var inQuotes = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                inQuotes = !inQuotes;
            }
            else if (line[i] == '#' && !inQuotes)
            {
                return line[..i];
            }
        }

        return line;
    }

    private static ScriptEvent ParseLine(string line, int lineNo, string source)
    {
        string Fail(string why) => throw new FormatException($"{source}:{lineNo}: {why}: '{line}'");

        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0)
        {
            Fail("expected FRAME COMMAND");
        }

        if (!int.TryParse(line.AsSpan(0, space), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            Fail("the frame must be a whole number from 1");
        }

        var rest = line[(space + 1)..].Trim();
        var cmdEnd = rest.IndexOf(' ', StringComparison.Ordinal);
        var cmd = (cmdEnd < 0 ? rest : rest[..cmdEnd]).ToUpperInvariant();
        var args = cmdEnd < 0 ? string.Empty : rest[(cmdEnd + 1)..].Trim();
        switch (cmd)
        {
            case "DOWN":
            case "MOVE":
                var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2
                    || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                {
                    return new ScriptEvent(0, 0, 0, 0, Fail("expected two numbers X Y"), lineNo);
                }

                return new ScriptEvent(frame, cmd == "DOWN" ? ScriptCommand.Down : ScriptCommand.Move, x, y, string.Empty, lineNo);
            case "UP":
                return new ScriptEvent(frame, ScriptCommand.Up, 0, 0, string.Empty, lineNo);
            case "KEY":
                var key = args.ToLowerInvariant();
                if (!KeyNames.ContainsKey(key))
                {
                    Fail("key must be one of " + string.Join(", ", KeyNames.Keys));
                }

                return new ScriptEvent(frame, ScriptCommand.Key, 0, 0, key, lineNo);
            case "PRESS":
                if (!InputControl.TryParse(args.Trim('"'), out _))
                {
                    Fail("press takes the name of a key or gamepad button");
                }

                return new ScriptEvent(frame, ScriptCommand.Press, 0, 0, args.Trim('"'), lineNo);
            case "DO":
                var doParts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (doParts.Length != 2 || !InputBindings.TryParseMask(doParts[0], out _) || !InputBindings.TryParseDevice(doParts[1], out _))
                {
                    Fail("do takes actions joined by + and a device: key, pad or stick");
                }

                return new ScriptEvent(frame, ScriptCommand.Do, 0, 0, args, lineNo);
            case "STICK":
                if (!float.TryParse(args, NumberStyles.Float, CultureInfo.InvariantCulture, out var tilt) || tilt is < -1f or > 1f)
                {
                    Fail("stick takes a tilt from -1 to 1");
                }

                return new ScriptEvent(frame, ScriptCommand.Stick, tilt, 0, string.Empty, lineNo);
            case "FOCUS":
                var change = args.ToLowerInvariant();
                if (change is not ("lost" or "gained"))
                {
                    Fail("focus must be lost or gained");
                }

                return new ScriptEvent(frame, ScriptCommand.Focus, 0, 0, change, lineNo);
            case "SCREEN":
                var size = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (size.Length != 2
                    || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                    || w < 1 || h < 1 || w > 100_000 || h > 100_000)
                {
                    Fail("screen takes a width and a height in whole pixels");
                }

                return new ScriptEvent(frame, ScriptCommand.Screen, w, h, string.Empty, lineNo);
            case "CLICK":
                if (args.Length < 2 || args[0] != '"' || args[^1] != '"')
                {
                    Fail("click takes a quoted label");
                }

                return new ScriptEvent(frame, ScriptCommand.Click, 0, 0, args[1..^1], lineNo);
            case "DUMP":
                return new ScriptEvent(frame, ScriptCommand.Dump, 0, 0, string.Empty, lineNo);
            case "SCREENSHOT":
                if (args.Length == 0)
                {
                    Fail("screenshot takes a file name");
                }

                return new ScriptEvent(frame, ScriptCommand.Screenshot, 0, 0, args.Trim('"'), lineNo);
            default:
                return new ScriptEvent(0, 0, 0, 0, Fail("unknown command"), lineNo);
        }
    }
}
