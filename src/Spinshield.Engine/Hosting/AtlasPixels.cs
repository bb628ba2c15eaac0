using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The atlas's pixels in memory with all their mipmap levels (top row first, RGBA). A picture put
/// in recomputes only its own rectangle at each level, which a software renderer does far faster
/// than making the mipmaps itself. The texture is made once from all of it; after that only the
/// rectangle changed since the last upload is sent again, level by level, so a picture joining a
/// large atlas costs about its own size.
/// </summary>
internal sealed unsafe partial class AtlasPixels : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnpackRowLength = 0x0CF2;
    private const int GlUnpackSkipRows = 0x0CF3;
    private const int GlUnpackSkipPixels = 0x0CF4;
    private const int GlUnpackAlignment = 0x0CF5;

    private readonly int size;
    private readonly int levels;
    private byte* block;

    // The part of level 0 written since the last upload (empty when x0 >= x1).
    private int dirtyX0;
    private int dirtyY0;
    private int dirtyX1;
    private int dirtyY1;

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
        if (dirtyX0 >= dirtyX1)
        {
            (dirtyX0, dirtyY0, dirtyX1, dirtyY1) = (x, y, x + width, y + height);
        }
        else
        {
            (dirtyX0, dirtyY0, dirtyX1, dirtyY1) = (Math.Min(dirtyX0, x), Math.Min(dirtyY0, y), Math.Max(dirtyX1, x + width), Math.Max(dirtyY1, y + height));
        }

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

    /// <summary>Number of mipmap levels, the full size first.</summary>
    public int Levels => levels;

    /// <summary>Side of the atlas at <paramref name="level"/>, in that level's texels.</summary>
    public int SizeAt(int level) => Math.Max(1, size >> level);

    /// <summary>
    /// The smallest rectangle of texels at <paramref name="level"/> within [x0, x1) × [y0, y1)
    /// (that level's texels, top row first) holding every texel that is not fully clear there;
    /// false when all of them are clear.
    /// </summary>
    public bool ShownBounds(int level, int x0, int y0, int x1, int y1, out int left, out int top, out int right, out int bottom)
    {
        ObjectDisposedException.ThrowIf(block == null, this);
        var src = block;
        var w = size;
        for (var l = 0; l < level; l++)
        {
            src += w * w * 4;
            w = Math.Max(1, w / 2);
        }

        (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = Math.Max(0, y0); y < Math.Min(w, y1); y++)
        {
            var row = src + (y * w * 4);
            for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
            {
                if (row[(x * 4) + 3] != 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x + 1);
                    top = Math.Min(top, y);
                    bottom = y + 1;
                }
            }
        }

        return right > 0;
    }

    /// <summary>A new texture of every level.</summary>
    public Texture2D Upload()
    {
        ObjectDisposedException.ThrowIf(block == null, this);
        dirtyX0 = dirtyX1 = 0;
        var image = new Raylib_cs.Image { Data = block, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>Sends what was written since the last upload into the texture made by <see cref="Upload"/>, at every level.</summary>
    public void Update(Texture2D texture)
    {
        ObjectDisposedException.ThrowIf(block == null, this);
        if (dirtyX0 >= dirtyX1)
        {
            return;
        }

        var (x0, y0, x1, y1) = (dirtyX0, dirtyY0, dirtyX1, dirtyY1);
        dirtyX0 = dirtyX1 = 0;
        Rlgl.EnableTexture(texture.Id);
        PixelStore(GlUnpackAlignment, 1);
        var level = block;
        var w = size;
        for (var l = 0; l < levels; l++)
        {
            // Rows of the rectangle are read out of the whole level in memory.
            PixelStore(GlUnpackRowLength, w);
            PixelStore(GlUnpackSkipPixels, x0);
            PixelStore(GlUnpackSkipRows, y0);
            TexSubImage2D(GlTexture2D, l, x0, y0, x1 - x0, y1 - y0, GlRgba, GlUnsignedByte, level);
            level += w * w * 4;
            w = Math.Max(1, w / 2);
            (x0, y0, x1, y1) = (x0 / 2, y0 / 2, Math.Min(w, (x1 + 1) / 2), Math.Min(w, (y1 + 1) / 2));
        }

        PixelStore(GlUnpackRowLength, 0);
        PixelStore(GlUnpackSkipPixels, 0);
        PixelStore(GlUnpackSkipRows, 0);
        PixelStore(GlUnpackAlignment, 4);
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        if (block != null)
        {
            NativeMemory.Free(block);
            block = null;
        }
    }

    // Raylib has no call for a part of a smaller mipmap level; these are the OpenGL library's own.
    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);
}
