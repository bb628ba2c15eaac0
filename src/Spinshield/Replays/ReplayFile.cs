using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;

namespace Spinshield.Replays;

/// <summary>How a run ended: a classic match lost, a chapter won, or a chapter left unwon.</summary>
public enum RunOutcome
{
    Lost,
    Won,
    Left,
}

/// <summary>What a run came to: its outcome, points, coins, length and a digest of the state it ended in.</summary>
public sealed record RunResult(RunOutcome Outcome, int Score, int Bonus, long Coins, int Frames, string State)
{
    /// <summary>The run's length in seconds at the game's fixed frame time.</summary>
    public double Seconds => Frames / 60.0;

    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"{ReplayFile.OutcomeName(Outcome)}, score {Score}, bonus {Bonus}, coins {Coins}, {Frames} frames ({Seconds:0.0} s), state {State}");
}

/// <summary>One event handed to the game in a frame of a run: an input event, or a new screen size.</summary>
public readonly record struct RunEvent(int Frame, RunEventKind Kind, float X, float Y);

public enum RunEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
    FocusLost,
    FocusGained,

    /// <summary>The screen became X × Y pixels from this frame on.</summary>
    Screen,

    /// <summary>A key, button or stick press that did the actions of mask X on device Y, whatever the bindings were.</summary>
    Actions,
}

/// <summary>
/// A recorded run: how it started (mode, seed, settings of the mode, the game clock, the screen
/// and camera), the events the game was handed frame by frame, and what it came to. Written as
/// versioned text (see the README); events are input-script lines. Parsing refuses anything
/// damaged with one line naming the problem.
/// </summary>
public sealed record ReplayFile
{
    public const int FormatVersion = 1;

    /// <summary>The largest replay text taken in, in bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    public const string Magic = "spinshield-replay";

    public const string ModeClassic = "classic";
    public const string ModeDaily = "daily";
    public const string ModeStory = "story";

    public required string GameVersion { get; init; }

    public required string Content { get; init; }

    public required string Mode { get; init; }

    /// <summary>The game's random generator as the run started (all zero is no state and is refused).</summary>
    public required RandomState Random { get; init; }

    public required DateTimeOffset RecordedAt { get; init; }

    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    public required float CameraSize { get; init; }

    public required float CameraY { get; init; }

    public required float Clock { get; init; }

    /// <summary>Classic and daily: the side count. Story: the chapter's shape.</summary>
    public int Sides { get; init; }

    /// <summary>Story: the chapter's index in the level list; −1 otherwise.</summary>
    public int Chapter { get; init; } = -1;

    /// <summary>Daily: the UTC day it was the challenge of (yyyy-MM-dd).</summary>
    public string? Day { get; init; }

    public float TimeHandicap { get; init; }

    public int ScoreHandicap { get; init; }

    public int BonusHandicap { get; init; }

    public bool WhiteBonus { get; init; }

    public int NukeLevel { get; init; }

    /// <summary>The classic controller's last release instant when the run began (it carries over between matches).</summary>
    public float LastSpawn { get; init; } = -100f;

    /// <summary>The run began with the gesture tutorial (a player's first classic match).</summary>
    public bool Tutorial { get; init; }

    public required IReadOnlyList<RunEvent> Events { get; init; }

    public required RunResult Result { get; init; }

    public bool IsClassic => Mode is ModeClassic or ModeDaily;

    public static string OutcomeName(RunOutcome outcome) => outcome switch
    {
        RunOutcome.Won => "won",
        RunOutcome.Left => "left",
        _ => "lost",
    };

    /// <summary>The key names of input scripts, by the key event they stand for.</summary>
    private static readonly Dictionary<InputEventKind, string> KeyNames = InputScript.KeyNames.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>The key events a run keeps; F3 and F11 only change the window, never the game.</summary>
    public static bool Records(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp => true,
        InputEventKind.FocusLost or InputEventKind.FocusGained => true,
        InputEventKind.KeyF3 or InputEventKind.KeyF11 => false,
        _ => KeyNames.ContainsKey(kind),
    };

    public static string KeyName(InputEventKind kind) => KeyNames[kind];

