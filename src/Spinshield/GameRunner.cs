using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Hosting;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.SceneSetup;

namespace Spinshield;

/// <summary>Builds the scene and hands it to the headless or the desktop host.</summary>
public static class GameRunner
{
    /// <summary>
    /// The desktop window: sound through the device, closing the window quits as the menu's Quit
    /// does, input scripts and screenshots as headless. The scene is built on a worker thread while
    /// the window opens and its fonts are rasterised, which overlaps the three slowest parts of the
    /// start-up; the first frame runs once all are done. The window wears the game's emblem, opens
    /// where and as large as it was last left (unless --screen says otherwise), and a player's own
    /// session remembers that for the next start; runs with a script, a screenshot or a frame limit
    /// leave the settings as they were.
    /// </summary>
    private static int RunInWindow(GameOptions options, InputScript script, TextWriter? output, TextWriter error, EngineLog log)
    {
        Game? game = null;
        ScriptPlayer? player = null;
        var building = Task.Run(() =>
        {
            game = GameSceneBuilder.Build(options, log);
            AttachLogFile(options, log);
            player = new ScriptPlayer(script, game, output);
            return game.Scene;
        });
        var dataDirectory = PlayerDataDirectory.Resolve(options.DataDirectory);

        // The callbacks run only once the host has the scene, so the game is there by then.
        RaylibAudioOutput? audio = null;
        var hostOptions = new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotFrame = options.Frames,
            MaxFrames = options.ScreenshotPath == null ? options.Frames : 0,
            OnFrame = frame => player!.BeforeStep(game!.Scene, frame),
            AfterStep = _ =>
            {
                player!.AfterStep();
                audio?.Update();
            },
            ScreenshotRequest = () => player!.PendingScreenshot == null ? null : Path.GetFullPath(player.PendingScreenshot),
            OpenScreenshot = path => StorePaths.OpenOutput(path, dataDirectory),
            OnCloseRequested = () =>
            {
                // A pause must not hold the quit, nor hide the question it may ask first.
                game!.Desktop.pauseController.Resume();
                game.MenuController.Quit();
            },
            Antialias = options.Msaa,
            OnWindowOpened = () =>
            {
                audio = new RaylibAudioOutput(log);
                AudioOutput.Current = audio;
            },
            OnWindowClosing = () =>
            {
                if (options.ScriptPath == null && options.ScreenshotPath == null && options.Frames == 0)
                {
                    game?.Core.settings.RememberWindow();
                }

                AudioOutput.Current = null;
                audio?.Dispose();
            },
            Icon = () => IconPainter.Emblem(game!.Content.Shape.colors[1..], game.Content.Palette.Backdrop, 64),
        };
        if (options.ScreenWidth > 0)
        {
            hostOptions.Width = options.ScreenWidth;
            hostOptions.Height = options.ScreenHeight;
        }
        else if (LastWindow(options) is { } window)
        {
            hostOptions.Width = window.Width;
            hostOptions.Height = window.Height;
            hostOptions.Placement = window.Placement;
        }

