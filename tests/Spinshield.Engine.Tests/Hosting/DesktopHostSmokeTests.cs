using System.Diagnostics;
using Raylib_cs;
using Spinshield.Engine.Showcase;
using Xunit.Abstractions;
using EngineColor = Spinshield.Engine.Rendering.Color;

namespace Spinshield.Engine.Tests.Hosting;

/// <summary>
/// Runs the showcase program in a real window under Xvfb (when Xvfb is installed) and checks
/// its screenshot, and checks that with no display it stops with a message instead of crashing.
/// </summary>
public sealed class DesktopHostSmokeTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("spinshield-window-").FullName;

    public DesktopHostSmokeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [XvfbFact]
    public void Showcase_under_xvfb_saves_a_drawn_screenshot()
    {
        var shot = Path.Combine(dir, "showcase.png");
        var (code, error) = RunShowcase(shot);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.True(File.Exists(shot));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            // The backdrop in a corner, the Play button's blue left of its label.
            AssertNear(ShowcaseScene.Backdrop, Raylib.GetImageColor(image, 4, 4));
            AssertNear(ShowcaseScene.SkyBlue, Raylib.GetImageColor(image, 145, 680));

            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 24)
            {
                for (var x = 0; x < image.Width; x += 24)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)((c.R << 16) | (c.G << 8) | c.B));
                }
            }

            Assert.True(colours.Count >= 6, $"only {colours.Count} colours: the frame looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A full-screen opaque picture goes to the screen through the window's kept copy of it (a
    /// buffer stored upside down and blue first, flipped back by the copy): each quarter must land
    /// in its own corner in its own colours, neither mirrored nor with red and blue swapped.
    /// </summary>
    [XvfbFact]
    public void A_full_screen_picture_lands_the_right_way_up_in_its_own_colours()
    {
        var shot = Path.Combine(dir, "picture.png");
        var (code, error) = RunShowcase(shot, "--picture");
        Assert.True(code == 0, $"exit {code}: {error}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // Top left, top right, bottom right, bottom left (the picture's quarters in that order).
            (int X, int Y)[] corners = [(6, 6), (image.Width - 7, 6), (image.Width - 7, image.Height - 7), (6, image.Height - 7)];
            for (var i = 0; i < 4; i++)
            {
                AssertNear(ShowcaseScene.PictureQuarters[i], Raylib.GetImageColor(image, corners[i].X, corners[i].Y));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sprites with wide clear margins (upright, turned, mirrored, from a few pixels to a hundred
    /// and more across, as sprites and as discs' marks) drawn over only the part of their picture
    /// that shows give the picture they give drawn whole: at most a few pixels one colour level
    /// apart, where the renderer rounds a texture coordinate worked out from other corners.
    /// </summary>
    [XvfbFact]
    public void Sprites_trimmed_to_what_shows_look_as_drawn_whole()
    {
        var trimmed = Path.Combine(dir, "trimmed.png");
        var whole = Path.Combine(dir, "whole.png");
        var (code, error) = RunShowcase(trimmed, "--sprites", "--picture");
        Assert.True(code == 0, $"exit {code}: {error}");
        (code, error) = RunShowcase(whole, "--sprites", "--picture", "--whole");
        Assert.True(code == 0, $"exit {code}: {error}");

        var a = Raylib.LoadImage(trimmed);
        var b = Raylib.LoadImage(whole);
        try
        {
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var differ = 0;
            var most = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    if (d > 0)
                    {
                        differ++;
                        most = Math.Max(most, d);
                    }
                }
            }

            output.WriteLine($"{differ} pixels differ, by at most {most}");
            Assert.True(most <= 1, $"{differ} pixels differ, by up to {most} colour levels");
            Assert.True(differ <= a.Width * a.Height / 2000, $"{differ} pixels differ");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_exits_with_1()
    {
        var (code, _, error) = Run(Dotnet(), env => env.Remove("DISPLAY"), ShowcaseDll(), "--screenshot", Path.Combine(dir, "never.png"));

        Assert.Equal(1, code);
        Assert.Contains("Cannot open a window", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "never.png")));
    }

    private static void AssertNear(EngineColor expected, Color actual)
    {
        static int B(float v) => (int)MathF.Round(v * 255f);
        var d = Math.Abs(B(expected.R) - actual.R) + Math.Abs(B(expected.G) - actual.G) + Math.Abs(B(expected.B) - actual.B);
        Assert.True(d <= 24, $"expected about {expected.ToHex()}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    /// <summary>
    /// The showcase on an X server of its own, saving a screenshot at frame 20; tried again, a
    /// little later, should a loaded server refuse the window.
    /// </summary>
    private static (int Code, string Error) RunShowcase(string shot, params string[] extra)
    {
        var (code, error) = (0, string.Empty);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using (var server = XServer.Start())
            {
                (code, _, error) = Run(Dotnet(), server.Apply, [ShowcaseDll(), "--screenshot", shot, "--frame", "20", .. extra]);
            }

            if (code == 0 || File.Exists(shot))
            {
                break;
            }

            Thread.Sleep(500 * (attempt + 1));
        }

        return (code, error);
    }

    private static string ShowcaseDll() => typeof(ShowcaseScene).Assembly.Location;

    private static string Dotnet()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static (int Code, string Out, string Error) Run(string file, Action<IDictionary<string, string?>>? env, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        env?.Invoke(info.Environment);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