    /// <summary>The actions a run keeps: all but the frame time and fullscreen, which only change the window.</summary>
    public const uint RecordedActions = ~((1u << (int)InputAction.FrameTime) | (1u << (int)InputAction.Fullscreen)) & ((1u << 10) - 1);

    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(64 + (Events.Count * 16));
        text.Append(c, $"{Magic} {FormatVersion}\n");
        text.Append(c, $"game {GameVersion}\n");
        text.Append(c, $"content {Content}\n");
        text.Append(c, $"mode {Mode}\n");
        text.Append(c, $"recorded {RecordedAt.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'}\n");
        text.Append(c, $"random {Random}\n");
        text.Append(c, $"screen {ScreenWidth} {ScreenHeight}\n");
        text.Append(c, $"camera {F(CameraSize)} {F(CameraY)}\n");
        text.Append(c, $"clock {F(Clock)}\n");
        text.Append(c, $"sides {Sides}\n");
        if (Mode == ModeStory)
        {
            text.Append(c, $"chapter {Chapter}\n");
        }
        else
        {
            if (Day != null)
            {
                text.Append(c, $"day {Day}\n");
            }

            text.Append(c, $"handicap {F(TimeHandicap)} {ScoreHandicap} {BonusHandicap}\n");
            text.Append(c, $"white-bonus {(WhiteBonus ? 1 : 0)}\n");
            text.Append(c, $"nuke-level {NukeLevel}\n");
            text.Append(c, $"last-spawn {F(LastSpawn)}\n");
            text.Append(c, $"tutorial {(Tutorial ? 1 : 0)}\n");
        }

        text.Append("events\n");
        foreach (var e in Events)
        {
            text.Append(e.Frame.ToString(c)).Append(' ');
            switch (e.Kind)
            {
                case RunEventKind.PointerDown:
                    text.Append(c, $"down {F(e.X)} {F(e.Y)}\n");
                    break;
                case RunEventKind.PointerMove:
                    text.Append(c, $"move {F(e.X)} {F(e.Y)}\n");
                    break;
                case RunEventKind.PointerUp:
                    text.Append("up\n");
                    break;
                case RunEventKind.Key:
                    text.Append("key ").Append(KeyNames[(InputEventKind)(int)e.X]).Append('\n');
                    break;
                case RunEventKind.FocusLost:
                    text.Append("focus lost\n");
                    break;
                case RunEventKind.FocusGained:
                    text.Append("focus gained\n");
                    break;
                case RunEventKind.Screen:
                    text.Append(c, $"screen {(int)e.X} {(int)e.Y}\n");
                    break;
                case RunEventKind.Actions:
                    text.Append("do ").Append(InputBindings.MaskName((uint)e.X)).Append(' ').Append(InputBindings.DeviceName((ControlDevice)(int)e.Y)).Append('\n');
                    break;
            }
        }

