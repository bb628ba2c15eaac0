using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>Textures painted on demand or in the background give one picture, whenever they are painted.</summary>
public sealed class PaintedTextureTests
{
    /// <summary>The colours the gradient paints, as a painted picture keeps them: 8 bits a channel.</summary>
    private static Color[] Kept(int width, int height)
    {
        var expected = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            Gradient(y, expected.AsSpan(y * width, width));
        }

        for (var i = 0; i < expected.Length; i++)
        {
            var c = expected[i];
            expected[i] = Color.FromBytes(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A));
        }

        return expected;
    }

    /// <summary>
    /// The colour depends only on x and y, not on the row's length, so a 16 by 8 texture must match
    /// the corner of the 256 by 512 one.
    /// </summary>
    private static void Gradient(int y, Span<Color> row)
    {
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = new Color(x / 255f, y / 511f, MathF.Sin(x * y) * 0.5f + 0.5f);
        }
    }

    [Fact]
    public void Is_painted_on_first_read_and_the_same_on_one_core_in_the_background_or_on_many()
    {
        // Large enough to be painted on several cores.
        var onDemand = Texture.Painted(256, 512, "big", Gradient);
        var background = Texture.Painted(256, 512, "big", Gradient);
        var small = Texture.Painted(16, 8, "small", Gradient);
        Assert.False(onDemand.IsPainted);

        var expected = Kept(256, 512);

        background.PaintInBackground();
        Assert.Equal(expected, onDemand.CopyPixels());
        Assert.True(onDemand.IsPainted);
        Assert.Equal(expected, background.CopyPixels());
        Assert.Equal(expected[(3 * 256) + 5], small.GetPixel(5, 3));
    }

    [Fact]
    public void A_painted_picture_is_kept_as_it_is_drawn_and_a_written_one_exactly()
    {
        // Every 8-bit value read back as a colour rounds to itself: reading and writing again loses nothing.
        for (var b = 0; b < 256; b++)
        {
            Assert.Equal(b, Texture.ToByte(b / 255f));
        }

        var painted = Texture.Painted(3, 2, "p", (y, row) =>
        {
            for (var x = 0; x < row.Length; x++)
            {
                row[x] = new Color(0.3f, x / 2f, y, 0.5f);
            }
        });
        var rgba = painted.PackedRgba.ToArray();

        // Top row first, as uploaded: row 1 (green 0, 0.5, 1 across), then row 0.
        Assert.Equal(new byte[] { 77, 0, 255, 128, 77, 128, 255, 128, 77, 255, 255, 128, 77, 0, 0, 128, 77, 128, 0, 128, 77, 255, 0, 128 }, rgba);
        Assert.Equal(Color.FromBytes(77, 128, 255, 128), painted.GetPixel(1, 1));
        Span<Color> row = stackalloc Color[3];
        painted.ReadRow(0, row);
        Assert.Equal(Color.FromBytes(77, 255, 0, 128), row[2]);

        var written = new Texture(3, 2);
        written.SetPixel(2, 0, new Color(0.3f, 0.301f, 1f, 0.5f));
        Assert.True(written.PackedRgba.IsEmpty);
        Assert.Equal(new Color(0.3f, 0.301f, 1f, 0.5f), written.GetPixel(2, 0));
    }

    [Fact]
    public void Rows_filled_over_a_painted_picture_start_from_what_it_shows()
    {
        var t = Texture.Painted(2, 2, "t", (y, row) => row.Fill(new Color(0.2f, 0.4f, 0.6f, 1f)));
        t.FillRows((_, row) => row[0] = row[0] with { A = 0f });

        Assert.Equal(Color.FromBytes(51, 102, 153, 0), t.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(51, 102, 153, 255), t.GetPixel(1, 1));
    }

    [Fact]
    public void Writes_after_painting_land_on_the_painted_picture()
    {
        var t = Texture.Painted(4, 4, "t", (y, row) => row.Fill(Color.White));
        var version = t.Version;
        t.SetPixel(1, 2, Color.Black);
        Assert.True(t.Version > version);
        Assert.Equal(Color.Black, t.GetPixel(1, 2));
        Assert.Equal(Color.White, t.GetPixel(2, 2));
    }

    [Fact]
    public void Waiting_textures_are_painted_on_worker_threads_when_asked()
    {
        var t = Texture.Painted(64, 64, "later", Gradient);
        Texture.PaintWaitingInBackground();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!t.IsPainted && DateTime.UtcNow < deadline)
        {
            // Polls IsPainted, because reading pixels would itself paint the texture and hide a
            // worker that did not run.
            Thread.Sleep(5);
        }

        Assert.True(t.IsPainted);
    }

    /// <summary>
    /// A window leaves a picture out of its frame only while a worker is painting it: not one
    /// that waits for its first read (the frame paints that itself), not one that is done.
    /// </summary>
    [Fact]
    public void Is_painting_in_the_background_only_from_being_handed_out_to_being_done()
    {
        using var release = new ManualResetEventSlim();
        var waiting = Texture.Painted(8, 8, "waiting", Gradient);
        var slow = Texture.Painted(8, 8, "slow", (y, row) =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            Gradient(y, row);
        });
        Assert.False(waiting.IsPaintingInBackground);

        slow.PaintInBackground();
        Assert.True(slow.IsPaintingInBackground);
        Assert.False(slow.IsPainted);

        release.Set();
        var expected = Kept(8, 8);

        // Reading waits for the worker, and the picture is the one painted on demand.
        Assert.Equal(expected, slow.CopyPixels());
        Assert.False(slow.IsPaintingInBackground);
        Assert.Equal(expected, waiting.CopyPixels());
        Assert.False(waiting.IsPaintingInBackground);
    }
}
