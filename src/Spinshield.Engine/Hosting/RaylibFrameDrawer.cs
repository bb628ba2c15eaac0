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
/// <para>
/// Raylib's batch starts a new draw call whenever the texture changes, so small pictures (balls,
/// rings, icons, portraits, and a white patch that plain colours are drawn from) share one atlas
/// texture: a whole field of balls with their trails is then one draw call,
/// and only text (the font's texture) and large pictures (backgrounds) break the batch. Fans marked
/// for feathering get their smooth edges here.
/// </para>
/// Only the desktop host uses it, on the thread that opened the window.
/// </summary>
internal sealed unsafe class RaylibFrameDrawer : IDisposable
{
    /// <summary>
    /// The atlas's size at most: room for every small picture of the game with its margin
    /// (portraits and icons included), so a match's balls, marks and rings never fall out of it.
    /// It starts half as tall (2048 × 1024, which the pictures a classic match draws fit in, each
    /// texel of it a copy the software renderer keeps) and grows to the full square the first time
    /// a picture finds no room.
    /// </summary>
    private const int AtlasSize = 2048;

    /// <summary>Pictures up to this size go into the atlas; larger ones get a texture of their own.</summary>
    private const int MaxAtlasPicture = 256;

    /// <summary>The texture parameter for minification (GL_TEXTURE_MIN_FILTER).</summary>
    private const int MinFilter = 0x2801;

    private readonly List<Uploaded> uploads = new();
    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular;
    private readonly bool ownsBold;
    private readonly AtlasLayout layout = new(AtlasSize / 2);
    private AtlasPixels atlasPixels = new(AtlasSize, AtlasSize / 2);
    private Texture2D atlas;

    // The pictures in the atlas, written again when it grows; and where the white patch is.
    private readonly List<EngineTexture> inAtlas = new();
    private int whiteX;
    private int whiteY;
    private Vector2 whiteUV;
    private byte[] pixelBuffer = Array.Empty<byte>();
    private EngineColor[] colorRow = Array.Empty<EngineColor>();
    private byte[] textBuffer = new byte[512];
    private readonly FeatherCache feathers = new();
    private uint currentTexture;
    private readonly BackdropLayer? backdrop;
    private readonly BackdropLayer.Redraw redrawBackdrop;
    private EngineTexture? backdropTexture;

    // Sprites drawn over only the part of their picture that shows, and clear ones left out (off draws every quad whole).
    private readonly bool trimQuads;

    /// <param name="fonts">The fonts rasterised while the window opened; null ones fall back to Raylib's built-in font.</param>
    /// <param name="multisampled">The window has multisampling on: the backdrop is then drawn as it is, not copied.</param>
    /// <param name="trimQuads">Draw sprites over only the part of their picture that shows (the same pixels, fewer shaded).</param>
    public RaylibFrameDrawer(RasterFont? regularFont, RasterFont? boldFont, bool multisampled = false, bool trimQuads = true)
    {
        this.trimQuads = trimQuads;
        backdrop = multisampled ? null : new BackdropLayer();
        redrawBackdrop = quad =>
        {
            currentTexture = 0;
            DrawFan(quad, backdropTexture, Raylib.GetScreenHeight());
        };
        (regular, ownsRegular) = regularFont != null ? (regularFont.Upload(), true) : (Raylib.GetFontDefault(), false);
        (bold, ownsBold) = boldFont != null ? (boldFont.Upload(), true) : (regular, false);
        // The atlas's texture first, every level cleared: each picture goes to it as it is written.
        atlas = atlasPixels.Upload();
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        SetSmoothFilter(atlas);
        CreateAtlas();
    }

    /// <summary>The atlas starts clear, with a white patch in a cell of its own for plain colours.</summary>
    private void CreateAtlas()
    {
        // A 4 × 4 white square in the middle of a 16 × 16 cell: plain colours sample its centre
        // (their texture coordinates never vary, so the sharpest level is read), and the clear
        // margin keeps it from bleeding into neighbours at the smaller levels.
        layout.AddSquare(AtlasSize / 2, 0);
        layout.TryPlace(AtlasPixels.MinBlock, AtlasPixels.MinBlock, out whiteX, out whiteY);
        WritePatch();
    }

    private void WritePatch()
    {
        var patch = new byte[4 * 4 * 4];
        Array.Fill(patch, (byte)255);
        atlasPixels.Write(whiteX + 6, whiteY + 6, 4, 4, patch);
        whiteUV = new Vector2((whiteX + 8f) / atlasPixels.Width, (whiteY + 8f) / atlasPixels.Height);
    }

