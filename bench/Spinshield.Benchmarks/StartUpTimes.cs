using System.Diagnostics;
using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Hosting;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Benchmarks;

/// <summary>
/// "startup": how long a returning player waits, from starting the process to the first frame and
/// to the main menu, headless and in a window. Each run is a fresh process (this program, as a
/// child), so loading the runtime and compiling the code count as they do for a player; the times
/// are taken here when the child reports each moment. Five runs each; min/median in milliseconds.
/// </summary>
internal static class StartUpTimes
{
    private const string FirstFrame = "first-frame";
    private const string MainMenu = "main-menu";

    public static void Run()
    {
        var directory = Directory.CreateTempSubdirectory("spinshield-bench-startup-").FullName;
        try
        {
            // The first run creates the player; the measured ones are a returning player.
            Child("headless", directory);
            foreach (var mode in new[] { "headless", "window" })
            {
                var first = new List<double>();
                var menu = new List<double>();
                for (var i = 0; i < Stats.Runs; i++)
                {
                    var (f, m) = Child(mode, directory);
                    first.Add(f);
                    menu.Add(m);
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up {mode,-8}: first frame {Stats.MinMedian(first, 0)} ms, main menu {Stats.MinMedian(menu, 0)} ms (min/median of {Stats.Runs}, returning player)"));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static (double FirstFrame, double MainMenu) Child(string mode, string directory) =>
        StartUpMoments.Tried(
            () => StartUpMoments.Time(
                ChildProcess.StartInfo("startup-child", mode, directory),
                isFirstFrame: static line => line == FirstFrame,
                isMainMenu: static line => line == MainMenu,
                stopAtMenu: false,
                $"The {mode} start-up"),
            TimeSpan.Zero);

    /// <summary>The child: starts the game as the program does and reports the two moments on standard output.</summary>
    public static int RunChild(string mode, string directory)
    {
        var log = new EngineLog(echo: false);
        if (mode == "headless")
        {
            using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 1, DataDirectory = directory }, log);
            for (var frame = 1; frame <= 600; frame++)
            {
                game.Scene.Step(1f / 60f);
                if (frame == 1)
                {
                    Report(FirstFrame);
                }

                if (game.MenuController.MenuState == MenuController.StateMainMenu)
                {
                    Report(MainMenu);
                    return 0;
                }
            }

            return 1;
        }

        // As the program does it: the scene is built on a worker while the window opens.
        Game? built = null;
        var building = Task.Run(() =>
        {
            built = GameSceneBuilder.Build(new GameOptions { Seed = 1, DataDirectory = directory }, log);
            return built.Scene;
        });
        RaylibAudioOutput? audio = null;
        var menuFrame = 0;
        var options = new DesktopHostOptions
        {
            // Frame N's hook runs once frame N − 1 is on the screen.
            OnFrame = frame =>
            {
                if (frame == 2)
                {
                    Report(FirstFrame);
                }

                if (menuFrame > 0 && frame == menuFrame + 1)
                {
                    Report(MainMenu);
                    built!.Scene.Quit();
                }
            },
            AfterStep = frame =>
            {
                audio?.Update();
                if (menuFrame == 0 && built!.MenuController.MenuState == MenuController.StateMainMenu)
                {
                    menuFrame = frame;
                }
            },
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
            MaxFrames = 600,
        };
        try
        {
            return DesktopHost.Run(building, options);
        }
        finally
        {
            building.Wait();
            built?.Dispose();
        }
    }

    private static void Report(string moment)
    {
        Console.Out.WriteLine(moment);
        Console.Out.Flush();
    }
}
