using System.Runtime.Intrinsics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Pictures of a disc with its mark already on it, one for each look (the disc's picture in its
/// colour, the mark's picture in its own colour and size over it), made the first time a disc of
/// that look is drawn and kept for the scene. A disc drawn from one is one quad instead of two,
/// which a software renderer pays for twice over: the corners it sets up and the pixels it blends.
/// The picture blends over what lies under it exactly as the disc and then the mark did (see
/// <see cref="Paint"/>); only the sampling differs, as the mark is now read from the disc's own
/// levels of detail.
/// </summary>
internal sealed class MarkedDiscs
{
    /// <summary>The most looks kept: a scene's discs come in a few colours, each with its one mark.</summary>
    public const int Capacity = 16;

    private readonly Entry[] entries = new Entry[Capacity];
    private int count;

    /// <summary>Looks kept so far.</summary>
    public int Count => count;

    /// <summary>
    /// The picture of <paramref name="disc"/> drawn in <paramref name="discColor"/> with
    /// <paramref name="mark"/> over it in <paramref name="markColor"/>, a centred square
    /// <paramref name="markScale"/> of the disc's side; null when it cannot be made (a mark larger
    /// than the disc, or every look already taken).
    /// </summary>
    public Texture? Get(Texture disc, Vector128<float> discColor, Texture mark, Vector128<float> markColor, float markScale)
    {
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (ReferenceEquals(e.Disc, disc) && ReferenceEquals(e.Mark, mark) && e.DiscColor.Equals(discColor) && e.MarkColor.Equals(markColor) && e.MarkScale == markScale)
            {
                if (e.DiscVersion != disc.Version || e.MarkVersion != mark.Version)
                {
                    // A source picture was written to since: the look is made again.
                    e = Make(disc, discColor, mark, markColor, markScale);
                }

                return e.Picture;
            }
        }

        if (count == Capacity || !(markScale > 0f && markScale <= 1f))
        {
            return null;
        }

        entries[count] = Make(disc, discColor, mark, markColor, markScale);
        return entries[count++].Picture;
    }

    private static Entry Make(Texture disc, Vector128<float> discColor, Texture mark, Vector128<float> markColor, float markScale) =>
        new(disc, mark, discColor, markColor, markScale, disc.Version, mark.Version, Paint(disc, ToColor(discColor), mark, ToColor(markColor), markScale));

    /// <summary>
    /// The disc's picture tinted by <paramref name="discColor"/>, with the mark's tinted by
    /// <paramref name="markColor"/> laid over its middle (sampled between its pixels, clear beyond its
    /// edge) by the same rule the screen's blending uses, in straight alpha: where a is the mark's
    /// opacity and d the disc's, the result's opacity is a + d(1 − a) and its colour the mix that
    /// leaves, once blended, exactly what the disc and then the mark left on the screen.
    /// </summary>
    public static Texture Paint(Texture disc, Color discColor, Texture mark, Color markColor, float markScale)
    {
        var w = disc.Width;
        var h = disc.Height;
        return Texture.Painted(w, h, disc.Name + " with " + mark.Name, (y, row) =>
        {
            var under = w <= 512 ? stackalloc Color[w] : new Color[w];
            disc.ReadRow(y, under);
            var my = (((((y + 0.5f) / h) - 0.5f) / markScale) + 0.5f) * mark.Height - 0.5f;
            for (var x = 0; x < row.Length; x++)
            {
                var d = under[x] * discColor;
                var mx = (((((x + 0.5f) / w) - 0.5f) / markScale) + 0.5f) * mark.Width - 0.5f;
                var m = Bilinear(mark, mx, my) * markColor;
                var a = m.A + (d.A * (1f - m.A));
                if (a <= 0f)
                {
                    row[x] = Color.Clear;
                    continue;
                }

                var kept = d.A * (1f - m.A);
                row[x] = new Color(((m.R * m.A) + (d.R * kept)) / a, ((m.G * m.A) + (d.G * kept)) / a, ((m.B * m.A) + (d.B * kept)) / a, a);
            }
        });
    }

    /// <summary>The picture between its pixels at (x, y) in pixel units (pixel centres at whole numbers), clear outside it.</summary>
    private static Color Bilinear(Texture t, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;

        // Colour and opacity each mixed alike, as a sampler reads straight-alpha pixels.
        var bottom = Color.Lerp(At(t, x0, y0), At(t, x0 + 1, y0), fx);
        var top = Color.Lerp(At(t, x0, y0 + 1), At(t, x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    private static Color At(Texture t, int x, int y) =>
        x < 0 || y < 0 || x >= t.Width || y >= t.Height ? Color.Clear : t.GetPixel(x, y);

    private static Color ToColor(Vector128<float> v) => new(v.GetElement(0), v.GetElement(1), v.GetElement(2), v.GetElement(3));

    private readonly record struct Entry(Texture Disc, Texture Mark, Vector128<float> DiscColor, Vector128<float> MarkColor, float MarkScale, int DiscVersion, int MarkVersion, Texture Picture);
}
