using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The atlas's mipmap levels, made on the CPU (a software renderer makes them far more slowly) and
/// sent to the texture a picture at a time. The whole atlas is not kept in memory: each picture
/// lies in a square of its own (its cell in the buddy layout, aligned to its size) that holds
/// nothing else, so its texels at every level down to that square's size come from its own pixels
/// alone, worked out in a small buffer while it is written and sent at once. Only the coarse levels,
/// where a texel spans more than the smallest square and cells mix, are kept for the whole atlas
/// (about 90 KB at 2048 × 2048 against 22 MB for every level).
/// </summary>
internal sealed unsafe partial class AtlasPixels : IDisposable
{
    /// <summary>Side of the smallest square a picture is worked out in; levels from log2 of it on are kept for the whole atlas.</summary>
    public const int MinBlock = 1 << KeptFrom;

    private const int KeptFrom = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlRgba8 = 0x8058;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnpackRowLength = 0x0CF2;
    private const int GlUnpackAlignment = 0x0CF5;

    /// <summary>Rows of clear texels sent at a time while the texture is cleared.</summary>
    private const int ClearRows = 32;

    private readonly int width;
    private readonly int height;
    private readonly int levels;

    // Levels KeptFrom and smaller of the whole atlas, one after another (top row first, RGBA).
    private byte* coarse;

    // Levels 0 to KeptFrom - 1 of the square written last (block × block at level 0).
    private byte* scratch;
    private int scratchBytes;
    private int blockX;
    private int blockY;
    private int block;

    private uint texture;

    public AtlasPixels(int size)
        : this(size, size)
    {
    }

    public AtlasPixels(int width, int height)
    {
        foreach (var side in new[] { width, height })
        {
            if (side < MinBlock || (side & (side - 1)) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(width), side, $"The atlas's sides are powers of two of at least {MinBlock} texels.");
            }
        }

