using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.SceneSetup;

namespace Spinshield;

/// <summary>Builds the scene and hands it to the headless or the desktop host.</summary>
public static class GameRunner
{
    /// <param name="output">Where script dumps go; standard output when null.</param>
    /// <param name="error">Where start-up refusals go; standard error when null.</param>
    /// <param name="log">The engine log; one echoing to standard error (and --log) when null.</param>
    public static int Run(GameOptions options, TextWriter? output = null, TextWriter? error = null, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        var ownLog = log == null;
        log ??= new EngineLog(options.LogPath);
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

                error.WriteLine("The window host is not available in this build yet; use --headless.");
                return 1;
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