    /// <summary>
    /// The atlas grows to its full square: a new texture of that size, every picture written into
    /// it again at its place (only their coordinates change), the old one let go.
    /// </summary>
    private bool Grow()
    {
        if (atlasPixels.Height >= AtlasSize)
        {
            return false;
        }

        // What the batch holds was drawn from the old texture and its coordinates.
        Rlgl.DrawRenderBatchActive();
        currentTexture = 0;
        var old = atlasPixels;
        var oldTexture = atlas;
        atlasPixels = new AtlasPixels(AtlasSize, AtlasSize);
        layout.AddSquare(0, AtlasSize / 2);
        layout.AddSquare(AtlasSize / 2, AtlasSize / 2);
        atlas = atlasPixels.Upload();
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        SetSmoothFilter(atlas);
        WritePatch();
        foreach (var t in inAtlas)
        {
            var up = (Uploaded)t.HostState!;
            PlaceInAtlas(up, t, Rgba(t), up.X, up.Y);
        }

        Raylib.UnloadTexture(oldTexture);
        old.Dispose();
        return true;
    }

    /// <summary>A cell for the picture, the atlas grown first when it has none left.</summary>
    private bool TryPlace(EngineTexture t, out int x, out int y, out bool grew)
    {
        var cell = AtlasPixels.CellFor(t.Width, t.Height);
        grew = false;
        if (layout.TryPlace(cell, cell, out x, out y))
        {
            return true;
        }

        grew = Grow();
        return grew && layout.TryPlace(cell, cell, out x, out y);
    }

