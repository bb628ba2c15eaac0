using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The atlas's pixels in memory with all their mipmap levels (top row first, RGBA). A picture put
/// in recomputes only its own rectangle at each level; the texture is then made again from all of
/// it in one upload, which a software renderer does far faster than making the mipmaps itself.
/// </summary>
internal sealed unsafe class AtlasPixels : IDisposable
{
    private readonly int size;
    private readonly int levels;
    private byte* block;

    public AtlasPixels(int size)
    {
        this.size = size;
        levels = MipChain.Levels(size, size);
        block = (byte*)NativeMemory.AllocZeroed((nuint)MipChain.Size(size, size, 4));
    }

    /// <summary>Writes a picture (top row first, RGBA) at (x, y) of level 0 and brings the smaller levels in line.</summary>
    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(block == null, this);
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(new Span<byte>(block + ((((y + row) * size) + x) * 4), width * 4));
        }

        var src = block;
        var w = size;
        var (x0, y0, x1, y1) = (x, y, x + width, y + height);
        for (var level = 1; level < levels; level++)
        {
            var nw = Math.Max(1, w / 2);
            var dst = src + (w * w * 4);
            (x0, y0, x1, y1) = (x0 / 2, y0 / 2, Math.Min(nw, (x1 + 1) / 2), Math.Min(nw, (y1 + 1) / 2));
            MipChain.Halve(src, w, w, dst, nw, nw, x0, y0, x1, y1, 4);
            src = dst;
            w = nw;
        }
    }

    /// <summary>A new texture of every level (the caller unloads the old one).</summary>
    public Texture2D Upload()
    {
        ObjectDisposedException.ThrowIf(block == null, this);
        var image = new Raylib_cs.Image { Data = block, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(image);
    }

    public void Dispose()
    {
        if (block != null)
        {
            NativeMemory.Free(block);
            block = null;
        }
    }
}
