namespace Spinshield.Engine.Hosting;

/// <summary>How <see cref="DesktopHost.Run"/> opens its window and when it stops.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in pixels at start (portrait by default); the window can be resized.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Spinshield";

    /// <summary>Paints the window's icon once the scene is built; null (or a null picture) keeps the desktop's default.</summary>
    public Func<Rendering.Texture?>? Icon { get; set; }

    /// <summary>Where to put the window when it opens (its size is <see cref="Width"/> × <see cref="Height"/>); moved onto a monitor when off them.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>
    /// Fit the window to the screen: with no <see cref="Placement"/> the largest portrait 9:16
    /// that fits the work area with a margin, else the remembered size kept inside it. Off, the
    /// window is exactly <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public bool FitToScreen { get; set; }

    /// <summary>Save a PNG of frame <see cref="ScreenshotFrame"/> to this path, then stop with exit code 0.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame to capture (counted from 1); 0 or less means frame 60 (one second in).</summary>
    public int ScreenshotFrame { get; set; }

    /// <summary>Stop after this many frames; 0 runs until the scene asks to quit.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Called with the frame number (from 1) before the frame's input is taken and its step run; input scripts queue their events here.</summary>
    public Action<int>? OnFrame { get; set; }

    /// <summary>Called with the frame number right after the frame's step, before it is drawn.</summary>
    public Action<int>? AfterStep { get; set; }

    /// <summary>
    /// Asked after every step: a full path to save a PNG of this frame to (the run goes on), or null.
    /// Lets an input script take screenshots along the way.
    /// </summary>
    public Func<string?>? ScreenshotRequest { get; set; }

    /// <summary>
    /// Opens a screenshot's file for writing (the full path); it may refuse with a
    /// <see cref="Files.FileRefusedException"/>, which ends the run with exit code 2. Null writes
    /// through <see cref="Files.SafeFiles.OpenOutput"/> with no files forbidden.
    /// </summary>
    public Func<string, Stream>? OpenScreenshot { get; set; }

    /// <summary>The window's close button was used. Null means <see cref="Scene.Quit"/>. Called once.</summary>
    public Action? OnCloseRequested { get; set; }

    /// <summary>Called once the window is open, before the first frame (for example to open the audio device).</summary>
    public Action? OnWindowOpened { get; set; }

    /// <summary>Called before the window closes, after the last frame (for example to close the audio device).</summary>
    public Action? OnWindowClosing { get; set; }

    /// <summary>
    /// Ask for 4× multisampling (the driver may decline). Off by default: discs, rings and text
    /// come from smooth textures and polygons are drawn with feathered edges, so the picture is
    /// clean without it, and software renderers pay dearly for it. Worth it on a real graphics card.
    /// </summary>
    public bool Antialias { get; set; }

    /// <summary>
    /// Draw sprites over only the part of their picture that is not clear (on by default). The
    /// picture is the same either way; off draws every quad whole, to check just that.
    /// </summary>
    public bool TrimSprites { get; set; } = true;

    /// <summary>Draw frames back to back, without vertical sync or pacing (for measuring what a frame costs); the game clock still goes 1/60 s a frame.</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Hold frames to 60 a second with the drawing library's own frame cap, which waits in a busy
    /// loop, instead of the engine's pacer (for comparing the two); ignored when <see cref="Uncapped"/>.
    /// </summary>
    public bool LibraryFrameCap { get; set; }

    /// <summary>Where to note when each frame began and finished its work (for measuring hitches); null notes nothing.</summary>
    public FrameTimeLog? FrameTimes { get; set; }

    /// <summary>Where the window library's messages and the host's own notes go (standard error when null).</summary>
    public EngineLog? Log { get; set; }

    /// <summary>TrueType files to draw text with; null looks them up through fontconfig.</summary>
    public string? FontPath { get; set; }

    public string? BoldFontPath { get; set; }
}
