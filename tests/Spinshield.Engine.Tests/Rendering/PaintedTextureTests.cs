using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>Textures painted on demand or in the background give one picture, whenever they are painted.</summary>
public sealed class PaintedTextureTests
{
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

        var expected = new Color[256 * 512];
        for (var y = 0; y < 512; y++)
        {
            Gradient(y, expected.AsSpan(y * 256, 256));
        }

        background.PaintInBackground();
        Assert.Equal(expected, onDemand.Pixels.ToArray());
        Assert.True(onDemand.IsPainted);
        Assert.Equal(expected, background.Pixels.ToArray());
        Assert.Equal(expected[(3 * 256) + 5], small.GetPixel(5, 3));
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
        var expected = new Color[8 * 8];
        for (var y = 0; y < 8; y++)
        {
            Gradient(y, expected.AsSpan(y * 8, 8));
        }

        // Reading waits for the worker, and the picture is the one painted on demand.
        Assert.Equal(expected, slow.Pixels.ToArray());
        Assert.False(slow.IsPaintingInBackground);
        Assert.Equal(expected, waiting.Pixels.ToArray());
        Assert.False(waiting.IsPaintingInBackground);
    }
}
