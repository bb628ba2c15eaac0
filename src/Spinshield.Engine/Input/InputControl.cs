/*
 * Describes one bindable control as a small value (device, code and a Shift flag) and turns it
 * into a display name and back. Codes come from the enum that goes with the device, so the same
 * number means different things on a key, a button and the stick. Two tables built once map codes
 * to names: Name looks a code up directly, and TryParse scans the same tables for a matching name.
 * A new name therefore needs adding in one place only. InputState builds these values through the
 * Key, Pad and Stick factories and passes them to the bindings.
 */
using System.Globalization;

namespace Spinshield.Engine;

/// <summary>Where a control is: the keyboard, a gamepad button or a direction of the gamepad's left stick.</summary>
public enum ControlDevice
{
    /// <summary>
    /// The zero value, so a default InputControl is a key with code 0, which TryParse never returns
    /// as a success. InputState counts a press from this device as keyboard and from either of the
    /// others as gamepad.
    /// </summary>
    Key,
    PadButton,
    Stick,
}

/// <summary>Keyboard keys by their usual codes (the windowing library's, which the desktop host passes on as they are).</summary>
public enum KeyCode
{
    /// <summary>
    /// These numbers are also the keys of the name table, and its loops count up from D0, A, F1 and
    /// Keypad0. Codes between the listed members, such as 67 for C, are valid too and need no
    /// member to have a name.
    /// </summary>
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    D0 = 48,
    D1 = 49,
    D2 = 50,
    D3 = 51,
    D4 = 52,
    D5 = 53,
    D6 = 54,
    D7 = 55,
    D8 = 56,
    D9 = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65,
    P = 80,
    Z = 90,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    F1 = 290,
    F3 = 292,
    F11 = 300,
    F12 = 301,
    Keypad0 = 320,
    Keypad9 = 329,
    KeypadEnter = 335,
    LeftShift = 340,
    RightShift = 344,
}

/// <summary>Gamepad buttons, in the windowing library's order.</summary>
public enum PadButton
{
    /// <summary>
    /// Buttons start at 1, so code 0, which InputEvent.Did uses when only the device matters,
    /// matches no button.
    /// </summary>
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    Y = 5,
    B = 6,
    A = 7,
    X = 8,
    LeftShoulder = 9,
    LeftTrigger = 10,
    RightShoulder = 11,
    RightTrigger = 12,
    Select = 13,
    Home = 14,
    Start = 15,
    LeftThumb = 16,
    RightThumb = 17,
}

/// <summary>The left stick pushed past its dead zone, one way.</summary>
public enum StickDirection
{
    Left,
    Right,
}

