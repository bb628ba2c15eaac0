using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spinshield.Engine.Rendering;
using EngineTexture = Spinshield.Engine.Rendering.Texture;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The opaque picture behind everything (the backdrop), drawn once into an off-screen buffer and
/// copied to the screen every frame while it stays the same. A software renderer pays for a
/// full-screen textured quad as much as for a whole field of balls; a copy costs half of that and
/// replaces the clear as well. Not used with multisampling, whose screen a copy cannot write to.
/// </summary>
internal sealed partial class BackdropLayer : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private readonly DrawVertex[] drawn = new DrawVertex[4];
    private RenderTexture2D target;
    private EngineTexture? texture;
    private int version;
    private bool valid;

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

    /// <summary>Copies the kept picture to the screen, drawing it again first when it changed.</summary>
    public void Draw(ReadOnlySpan<DrawVertex> quad, EngineTexture picture, int width, int height, Action redraw)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(width, height);
            valid = false;
        }

        if (!valid || !ReferenceEquals(texture, picture) || version != picture.Version || !quad.SequenceEqual(drawn))
        {
            Raylib.BeginTextureMode(target);
            redraw();
            Raylib.EndTextureMode();
            quad.CopyTo(drawn);
            texture = picture;
            version = picture.Version;
            valid = true;
        }

        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, target.Id);
        BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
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
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);
}
