using Raylib_cs;
using Spinshield.Tests.Harness;
using Spinshield.Tests.StartUp;
using Xunit.Abstractions;

namespace Spinshield.Tests.Puzzle;

/// <summary>The puzzle in a real window under Xvfb (skipped when Xvfb is not installed): the board, the shape and the display are drawn.</summary>
public sealed class PuzzleWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory dir = new();

    public PuzzleWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    [XvfbFact]
    public void The_puzzle_board_under_xvfb_is_drawn_above_the_shape()
    {
        var shot = Path.Combine(dir.Path, "puzzle.png");
        var data = Path.Combine(dir.Path, "data");
        var (code, error) = WindowTests.RunGame(shot, "--puzzle", "--screen", "540x960", "--seed", "3", "--data-dir", data, "--frames", "30", "--screenshot", shot);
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

    /// <summary>
    /// The menu's Puzzle on a landscape window: the first board in the middle column, its top row
    /// and the shape both whole on screen, the display at the foot, and the backdrop behind it all.
    /// </summary>
    [XvfbFact]
    public void A_board_from_the_menu_fits_a_landscape_window()
    {
        var shot = Path.Combine(dir.Path, "board.png");
        var script = Path.Combine(dir.Path, "script.txt");
        File.WriteAllText(script, "30 click \"Puzzle\"\n70 click \"Play\"\n");
        var data = Path.Combine(dir.Path, "data");
        var (code, error) = WindowTests.RunGame(shot, "--screen", "1000x800", "--seed", "2", "--data-dir", data, "--script", script, "--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {error}");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1000, 800), (image.Width, image.Height));
            static bool Near(Color c, int rgb) => Math.Abs(c.R - ((rgb >> 16) & 0xFF)) + Math.Abs(c.G - ((rgb >> 8) & 0xFF)) + Math.Abs(c.B - (rgb & 0xFF)) < 60;
            int Count(int rgb, int top, int bottom, int left = 0, int right = 1000)
            {
                var n = 0;
                for (var y = top; y < bottom; y += 3)
                {
                    for (var x = left; x < right; x += 3)
                    {
                        n += Near(Raylib.GetImageColor(image, x, y), rgb) ? 1 : 0;
                    }
                }

                return n;
            }

            // Rows run from the top of the window down: the first board's red cells in the upper
            // part of the middle column, its red shape about the middle, nothing red outside the column.
            Assert.True(Count(0xD55E00, 40, 160, 275, 725) > 100, "the board's cells at the top");
            Assert.True(Count(0xD55E00, 320, 470, 400, 600) > 100, "the shape in the middle");
            Assert.Equal(0, Count(0xD55E00, 0, 800, 0, 260));
            Assert.Equal(0, Count(0xD55E00, 0, 800, 740, 1000));

            // The display's numbers (white) at the foot, inside the window.
            Assert.True(Count(0xFFFFFF, 700, 790, 275, 725) > 20, "the display at the foot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
