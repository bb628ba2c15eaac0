using System.Diagnostics;
using Raylib_cs;
using Spinshield.Tests.Harness;
using Xunit.Abstractions;

namespace Spinshield.Tests.StartUp;

/// <summary>The game in a real window under Xvfb, when xvfb-run is installed: it reaches the main menu and draws it.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory dir = new();

    public WindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_game_under_xvfb_shows_a_drawn_main_menu()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed; the real-window check did not run.");
            return;
        }

        var shot = Path.Combine(dir.Path, "menu.png");
        var (code, error) = RunGame(xvfb, shot, "--screen", "540x960", "--seed", "1", "--data-dir", Path.Combine(dir.Path, "data"), "--frames", "120", "--screenshot", shot);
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
    /// Runs the game with <paramref name="gameArgs"/> under Xvfb, up to three times, a little apart,
    /// until it exits cleanly or has written <paramref name="shot"/>.
    /// </summary>
    internal static (int Code, string Error) RunGame(string xvfb, string shot, params string[] gameArgs)
    {
        var game = typeof(GameCommandLine).Assembly.Location;
        var (code, error) = (0, string.Empty);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // A server number of our own: two xvfb-run -a started at once by parallel test runs can pick the same display.
            var server = Random.Shared.Next(5000, 9000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            (code, error) = Run(xvfb, ["-a", "-n", server, "-s", "-screen 0 1280x1024x24", Dotnet(), game, .. gameArgs]);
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

    internal static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (d.Length > 0 && File.Exists(Path.Combine(d, name)))
            {
                return Path.Combine(d, name);
            }
        }

        return null;
    }

    internal static (int Code, string Error) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // A window run writes its log to the state directory: the tests' own, never the player's.
        info.Environment["XDG_STATE_HOME"] = TestStateDirectory;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }

        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }
}
