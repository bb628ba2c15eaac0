using System.Numerics;
using System.Text;
using Raylib_cs;
using Spinshield.Engine.Rendering;
using EngineColor = Spinshield.Engine.Rendering.Color;
using EngineTexture = Spinshield.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Draws a <see cref="DrawList"/> with Raylib: polygons as textured quads through the batch (a fan
/// split into quads, the way Raylib's own shapes go), text with the loaded fonts, clips as scissor
/// rectangles. Engine textures are uploaded on first use and again when their version changes.
/// Only the desktop host uses it, on the thread that opened the window.
/// </summary>
internal sealed unsafe class RaylibFrameDrawer : IDisposable
{
    private const int FontBaseSize = 96;
    private static readonly int[] ExtraMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713 };
    private readonly Dictionary<EngineTexture, Uploaded> textures = new();
    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular;
    private readonly bool ownsBold;
    private byte[] pixelBuffer = Array.Empty<byte>();
    private byte[] textBuffer = new byte[512];
    private uint white;

    public RaylibFrameDrawer(string? regularPath, string? boldPath)
    {
        var codepoints = Codepoints();
        (regular, ownsRegular) = LoadFont(regularPath, codepoints);
        (bold, ownsBold) = LoadFont(boldPath ?? regularPath, codepoints);
        white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Width of a text in the font's units at the given size (the canvas's text measure).</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(isBold ? bold : regular, (sbyte*)p, fontSize, Spacing(fontSize)).X;
        }
    }

    public void Draw(DrawList list)
    {
        var height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        var vertices = list.Vertices;
        var clipped = false;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Fan:
                    DrawFan(vertices.Slice(c.VertexStart, c.VertexCount), c.Texture, height);
                    break;
                case DrawKind.Text:
                    DrawText(c, height);
                    break;
                case DrawKind.Clip:
                    if (clipped)
                    {
                        Raylib.EndScissorMode();
                        clipped = false;
                    }

                    if (c.HasClip)
                    {
                        var x0 = (int)MathF.Floor(c.Clip.Left);
                        var y0 = (int)MathF.Floor(height - c.Clip.Top);
                        var x1 = (int)MathF.Ceiling(c.Clip.Right);
                        var y1 = (int)MathF.Ceiling(height - c.Clip.Bottom);
                        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                        clipped = true;
                    }

                    break;
            }
        }

        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawFan(ReadOnlySpan<DrawVertex> v, EngineTexture? texture, int height)
    {
        var n = v.Length;
        var quads = (n - 1) / 2;
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(texture == null ? white : TextureId(texture));
        Rlgl.Begin(DrawMode.Quads);

        // Quad (0, i, i + 1, i + 2) is drawn as triangles (0, i, i + 1) and (0, i + 1, i + 2): a fan.
        for (var i = 1; i < n - 1; i += 2)
        {
            Emit(v[0], height);
            Emit(v[i], height);
            Emit(v[i + 1], height);
            Emit(v[Math.Min(i + 2, n - 1)], height);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in DrawVertex v, int height)
    {
        var c = ToRaylib(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);

        // Engine textures are stored bottom row first and uploaded top row first.
        Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private void DrawText(in DrawCommand c, int height)
    {
        var font = c.Bold ? bold : regular;
        var at = new Vector2(MathF.Round(c.Position.X), MathF.Round(height - c.Position.Y));
        fixed (byte* p = Encode(c.Text.AsSpan(c.TextStart, c.TextLength)))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, c.FontSize, Spacing(c.FontSize), ToRaylib(c.Color));
        }
    }

    // TrueType advances already space the glyphs; Raylib's extra spacing stays off.
    private static float Spacing(float fontSize) => 0f;

    /// <summary>UTF-8 with a terminating zero, in a buffer kept between calls.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (textBuffer.Length < needed)
        {
            textBuffer = new byte[Math.Max(needed, textBuffer.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, textBuffer);
        textBuffer[written] = 0;
        return textBuffer;
    }

    private uint TextureId(EngineTexture t)
    {
        if (textures.TryGetValue(t, out var up) && up.Version == t.Version)
        {
            return up.Texture.Id;
        }

        FillPixels(t);
        fixed (byte* p = pixelBuffer)
        {
            if (up.Texture.Id != 0 && up.Texture.Width == t.Width && up.Texture.Height == t.Height)
            {
                Raylib.UpdateTexture(up.Texture, p);
            }
            else
            {
                if (up.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(up.Texture);
                }

                var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up.Texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureWrap(up.Texture, TextureWrap.Clamp);
            }
        }

        if (t.Smooth)
        {
            // Mipmaps keep discs and pictures clean when drawn much smaller than stored.
            Raylib.GenTextureMipmaps(ref up.Texture);
            Raylib.SetTextureFilter(up.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(up.Texture, TextureFilter.Point);
        }

        up.Version = t.Version;
        textures[t] = up;
        return up.Texture.Id;
    }

    private void FillPixels(EngineTexture t)
    {
        var size = t.Width * t.Height * 4;
        if (pixelBuffer.Length < size)
        {
            pixelBuffer = new byte[size];
        }

        var src = t.Pixels;
        var i = 0;
        for (var y = t.Height - 1; y >= 0; y--)
        {
            var row = src.Slice(y * t.Width, t.Width);
            for (var x = 0; x < row.Length; x++)
            {
                var c = ToRaylib(row[x]);
                pixelBuffer[i++] = c.R;
                pixelBuffer[i++] = c.G;
                pixelBuffer[i++] = c.B;
                pixelBuffer[i++] = c.A;
            }
        }
    }

    private static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);

    private static int[] Codepoints()
    {
        // Printable ASCII and Latin-1, plus the typographic marks a game text may use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(ExtraMarks);
        return list.ToArray();
    }

    private static (Font Font, bool Owned) LoadFont(string? path, int[] codepoints)
    {
        if (path != null && File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }

        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        foreach (var up in textures.Values)
        {
            Raylib.UnloadTexture(up.Texture);
        }

        textures.Clear();
        if (ownsRegular)
        {
            Raylib.UnloadFont(regular);
        }

        if (ownsBold)
        {
            Raylib.UnloadFont(bold);
        }

        white = 0;
    }

    private struct Uploaded
    {
        public Texture2D Texture;
        public int Version;
    }
}
