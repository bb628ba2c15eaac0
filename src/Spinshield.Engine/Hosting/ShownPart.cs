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

    /// <summary>
    /// The cut along the diagonals (a disc's corners) adds corners, and triangles: worth it only
    /// for quads at least this many pixels across, whose cut corners cover whole blocks of pixels.
    /// </summary>
    private const float MinDiagonalCut = 40f;

    /// <summary>At most this many corners come out of <see cref="Trim"/>.</summary>
    public const int MaxCorners = 8;

    // The shown part is an octagon: u·A + v·B ≤ C for each of its eight sides, left, right,
    // bottom, top and the four diagonals. A and B are the same at every level; C per level.
    private const int Sides = 8;
    private readonly Vector2[] normals;
    private readonly float[] bounds;
    private readonly bool[] empty;
    private readonly Vector2 texels;

    private ShownPart(Vector2[] normals, float[] bounds, bool[] empty, Vector2 texels)
    {
        this.normals = normals;
        this.bounds = bounds;
        this.empty = empty;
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
    /// first); null when its shown part is (nearly) the whole square at every side, so trimming
    /// gains nothing.
    /// </summary>
    public static ShownPart? Measure(AtlasPixels atlas, int x, int y, int width, int height, Vector2 origin, Vector2 size)
    {
        // Each side as a·s + b·t < c in a level's texels (s across, t down the atlas), from how
        // far sampling reaches: a sample point draws from the texels whose centres lie within
        // one texel of it in both directions.
        ReadOnlySpan<(int A, int B)> sides = [(-1, 0), (1, 0), (0, -1), (0, 1), (1, 1), (-1, -1), (1, -1), (-1, 1)];
        var normals = new Vector2[Sides];
        for (var i = 0; i < Sides; i++)
        {
            normals[i] = new Vector2(sides[i].A * size.X, -sides[i].B * size.Y);
        }

        var levels = atlas.Levels;
        var bounds = new float[levels * Sides];
        var empty = new bool[levels];
        var worth = false;
        for (var level = 0; level < levels; level++)
        {
            // A texel one beyond the picture's own at each side: sampling at the picture's edge
            // reaches into the margin, and at small levels a margin texel may hold part of it.
            var n = atlas.SizeAt(level);
            var shown = atlas.FindShown(level, (x >> level) - 1, (y >> level) - 1, ((x + width - 1) >> level) + 2, ((y + height - 1) >> level) + 2);
            if (shown is not { } t)
            {
                empty[level] = true;
                worth = true;
                continue;
            }

            Span<float> reach =
            [
                -(t.Left - 0.5f), t.Right + 1.5f, -(t.Top - 0.5f), t.Bottom + 1.5f,
                t.SumMax + 3f, -(t.SumMin - 1f), t.DiffMax + 2f, -(t.DiffMin - 2f),
            ];
            for (var i = 0; i < Sides; i++)
            {
                var (a, b) = sides[i];
                var c = reach[i] + (TexelSlack * (Math.Abs(a) + Math.Abs(b)));
                bounds[(level * Sides) + i] = (c / n) - (a * origin.X) - (b * (origin.Y + size.Y));
            }

            if (level == 0)
            {
                // Worth it when some side of the sharpest level cuts into the picture by more
                // than a texel and a half (each corner of the square tested against each side).
                for (var i = 0; i < Sides && !worth; i++)
                {
                    for (var corner = 0; corner < 4 && !worth; corner++)
                    {
                        var uv = new Vector2(corner & 1, corner >> 1);
                        var over = Vector2.Dot(normals[i], uv) - bounds[i];
                        worth = over * width > 1.5f * normals[i].Length();
                    }
                }
            }
        }

        return worth ? new ShownPart(normals, bounds, empty, new Vector2(width, height)) : null;
    }

    /// <summary>
    /// The quad (corners in order round its edge) cut down to the part of its picture that shows,
    /// into <paramref name="trimmed"/> (room for <see cref="MaxCorners"/>): a convex polygon, its
    /// corner count in <paramref name="corners"/>. Only a parallelogram of one colour whose texture
    /// coordinates span an upright rectangle inside the picture is cut; any other is drawn whole.
    /// </summary>
    public Result Trim(ReadOnlySpan<DrawVertex> quad, Span<DrawVertex> trimmed, out int corners)
    {
        corners = 4;
        var color = quad[0].Color;
        if (quad[1].Color != color || quad[2].Color != color || quad[3].Color != color)
        {
            return Result.Whole;
        }

        // Fully clear as it reaches the screen (a pop at the end of its fade).
        if (color.A < 0.5f / 255f)
        {
            return Result.Clear;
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
        var last = empty.Length - 1;
        var low = Math.Clamp((int)MathF.Floor(lod + 0.5f - (upright ? LevelSlack : 0.5f + LevelSlack)), 0, last);
        var high = Math.Clamp((int)MathF.Floor(lod + 0.5f + LevelSlack), 0, last);

        // The union of the levels' parts: each side at its farthest.
        Span<float> c = stackalloc float[Sides];
        var any = false;
        for (var l = low; l <= high; l++)
        {
            if (empty[l])
            {
                continue;
            }

            var at = bounds.AsSpan(l * Sides, Sides);
            for (var i = 0; i < Sides; i++)
            {
                c[i] = any ? MathF.Max(c[i], at[i]) : at[i];
            }

            any = true;
        }

        if (!any)
        {
            return Result.Clear;
        }

        // The diagonals only for large quads.
        var sides = MathF.Min(side1.Length(), side2.Length()) >= MinDiagonalCut ? Sides : 4;
        Span<Vector2> a = stackalloc Vector2[MaxCorners + 4];
        Span<Vector2> b = stackalloc Vector2[MaxCorners + 4];
        for (var i = 0; i < 4; i++)
        {
            a[i] = quad[i].UV;
        }

        var n = 4;
        var cut = false;
        for (var s = 0; s < sides && n > 0; s++)
        {
            var normal = normals[s];
            var bound = c[s];
            var inside = 0;
            for (var i = 0; i < n; i++)
            {
                if (Vector2.Dot(normal, a[i]) <= bound)
                {
                    inside++;
                }
            }

            if (inside == n)
            {
                continue;
            }

            cut = true;
            n = Clip(a[..n], b, normal, bound);
            var swap = a;
            a = b;
            b = swap;
        }

        if (!cut)
        {
            return Result.Whole;
        }

        if (n < 3)
        {
            return Result.Clear;
        }

        for (var i = 0; i < n; i++)
        {
            var t = a[i];
            var u = alongU ? (t.X - t0.X) / e1.X : (t.Y - t0.Y) / e1.Y;
            var v = alongU ? (t.Y - t0.Y) / e2.Y : (t.X - t0.X) / e2.X;
            trimmed[i] = new DrawVertex(p0 + (side1 * u) + (side2 * v), t, color);
        }

        corners = n;
        return Result.Trimmed;
    }

    /// <summary>The convex polygon <paramref name="from"/> cut to normal · p ≤ bound, into <paramref name="to"/>; returns its corner count.</summary>
    private static int Clip(ReadOnlySpan<Vector2> from, Span<Vector2> to, Vector2 normal, float bound)
    {
        var n = 0;
        for (var i = 0; i < from.Length; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % from.Length];
            var dp = Vector2.Dot(normal, p) - bound;
            var dq = Vector2.Dot(normal, q) - bound;
            if (dp <= 0f)
            {
                to[n++] = p;
            }

            if ((dp <= 0f) != (dq <= 0f))
            {
                to[n++] = p + ((q - p) * (dp / (dp - dq)));
            }
        }

        return n;
    }

    private static bool Tiny(float small, float beside) => MathF.Abs(small) <= 1e-4f * MathF.Abs(beside);

    private static bool Inside01(Vector2 t) => t.X >= 0f && t.X <= 1f && t.Y >= 0f && t.Y <= 1f;
}