        this.width = width;
        this.height = height;
        levels = MipChain.Levels(width, height);
        coarse = (byte*)NativeMemory.AllocZeroed((nuint)MipChain.Size(width >> KeptFrom, height >> KeptFrom, 4));
    }

    public int Width => width;

    public int Height => height;

    /// <summary>
    /// The side of the cell a picture goes in the middle of: twice its size, so that even its
    /// smallest mipmaps never reach a neighbour's texels, and at least half a
    /// <see cref="MinBlock"/> of clear margin all round, so that at the levels worked out in its
    /// own square a texel beyond its edge is still its own cell's.
    /// </summary>
    public static int CellFor(int width, int height) =>
        Rendering.AtlasLayout.CellFor(Math.Max(width * 2, width + MinBlock), Math.Max(height * 2, height + MinBlock));

    /// <summary>Number of mipmap levels, the full size first.</summary>
    public int Levels => levels;

    /// <summary>Width of the atlas at <paramref name="level"/>, in that level's texels.</summary>
    public int WidthAt(int level) => Math.Max(1, width >> level);

    /// <summary>Height of the atlas at <paramref name="level"/>, in that level's texels.</summary>
    public int HeightAt(int level) => Math.Max(1, height >> level);

    /// <summary>
    /// Writes a picture (top row first, RGBA) at (x, y) of level 0 and brings every smaller level
    /// in line, in the texture too once <see cref="Upload"/> has made it. The smallest aligned
    /// square of at least <see cref="MinBlock"/> texels holding the picture must hold nothing else
    /// (a cell of the buddy layout does), written again only with a picture of the same size.
    /// </summary>
    public void Write(int x, int y, int pictureWidth, int pictureHeight, ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(coarse == null, this);
        var (width, height) = (pictureWidth, pictureHeight);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > this.width || y + height > this.height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"A {width} × {height} picture at ({x}, {y}) does not fit the atlas.");
        }

        // The square: aligned, at least MinBlock, as small as holds the picture.
        var side = MinBlock;
        while ((x / side) != ((x + width - 1) / side) || (y / side) != ((y + height - 1) / side))
        {
            side *= 2;
        }

        if (side > Math.Min(this.width, this.height))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"A {width} × {height} picture at ({x}, {y}) lies in no square of the atlas.");
        }

        (block, blockX, blockY) = (side, x / side * side, y / side * side);
        var bytes = MipChain.Size(side, side, 4) - MipChain.Size(side >> KeptFrom, side >> KeptFrom, 4);
        if (scratchBytes < bytes)
        {
            NativeMemory.Free(scratch);
            scratch = (byte*)NativeMemory.Alloc((nuint)bytes);
            scratchBytes = bytes;
        }

        // The rest of the square is clear: every texel a smaller level reads outside the picture is 0.
        NativeMemory.Clear(scratch, (nuint)bytes);
        var (px, py) = (x - blockX, y - blockY);
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(new Span<byte>(scratch + ((((py + row) * side) + px) * 4), width * 4));
        }

        // Each level over the part the picture reaches: the square's own levels in the buffer, the
        // coarse ones (from KeptFrom on) in the whole atlas's.
        Span<(int X0, int Y0, int X1, int Y1)> parts = stackalloc (int, int, int, int)[levels];
        parts[0] = (px, py, px + width, py + height);
        var src = scratch;
        var w = side;
        for (var level = 1; level < KeptFrom; level++)
        {
            var nw = w / 2;
            var (x0, y0, x1, y1) = parts[level - 1];
            parts[level] = (x0 / 2, y0 / 2, Math.Min(nw, (x1 + 1) / 2), Math.Min(nw, (y1 + 1) / 2));
            (x0, y0, x1, y1) = parts[level];
            MipChain.Halve(src, w, w, src + (w * w * 4), nw, nw, x0, y0, x1, y1, 4);
            src += w * w * 4;
            w = nw;
        }

        // Level KeptFrom: from the square's last level into the whole atlas's, at the square's place.
        var coarseSide = this.width >> KeptFrom;
        var (bx, by) = (blockX >> KeptFrom, blockY >> KeptFrom);
        {
            var (x0, y0, x1, y1) = parts[KeptFrom - 1];
            var nw = w / 2;
            parts[KeptFrom] = (x0 / 2, y0 / 2, Math.Min(nw, (x1 + 1) / 2), Math.Min(nw, (y1 + 1) / 2));
            (x0, y0, x1, y1) = parts[KeptFrom];
            MipChain.Halve(src, w, w, coarse + (((by * coarseSide) + bx) * 4), coarseSide, this.height >> KeptFrom, x0, y0, x1, y1, 4);
            parts[KeptFrom] = (x0 + bx, y0 + by, x1 + bx, y1 + by);
        }

        var from = coarse;
        w = coarseSide;
        var h = this.height >> KeptFrom;
        for (var level = KeptFrom + 1; level < levels; level++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var (x0, y0, x1, y1) = parts[level - 1];
            parts[level] = (x0 / 2, y0 / 2, Math.Min(nw, (x1 + 1) / 2), Math.Min(nh, (y1 + 1) / 2));
            (x0, y0, x1, y1) = parts[level];
            MipChain.Halve(from, w, h, from + (w * h * 4), nw, nh, x0, y0, x1, y1, 4);
            from += w * h * 4;
            w = nw;
            h = nh;
        }

        if (texture != 0)
        {
            Send(parts);
        }
    }

    /// <summary>
    /// The smallest rectangle of texels at <paramref name="level"/> within [x0, x1) × [y0, y1)
    /// (that level's texels, top row first) holding every texel that is not fully clear there;
    /// false when all of them are clear. The finer levels are known only for the picture written
    /// last (measure it right after writing it), and there only within its square: the margin of a
    /// cell of <see cref="CellFor"/> keeps every neighbour's texels away at those levels.
    /// </summary>
    public bool ShownBounds(int level, int x0, int y0, int x1, int y1, out int left, out int top, out int right, out int bottom)
    {
        ObjectDisposedException.ThrowIf(coarse == null, this);
        (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        byte* src;
        int w;
        int h;
        int ox;
        int oy;
        if (level < KeptFrom)
        {
            if (scratch == null)
            {
                return false;
            }

            // The square's own level: its place in the atlas's texels at that level, and its side.
            src = scratch;
            w = block;
            for (var l = 0; l < level; l++)
            {
                src += w * w * 4;
                w /= 2;
            }

            h = w;
            (ox, oy) = (blockX >> level, blockY >> level);
        }
        else
        {
            src = coarse;
            w = width >> KeptFrom;
            h = height >> KeptFrom;
            for (var l = KeptFrom; l < level; l++)
            {
                src += w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }

            (ox, oy) = (0, 0);
        }

        for (var y = Math.Max(oy, y0); y < Math.Min(oy + h, y1); y++)
        {
            var row = src + ((y - oy) * w * 4);
            for (var x = Math.Max(ox, x0); x < Math.Min(ox + w, x1); x++)
            {
                if (row[((x - ox) * 4) + 3] != 0)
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

    /// <summary>
    /// Makes the texture, every level allocated at once and cleared; pictures written from now
    /// on go to it as they are written. Written before, they would reach only its coarse levels.
    /// </summary>
    public Texture2D Upload()
    {
        ObjectDisposedException.ThrowIf(coarse == null, this);
        uint id;
        GenTextures(1, &id);
        Rlgl.EnableTexture(id);

        // Storage for every level in one allocation: a level at a time, a software renderer keeps
        // the first level apart and copies it over once the rest arrive, which for a moment holds
        // the atlas's full size twice.
        TexStorage2D(GlTexture2D, levels, GlRgba8, width, height);
        PixelStore(GlUnpackAlignment, 1);
        var clear = (byte*)NativeMemory.AllocZeroed((nuint)(width * ClearRows * 4));
        try
        {
            for (var level = 0; level < levels; level++)
            {
                var (w, h) = (WidthAt(level), HeightAt(level));
                for (var row = 0; row < h; row += ClearRows)
                {
                    TexSubImage2D(GlTexture2D, level, 0, row, w, Math.Min(ClearRows, h - row), GlRgba, GlUnsignedByte, clear);
                }
            }
        }
        finally
        {
            NativeMemory.Free(clear);
        }

        PixelStore(GlUnpackAlignment, 4);
        Rlgl.DisableTexture();
        texture = id;
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        if (coarse != null)
        {
            NativeMemory.Free(coarse);
            NativeMemory.Free(scratch);
            coarse = null;
            scratch = null;
            texture = 0;
        }
    }

    /// <summary>The part of every level the picture written last reaches, into the texture.</summary>
    private void Send(ReadOnlySpan<(int X0, int Y0, int X1, int Y1)> parts)
    {
        Rlgl.EnableTexture(texture);
        PixelStore(GlUnpackAlignment, 1);
        var src = scratch;
        var w = block;
        var h = block;
        for (var level = 0; level < levels; level++)
        {
            if (level == KeptFrom)
            {
                src = coarse;
                w = width >> KeptFrom;
                h = height >> KeptFrom;
            }

            var (x0, y0, x1, y1) = parts[level];
            if (x1 > x0 && y1 > y0)
            {
                // Rows of the part are read out of the whole level in memory.
                var (ox, oy) = level < KeptFrom ? (blockX >> level, blockY >> level) : (0, 0);
                PixelStore(GlUnpackRowLength, w);
                TexSubImage2D(GlTexture2D, level, x0 + ox, y0 + oy, x1 - x0, y1 - y0, GlRgba, GlUnsignedByte, src + (((y0 * w) + x0) * 4));
            }

            src += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        PixelStore(GlUnpackRowLength, 0);
        PixelStore(GlUnpackAlignment, 4);
        Rlgl.DisableTexture();
    }

    // Raylib has no calls for these; they are the OpenGL library's own.
    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int count, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexStorage2D")]
    private static partial void TexStorage2D(int target, int levels, int internalFormat, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);
}
