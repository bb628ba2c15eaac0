using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// One frame drawn and shown while the scene is still being built, before the game's first: a
/// software renderer prepares its drawing state (and the window system its buffers) the first
/// time a textured shape reaches the screen, and that work would otherwise land in the game's
/// first frame. The frame shows only the clear colour, as the window did before it.
/// </summary>
internal static class WindowWarmUp
{
    public static void Run()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);

        // A tiny quad from Raylib's own white texture, through the same batch the game draws with.
        Raylib.DrawRectangle(0, 0, 1, 1, Color.Black);
        Raylib.EndDrawing();
    }
}
