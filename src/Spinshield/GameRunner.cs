using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.SceneSetup;

namespace Spinshield;

/// <summary>Builds the scene and hands it to the headless or the desktop host.</summary>
public static class GameRunner
{
    public static int Run(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var log = new EngineLog(options.LogPath);
        InputScript script;
        try
        {
            script = options.ScriptPath == null ? InputScript.Empty : InputScript.Load(options.ScriptPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot read the input script: {e.Message}");
            return 2;
        }

        var game = GameSceneBuilder.Build(options, log);
        if (options.Headless)
        {
            HeadlessHost.Run(game.Scene, new HeadlessOptions
            {
                Frames = options.Frames,
                Script = script,
                Target = game,
                ScreenWidth = options.ScreenWidth > 0 ? options.ScreenWidth : 1080,
                ScreenHeight = options.ScreenHeight > 0 ? options.ScreenHeight : 1920,
            });
            return 0;
        }

        Console.Error.WriteLine("The window host is not available in this build yet; use --headless.");
        return 1;
    }
}
