namespace Spinshield.Engine.Hosting;

/// <summary>Where a window sits on the desktop and how big it is, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// What the game and the window tell each other: the game asks for fullscreen, the desktop host
/// follows and reports the window's focus and its windowed placement. Headless, nothing is
/// reported: the window counts as focused and has no placement.
/// </summary>
public sealed class HostWindow
{
    /// <summary>Asked for by the game; the desktop host switches at the start of the next frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window has the keyboard focus and is not minimised (true headless).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The last windowed position and size (not fullscreen), or null while no window has been opened.</summary>
    public WindowPlacement? Placement { get; set; }
}
