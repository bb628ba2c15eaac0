using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// A picture's mipmaps made on the CPU, each level the 2 × 2 average of the one above, laid out one
/// after another as the graphics library uploads them. Software renderers make mipmaps slowly; a
/// box filter here costs a fraction of it and can run on any thread.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Number of levels down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of all levels together.</summary>
    public static int Size(int width, int height, int bytesPerPixel)
    {
        var size = 0;
        for (int w = width, h = height, l = Levels(width, height); l > 0; l--)
        {
            size += w * h * bytesPerPixel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return size;
    }

    /// <summary>
    /// Copies level 0 into a new native block and fills in every smaller level; free it with
    /// <see cref="NativeMemory.Free"/> (or hand it to the library, which frees with the same allocator).
    /// </summary>
    public static byte* Build(ReadOnlySpan<byte> level0, int width, int height, int bytesPerPixel)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)Size(width, height, bytesPerPixel));
        level0[..(width * height * bytesPerPixel)].CopyTo(new Span<byte>(block, width * height * bytesPerPixel));
        var src = block;
        for (int w = width, h = height, l = Levels(width, height) - 1; l > 0; l--)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var dst = src + (w * h * bytesPerPixel);
            Halve(src, w, h, dst, nw, nh, 0, 0, nw, nh, bytesPerPixel);
            src = dst;
            w = nw;
            h = nh;
        }

        return block;
    }

    /// <summary>
    /// Makes the rectangle [x0, x1) × [y0, y1) of a smaller level (nw × nh) from the level above it
    /// (w × h): each texel the average of the (up to) four beneath it.
    /// </summary>
    public static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh, int x0, int y0, int x1, int y1, int bytesPerPixel)
    {
        for (var y = y0; y < y1; y++)
        {
            var sy0 = Math.Min(y * 2, h - 1);
            var sy1 = Math.Min((y * 2) + 1, h - 1);
            for (var x = x0; x < x1; x++)
            {
                var sx0 = Math.Min(x * 2, w - 1);
                var sx1 = Math.Min((x * 2) + 1, w - 1);
                var a = src + (((sy0 * w) + sx0) * bytesPerPixel);
                var b = src + (((sy0 * w) + sx1) * bytesPerPixel);
                var c = src + (((sy1 * w) + sx0) * bytesPerPixel);
                var d = src + (((sy1 * w) + sx1) * bytesPerPixel);
                var o = dst + (((y * nw) + x) * bytesPerPixel);
                for (var k = 0; k < bytesPerPixel; k++)
                {
                    o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
        }
    }
}
