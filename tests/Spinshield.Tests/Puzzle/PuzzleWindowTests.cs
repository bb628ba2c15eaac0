using Raylib_cs;
using Spinshield.Tests.Harness;
using Spinshield.Tests.StartUp;
using Xunit.Abstractions;

namespace Spinshield.Tests.Puzzle;

/// <summary>--puzzle in a real window under Xvfb, when xvfb-run is installed: the board and the shape are drawn.</summary>
public sealed class PuzzleWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory dir = new();

    public PuzzleWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_puzzle_board_under_xvfb_is_drawn_above_the_shape()
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed; the real-window check did not run.");
            return;
        }

        var shot = Path.Combine(dir.Path, "puzzle.png");
        var data = Path.Combine(dir.Path, "data");
        var (code, error) = WindowTests.RunGame(xvfb, shot, "--puzzle", "--screen", "540x960", "--seed", "3", "--data-dir", data, "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.False(Directory.Exists(data), "the puzzle board reads and writes no saved game");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));

            // The side colours and the effect cells' purple show in the top third (the board), and
            // the shape's colours about the middle.
            static bool Near(Color c, int rgb) => Math.Abs(c.R - ((rgb >> 16) & 0xFF)) + Math.Abs(c.G - ((rgb >> 8) & 0xFF)) + Math.Abs(c.B - (rgb & 0xFF)) < 60;
            int Count(int rgb, int top, int bottom)
            {
                var n = 0;
                for (var y = top; y < bottom; y += 4)
                {
                    for (var x = 0; x < image.Width; x += 4)
                    {
                        n += Near(Raylib.GetImageColor(image, x, y), rgb) ? 1 : 0;
                    }
                }

                return n;
            }

            foreach (var rgb in new[] { 0xD55E00, 0x56B4E9, 0xF0E442 })
            {
                Assert.True(Count(rgb, 0, 320) > 100, $"#{rgb:X6} cells on the board");
                Assert.True(Count(rgb, 420, 560) > 20, $"#{rgb:X6} side of the shape");
            }

            Assert.True(Count(0xCC79A7, 0, 320) > 20, "effect cells on the board");
            Assert.True(Count(0xD55E00, 600, 960) == 0, "nothing coloured below the shape at the start");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
