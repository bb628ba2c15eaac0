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
    private static int RunInWindow(GameOptions options, InputScript script, TextWriter? output, TextWriter error, EngineLog log, Action<Game>? built = null)
    {
        Game? game = null;
        ScriptPlayer? player = null;
        var building = Task.Run(() =>
        {
            game = Build(options, log);
            AttachLogFile(options, log);
            built?.Invoke(game);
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

            // Every picture is written through the store's guard, checked on the file really opened.
            OpenScreenshot = path => StorePaths.OpenOutput(path, dataDirectory),
            OnCloseRequested = () =>
            {
                // A pause must not hold the quit, nor hide the question it may ask first.
                game!.Desktop.pauseController.Resume();
                game.MenuController.Quit();
            },
            Antialias = options.Msaa,
            LibraryFrameCap = options.LibraryFrameCap,
            Log = log,
            OnWindowOpened = () =>
            {
                // The scene is built by now, so its data directory is held: this run's log file comes next.
                RunFiles.StartRunLog(RunFiles.StateDirectory(), log);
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
            FrameTimes = options.FrameTimesPath == null ? null : new FrameTimeLog(),
        };
        if (options.ScreenWidth > 0)
        {
            hostOptions.Width = options.ScreenWidth;
            hostOptions.Height = options.ScreenHeight;
        }
        else
        {
            // The window fits the screen: the remembered size kept on the monitors present, else the largest that fits.
            hostOptions.FitToScreen = true;
            if (LastWindow(options) is { } window)
            {
                hostOptions.Width = window.Width;
                hostOptions.Height = window.Height;
                hostOptions.Placement = window.Placement;
            }
        }

        try
        {
            var code = DesktopHost.Run(building, hostOptions);
            return code == ExitCodes.Success ? ScriptOutcome(player, error) : code;
        }
        catch (Exception e) when (RefusedAtStart(e, error) is { } refused)
        {
            return refused;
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
            WriteFrameTimes(hostOptions.FrameTimes, options.FrameTimesPath, error);
        }
    }

    private static void WriteFrameTimes(FrameTimeLog? times, string? path, TextWriter error)
    {
        if (times == null || path == null)
        {
            return;
        }

        try
        {
            using var writer = new StreamWriter(path);
            times.WriteTo(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(CommandLineChecks.OneLine($"--frame-times \"{path}\": cannot be written ({e.Message})."));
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
    /// Writes the one line for a start-up refusal (a bad --fail value, bad content, a data directory
    /// in use or unusable), in a window as headless, and gives its exit code; null for anything else.
    /// </summary>
    private static int? RefusedAtStart(Exception e, TextWriter error)
    {
        switch (e)
        {
            case FormatException:
                error.WriteLine(e.Message);
                return ExitCodes.BadArgument;
            case ContentException:
                error.WriteLine(CommandLineChecks.OneLine($"The game's content cannot be used: {e.Message}"));
                return ExitCodes.RefusedContent;
            case DataDirectoryInUseException:
                // Two games on one store would write their stale records over each other's.
                error.WriteLine(CommandLineChecks.OneLine(e.Message + " Only one game at a time can use it."));
                return ExitCodes.BadArgument;
            case WiringException:
                // A scene built without a reference a component needs: the game would fail later, silently.
                error.WriteLine(CommandLineChecks.OneLine("The game cannot start: " + e.Message));
                return ExitCodes.RefusedContent;
            case ServicesStoreException:
                // A store that cannot be made, opened or written: refused, with its own line.
                error.WriteLine(CommandLineChecks.OneLine("--data-dir: " + e.Message));
                return ExitCodes.RefusedContent;
            case LogFileException:
                error.WriteLine(CommandLineChecks.OneLine(e.Message));
                return ExitCodes.BadArgument;
            default:
                return null;
        }
    }

    private static Game Build(GameOptions options, EngineLog log)
    {
        var game = GameSceneBuilder.Build(options, log, options.ContentDirectory);
        if (options.CrashAtFrame > 0)
        {
            game.Scene.CreateObject("Crash").AddComponent(new CrashAtFrame { frame = options.CrashAtFrame });
        }

        return game;
    }

    /// <summary>A run whose script had steps that could not be carried out ends as failed, saying how many.</summary>
    private static int ScriptOutcome(ScriptPlayer? player, TextWriter error)
    {
        if (player is not { FailedSteps: > 0 } p)
        {
            return ExitCodes.Success;
        }

        error.WriteLine(p.FailedSteps == 1
            ? "1 script step could not be carried out (see its line above)."
            : $"{p.FailedSteps} script steps could not be carried out (see their lines above).");
        return ExitCodes.RefusedContent;
    }

    /// <summary>
    /// The game stopped on an error nothing expected: the crash report goes to the state directory
    /// (the saved game is left as the last save wrote it) and one line names it.
    /// </summary>
    private static int Crashed(Exception e, EngineLog log, TextWriter error)
    {
        var report = RunFiles.WriteCrashReport(RunFiles.StateDirectory(), e, log.Last(RunFiles.CrashLogLines));
        var what = CommandLineChecks.OneLine($"{e.GetType().Name}: {e.Message}");
        error.WriteLine(report == null
            ? $"Spinshield stopped on an unexpected error ({what}); no crash report could be written."
            : $"Spinshield stopped on an unexpected error ({what}); the crash report is {report}");
        return ExitCodes.RefusedContent;
    }

    /// <summary>
    /// Watches a replay file in the window, in a game over a throwaway store (the player's data is
    /// never opened): the viewer opens on it once the game's menu is up, and Back (or the window's
    /// close) ends the program. The window opens at the screen size the run was played on.
    /// </summary>
    /// <param name="speed">Frames of the run a frame at the start: 1, 2 or 4.</param>
    /// <param name="quitAtEnd">Quit when the run has ended, after its end state is written to <paramref name="output"/> as a dump line.</param>
    public static int PlayReplay(string file, TextWriter? output, TextWriter? error, int speed = 1, bool quitAtEnd = false, string? scriptPath = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        output ??= Console.Out;
        error ??= Console.Error;
        Replays.ReplayFile replay;
        try
        {
            replay = Replays.ReplayFile.Load(file);
        }
        catch (Replays.ReplayFormatException e)
        {
            error.WriteLine(CommandLineChecks.OneLine($"{file}: not a replay this game can play: {e.Message}."));
            return ExitCodes.RefusedContent;
        }

        InputScript script;
        try
        {
            script = scriptPath == null ? InputScript.Empty : InputScript.Load(scriptPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(CommandLineChecks.OneLine($"--script \"{scriptPath}\": {e.Message.ReplaceLineEndings(" ")}"));
            return ExitCodes.BadArgument;
        }

        var directory = Path.Combine(Path.GetTempPath(), "spinshield-watch-" + Guid.NewGuid().ToString("N"));
        var options = new GameOptions
        {
            DataDirectory = directory,
            ScreenWidth = replay.ScreenWidth,
            ScreenHeight = replay.ScreenHeight,
            ScriptPath = scriptPath,
        };
        using var log = new EngineLog(console: error);
        try
        {
            return RunInWindow(options, script, output, error, log, game =>
            {
                var viewer = game.Replays.viewer;
                viewer.quitAtEnd = quitAtEnd;
                viewer.ended = state => output.WriteLine(state);
                game.Scene.CreateObject("WatchOnStart").AddComponent(new WatchOnStart { game = game, replay = replay, speed = speed });
            });
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Opens the viewer once the game's menu is up; leaving the viewer ends the program.</summary>
    private sealed class WatchOnStart : Engine.Component
    {
        public Game game = null!;
        public Replays.ReplayFile replay = null!;
        public int speed = 1;
        private bool opened;

        protected override void Update()
        {
            if (opened || game.MenuController.MenuState != Flow.MenuController.StateMainMenu)
            {
                return;
            }

            opened = true;
            game.Replays.viewer.Open(replay, game.Scene.Quit);
            game.Replays.viewer.SetSpeed(speed);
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
            log.AddFile(new StreamWriter(StorePaths.OpenOutput(path, PlayerDataDirectory.Resolve(options.DataDirectory))) { AutoFlush = true }, path);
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

        // A headless run is a tool's run: without --data-dir it never touches the player's data.
        string? scratch = null;
        if (options.Headless && string.IsNullOrWhiteSpace(options.DataDirectory))
        {
            scratch = Path.Combine(Path.GetTempPath(), "spinshield-headless-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(scratch);
            options.DataDirectory = scratch;
            error.WriteLine($"Headless without --data-dir: this run keeps its data in {scratch}, removed at exit; the player's saved game is not touched.");
        }

        try
        {
            return Play(options, output, error, log);
        }
        catch (Exception e)
        {
            return Crashed(e, log, error);
        }
        finally
        {
            if (ownLog)
            {
                log.Dispose();
            }

            if (scratch != null)
            {
                options.DataDirectory = null;
                RemoveScratch(scratch);
            }
        }
    }

    private static int Play(GameOptions options, TextWriter? output, TextWriter error, EngineLog log)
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
            game = Build(options, log);
        }
        catch (Exception e) when (RefusedAtStart(e, error) is { } refused)
        {
            return refused;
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

            var player = new ScriptPlayer(script, game, output);
            HeadlessHost.Run(game.Scene, new HeadlessOptions
            {
                Frames = options.Frames,
                Script = script,
                Target = game,
                ScreenWidth = game.Scene.Input.ScreenWidth,
                ScreenHeight = game.Scene.Input.ScreenHeight,
                Output = output,
                Player = player,
            });
            return ScriptOutcome(player, error);
        }
    }

    private static void RemoveScratch(string directory)
    {
        try
        {
            // Pooled connections keep the store's file open; let them go first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's cleaning of its temporary folder.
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
