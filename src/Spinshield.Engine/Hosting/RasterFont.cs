using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// A TrueType font's glyphs rasterised into an atlas image with its mipmaps. Finding the file,
/// rasterising, packing and halving need no window, so they run on a worker thread while the
/// window opens; only <see cref="Upload"/>, which makes the texture, runs on the window's thread.
/// </summary>
internal sealed unsafe class RasterFont : IDisposable
{
    public const int BaseSize = 96;

    // Raylib pads each glyph in its atlas by this many pixels (as its own LoadFontEx does).
    private const int Padding = 4;

    private static readonly int[] ExtraMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713 };

    private readonly int count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;

    // The glyph atlas with its mipmaps already made (null when its format is not one we can halve).
    private Raylib_cs.Image atlas;
    private byte* levels;

    private RasterFont(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        var bytesPerPixel = atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bytesPerPixel > 0)
        {
            levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel), atlas.Width, atlas.Height, bytesPerPixel);
        }
    }

    /// <summary>The regular and the bold font, found (through fontconfig unless given) and rasterised on worker threads.</summary>
    public static Task<(RasterFont? Regular, RasterFont? Bold)> LoadBoth(string? regularPath, string? boldPath)
    {
        var regular = Task.Run(() => Load(regularPath, bold: false));
        var bold = Task.Run(() => Load(boldPath, bold: true) ?? Load(regularPath, bold: false));
        return Task.WhenAll(regular, bold).ContinueWith(_ => (regular.Result, bold.Result), TaskScheduler.Default);
    }

    /// <summary>What this font was made from: its family and its file.</summary>
    public string Source { get; private set; } = string.Empty;

    /// <summary>The one log line that says which fonts the text is drawn with.</summary>
    public static string Describe(RasterFont? regular, RasterFont? bold) => (regular, bold) switch
    {
        (null, null) => "No TrueType font found through fontconfig (fc-match): text is drawn in the window library's pixel font.",
        (null, { } b) => $"Text font: the window library's pixel font (no regular TrueType font found); bold {b.Source}.",
        ({ } r, null) => $"Text font: {r.Source}; no bold face found, bold text uses the regular one.",
        ({ } r, { } b) => $"Text font: {r.Source}; bold {b.Source}.",
    };

    private static RasterFont? Load(string? given, bool bold)
    {
        var file = given != null ? new FontFile(given, System.IO.Path.GetFileNameWithoutExtension(given)) : SystemFonts.Find(bold);
        if (file is not { } f || Rasterise(f.Path) is not { } font)
        {
            return null;
        }

        font.Source = $"{f.Family} ({f.Path})";
        return font;
    }

    /// <summary>Null when there is no usable file: the caller falls back to Raylib's built-in font.</summary>
    public static RasterFont? Rasterise(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);

            // Raylib keeps each glyph's picture as a copy of its part of the atlas; drawing and
            // measuring text read only the atlas texture, the rectangles and the advances, so
            // the glyphs' pictures are let go once the atlas holds them.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            return new RasterFont(glyphs, recs, atlas, codepoints.Length);
        }
    }

    /// <summary>Makes the font's texture (on the window's thread); the font then owns the glyphs.</summary>
    public Font Upload()
    {
        var image = atlas;
        if (levels != null)
        {
            image.Data = levels;
            image.Mipmaps = MipChain.Levels(atlas.Width, atlas.Height);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        if (levels == null)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

        FreeAtlas();
        glyphs = null;
        recs = null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void FreeAtlas()
    {
        Raylib.UnloadImage(atlas);
        atlas = default;
        if (levels != null)
        {
            System.Runtime.InteropServices.NativeMemory.Free(levels);
            levels = null;
        }
    }

    /// <summary>Frees what was never uploaded (the window did not open).</summary>
    public void Dispose()
    {
        if (glyphs != null)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            FreeAtlas();
            glyphs = null;
            recs = null;
        }
    }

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
}