    /// <summary>Writes the picture into the atlas at (x, y) and notes where it is drawn from.</summary>
    private void PlaceInAtlas(Uploaded up, EngineTexture t, ReadOnlySpan<byte> pixels, int x, int y)
    {
        var (w, h) = (atlasPixels.Width, atlasPixels.Height);
        up.InAtlas = true;
        up.X = x;
        up.Y = y;
        atlasPixels.Write(x, y, t.Width, t.Height, pixels);
        up.Map = new UVMap(new Vector2(x / (float)w, y / (float)h), new Vector2(t.Width / (float)w, t.Height / (float)h), Constant: false);
        up.Shown = ShownPart.Measure(atlasPixels, x, y, t.Width, t.Height, up.Map.Origin, up.Map.Size);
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

    /// <summary>
    /// Starts painting the pictures not drawn yet in the background. Each is uploaded only when a
    /// frame first draws it: a picture no screen shows then never takes room in the atlas or a
    /// texture of its own (in a classic match about half the game's small pictures, and most
    /// backgrounds), and uploading an already painted picture is quick.
    /// </summary>
    public void PaintAhead() => EngineTexture.PaintWaitingInBackground();

    /// <param name="over">Draw over what this frame already holds: no clear, no backdrop of its own.</param>
    /// <param name="complete">
    /// Wait for every picture the frame shows (a screenshot's frame). Otherwise a picture still
    /// being painted ahead on a worker is left out of the frame until it is done, rather than
    /// holding the frame up: it only ever appears a frame or two late.
    /// </param>
    public void Draw(DrawList list, bool over = false, bool complete = false)
    {
        // Upload what is new or changed first.
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Texture != null && (complete || !c.Texture.IsPaintingInBackground))
            {
                Prepare(c.Texture);
            }
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Rlgl.DisableBackfaceCulling();
        currentTexture = 0;
        var vertices = list.Vertices;
        var commands = list.Commands;
        var first = 0;
        if (over)
        {
            // Drawn over another scene's frame: it keeps what is already there.
        }
        else if (backdrop != null && commands.Length > 0 && commands[0].Texture is { } picture
            && BackdropLayer.Covers(commands[0], vertices.Slice(commands[0].VertexStart, Math.Min(4, commands[0].VertexCount)), width, height, picture.HostState is Uploaded { InAtlas: false, Opaque: true }))
        {
            // The backdrop covers the screen: its kept copy stands for the clear and the picture.
            var quad = vertices.Slice(commands[0].VertexStart, 4);
            backdropTexture = picture;
            backdrop.Draw(quad, picture, width, height, redrawBackdrop);
            currentTexture = 0;
            first = 1;
        }
        else
        {
            Raylib.ClearBackground(ToRaylib(list.ClearColor));
        }

        feathers.BeginFrame();
        var clipped = false;
        foreach (ref readonly var c in commands[first..])
        {
            switch (c.Kind)
            {
                case DrawKind.Fan when !Ready(c.Texture):
                case DrawKind.Quads when !Ready(c.Texture):
                    break;
                case DrawKind.Fan:
                    var fan = vertices.Slice(c.VertexStart, c.VertexCount);
                    if (c.Feather && DrawFeathered(fan, c.Texture, height))
                    {
                        break;
                    }

                    DrawFan(fan, c.Texture, height);
                    break;
                case DrawKind.Quads:
                    DrawQuads(vertices.Slice(c.VertexStart, c.VertexCount), c.Texture, height);
                    break;
                case DrawKind.Text:
                    DrawText(c, height);
                    currentTexture = 0;
                    break;
                case DrawKind.Clip:
                    // Scissor changes flush the batch, which forgets its texture.
                    currentTexture = 0;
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

    /// <summary>Plain colours, and pictures this window has uploaded (not one still being painted ahead).</summary>
    private bool Ready(EngineTexture? texture) => texture == null || (texture.HostState is Uploaded up && up.Owner == this);

    private void DrawFan(ReadOnlySpan<DrawVertex> v, EngineTexture? texture, int height)
    {
        var n = v.Length;
        if (n == 4 && Shown(texture) is { } part)
        {
            // Four corners make one quad, trimmed as a sprite's is.
            DrawQuads(v, texture, height, part);
            return;
        }

        var quads = (n - 1) / 2;
        var map = Begin(texture, quads * 4);

        // Quad (0, i, i + 1, i + 2) is drawn as triangles (0, i, i + 1) and (0, i + 1, i + 2): a fan.
        for (var i = 1; i < n - 1; i += 2)
        {
            Emit(v[0], height, map);
            Emit(v[i], height, map);
            Emit(v[i + 1], height, map);
            Emit(v[Math.Min(i + 2, n - 1)], height, map);
        }

        Rlgl.End();
    }

    private void DrawQuads(ReadOnlySpan<DrawVertex> v, EngineTexture? texture, int height, ShownPart? shown = null)
    {
        // In runs that always fit the batch's buffer.
        const int Run = 4 * 1024;
        shown ??= Shown(texture);
        Span<DrawVertex> trimmed = stackalloc DrawVertex[4];
        for (var start = 0; start < v.Length; start += Run)
        {
            var part = v.Slice(start, Math.Min(Run, v.Length - start));
            var map = Begin(texture, part.Length);
            for (var i = 0; i + 4 <= part.Length; i += 4)
            {
                var quad = part.Slice(i, 4);

                // Clear as it reaches the screen (a pop at the end of its fade): blending would keep every pixel.
                if (trimQuads && Clear(quad))
                {
                    continue;
                }

                var result = shown != null ? shown.Trim(quad, trimmed) : ShownPart.Result.Whole;
                if (result == ShownPart.Result.Clear)
                {
                    continue;
                }

                var corners = result == ShownPart.Result.Trimmed ? trimmed : quad;
                Emit(corners[0], height, map);
                Emit(corners[1], height, map);
                Emit(corners[2], height, map);
                Emit(corners[3], height, map);
            }

            Rlgl.End();
        }
    }

    /// <summary>Every corner's opacity rounds to 0 where it is drawn.</summary>
    private static bool Clear(ReadOnlySpan<DrawVertex> corners)
    {
        foreach (ref readonly var c in corners)
        {
            if (ToByte(c.Color.A) != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The shown part of an atlas picture with a clear margin worth leaving out; null for any other, and while sprites are drawn whole.</summary>
    private ShownPart? Shown(EngineTexture? texture) =>
        trimQuads && texture?.HostState is Uploaded { InAtlas: true } up ? up.Shown : null;

    /// <summary>The polygon half a pixel in, and a band to half a pixel out that fades to clear.</summary>
    private bool DrawFeathered(ReadOnlySpan<DrawVertex> v, EngineTexture? texture, int height)
    {
        var n = v.Length;
        if (!feathers.Expand(v, out var inner, out var outer))
        {
            return false;
        }

        DrawFan(inner, texture, height);
        var map = Begin(texture, n * 4);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Emit(inner[i], height, map);
            Emit(inner[j], height, map);
            Emit(outer[j], height, map);
            Emit(outer[i], height, map);
        }

        Rlgl.End();
        return true;
    }

    /// <summary>Binds the texture (changing the batch's only when it differs) and opens quads; returns how texture coordinates map.</summary>
    private UVMap Begin(EngineTexture? texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        UVMap map;
        uint id;
        if (texture == null)
        {
            map = new UVMap(whiteUV, Vector2.Zero, Constant: true);
            id = atlas.Id;
        }
        else
        {
            var up = (Uploaded)texture.HostState!;
            map = up.Map;
            id = up.InAtlas ? atlas.Id : up.Own.Id;
        }

        if (id != currentTexture)
        {
            Rlgl.SetTexture(id);
            currentTexture = id;
        }

        Rlgl.Begin(DrawMode.Quads);
        return map;
    }

    private static void Emit(in DrawVertex v, int height, in UVMap map)
    {
        var c = v.Color;
        Vertices.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

        // Engine textures are stored bottom row first and uploaded top row first.
        if (map.Constant)
        {
            Vertices.TexCoord(map.Origin.X, map.Origin.Y);
        }
        else
        {
            var u = Math.Clamp(v.UV.X, 0f, 1f);
            var w = 1f - Math.Clamp(v.UV.Y, 0f, 1f);
            Vertices.TexCoord(map.Origin.X + (u * map.Size.X), map.Origin.Y + (w * map.Size.Y));
        }

        Vertices.Vertex(v.Position.X, height - v.Position.Y);
    }

    private void DrawText(in DrawCommand c, int height)
    {
        var font = c.Bold ? bold : regular;
        var at = new Vector2(MathF.Round(c.Position.X), MathF.Round(height - c.Position.Y));
        fixed (byte* p = Encode(c.TextSpan))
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

    /// <summary>Uploads the texture if it is new to this window or has changed since, into the atlas when it is small.</summary>
    private void Prepare(EngineTexture t)
    {
        if (t.HostState is Uploaded known && known.Owner == this && known.Version == t.Version)
        {
            return;
        }

        // Reading the pixels finishes a picture still being painted in the background.
        var pixels = Rgba(t);
        var up = t.HostState as Uploaded;
        if (up == null || up.Owner != this)
        {
            up = new Uploaded(this);
            uploads.Add(up);
            t.HostState = up;
        }

        fixed (byte* p = pixels)
        {
            if (up.InAtlas && up.Width == t.Width && up.Height == t.Height)
            {
                atlasPixels.Write(up.X, up.Y, t.Width, t.Height, pixels);
                up.Shown = ShownPart.Measure(atlasPixels, up.X, up.Y, t.Width, t.Height, up.Map.Origin, up.Map.Size);
            }
            else if (t.Smooth && t.Width <= MaxAtlasPicture && t.Height <= MaxAtlasPicture && MostlyClearBorder(pixels, t.Width, t.Height)
                && TryPlace(t, out var cellX, out var cellY, out var grew))
            {
                if (grew)
                {
                    // Growing wrote the other pictures again, through the same buffer.
                    pixels = Rgba(t);
                }

                // In the middle of a cell twice its size: the clear margin round it is wide enough
                // that even its smallest mipmaps never reach a neighbour's texels.
                var cell = AtlasPixels.CellFor(t.Width, t.Height);
                PlaceInAtlas(up, t, pixels, cellX + ((cell - t.Width) / 2), cellY + ((cell - t.Height) / 2));
                inAtlas.Add(t);
            }
            else
            {
                UploadOwn(up, t, p);
                up.Opaque = AllOpaque(pixels);
                up.Shown = null;
            }
        }

        up.Width = t.Width;
        up.Height = t.Height;
        up.Version = t.Version;
    }

    private static void UploadOwn(Uploaded up, EngineTexture t, byte* p)
    {
        up.InAtlas = false;
        up.Map = new UVMap(Vector2.Zero, Vector2.One, Constant: false);
        if (up.Own.Id != 0)
        {
            Raylib.UnloadTexture(up.Own);
        }

        // Mipmaps keep pictures clean when drawn much smaller than stored; made here, not by the driver.
        var levels = t.Smooth ? MipChain.Levels(t.Width, t.Height) : 1;
        var data = t.Smooth ? MipChain.Build(new ReadOnlySpan<byte>(p, t.Width * t.Height * 4), t.Width, t.Height, 4) : p;
        try
        {
            var image = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            up.Own = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            if (data != p)
            {
                System.Runtime.InteropServices.NativeMemory.Free(data);
            }
        }

        Raylib.SetTextureWrap(up.Own, TextureWrap.Clamp);
        if (t.Smooth)
        {
            SetSmoothFilter(up.Own);
        }
        else
        {
            Raylib.SetTextureFilter(up.Own, TextureFilter.Point);
        }
    }

    /// <summary>
    /// Bilinear from the mipmap level nearest the drawn size. A sprite is drawn at one scale all
    /// over, so blending two levels as well (trilinear) looks the same, yet a software renderer
    /// pays about a quarter more for every pixel of it.
    /// </summary>
    private static void SetSmoothFilter(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rlgl.TextureParameters(texture.Id, MinFilter, (int)TextureFilters.LinearMipNearest);
    }

    /// <summary>
    /// In the atlas a picture's edge borders a clear margin, which smooth sampling mixes in a little
    /// at the very edge: fine for pictures that fade out at their border (discs, rings, icons,
    /// badges), not for ones that fill their square to the edge, which get a texture of their own.
    /// </summary>
    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private static bool MostlyClearBorder(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var sum = 0;
        var count = 0;
        for (var x = 0; x < width; x++)
        {
            sum += rgba[(x * 4) + 3] + rgba[((((height - 1) * width) + x) * 4) + 3];
            count += 2;
        }

        for (var y = 1; y < height - 1; y++)
        {
            sum += rgba[(y * width * 4) + 3] + rgba[((((y * width) + width - 1) * 4) + 3)];
            count += 2;
        }

        return sum <= count * 0.25f * 255f;
    }

    /// <summary>
    /// The picture as it is uploaded, RGBA and top row first: a painted picture is kept that way;
    /// one written with exact colours is turned into it in a buffer kept for the next.
    /// </summary>
    private ReadOnlySpan<byte> Rgba(EngineTexture t)
    {
        var packed = t.PackedRgba;
        if (!packed.IsEmpty)
        {
            return packed;
        }

        var size = t.Width * t.Height * 4;
        if (pixelBuffer.Length < size)
        {
            pixelBuffer = new byte[size];
        }

        if (colorRow.Length < t.Width)
        {
            colorRow = new EngineColor[t.Width];
        }

        var i = 0;
        for (var y = t.Height - 1; y >= 0; y--)
        {
            t.ReadRow(y, colorRow);
            for (var x = 0; x < t.Width; x++)
            {
                var c = colorRow[x];
                pixelBuffer[i++] = EngineTexture.ToByte(c.R);
                pixelBuffer[i++] = EngineTexture.ToByte(c.G);
                pixelBuffer[i++] = EngineTexture.ToByte(c.B);
                pixelBuffer[i++] = EngineTexture.ToByte(c.A);
            }
        }

        return pixelBuffer.AsSpan(0, size);
    }

    private static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => EngineTexture.ToByte(v);

    public void Dispose()
    {
        foreach (var up in uploads)
        {
            if (up.Own.Id != 0)
            {
                Raylib.UnloadTexture(up.Own);
            }

            up.Owner = null;
        }

        uploads.Clear();
        backdrop?.Dispose();
        Raylib.UnloadTexture(atlas);
        atlasPixels.Dispose();
        if (ownsRegular)
        {
            Raylib.UnloadFont(regular);
        }

        if (ownsBold)
        {
            Raylib.UnloadFont(bold);
        }
    }

    /// <summary>
    /// The batch's three calls for a vertex, made without the runtime's switch to native code and
    /// back: a field of balls makes tens of thousands of them a frame, and each only copies a few
    /// numbers into the batch (its limit is checked before each polygon, so none of them draws).
    /// </summary>
    private static class Vertices
    {
        public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> Color;
        public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoord;
        public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex;

#pragma warning disable CA1810 // The three addresses come from one library handle.
        static Vertices()
#pragma warning restore CA1810
        {
            var library = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            Color = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(library, "rlColor4ub");
            TexCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(library, "rlTexCoord2f");
            Vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(library, "rlVertex2f");
        }
    }

    /// <summary>Where a texture's coordinates land: its rectangle in the texture it is drawn from, top row first.</summary>
    private readonly record struct UVMap(Vector2 Origin, Vector2 Size, bool Constant);

    /// <summary>What this window uploaded for an engine texture (kept on the texture).</summary>
    private sealed class Uploaded(RaylibFrameDrawer owner)
    {
        public RaylibFrameDrawer? Owner = owner;
        public int Version;
        public int Width;
        public int Height;
        public bool InAtlas;

        /// <summary>Every pixel is fully opaque.</summary>
        public bool Opaque;
        public int X;
        public int Y;
        public UVMap Map;
        public Texture2D Own;

        /// <summary>Where an atlas picture can show, when its clear margin is worth leaving out.</summary>
        public ShownPart? Shown;
    }
}