/// <summary>
/// One control a player presses: a key (with or without Shift, which only Tab tells apart by
/// default), a gamepad button, or the stick pushed one way. Written and read by name
/// ("Left", "Shift+Tab", "Pad A", "Stick left"), as the settings file and the Controls page show it.
/// </summary>
public readonly record struct InputControl(ControlDevice Device, int Code, bool Shift = false)
{
    private static readonly Dictionary<int, string> KeyNames = BuildKeyNames();
    private static readonly Dictionary<int, string> PadNames = new()
    {
        [(int)PadButton.DPadUp] = "Pad Up",
        [(int)PadButton.DPadRight] = "Pad Right",
        [(int)PadButton.DPadDown] = "Pad Down",
        [(int)PadButton.DPadLeft] = "Pad Left",
        [(int)PadButton.Y] = "Pad Y",
        [(int)PadButton.B] = "Pad B",
        [(int)PadButton.A] = "Pad A",
        [(int)PadButton.X] = "Pad X",
        [(int)PadButton.LeftShoulder] = "Pad LB",
        [(int)PadButton.LeftTrigger] = "Pad LT",
        [(int)PadButton.RightShoulder] = "Pad RB",
        [(int)PadButton.RightTrigger] = "Pad RT",
        [(int)PadButton.Select] = "Pad Select",
        [(int)PadButton.Home] = "Pad Home",
        [(int)PadButton.Start] = "Pad Start",
        [(int)PadButton.LeftThumb] = "Pad L3",
        [(int)PadButton.RightThumb] = "Pad R3",
    };

    /// <summary>
    /// Shift is part of the value's equality: Tab with and without it are two different controls.
    /// </summary>
    public static InputControl Key(KeyCode key, bool shift = false) => new(ControlDevice.Key, (int)key, shift);

    public static InputControl Pad(PadButton button) => new(ControlDevice.PadButton, (int)button);

    public static InputControl Stick(StickDirection direction) => new(ControlDevice.Stick, (int)direction);

    /// <summary>The control's name as a player reads it.</summary>
    public string Name => Device switch
    {
        ControlDevice.Key => (Shift ? "Shift+" : string.Empty) + (KeyNames.TryGetValue(Code, out var k) ? k : "Key " + Code.ToString(CultureInfo.InvariantCulture)),
        ControlDevice.PadButton => PadNames.TryGetValue(Code, out var p) ? p : "Pad " + Code.ToString(CultureInfo.InvariantCulture),
        _ => Code == (int)StickDirection.Left ? "Stick left" : "Stick right",
    };

    public override string ToString() => Name;

    /// <summary>The control a name stands for (as <see cref="Name"/> writes it); false for a name that is none.</summary>
    public static bool TryParse(string? name, out InputControl control)
    {
        // Set first so that each failing return leaves the default control in the out parameter.
        control = default;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        var text = name.Trim();
        if (string.Equals(text, "Stick left", StringComparison.OrdinalIgnoreCase) || string.Equals(text, "Stick right", StringComparison.OrdinalIgnoreCase))
        {
            control = Stick(text.EndsWith("left", StringComparison.OrdinalIgnoreCase) ? StickDirection.Left : StickDirection.Right);
            return true;
        }

        // Names in the table differ from one another even when case is ignored, so the order of
        // the scan does not affect the result.
        foreach (var (code, padName) in PadNames)
        {
            if (string.Equals(padName, text, StringComparison.OrdinalIgnoreCase))
            {
                control = new InputControl(ControlDevice.PadButton, code);
                return true;
            }
        }

        // "Shift+" is six characters long; the length check makes sure some key name follows it.
        // "Shift+Tab" leaves "Tab" with shift true, while a bare "Shift+" stays whole, matches
        // nothing and ends in false.
        var shift = text.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase) && text.Length > 6;
        var keyName = shift ? text[6..] : text;
        foreach (var (code, known) in KeyNames)
        {
            if (string.Equals(known, keyName, StringComparison.OrdinalIgnoreCase))
            {
                control = new InputControl(ControlDevice.Key, code, shift);
                return true;
            }
        }

        // Reads back the form Name gives a key missing from the table: "Key 340" becomes code 340.
        // NumberStyles.None takes digits only, so a sign or extra space fails, and the range
        // admits 1 to 511. "Key 65" is accepted as well and gives the same control as "A".
        if (keyName.StartsWith("Key ", StringComparison.OrdinalIgnoreCase) && int.TryParse(keyName.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var raw) && raw is > 0 and < 512)
        {
            control = new InputControl(ControlDevice.Key, raw, shift);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Irregular names are listed by hand and the regular runs are filled in by loops. A code left
    /// out, such as LeftShift, still gets a name of the form "Key 340".
    /// </summary>
    private static Dictionary<int, string> BuildKeyNames()
    {
        var names = new Dictionary<int, string>
        {
            [(int)KeyCode.Space] = "Space",
            [(int)KeyCode.Apostrophe] = "'",
            [(int)KeyCode.Comma] = ",",
            [(int)KeyCode.Minus] = "-",
            [(int)KeyCode.Period] = ".",
            [(int)KeyCode.Slash] = "/",
            [(int)KeyCode.Semicolon] = ";",
            [(int)KeyCode.Equal] = "=",
            [(int)KeyCode.LeftBracket] = "[",
            [(int)KeyCode.Backslash] = "\\",
            [(int)KeyCode.RightBracket] = "]",
            [(int)KeyCode.Grave] = "`",
            [(int)KeyCode.Escape] = "Escape",
            [(int)KeyCode.Enter] = "Enter",
            [(int)KeyCode.Tab] = "Tab",
            [(int)KeyCode.Backspace] = "Backspace",
            [(int)KeyCode.Insert] = "Insert",
            [(int)KeyCode.Delete] = "Delete",
            [(int)KeyCode.Right] = "Right",
            [(int)KeyCode.Left] = "Left",
            [(int)KeyCode.Down] = "Down",
            [(int)KeyCode.Up] = "Up",
            [(int)KeyCode.PageUp] = "Page Up",
            [(int)KeyCode.PageDown] = "Page Down",
            [(int)KeyCode.Home] = "Home",
            [(int)KeyCode.End] = "End",
            [(int)KeyCode.KeypadEnter] = "Keypad Enter",
        };
        // Both digit rows have consecutive codes: c = 9 names 57 "9" and 329 "Keypad 9", and the
        // prefix keeps the two apart when read back.
        for (var c = 0; c < 10; c++)
        {
            names[(int)KeyCode.D0 + c] = c.ToString(CultureInfo.InvariantCulture);
            names[(int)KeyCode.Keypad0 + c] = "Keypad " + c.ToString(CultureInfo.InvariantCulture);
        }

        // For c = 15 this names code 80 "P", the same code as KeyCode.P.
        for (var c = 0; c < 26; c++)
        {
            names[(int)KeyCode.A + c] = ((char)('A' + c)).ToString();
        }

        // f counts from 0 and the label from 1: f = 10 names code 300 "F11", which agrees with
        // KeyCode.F11.
        for (var f = 0; f < 12; f++)
        {
            names[(int)KeyCode.F1 + f] = "F" + (f + 1).ToString(CultureInfo.InvariantCulture);
        }

        return names;
    }
}
