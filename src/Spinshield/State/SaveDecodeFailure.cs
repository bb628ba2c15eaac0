using System.Globalization;

namespace Spinshield.State;

public enum SaveDecodeProblem
{
    /// <summary>The layout needs a field the text does not have.</summary>
    MissingField,

    /// <summary>A field or piece that must be a 32-bit integer is not one.</summary>
    NotAnInteger,

    /// <summary>An unlock entry has no "." and so no state.</summary>
    MissingState,

    /// <summary>The layout version is not one the game knows, and the game has story levels to fill.</summary>
    UnknownVersion,

    /// <summary>The nuke upgrade level lies outside 0 to the highest level.</summary>
    OutOfRange,
}

/// <summary>
/// Why a save text was refused. Nothing of a refused text is taken: the record stays exactly as it was.
/// </summary>
public sealed class SaveDecodeFailure
{
    private static readonly string[] FieldNames =
    [
        "versionCode", "coins", "gems", "unlock text", "level text", "tutorialCompleted", "nukeUpgradeLevel", "soundEnabled",
    ];

    public SaveDecodeFailure(int fieldNumber, SaveDecodeProblem problem, string text, int entry = -1)
    {
        this.fieldNumber = fieldNumber;
        this.problem = problem;
        this.text = text;
        this.entry = entry;
    }

    /// <summary>The save text field, 1 to 8, in which decoding failed.</summary>
    public readonly int fieldNumber;

    public readonly SaveDecodeProblem problem;

    /// <summary>The text that failed: the field, or the entry or piece of the unlock or level text; empty for a missing field.</summary>
    public readonly string text;

    /// <summary>0-based entry of the unlock text or piece of the level text; −1 for the record's own fields.</summary>
    public readonly int entry;

    public string FieldName => fieldNumber >= 1 && fieldNumber <= FieldNames.Length ? FieldNames[fieldNumber - 1] : "field";

    public string Message
    {
        get
        {
            var where = entry < 0
                ? string.Create(CultureInfo.InvariantCulture, $"field {fieldNumber} ({FieldName})")
                : string.Create(CultureInfo.InvariantCulture, $"field {fieldNumber} ({FieldName}), {(fieldNumber == 4 ? "entry" : "piece")} {entry + 1}");
            var what = problem switch
            {
                SaveDecodeProblem.MissingField => "is missing",
                SaveDecodeProblem.NotAnInteger => $"\"{text}\" is not a 32-bit integer",
                SaveDecodeProblem.MissingState => $"\"{text}\" has no state after its item number",
                SaveDecodeProblem.UnknownVersion => $"\"{text}\" is not a known layout version",
                SaveDecodeProblem.OutOfRange => $"\"{text}\" is out of range",
                _ => $"\"{text}\" is invalid",
            };
            return where + ": " + what;
        }
    }

    public override string ToString() => Message;
}
