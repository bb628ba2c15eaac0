/*
 * Loads the level selection's layout numbers and texts into a plain object with public fields.
 * Load opens the file and passes its root to Read, which refuses unknown fields and then copies
 * the values out one by one. The first bad value ends the reading with a ContentException.
 */
using Spinshield.Story;

namespace Spinshield.Data;

/// <summary>The level selection's authored values: where the tabs stand on the strip, and the screen's texts. Read from content/levelselect.json.</summary>
public sealed class LevelSelectScreenContent
{
    public const string FileName = "levelselect.json";

    /// <summary>
    /// Read assigns all of these fields, so the initial values show only on an instance created
    /// without it.
    /// </summary>
    public LevelStripLayout strip = new();
    public string title = "Story";
    public string subtitle = string.Empty;
    public string backText = "Back";
    public string playText = "Play";
    public string lockedTitle = "Locked";
    public string lockedText = string.Empty;
    public string moreTitle = string.Empty;
    public string moreText = string.Empty;
    public string scenarioHint = string.Empty;
    public string closeText = "Close";

    /// <exception cref="ContentException">The file is missing or a field is wrong; the message names both.</exception>
    public static LevelSelectScreenContent Load(string contentDirectory)
    {
        // Disposing the file on return does no harm to the result, which holds only copied strings
        // and numbers.
        using var file = ContentFile.Open(contentDirectory, FileName);
        return Read(file.Root);
    }

    public static LevelSelectScreenContent Read(ContentNode root)
    {
        // A new field must be added here as well as below, or a file that uses it is refused.
        root.AllowOnly("strip", "title", "subtitle", "backText", "playText", "lockedTitle", "lockedText", "moreTitle", "moreText", "scenarioHint", "closeText");
        var s = root.Get("strip");
        s.AllowOnly("firstTabX", "tabStep", "stripTrim");
        // GetText marks the texts that must not be blank. Those read with GetString may be "" but
        // must still be present, as no fallback is given. In the strip, tabStep must be above 0,
        // while firstTabX and stripTrim may have either sign.
        return new LevelSelectScreenContent
        {
            strip = new LevelStripLayout
            {
                firstTabX = s.GetFloat("firstTabX"),
                tabStep = s.GetFloatAbove("tabStep", 0f),
                stripTrim = s.GetFloat("stripTrim"),
            },
            title = root.GetText("title"),
            subtitle = root.GetString("subtitle"),
            backText = root.GetText("backText"),
            playText = root.GetText("playText"),
            lockedTitle = root.GetText("lockedTitle"),
            lockedText = root.GetString("lockedText"),
            moreTitle = root.GetString("moreTitle"),
            moreText = root.GetString("moreText"),
            scenarioHint = root.GetString("scenarioHint"),
            closeText = root.GetText("closeText"),
        };
    }
}
