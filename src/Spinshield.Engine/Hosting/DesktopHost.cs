using System.Numerics;
using Raylib_cs;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Runs the scene in a Raylib window: portrait 540 × 960 by default, resizable, 60 frames a second
/// (paced by the display's vertical sync where it gives one, else by <see cref="FramePacer"/>, which
/// sleeps instead of spinning), one fixed step of 1/60 s per frame. Each frame: the caller's <see cref="DesktopHostOptions.OnFrame"/>
/// (input scripts), the mouse and keys queued as input, the step, then the scene's draw list drawn.
/// The left mouse button is the primary pointer (a touch screen's first touch reaches us as it);
/// keys and the gamepad as <see cref="DesktopInput"/> maps them. Each frame's wall-clock length goes
/// to the scene's <see cref="Scene.FrameStats"/>; the window follows <see cref="Scene.Window"/>.
/// Pictures painted on demand are painted on worker threads from the second frame on, so the screens
/// opened later find them ready; the first frame paints only what it shows, on every core.
/// </summary>
public static class DesktopHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Once the first frame is on the screen (it paints what it shows, on every core), the pictures
    /// no screen has shown yet are handed to the background painting in the order the scene made
    /// them, so a screen opened in the first second finds them ready (or shows them a frame or two
    /// late) instead of painting them in its own frame.
    /// </summary>
    private const int PaintAheadFrame = 1;

    /// <summary>How saving a screenshot went.</summary>
    private enum Shot
    {
        Saved,

        /// <summary>Not written: the disk or the picture failed.</summary>
        Failed,

        /// <summary>Not written: the file named is one the game must not write.</summary>
        Refused,
    }

    /// <returns>0 when the scene quit, the frame limit was reached or the screenshot was saved; 1 when no window could be opened; 2 when the screenshot could not be written.</returns>
    public static int Run(Scene scene, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Run(Task.FromResult(scene), options);
    }

    /// <summary>
    /// As <see cref="Run(Scene, DesktopHostOptions)"/>, for a scene still being built on another
    /// thread: the window opens and the fonts are rasterised meanwhile, and the first frame runs
    /// once all three are done. A failed build ends the run with its exception, the window closed.
    /// </summary>
    public static int Run(Task<Scene> building, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(building);
        options ??= new DesktopHostOptions();
        if (!X11Display.CanOpen(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // The library's messages go to the log from the first (the fonts are rasterised through it).
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowOpening.Watch(options.Log == null ? null : options.Log.Write);
        var fonts = RasterFont.LoadBoth(options.FontPath, options.BoldFontPath);
        // Hidden until sized and placed. The window is sized and drawn in the monitor's own pixels,
        // so a high-DPI desktop gets a window as large on its screen as on any other, drawn at full
        // sharpness (the canvas scales with the window). The library's high-DPI flag is not asked
        // for: on X11 it scales the drawing a second time and leaves part of the window unpainted.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.Uncapped)
        {
            // Where the display paces the buffer swap, frames wait there; the pacer adds nothing.
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        WindowOpening.Stop();
        X11Display.Release();
        if (!Raylib.IsWindowReady())
        {
            WindowOpening.Release();
            Console.Error.WriteLine("Cannot open a window: the graphics driver refused to create one.");
            fonts.Result.Regular?.Dispose();
            fonts.Result.Bold?.Dispose();
            return 1;
        }

        RaylibFrameDrawer? drawer = null;
        Scene? scene = null;
        TextMeasure? measure = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
            Note(options, DesktopWindow.Fit(options.FitToScreen, options.Placement));
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            WindowWarmUp.Run();
            var (regular, bold) = fonts.Result;
            Note(options, RasterFont.Describe(regular, bold));
            drawer = new RaylibFrameDrawer(regular, bold, options.Antialias, options.TrimSprites);
            scene = building.GetAwaiter().GetResult();
            DesktopWindow.SetIcon(options.Icon?.Invoke());

            measure = scene.Canvas.TextMeasurer;
            scene.Canvas.TextMeasurer = drawer.Measure;
            options.OnWindowOpened?.Invoke();
            return Loop(scene, options, drawer);
        }
        finally
        {
            options.OnWindowClosing?.Invoke();
            drawer?.Dispose();
            if (scene != null && measure != null)
            {
                scene.Canvas.TextMeasurer = measure;
            }

            Raylib.CloseWindow();
            WindowOpening.Release();
        }
    }

    private static int Loop(Scene scene, DesktopHostOptions options, RaylibFrameDrawer drawer)
    {
        var sceneDrawer = new SceneDrawer();
        var underDrawer = new SceneDrawer();
        TextMeasure windowMeasure = drawer.Measure;
        var input = new DesktopInput();
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var closeHandled = false;
        var screenshotFrame = options.ScreenshotFrame > 0 ? options.ScreenshotFrame : 60;
        var frame = 0;
        var libraryCap = options.LibraryFrameCap && !options.Uncapped;
        if (libraryCap)
        {
            Raylib.SetTargetFPS((int)MathF.Round(1f / FrameTime));
        }

        var pacer = options.Uncapped || libraryCap ? null : new FramePacer(1f / FrameTime);

        // The library reads the devices once a frame (as the frame is shown); while the pacer waits,
        // the host has them read again every few milliseconds. Each reading is gathered exactly once,
        // before the next one replaces it (the last at the frame's start), so a click shorter than a
        // frame still comes as its press and its release; keys come from the library's own queue of
        // presses at every reading, so none is ever lost.
        void Gather()
        {
            input.Queue(scene.Input, scene.Window, Raylib.GetScreenHeight());
            Raylib.PollInputEvents();
        }

        Action gather = Gather;
        while (!scene.QuitRequested)
        {
            frame++;
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frame > 1)
            {
                scene.FrameStats.Record((float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds);
            }

            frameStart = now;
            options.FrameTimes?.Begin(now);
            DesktopWindow.Sync(scene.Window);
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            scene.Input.ScreenWidth = width;
            scene.Input.ScreenHeight = height;

            // The window is the game's display, as the whole screen is on a phone.
            scene.DisplayResolution = new Vector2(width, height);

            options.OnFrame?.Invoke(frame);
            input.Queue(scene.Input, scene.Window, height);
            if (!closeHandled && Raylib.WindowShouldClose())
            {
                closeHandled = true;
                if (options.OnCloseRequested != null)
                {
                    options.OnCloseRequested();
                }
                else
                {
                    scene.Quit();
                }
            }

            scene.Step(FrameTime);
            options.AfterStep?.Invoke(frame);
            if (scene.QuitRequested)
            {
                break;
            }

            var requested = options.ScreenshotRequest?.Invoke();
            var finalShot = options.ScreenshotPath != null && frame >= screenshotFrame;

            Raylib.BeginDrawing();
            var complete = requested != null || finalShot;
            if (scene.Underlay is { } under)
            {
                DrawUnder(under, underDrawer, drawer, windowMeasure, width, height, complete);
                drawer.Draw(sceneDrawer.Build(scene), over: true, complete);
            }
            else
            {
                drawer.Draw(sceneDrawer.Build(scene), complete: complete);
            }

            var along = requested == null ? Shot.Saved : SaveScreenshot(requested, options.OpenScreenshot);
            var last = finalShot ? SaveScreenshot(options.ScreenshotPath!, options.OpenScreenshot) : Shot.Saved;
            var saved = along == Shot.Saved && last == Shot.Saved;
            Raylib.EndDrawing();
            options.FrameTimes?.End(System.Diagnostics.Stopwatch.GetTimestamp());
            if (along == Shot.Refused || last == Shot.Refused)
            {
                // A screenshot aimed at a file the game must not write ends the run as a bad argument.
                return 2;
            }

            if (frame == PaintAheadFrame)
            {
                drawer.PaintAhead();
            }

            pacer?.Wait(gather);

            if (finalShot)
            {
                return saved ? 0 : 2;
            }

            if (options.MaxFrames > 0 && frame >= options.MaxFrames)
            {
                break;
            }
        }

        return 0;
    }

    private static void Note(DesktopHostOptions options, string line)
    {
        if (options.Log != null)
        {
            options.Log.Write(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>
    /// Draws the scene beneath at the window's size: its own screen size (which its rules read) is
    /// set back at once, and it measures text with the window's font as the scene over it does.
    /// </summary>
    private static void DrawUnder(Scene under, SceneDrawer underDrawer, RaylibFrameDrawer drawer, TextMeasure measure, int width, int height, bool complete)
    {
        if (under.Canvas.TextMeasurer != measure)
        {
            under.Canvas.TextMeasurer = measure;
        }

        var (w, h) = (under.Input.ScreenWidth, under.Input.ScreenHeight);
        under.Input.ScreenWidth = width;
        under.Input.ScreenHeight = height;
        try
        {
            drawer.Draw(underDrawer.Build(under), complete: complete);
        }
        finally
        {
            under.Input.ScreenWidth = w;
            under.Input.ScreenHeight = h;
        }
    }

    /// <summary>
    /// The window's pixels as drawn. The library's own read-back multiplies the size by the
    /// desktop's scale, which this window does not use (it is drawn in the monitor's pixels).
    /// </summary>
    private static unsafe Raylib_cs.Image ReadScreen()
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Saves what has been drawn so far this frame; call between BeginDrawing and EndDrawing. The
    /// picture is encoded in memory and written through <paramref name="open"/>, which decides
    /// which files may be written.
    /// </summary>
    private static unsafe Shot SaveScreenshot(string path, Func<string, Stream>? open)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The batch still holds the frame's last shapes; draw them before reading the screen back.
            Rlgl.DrawRenderBatchActive();
            var image = ReadScreen();
            byte[] png;
            try
            {
                var size = 0;
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
                var data = Raylib.ExportImageToMemory(image, type, &size);
                if (data == null || size <= 0)
                {
                    Console.Error.WriteLine($"Cannot write the screenshot to '{full}': the picture could not be encoded.");
                    return Shot.Failed;
                }

                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            using (var stream = open?.Invoke(full) ?? Files.SafeFiles.OpenOutput(full))
            {
                stream.Write(png);
            }

            return Shot.Saved;
        }
        catch (Files.FileRefusedException e)
        {
            Console.Error.WriteLine(OneLine($"--screenshot \"{path}\": {e.Message}."));
            return Shot.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine(OneLine($"Cannot write the screenshot to '{path}': {e.Message}"));
            return Shot.Failed;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