        try
        {
            return DesktopHost.Run(building, hostOptions);
        }
        catch (Exception e) when (RefusedAtStart(e, error))
        {
            return RefusalCode(e);
        }
        finally
        {
            // When no window opened the build may still be running: wait for it, then close its store.
            try
            {
                building.Wait();
            }
            catch (AggregateException)
            {
            }

            game?.Dispose();
        }
    }

    /// <summary>
    /// Where the window was last left, read before the scene is built (the window opens while it is);
    /// the game reads the settings again and is the one to report a damaged file.
    /// </summary>
    private static SettingsWindow? LastWindow(GameOptions options)
    {
        using var quiet = new EngineLog(echo: false);
        return new SettingsStore(SettingsStore.ResolvePath(options.DataDirectory), quiet).Load().Window;
    }

    /// <summary>
    /// A store that cannot be made, opened or written is refused content (1); every other refusal
    /// at the start is a bad argument (2).
    /// </summary>
    private static int RefusalCode(Exception e) => e is ServicesStoreException ? ExitCodes.RefusedContent : ExitCodes.BadArgument;

    /// <summary>
    /// Writes the one line for a start-up refusal (a bad --fail value, bad content, a data directory
    /// in use or unusable), in a window as headless; false for anything else.
    /// </summary>
    private static bool RefusedAtStart(Exception e, TextWriter error)
    {
        switch (e)
        {
            case FormatException:
                error.WriteLine(e.Message);
                return true;
            case ContentException:
                error.WriteLine($"The game's content cannot be used: {e.Message}");
                return true;
            case DataDirectoryInUseException:
                // Two games on one store would write their stale records over each other's.
                error.WriteLine(CommandLineChecks.OneLine(e.Message + " Only one game at a time can use it."));
                return true;
            case ServicesStoreException:
                error.WriteLine(CommandLineChecks.OneLine("--data-dir: " + e.Message));
                return true;
            case LogFileException:
                error.WriteLine(CommandLineChecks.OneLine(e.Message));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Sends the log to --log, opened now that the data directory is held, never onto the store
    /// (checked on the file really opened); the lines of the start-up so far go first.
    /// </summary>
    /// <exception cref="LogFileException">The file cannot be written or is the store; the message is the line to show.</exception>
    private static void AttachLogFile(GameOptions options, EngineLog log)
    {
        if (options.LogPath is not { } path)
        {
            return;
        }

        try
        {
            log.AttachFile(StorePaths.OpenOutput(path, PlayerDataDirectory.Resolve(options.DataDirectory)), path);
        }
        catch (Engine.Files.FileRefusedException e)
        {
            throw new LogFileException($"--log \"{path}\": {e.Message}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new LogFileException($"--log \"{path}\": cannot be written ({e.Message}).", e);
        }
    }

    /// <summary>The line refusing a script's screenshot onto a file the game must not write, or null.</summary>
    private static string? ScriptScreenshotProblem(InputScript script, GameOptions options)
    {
        var directory = PlayerDataDirectory.Resolve(options.DataDirectory);
        foreach (var e in script.Events)
        {
            if (e.Command == ScriptCommand.Screenshot
                && CommandLineChecks.OutputFile(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"--script line {e.Line}: screenshot"), e.Argument, directory) is { } problem)
            {
                return CommandLineChecks.OneLine(problem);
            }
        }

        return null;
    }

    /// <param name="output">Where script dumps go; standard output when null.</param>
    /// <param name="error">Where start-up refusals go; standard error when null.</param>
    /// <param name="log">The engine log; one echoing to standard error (and --log) when null.</param>
    public static int Run(GameOptions options, TextWriter? output = null, TextWriter? error = null, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        var ownLog = log == null;

        // The --log file is opened only once the game holds its data directory (see AttachLogFile):
        // a second game refused there must not truncate the first one's log, or its store.
        log ??= new EngineLog(console: error);

        try
        {
            InputScript script;
            try
            {
                script = options.ScriptPath == null ? InputScript.Empty : InputScript.Load(options.ScriptPath);
            }
            catch (Engine.Files.FileRefusedException e)
            {
                error.WriteLine(CommandLineChecks.OneLine($"--script \"{options.ScriptPath}\": {e.Message}."));
                return ExitCodes.BadArgument;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(CommandLineChecks.OneLine($"--script \"{options.ScriptPath}\": {e.Message.ReplaceLineEndings(" ")}"));
                return ExitCodes.BadArgument;
            }

            if (ScriptScreenshotProblem(script, options) is { } shot)
            {
                error.WriteLine(shot);
                return ExitCodes.BadArgument;
            }

            if (!options.Headless)
            {
                return RunInWindow(options, script, output, error, log);
            }

            Game game;
            try
            {
                game = GameSceneBuilder.Build(options, log);
            }
            catch (Exception e) when (RefusedAtStart(e, error))
            {
                return RefusalCode(e);
            }

            using (game)
            {
                try
                {
                    AttachLogFile(options, log);
                }
                catch (LogFileException e)
                {
                    error.WriteLine(CommandLineChecks.OneLine(e.Message));
                    return ExitCodes.BadArgument;
                }

                HeadlessHost.Run(game.Scene, new HeadlessOptions
                {
                    Frames = options.Frames,
                    Script = script,
                    Target = game,
                    ScreenWidth = game.Scene.Input.ScreenWidth,
                    ScreenHeight = game.Scene.Input.ScreenHeight,
                    Output = output,
                });
                return 0;
            }
        }
        finally
        {
            if (ownLog)
            {
                log.Dispose();
            }
        }
    }
}

/// <summary>The --log file cannot be used; the message is the one line to show.</summary>
public sealed class LogFileException : Exception
{
    public LogFileException()
    {
    }

    public LogFileException(string message)
        : base(message)
    {
    }

    public LogFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
