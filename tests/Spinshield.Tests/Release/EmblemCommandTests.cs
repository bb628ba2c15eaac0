/*
 * Checks the emblem command by running it in this process with real files. The first test paints
 * the same emblem again with IconPainter and compares sample pixels with the PNG read back through
 * Raylib. The other two give arguments that must be refused, and check both the message and that
 * the refusal left the disk as it was.
 */
using Raylib_cs;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>The hidden emblem command the packages' icons are painted with: a PNG of the window's own emblem.</summary>
public sealed class EmblemCommandTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_emblem_is_written_as_a_png_of_the_size_with_the_emblems_own_pixels(int size)
    {
        var file = Path.Combine(dir.Path, $"emblem-{size}.png");
        Assert.Equal(0, GameCommandLine.Run(["emblem", size.ToString(System.Globalization.CultureInfo.InvariantCulture), file], new StringWriter(), new StringWriter()));

        var content = TestContent.Shipped;
        // The range skips the colour at index 0. The inputs must match those the command uses, or
        // the expected pixels differ.
        var emblem = IconPainter.Emblem(content.Shape.colors[1..], content.Palette.Backdrop, size);
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            // The samples are the centre, a point left of it, one above it and the last corner.
            // For size 16 they are (8, 8), (3, 8), (8, 3) and (15, 15).
            foreach (var (x, y) in new[] { (size / 2, size / 2), (size / 5, size / 2), (size / 2, size / 5), (size - 1, size - 1) })
            {
                // PNG rows run from the top; the picture's from the bottom.
                var want = emblem.GetPixel(x, size - 1 - y);
                var got = Raylib.GetImageColor(image, x, y);
                Assert.Equal(Byte(want.A), got.A);
                // Where alpha is 0 the colour cannot be seen, so only the alpha is compared.
                if (want.A > 0)
                {
                    Assert.Equal((Byte(want.R), Byte(want.G), Byte(want.B)), (got.R, got.G, got.B));
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The accepted range is 16 to 1024, so one value lies below it and one above.
    /// </summary>
    [Theory]
    [InlineData("8")]
    [InlineData("4096")]
    public void A_size_out_of_range_is_a_bad_argument(string size)
    {
        var error = new StringWriter();
        Assert.Equal(ExitCodes.BadArgument, GameCommandLine.Run(["emblem", size, Path.Combine(dir.Path, "e.png")], new StringWriter(), error));
        Assert.Contains("16 to 1024", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir.Path, "e.png")));
    }

    [Fact]
    public void The_emblem_is_never_written_over_the_players_store()
    {
        var data = Path.Combine(dir.Path, "data");
        ServicesStore.Seed(data, PlayerSave.Text(77, "0.2|1.1", "1,0"));
        var before = ServicesStore.StoredText(data);
        var error = new StringWriter();

        // The output path points into the same folder that --data-dir names, which is the clash
        // the command must notice before it writes.
        var code = GameCommandLine.Run(["emblem", "64", Path.Combine(data, "services.db"), "--data-dir", data], new StringWriter(), error);

        Assert.Equal(ExitCodes.BadArgument, code);
        Assert.Contains("emblem FILE", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, ServicesStore.StoredText(data));
    }

    /// <summary>
    /// Turns a 0 to 1 channel into a byte: 0.5 gives 127.5, which rounds to 128, and 1.2 gives 306,
    /// which is clamped to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
