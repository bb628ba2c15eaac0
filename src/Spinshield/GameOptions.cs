namespace Spinshield;

/// <summary>Everything the command line can set for one run of the game.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run; 0 means until the player quits (or, headless, until the script ends).</summary>
    public int Frames { get; set; }

    public int Seed { get; set; }

    public string? ScriptPath { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public string? DataDirectory { get; set; }

    public IReadOnlyList<string> Failures { get; set; } = Array.Empty<string>();

    public string? LogPath { get; set; }

    public string? ScreenshotPath { get; set; }

    public bool DebugConsole { get; set; }

    /// <summary>Ask the window for 4× multisampling (smoother edges on a real graphics card; costly in software).</summary>
    public bool Msaa { get; set; }

    /// <summary>The online services server (--services URL, or the "Online services" setting); null plays on the local store alone.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>Start straight on the puzzle board instead of the menu; the saved game is left alone.</summary>
    public bool Puzzle { get; set; }

    /// <summary>In a window, write each frame's start, work, length and CPU time in milliseconds to this file when the run ends.</summary>
    public string? FrameTimesPath { get; set; }

    /// <summary>A test's fault: the game stops on an unexpected error in this frame (0: never). Not in the help.</summary>
    public int CrashAtFrame { get; set; }

    /// <summary>In a window, frames held to 60 a second by the drawing library's own cap instead of the game's pacer (for measuring).</summary>
    public bool LibraryFrameCap { get; set; }

    /// <summary>Where the game's content is read from; the folder beside the program when null.</summary>
    internal string? ContentDirectory { get; set; }

    /// <summary>Parses "WxH"; false when the text is not two positive whole numbers.</summary>
    public static bool TryParseScreen(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? string.Empty).Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }
}
