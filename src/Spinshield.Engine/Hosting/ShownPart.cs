using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The part of an atlas picture that can show at each mipmap level, as a rectangle of the
/// picture's own texture coordinates: outside it, smooth sampling at that level reads only fully
/// clear texels. A sprite whose picture has a clear margin (a colour mark's bar or dot fills a
/// fraction of its square) is drawn over that part only. Its corners move with their texture
/// coordinates, so every pixel left in samples exactly where it did, and every pixel left out
/// would have drawn a clear colour, which blending leaves as it was: the same picture for fewer
/// shaded pixels, which is what a software renderer pays for.
/// </summary>
internal sealed class ShownPart
{
    /// <summary>
    /// Level selection: the renderer takes the level nearest the texels a pixel spans. An upright
    /// quad's span is exact; a turned one may be measured up to √2 short (half a level), and the
    /// logarithm may be rounded: both levels a quad may land on are allowed for.
    /// </summary>
    private const float LevelSlack = 0.1f;

    /// <summary>Texel coordinates are fixed point in the sampler: the part is widened by a sliver of a texel.</summary>
    private const float TexelSlack = 1f / 64f;

    // Per level: the shown rectangle (u0, v0, u1, v1); empty when u0 >= u1.
    private readonly Vector4[] levels;
    private readonly Vector2 texels;

    private ShownPart(Vector4[] levels, Vector2 texels)
    {
        this.levels = levels;
        this.texels = texels;
    }

    public enum Result
    {
        /// <summary>Draw the quad as it is.</summary>
        Whole,

        /// <summary>Draw the trimmed corners instead.</summary>
        Trimmed,

        /// <summary>Nothing of the quad can show.</summary>
        Clear,
    }

    /// <summary>
    /// Measures the picture at (x, y) of the atlas's full-size level (width × height texels, drawn
    /// with texture coordinates <paramref name="origin"/> + uv · <paramref name="size"/>, top row
    /// first); null when its shown part is (nearly) the whole picture, so trimming gains nothing.
    /// </summary>
    public static ShownPart? Measure(AtlasPixels atlas, int x, int y, int width, int height, Vector2 origin, Vector2 size)
    {
        var levels = new Vector4[atlas.Levels];
        for (var level = 0; level < levels.Length; level++)
        {
            // A texel one beyond the picture's own at each side: bilinear sampling at the
            // picture's edge reaches into the margin, and at small levels a margin texel may
            // hold part of the picture.
            var (nx, ny) = (atlas.WidthAt(level), atlas.HeightAt(level));
            var x0 = (x >> level) - 1;
            var y0 = (y >> level) - 1;
            var x1 = ((x + width - 1) >> level) + 2;
            var y1 = ((y + height - 1) >> level) + 2;
            if (!atlas.ShownBounds(level, x0, y0, x1, y1, out var left, out var top, out var right, out var bottom))
            {
                levels[level] = new Vector4(1f, 1f, 0f, 0f);
                continue;
            }

            // A sample point draws from the texels within one texel of it: from half a texel
            // before the first shown one to half a texel after the last.
            var s0 = (left - 0.5f - TexelSlack) / nx;
            var s1 = (right + 0.5f + TexelSlack) / nx;
            var t0 = (top - 0.5f - TexelSlack) / ny;
            var t1 = (bottom + 0.5f + TexelSlack) / ny;
            levels[level] = new Vector4(
                (s0 - origin.X) / size.X,
                1f - ((t1 - origin.Y) / size.Y),
                (s1 - origin.X) / size.X,
                1f - ((t0 - origin.Y) / size.Y));
        }

        // Worth it only when the sharpest level shows less than the picture by a texel and more.
        var sharpest = levels[0];
        var margin = new Vector2(1.5f / width, 1.5f / height);
        var worth = sharpest.X >= sharpest.Z
            || sharpest.X > margin.X || sharpest.Y > margin.Y || sharpest.Z < 1f - margin.X || sharpest.W < 1f - margin.Y;
        return worth ? new ShownPart(levels, new Vector2(width, height)) : null;
    }

