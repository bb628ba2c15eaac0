using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Hosting;
using Spinshield.SceneSetup;

namespace Spinshield;

/// <summary>Builds the scene and hands it to the headless or the desktop host.</summary>
public static class GameRunner
{
    /// <summary>
    /// The desktop window: sound through the device, closing the window quits as the menu's Quit
    /// does, input scripts and screenshots as headless.
    /// </summary>
    private static int RunInWindow(Game game, GameOptions options, InputScript script, TextWriter? output, EngineLog log)
    {
        var player = new ScriptPlayer(script, game, output);
        RaylibAudioOutput? audio = null;
        var hostOptions = new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotFrame = options.Frames,
            MaxFrames = options.ScreenshotPath == null ? options.Frames : 0,
            OnFrame = frame => player.BeforeStep(game.Scene, frame),
            AfterStep = _ =>
            {
                player.AfterStep();
                audio?.Update();
            },
            ScreenshotRequest = () => player.PendingScreenshot == null ? null : Path.GetFullPath(player.PendingScreenshot),
            OnCloseRequested = game.MenuController.Quit,
            Antialias = options.Msaa,
            OnWindowOpened = () =>
            {
                audio = new RaylibAudioOutput(log);
                AudioOutput.Current = audio;
            },
            OnWindowClosing = () =>
            {
                AudioOutput.Current = null;
                audio?.Dispose();
            },
        };
        if (options.ScreenWidth > 0)
        {
            hostOptions.Width = options.ScreenWidth;
            hostOptions.Height = options.ScreenHeight;
        }

        return DesktopHost.Run(game.Scene, hostOptions);
    }

    /// <param name="output">Where script dumps go; standard output when null.</param>
    /// <param name="error">Where start-up refusals go; standard error when null.</param>
    /// <param name="log">The engine log; one echoing to standard error (and --log) when null.</param>
    public static int Run(GameOptions options, TextWriter? output = null, TextWriter? error = null, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        var ownLog = log == null;
        log ??= new EngineLog(options.LogPath, console: error);
        try
        {
            InputScript script;
            try
            {
                script = options.ScriptPath == null ? InputScript.Empty : InputScript.Load(options.ScriptPath);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Cannot read the input script: {e.Message}");
                return 2;
            }

            Game game;
            try
            {
                game = GameSceneBuilder.Build(options, log);
            }
            catch (FormatException e)
            {
                error.WriteLine(e.Message);
                return 2;
            }
            catch (ContentException e)
            {
                error.WriteLine($"The game's content cannot be used: {e.Message}");
                return 2;
            }

            using (game)
            {
                if (options.Headless)
                {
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

                return RunInWindow(game, options, script, output, log);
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
