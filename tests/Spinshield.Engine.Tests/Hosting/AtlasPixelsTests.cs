using System.Runtime.InteropServices;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Hosting;

/// <summary>
/// The atlas keeps only its coarse levels for the whole of it and works out a picture's finer ones
/// in the picture's own square: every level must still hold what the mipmaps of the whole atlas,
/// made at once, hold there.
/// </summary>
public sealed unsafe class AtlasPixelsTests
{
    private const int Size = 256;

    /// <summary>A square atlas, and one twice as wide as tall (two squares of the layout side by side), as the window's starts.</summary>
    [Theory]
    [InlineData(Size, Size)]
    [InlineData(Size, Size / 2)]
    public void Every_level_of_each_picture_is_what_the_whole_atlas_halved_at_once_gives(int width, int height)
    {
        using var atlas = new AtlasPixels(width, height);
        var layout = new AtlasLayout(height);
        if (width > height)
        {
            layout.AddSquare(height, 0);
        }

        var whole = new byte[width * height * 4];
        var random = new Random(3);

        // Pictures of several sizes, each centred in a cell twice its size, as the window places them.
        // In the wide one the first picture takes the whole first square, so the others go to the second.
        var pictures = width == height
            ? new[] { (40, 40), (12, 30), (64, 64), (5, 5), (30, 17), (3, 8), (20, 20) }
            : new[] { (40, 40), (12, 30), (5, 5), (30, 17), (3, 8), (20, 20) };
        foreach (var (w, h) in pictures)
        {
            var cell = AtlasPixels.CellFor(w, h);
            Assert.True(layout.TryPlace(cell, cell, out var cx, out var cy));
            var (x, y) = (cx + ((cell - w) / 2), cy + ((cell - h) / 2));
            var picture = new byte[w * h * 4];
            random.NextBytes(picture);
            for (var i = 3; i < picture.Length; i += 16)
            {
                picture[i] = 0;
            }

            for (var row = 0; row < h; row++)
            {
                picture.AsSpan(row * w * 4, w * 4).CopyTo(whole.AsSpan((((y + row) * width) + x) * 4));
            }

            atlas.Write(x, y, w, h, picture);
            var reference = MipChain.Build(whole, width, height, 4);
            try
            {
                for (var level = 0; level < atlas.Levels; level++)
                {
                    // The picture's texels at that level and one more all round, as a shown part is measured.
                    var (x0, y0) = ((x >> level) - 1, (y >> level) - 1);
                    var (x1, y1) = (((x + w - 1) >> level) + 2, ((y + h - 1) >> level) + 2);
                    var found = atlas.ShownBounds(level, x0, y0, x1, y1, out var l, out var t, out var r, out var b);
                    var expected = Bounds(reference, width, height, level, x0, y0, x1, y1);
                    (int, int, int, int)? actual = found ? (l, t, r, b) : null;
                    Assert.True(expected == actual, $"a {w} × {h} picture at ({x}, {y}), level {level}: {actual} instead of {expected}");
                }
            }
            finally
            {
                NativeMemory.Free(reference);
            }
        }
    }

    [Fact]
    public void A_layout_grown_by_a_square_places_there_once_its_first_is_full()
    {
        var layout = new AtlasLayout(64);
        Assert.True(layout.TryPlace(64, 64, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
        Assert.False(layout.TryPlace(32, 32, out _, out _));

        layout.AddSquare(64, 0);
        layout.AddSquare(0, 64);
        var placed = new List<(int, int)>();
        while (layout.TryPlace(32, 32, out x, out y))
        {
            placed.Add((x, y));
        }

        // Every cell of the two new squares once, the square that came first filled first.
        Assert.Equal(8, placed.Distinct().Count());
        Assert.All(placed.Take(4), p => Assert.True(p.Item1 >= 64 && p.Item2 < 64, $"{p} is not in the first square added"));
        Assert.All(placed.Skip(4), p => Assert.True(p.Item1 < 64 && p.Item2 >= 64, $"{p} is not in the second square added"));
    }

    [Fact]
    public void A_picture_written_again_leaves_nothing_of_the_one_before()
    {
        using var atlas = new AtlasPixels(Size);
        var wide = new byte[32 * 32 * 4];
        Array.Fill(wide, (byte)255);
        atlas.Write(16, 16, 32, 32, wide);
        var dot = new byte[32 * 32 * 4];
        dot[((16 * 32) + 16) * 4 + 3] = 255;
        atlas.Write(16, 16, 32, 32, dot);

        Assert.True(atlas.ShownBounds(0, 0, 0, Size, Size, out var l, out var t, out var r, out var b));
        Assert.Equal((32, 32, 33, 33), (l, t, r, b));
        Assert.True(atlas.ShownBounds(3, 0, 0, Size >> 3, Size >> 3, out l, out t, out r, out b));
        Assert.Equal((4, 4, 5, 5), (l, t, r, b));
        Assert.True(atlas.ShownBounds(4, 0, 0, Size >> 4, Size >> 4, out l, out t, out r, out b));
        Assert.Equal((2, 2, 3, 3), (l, t, r, b));
    }

    /// <summary>The bounds of the texels that are not clear in a level of a whole mip chain (width × height at level 0), within a rectangle.</summary>
    private static (int, int, int, int)? Bounds(byte* chain, int width, int height, int level, int x0, int y0, int x1, int y1)
    {
        var src = chain;
        var (w, h) = (width, height);
        for (var l = 0; l < level; l++)
        {
            src += w * h * 4;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }

        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
            {
                if (src[(((y * w) + x) * 4) + 3] != 0)
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x + 1), Math.Min(top, y), y + 1);
                }
            }
        }

        return right > 0 ? (left, top, right, bottom) : null;
    }
}
