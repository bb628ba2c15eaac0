using System.Diagnostics;
using Raylib_cs;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.StartUp;

/// <summary>The game in a real window under Xvfb, when Xvfb is installed: it reaches the main menu and draws it.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [XvfbFact]
    public void The_game_under_xvfb_shows_a_drawn_main_menu()
    {
        var shot = Path.Combine(dir.Path, "menu.png");
        var (code, error) = RunGame(shot, "--screen", "540x960", "--seed", "1", "--data-dir", Path.Combine(dir.Path, "data"), "--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {error}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));

            // The Classic entry's sky blue, left of its label: the menu is up.
            var blue = Raylib.GetImageColor(image, 120, 510);
            Assert.True(Math.Abs(blue.R - 0x56) + Math.Abs(blue.G - 0xB4) + Math.Abs(blue.B - 0xE9) < 30, $"got #{blue.R:X2}{blue.G:X2}{blue.B:X2}");

            var colours = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 16)
            {
                for (var x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R << 16) | (c.G << 8) | c.B);
                }
            }

            Assert.True(colours.Count >= 12, $"only {colours.Count} colours: the frame looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Runs the game with <paramref name="gameArgs"/> on an X server of its own, up to three times,
    /// a little apart, until it exits cleanly or has written <paramref name="shot"/>.
    /// </summary>
    internal static (int Code, string Error) RunGame(string shot, params string[] gameArgs)
    {
        var game = typeof(GameCommandLine).Assembly.Location;
        var (code, error) = (0, string.Empty);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using (var server = XServer.Start())
            {
                (code, error) = Run(server, Dotnet(), [game, .. gameArgs]);
            }

            if (code == 0 || File.Exists(shot))
            {
                break;
            }

            // An X server under load refuses clients for a moment ("Cannot open a window"): let it catch up.
            Thread.Sleep(500 * (attempt + 1));
        }

        return (code, error);
    }

    /// <summary>Where the game processes the tests start keep their run logs (the last five, as a player's).</summary>
    internal static string TestStateDirectory { get; } = Path.Combine(Path.GetTempPath(), "spinshield-tests-state");

    internal static string Dotnet()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Runs <paramref name="file"/> with its window on <paramref name="server"/>; killed, with all it started, if it has not ended in five minutes (a loaded machine is slow, a hung window never ends).</summary>
    internal static (int Code, string Error) Run(XServer server, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        server.Apply(info.Environment);

        // A window run writes its log to the state directory: the tests' own, never the player's.
        info.Environment["XDG_STATE_HOME"] = TestStateDirectory;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }

        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }
}