        var r = Result;
        text.Append(c, $"end {r.Frames}\n");
        text.Append(c, $"result {OutcomeName(r.Outcome)} {r.Score} {r.Bonus} {r.Coins} {r.State}\n");
        return text.ToString();
    }

    /// <summary>Reads a replay text.</summary>
    /// <exception cref="ReplayFormatException">The text is not a whole, sound replay of this format (one line says why).</exception>
    public static ReplayFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            throw new ReplayFormatException($"it is over the size limit of {MaxBytes / 1024} KiB");
        }

        return new Reader(text).Read();
    }

    /// <summary>Reads a replay file, refusing one over the size limit before reading it.</summary>
    /// <exception cref="ReplayFormatException">The file is not a sound replay, or cannot be read.</exception>
    public static ReplayFile Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayFormatException("there is no such file");
            }

            // Only a regular file, never read past its limit: a pipe or a device is refused unread.
            return Parse(new UTF8Encoding(false, true).GetString(Engine.Files.SafeFiles.ReadRegular(path, MaxBytes)));
        }
        catch (Engine.Files.FileRefusedException e) when (e.Length > 0)
        {
            throw new ReplayFormatException($"it is over the size limit of {MaxBytes / 1024} KiB");
        }
        catch (Engine.Files.FileRefusedException e)
        {
            throw new ReplayFormatException("it " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new ReplayFormatException(e is DecoderFallbackException ? "it is not text" : "it cannot be read: " + e.Message);
        }
    }

    internal static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private sealed class Reader(string text)
    {
        private readonly string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        private int at;

        public ReplayFile Read()
        {
            var magic = Next("the first line");
            var head = magic.Split(' ');
            if (head.Length != 2 || head[0] != Magic)
            {
                throw Fail(1, "it is not a Spinshield replay");
            }

            if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != FormatVersion)
            {
                throw Fail(1, $"it is replay format {head[1]}, this game reads format {FormatVersion}");
            }

            var fields = new Dictionary<string, string[]>(StringComparer.Ordinal);
            while (true)
            {
                var line = Next("the events");
                if (line == "events")
                {
                    break;
                }

                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2 || !fields.TryAdd(parts[0], parts[1..]))
                {
                    throw Fail(at, parts.Length < 2 ? $"'{Cut(line)}' is not a field and its value" : $"the field '{parts[0]}' comes twice");
                }
            }

            var mode = One(fields, "mode");
            if (mode is not (ModeClassic or ModeDaily or ModeStory))
            {
                throw Fail(0, $"the mode '{Cut(mode)}' is not classic, daily or story");
            }

            var screen = Many(fields, "screen", 2);
            var camera = Many(fields, "camera", 2);
            var width = Int(screen[0], "screen", 1, 100_000);
            var height = Int(screen[1], "screen", 1, 100_000);
            var events = ReadEvents(out var end);
            var result = ReadResult(end);
            var story = mode == ModeStory;
            var handicap = story ? ["0", "0", "0"] : Many(fields, "handicap", 3);
            return new ReplayFile
            {
                GameVersion = One(fields, "game"),
                Content = One(fields, "content"),
                Mode = mode,
                Random = RandomState.TryParse(One(fields, "random"), out var random) ? random : throw Fail(0, "the field 'random' is not 32 hexadecimal digits of a generator's state"),
                RecordedAt = DateTimeOffset.TryParse(One(fields, "recorded"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at2) ? at2 : throw Fail(0, "the field 'recorded' is not an instant"),
                ScreenWidth = width,
                ScreenHeight = height,
                CameraSize = Float(camera[0], "camera"),
                CameraY = Float(camera[1], "camera"),
                Clock = FloatField(fields, "clock"),
                Sides = IntField(fields, "sides", 1, 16),
                Chapter = story ? IntField(fields, "chapter", 0, 10_000) : -1,
                Day = mode == ModeDaily ? Day(One(fields, "day")) : null,
                TimeHandicap = Float(handicap[0], "handicap"),
                ScoreHandicap = Int(handicap[1], "handicap", 0, int.MaxValue),
                BonusHandicap = Int(handicap[2], "handicap", 0, int.MaxValue),
                WhiteBonus = !story && IntField(fields, "white-bonus", 0, 1) == 1,
                NukeLevel = story ? 0 : IntField(fields, "nuke-level", 0, 1000),
                LastSpawn = story ? -100f : FloatField(fields, "last-spawn"),
                Tutorial = !story && IntField(fields, "tutorial", 0, 1) == 1,
                Events = events,
                Result = result,
            };
        }

        private List<RunEvent> ReadEvents(out int end)
        {
            var events = new List<RunEvent>();
            var last = 1;
            while (true)
            {
                var line = Next("the end line");
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && parts[0] == "end")
                {
                    end = Int(parts[1], "end", 1, int.MaxValue, at);
                    if (end < last)
                    {
                        throw Fail(at, $"the run ends at frame {end}, before its last event (frame {last})");
                    }

                    return events;
                }

                if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                {
                    throw Fail(at, $"'{Cut(line)}' is not an event (FRAME COMMAND [ARGS])");
                }

                if (frame < last)
                {
                    throw Fail(at, $"the events are out of order (frame {frame} after frame {last})");
                }

                last = frame;
                events.Add(Event(frame, parts, line));
            }
        }

        private RunEvent Event(int frame, string[] parts, string line)
        {
            var args = parts.Length - 2;
            switch (parts[1])
            {
                case "down" when args == 2:
                    return new RunEvent(frame, RunEventKind.PointerDown, Float(parts[2], "down", at), Float(parts[3], "down", at));
                case "move" when args == 2:
                    return new RunEvent(frame, RunEventKind.PointerMove, Float(parts[2], "move", at), Float(parts[3], "move", at));
                case "up" when args == 0:
                    return new RunEvent(frame, RunEventKind.PointerUp, 0, 0);
                case "key" when args == 1 && InputScript.KeyNames.TryGetValue(parts[2], out var kind) && Records(kind):
                    return new RunEvent(frame, RunEventKind.Key, (int)kind, 0);
                case "focus" when args == 1 && parts[2] is "lost" or "gained":
                    return new RunEvent(frame, parts[2] == "lost" ? RunEventKind.FocusLost : RunEventKind.FocusGained, 0, 0);
                case "do" when args == 2 && InputBindings.TryParseMask(parts[2], out var mask) && (mask & ~RecordedActions) == 0 && InputBindings.TryParseDevice(parts[3], out var device):
                    return new RunEvent(frame, RunEventKind.Actions, mask, (int)device);
                case "screen" when args == 2:
                    return new RunEvent(frame, RunEventKind.Screen, Int(parts[2], "screen", 1, 100_000, at), Int(parts[3], "screen", 1, 100_000, at));
                default:
                    throw Fail(at, $"'{Cut(line)}' is not an event this game knows");
            }
        }

        private RunResult ReadResult(int end)
        {
            var line = Next("the result line");
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 6 || parts[0] != "result")
            {
                throw Fail(at, "the result line is not 'result OUTCOME SCORE BONUS COINS STATE'");
            }

            var outcome = parts[1] switch
            {
                "lost" => RunOutcome.Lost,
                "won" => RunOutcome.Won,
                "left" => RunOutcome.Left,
                _ => throw Fail(at, $"the outcome '{Cut(parts[1])}' is not lost, won or left"),
            };
            var state = parts[5];
            if (state.Length != 16 || !state.All(Uri.IsHexDigit))
            {
                throw Fail(at, "the state digest is not 16 hexadecimal digits");
            }

            for (var i = at; i < lines.Length; i++)
            {
                if (lines[i].Trim().Length > 0)
                {
                    throw Fail(i + 1, "there is more after the result line");
                }
            }

            return new RunResult(
                outcome,
                Int(parts[2], "score", 0, int.MaxValue, at),
                Int(parts[3], "bonus", 0, int.MaxValue, at),
                long.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out var coins) ? coins : throw Fail(at, "the coins are not a whole number"),
                end,
                state);
        }

        private string Next(string what)
        {
            while (at < lines.Length)
            {
                var line = lines[at++];
                var hash = line.IndexOf('#', StringComparison.Ordinal);
                if (hash >= 0)
                {
                    line = line[..hash];
                }

                line = line.Trim();
                if (line.Length > 0)
                {
                    return line;
                }
            }

            throw new ReplayFormatException($"it is cut short: it ends before {what}");
        }

        private static string One(Dictionary<string, string[]> fields, string name) => Many(fields, name, 1)[0];

        private static string[] Many(Dictionary<string, string[]> fields, string name, int count)
        {
            if (!fields.TryGetValue(name, out var values))
            {
                throw new ReplayFormatException($"it has no '{name}' field");
            }

            if (values.Length != count)
            {
                throw new ReplayFormatException($"the field '{name}' takes {count} value{(count == 1 ? string.Empty : "s")}");
            }

            return values;
        }

        /// <summary>A one-value field that is a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        private int IntField(Dictionary<string, string[]> fields, string name, int min, int max) => Int(One(fields, name), name, min, max);

        /// <summary>A one-value field that is a finite number.</summary>
        private float FloatField(Dictionary<string, string[]> fields, string name) => Float(One(fields, name), name);

        private int Int(string text, string what, int min, int max, int line = 0) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                ? v
                : throw Fail(line, $"'{Cut(text)}' is not a fit value of '{what}'");

        private float Float(string text, string what, int line = 0) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw Fail(line, $"'{Cut(text)}' is not a number fit for '{what}'");

        private static string Day(string text) =>
            DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                ? text
                : throw new ReplayFormatException($"the day '{Cut(text)}' is not a date (yyyy-MM-dd)");

        private static ReplayFormatException Fail(int line, string why) =>
            new(line > 0 ? string.Create(CultureInfo.InvariantCulture, $"line {line}: {why}") : why);

        private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "…";
    }
}

/// <summary>A replay text that is damaged, cut short, of another format or too large; the message is one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