    /// <summary>
    /// The quad (corners in order round its edge) cut down to the part of its picture that shows,
    /// into <paramref name="trimmed"/>. Only a parallelogram of one colour whose texture
    /// coordinates span an upright rectangle inside the picture is cut; any other is drawn whole.
    /// </summary>
    public Result Trim(ReadOnlySpan<DrawVertex> quad, Span<DrawVertex> trimmed)
    {
        var color = quad[0].Color;
        if (quad[1].Color != color || quad[2].Color != color || quad[3].Color != color)
        {
            return Result.Whole;
        }

        var t0 = quad[0].UV;
        var e1 = quad[1].UV - t0;
        var e2 = quad[3].UV - t0;
        if (quad[2].UV != quad[1].UV + e2 || !Inside01(t0) || !Inside01(quad[2].UV))
        {
            return Result.Whole;
        }

        // Which edge runs along u: 0 → 1, or 0 → 3.
        bool alongU;
        if (e1.Y == 0f && e2.X == 0f && e1.X != 0f && e2.Y != 0f)
        {
            alongU = true;
        }
        else if (e1.X == 0f && e2.Y == 0f && e1.Y != 0f && e2.X != 0f)
        {
            alongU = false;
        }
        else
        {
            return Result.Whole;
        }

        var p0 = quad[0].Position;
        var side1 = quad[1].Position - p0;
        var side2 = quad[3].Position - p0;
        if (Vector2.DistanceSquared(p0 + quad[2].Position, quad[1].Position + quad[3].Position) > 1e-4f)
        {
            return Result.Whole;
        }

        var det = (side1.X * side2.Y) - (side1.Y * side2.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            return Result.Whole;
        }

        // Texels a pixel step spans, along the screen's x and y.
        var d1 = e1 * texels;
        var d2 = e2 * texels;
        var kx = ((d1 * side2.Y) - (d2 * side1.Y)) / det;
        var ky = ((d2 * side1.X) - (d1 * side2.X)) / det;
        var upright = (Tiny(kx.Y, kx.X) && Tiny(ky.X, ky.Y)) || (Tiny(kx.X, kx.Y) && Tiny(ky.Y, ky.X));
        var lod = MathF.Log2(MathF.Max(kx.Length(), ky.Length()));
        var last = levels.Length - 1;
        var low = Math.Clamp((int)MathF.Floor(lod + 0.5f - (upright ? LevelSlack : 0.5f + LevelSlack)), 0, last);
        var high = Math.Clamp((int)MathF.Floor(lod + 0.5f + LevelSlack), 0, last);
        var shown = levels[low];
        for (var l = low + 1; l <= high; l++)
        {
            shown = Union(shown, levels[l]);
        }

        // The quad's own rectangle of texture coordinates, cut to what shows.
        var min = Vector2.Min(t0, quad[2].UV);
        var max = Vector2.Max(t0, quad[2].UV);
        var cutMin = Vector2.Max(min, new Vector2(shown.X, shown.Y));
        var cutMax = Vector2.Min(max, new Vector2(shown.Z, shown.W));
        if (cutMin.X >= cutMax.X || cutMin.Y >= cutMax.Y)
        {
            return Result.Clear;
        }

        if (cutMin == min && cutMax == max)
        {
            return Result.Whole;
        }

        for (var i = 0; i < 4; i++)
        {
            var t = Vector2.Clamp(quad[i].UV, cutMin, cutMax);
            var a = alongU ? (t.X - t0.X) / e1.X : (t.Y - t0.Y) / e1.Y;
            var b = alongU ? (t.Y - t0.Y) / e2.Y : (t.X - t0.X) / e2.X;
            trimmed[i] = new DrawVertex(p0 + (side1 * a) + (side2 * b), t, color);
        }

        return Result.Trimmed;
    }

    private static bool Tiny(float small, float beside) => MathF.Abs(small) <= 1e-4f * MathF.Abs(beside);

    private static bool Inside01(Vector2 t) => t.X >= 0f && t.X <= 1f && t.Y >= 0f && t.Y <= 1f;

    private static Vector4 Union(Vector4 a, Vector4 b)
    {
        if (a.X >= a.Z)
        {
            return b;
        }

        return b.X >= b.Z ? a : new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));
    }
}
