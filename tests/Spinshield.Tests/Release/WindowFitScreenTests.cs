/*
 * Starts the real game under Xvfb on screens of a chosen size and checks that its window lies on
 * the screen with the whole menu drawn. RunOn starts the server and the game, retries when a start
 * fails, and returns the placement parsed from standard error with the path of a screenshot.
 * AssertWholeMenuOnScreen then checks the placement against the screen and samples the
 * screenshot's pixels. The tests differ in screen size, desktop scale and remembered settings.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Spinshield.Engine.Hosting;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>The game's window on a small laptop screen (1366 × 768 under Xvfb): it fits, whole, and so does a remembered giant.</summary>
public sealed partial class WindowFitScreenTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Set by RunOn once a run has ended well, and read afterwards by the high-DPI test, which
    /// needs more of the text than the window line.
    /// </summary>
    private string lastErr = string.Empty;

    public void Dispose() => dir.Dispose();

    private Task<(WindowPlacement Window, string Shot)> RunOnLaptop(string data) => RunOn("1366x768", null, data);

    /// <summary>The game under Xvfb on a screen of <paramref name="screen"/> pixels, at a desktop scale of <paramref name="dpi"/>/96 when given.</summary>
    private async Task<(WindowPlacement Window, string Shot)> RunOn(string screen, int? dpi, string data)
    {
        var home = Path.Combine(dir.Path, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(dir.Path, "shot-" + Guid.NewGuid().ToString("N")[..6] + ".png");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_STATE_HOME"] = Path.Combine(home, "state") };
        GameProcess.Result run = new(0, string.Empty, string.Empty);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // When a scale is asked for, these arguments are handed to sh: the second "sh" becomes
            // $0, so "$@" is exactly the game's command, and exec replaces the shell with it. The
            // exit code is then the game's own.
            string[] game = [StartUp.WindowTests.Dotnet(), typeof(GameCommandLine).Assembly.Location, "--seed", "1", "--data-dir", data, "--frames", "180", "--screenshot", shot];

            // The desktop's scale is the X resources' Xft.dpi, set before the game starts (the server kept from resetting meanwhile).
            string[] command = dpi is { } d
                ? ["sh", "-c", $"xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER 'Xft.dpi: {d}' && exec \"$@\"", "sh", .. game]
                : game;
            using (var server = XServer.Start($"{screen}x24"))
            {
                run = await GameProcess.Run(command[0], command[1..], server.With(env));
            }

            // Once a screenshot exists the window did open, so a bad exit code is the game's and
            // is reported below instead of being retried.
            if (run.Code == 0 || File.Exists(shot))
            {
                break;
            }

            await Task.Delay(500 * (attempt + 1));
        }

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Err}");
        lastErr = run.Err;
        var m = WindowLine().Match(run.Err);
        Assert.True(m.Success, run.Err);
        int At(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (new WindowPlacement(At("x"), At("y"), At("w"), At("h")), shot);
    }

    private static void AssertWholeMenuOnScreen(WindowPlacement window, string shot, int screenWidth = 1366, int screenHeight = 768)
    {
        // A window wider than the screen makes the upper bound negative, so one check covers both
        // place and size. On 1366 pixels a window 432 wide may start anywhere from 0 to 934.
        Assert.InRange(window.X, 0, screenWidth - window.Width);
        Assert.InRange(window.Y, 0, screenHeight - window.Height);
        var image = Raylib.LoadImage(shot);
        try
        {
            // A screenshot of another size would mean that the drawing does not match the window's
            // pixels.
            Assert.Equal((window.Width, window.Height), (image.Width, image.Height));

            // The Classic entry's sky blue, and Quit's white label at the foot of the menu: the menu is up, bottom button included.
            var blue = Raylib.GetImageColor(image, image.Width * 120 / 540, image.Height * 510 / 960);
            // The differences of the three channels are added and must stay below 30, which allows
            // small deviations in colour.
            Assert.True(Math.Abs(blue.R - 0x56) + Math.Abs(blue.G - 0xB4) + Math.Abs(blue.B - 0xE9) < 30, $"got #{blue.R:X2}{blue.G:X2}{blue.B:X2}");
            // Counts near-white pixels in a band across the middle fifth of the width. At 432 x
            // 768 it covers x 172 to 258 and y 691 to 743.
            var white = 0;
            for (var y = image.Height * 90 / 100; y < image.Height * 97 / 100; y++)
            {
                for (var x = image.Width * 40 / 100; x < image.Width * 60 / 100; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    white += c.R > 220 && c.G > 220 && c.B > 220 ? 1 : 0;
                }
            }

            Assert.True(white > 10, $"no label at the foot of the menu ({white} white pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [XvfbFact]
    public async Task The_first_window_on_a_laptop_screen_shows_every_main_menu_button()
    {
        var (window, shot) = await RunOnLaptop(Path.Combine(dir.Path, "data"));
        // A tiny window would pass the position checks too, so the height needs a lower bound.
        Assert.True(window.Height >= 600, $"{window}: the largest that fits, not a small one");
        AssertWholeMenuOnScreen(window, shot);
    }

    [XvfbFact]
    public async Task A_remembered_5000_by_9000_window_is_clamped_to_the_screen()
    {
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // The file must be there before the game starts. The position fits the screen and the size
        // does not, so the size is what has to change.
        await File.WriteAllTextAsync(Path.Combine(data, "settings.json"), "{ \"window\": { \"x\": 40, \"y\": 30, \"width\": 5000, \"height\": 9000 } }");
        var (window, shot) = await RunOnLaptop(data);
        AssertWholeMenuOnScreen(window, shot);
    }

    [XvfbFact(AlsoNeeds = "xprop")]
    public async Task On_a_high_dpi_desktop_the_window_fits_its_screen_and_is_drawn_whole()
    {
        // 192 / 96 is a scale of 2, and the screen has twice the laptop's pixels each way.
        var (window, shot) = await RunOn("2732x1536", 192, Path.Combine(dir.Path, "data"));
        // Shows that the game really saw the scale; without this the test could pass as an
        // ordinary large screen.
        Assert.Contains("desktop scale 2.", lastErr, StringComparison.Ordinal);
        Assert.True(window.Height >= 1300, $"{window}: the largest that fits the screen's own pixels");
        AssertWholeMenuOnScreen(window, shot, 2732, 1536);
    }

    /// <summary>
    /// The position may be negative in the pattern, so a window off the screen is parsed and then
    /// fails the range check with its numbers.
    /// </summary>
    [GeneratedRegex(@"Window: (?<w>\d+) x (?<h>\d+) pixels at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex WindowLine();
}
