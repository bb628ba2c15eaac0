using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spinshield.Engine.Rendering;
using EngineTexture = Spinshield.Engine.Rendering.Texture;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The opaque picture behind everything (the backdrop), drawn once into an off-screen buffer at
/// the screen's size and copied to the screen every frame while it stays the same; the copy
/// stands for the clear as well. A software renderer pays for a full-screen picture drawn the
/// usual way (sampled, tinted and blended pixel by pixel) as much as for a whole field of balls,
/// and even a plain framebuffer copy goes through a shader there unless the two buffers' rows
/// match in memory. So the kept copy is stored the way the window's buffer is: blue first, and
/// top row first (drawn upside down, and copied with a flip, which leaves each row where the
/// window keeps it). llvmpipe then copies it row by row with no shader at all: about 4.5 ms of
/// CPU a frame less than the copy of a red-first, bottom-row-first buffer at 540 × 960.
/// Not used with multisampling, whose screen a copy cannot write to.
/// </summary>
internal sealed partial class BackdropLayer : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlClampToEdge = 0x812F;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private readonly DrawVertex[] drawn = new DrawVertex[4];
    private readonly DrawVertex[] flipped = new DrawVertex[4];
    private RenderTexture2D target;
    private EngineTexture? texture;
    private int version;
    private bool valid;

    /// <summary>Draws the backdrop's quad (corners in screen pixels, y up) into the render target bound at the time.</summary>
    public delegate void Redraw(ReadOnlySpan<DrawVertex> quad);

    /// <summary>
    /// True when the command is a picture of its own, fully opaque, whose four corners cover the
    /// whole screen: it can stand for the clear and be kept.
    /// </summary>
    public static bool Covers(in DrawCommand c, ReadOnlySpan<DrawVertex> v, int width, int height, bool opaqueTexture)
    {
        if (c.Kind != DrawKind.Fan || c.VertexCount != 4 || c.Feather || !opaqueTexture)
        {
            return false;
        }

        for (var i = 0; i < 4; i++)
        {
            if (v[i].Color.A < 1f)
            {
                return false;
            }
        }

        return Inside(v, new Vector2(0, 0)) && Inside(v, new Vector2(width, 0)) && Inside(v, new Vector2(width, height)) && Inside(v, new Vector2(0, height));
    }

    /// <summary>Puts the kept picture on the screen, drawing it again first when it changed.</summary>
    public void Draw(ReadOnlySpan<DrawVertex> quad, EngineTexture picture, int width, int height, Redraw redraw)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = LoadTarget(width, height);
            valid = false;
        }

        if (!valid || !ReferenceEquals(texture, picture) || version != picture.Version || !quad.SequenceEqual(drawn))
        {
            // An off-screen buffer keeps its bottom row first, the window its top row: drawn
            // upside down here and flipped by the copy, each row lies where the window's does.
            for (var i = 0; i < 4; i++)
            {
                flipped[i] = quad[i] with { Position = new Vector2(quad[i].Position.X, height - quad[i].Position.Y) };
            }

            Raylib.BeginTextureMode(target);
            redraw(flipped);
            Raylib.EndTextureMode();
            quad.CopyTo(drawn);
            texture = picture;
            version = picture.Version;
            valid = true;
        }

        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, target.Id);
        BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, height, width, 0, 0, 0, width, height, ColorBufferBit);
        BindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }

        texture = null;
    }

    /// <summary>
    /// An off-screen buffer in the window's own pixel order (blue, green, red, alpha), read texel
    /// for texel. Raylib makes its render textures red first (a sized internal format); asked for
    /// unsized RGBA with blue-first data, the driver keeps the data's order.
    /// </summary>
    private static unsafe RenderTexture2D LoadTarget(int width, int height)
    {
        uint id;
        GenTextures(1, &id);
        BindTexture(GlTexture2D, id);
        TexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        TexParameter(GlTexture2D, GlTextureMinFilter, GlNearest);
        TexParameter(GlTexture2D, GlTextureMagFilter, GlNearest);
        TexParameter(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        TexParameter(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        BindTexture(GlTexture2D, 0);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(framebuffer);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }

    /// <summary>The point lies inside the convex quad, or within half a pixel of it, whichever way round its corners go.</summary>
    private static bool Inside(ReadOnlySpan<DrawVertex> v, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = v[i].Position;
            var b = v[(i + 1) % 4].Position;
            var length = Vector2.Distance(a, b);
            if (length < 1e-3f)
            {
                continue;
            }

            // Distance from the edge's line in pixels, signed by side.
            var off = (((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X))) / length;
            var s = off > 0.5f ? 1 : off < -0.5f ? -1 : 0;
            if (s != 0)
            {
                if (sign != 0 && s != sign)
                {
                    return false;
                }

                sign = s;
            }
        }

        return true;
    }

    // Raylib's own binding of the copy takes no arguments; these are the library's real signatures.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);

    // Raylib makes textures only red first; these are the OpenGL library's own calls.
    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static unsafe partial void GenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);
}
