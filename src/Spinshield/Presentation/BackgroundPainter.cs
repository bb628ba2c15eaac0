using Spinshield.Engine.Rendering;
using static Spinshield.Presentation.Shading;

namespace Spinshield.Presentation;

/// <summary>
/// Paints a background picture from its recipe, the same picture every time. The pattern is kept
/// quiet around the middle of the picture, where the shape and the balls are played.
/// </summary>
public static class BackgroundPainter
{
    public const int DefaultWidth = 270;
    public const int DefaultHeight = 480;

    private const float Sqrt3 = 1.7320508f;

    /// <summary>
    /// The picture, painted row by row when it is first needed (or in the background): creating it
    /// costs nothing, and a run that never draws it never paints it.
    /// </summary>
    public static Texture Paint(BackgroundRecipe recipe, int width = DefaultWidth, int height = DefaultHeight, string name = "")
    {
        ArgumentNullException.ThrowIfNull(recipe);

        // The recipe as it is now: painting may come much later.
        recipe = new BackgroundRecipe
        {
            colors = (Color[])recipe.colors.Clone(),
            pattern = recipe.pattern,
            scale = recipe.scale,
            angle = recipe.angle,
            strength = recipe.strength,
            seed = recipe.seed,
        };

        // Pattern sizes are authored for a 270-pixel-wide picture.
        var unit = width / (float)DefaultWidth;
        var top = recipe.Top;
        var bottom = recipe.Bottom;
        var accent = recipe.Accent;
        return Texture.Painted(width, height, name, (y, row) =>
        {
            // What depends only on the row: its height, the gradient and the vertical distances.
            var py = (y + 0.5f) / unit;
            var v = (y + 0.5f) / height;

            // Gradient from bottom (v = 0) to top, eased so the middle is not a flat blend.
            var gradient = Color.Lerp(bottom, top, SmoothStep(0f, 1f, v));
            var dy = (v - 0.5f) * 0.8f;
            var vy = (v - 0.5f) * 1.05f;
            for (var x = 0; x < row.Length; x++)
            {
                var px = (x + 0.5f) / unit;
                var u = (x + 0.5f) / width;

                // A soft glow behind the shape lifts the middle a little.
                var dx = (u - 0.5f) * 1.1f;
                var r2 = (dx * dx) + (dy * dy);
                var c = Add(gradient, accent, 0.09f * MathF.Exp(-r2 * 9f));

                // The pattern fades towards the middle of the play area.
                var calm = 0.35f + (0.65f * SmoothStep(0.02f, 0.16f, r2));
                c = ApplyPattern(recipe, c, accent, px, py, v, calm, unit);

                // Vignette: darker corners hold the eye on the middle.
                var vx = (u - 0.5f) * 1.25f;
                c = Scale(c, 1f - (0.42f * SmoothStep(0.18f, 0.62f, (vx * vx) + (vy * vy))));
                row[x] = Dither(new Color(c.R, c.G, c.B, 1f), x, y);
            }
        });
    }

    private static Color ApplyPattern(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float calm, float unit)
    {
        var k = r.strength * calm;
        var aa = 1f / unit; // one output pixel in pattern units: edges stay one pixel soft at any size
        switch (r.pattern)
        {
            case BackgroundPattern.Stripes:
                return Stripes(r, c, accent, px, py, v, k, aa);
            case BackgroundPattern.Dots:
                return Dots(r, c, accent, px, py, v, k, aa);
            case BackgroundPattern.Waves:
                return Waves(r, c, accent, px, py, v, k, aa);
            case BackgroundPattern.HexGrid:
                return HexGrid(r, c, accent, px, py, v, k, aa);
            case BackgroundPattern.Stars:
                return Stars(r, c, accent, px, py, v, k, aa);
            case BackgroundPattern.Rings:
                return Rings(r, c, accent, px, py, k, aa);
            default:
                return c;
        }
    }

    /// <summary>Broad soft bands with a fine pinstripe between them, brighter towards the top.</summary>
    private static Color Stripes(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float k, float aa)
    {
        var (sin, cos) = MathF.SinCos(r.angle * MathF.PI / 180f);
        var period = r.scale;
        var s = ((px * cos) + (py * sin)) / period;
        var t = s - MathF.Round(s);

        // Broad band: a soft-edged half of every period.
        var band = Saturate(0.5f - (((MathF.Abs(t) - 0.25f) * period) / (aa + (period * 0.06f))));
        var rise = 0.55f + (0.45f * v);
        c = Over(c, accent, band * k * 0.45f * rise);

        // Pinstripe half way between two bands.
        var t2 = s + 0.5f - MathF.Round(s + 0.5f);
        var fromLine = MathF.Abs(t2) * period;
        var line = Coverage((fromLine - 0.6f) / aa) + (0.45f * MathF.Exp(-fromLine / (2.2f * aa)));
        return Over(c, accent, Saturate(line) * k * rise);
    }

    /// <summary>A halftone: dots on a staggered grid growing from nothing at the top to full at the bottom.</summary>
    private static Color Dots(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float k, float aa)
    {
        var step = r.scale;
        var rowStep = step * 0.8660254f;
        var row0 = (int)MathF.Floor(py / rowStep);
        var best = float.MaxValue;
        var bestCol = 0;
        var bestRow = 0;
        for (var row = row0 - 1; row <= row0 + 2; row++)
        {
            var offset = (row & 1) * 0.5f * step;
            var col0 = (int)MathF.Floor((px - offset) / step);
            for (var col = col0 - 1; col <= col0 + 2; col++)
            {
                var cx = (col * step) + offset;
                var cy = row * rowStep;
                var d = ((px - cx) * (px - cx)) + ((py - cy) * (py - cy));
                if (d < best)
                {
                    best = d;
                    bestCol = col;
                    bestRow = row;
                }
            }
        }

        var grow = SmoothStep(1.0f, 0.1f, v);
        var jitter = 0.85f + (0.3f * Hash(bestCol, bestRow, r.seed));
        var radius = step * 0.36f * grow * jitter;
        var dot = Coverage((MathF.Sqrt(best) - radius) / aa) * Saturate(radius / 0.8f);

        // A faint halo makes the dots read as lights rather than holes.
        var halo = MathF.Exp(-best / (radius * radius * 3f + 1f)) * 0.25f;
        return Over(c, accent, (dot + halo) * k);
    }

    /// <summary>Layered wavy bands, each a little lighter than the one above, with a bright crest.</summary>
    private static Color Waves(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float k, float aa)
    {
        var period = r.scale * 2.2f;
        var (sin, cos) = MathF.SinCos(r.angle * MathF.PI / 180f);
        var ax = (px * cos) + (py * sin);
        var ay = (py * cos) - (px * sin);
        var k1 = MathF.Tau / (r.scale * 7.5f);
        var k2 = MathF.Tau / (r.scale * 3.1f);
        var a1 = period * 0.35f;
        var a2 = period * 0.12f;
        var phase = r.seed * 1.7f;
        var h = ay + (a1 * MathF.Sin((ax * k1) + phase + (ay * 0.004f))) + (a2 * MathF.Sin((ax * k2) + (phase * 2.3f)));
        var w = h / period;
        var n = MathF.Floor(w);
        var f = w - n;

        // Slope of the curves, to turn the band fraction into a distance in pixels.
        var slope = MathF.Sqrt(1f + MathF.Pow((a1 * k1 * MathF.Cos((ax * k1) + phase)) + (a2 * k2 * MathF.Cos((ax * k2) + (phase * 2.3f))), 2f));
        var fromCrest = f * period / slope;
        var toCrest = (1f - f) * period / slope;

        // Bands step in tone; each carries a soft shadow under its crest.
        var depth = Saturate(1f - ((n + 0.5f) * period / DefaultHeight));
        var tone = 0.2f + (0.55f * depth) + (0.12f * MathF.Sin(n * 2.1f));
        var shade = tone * (0.55f + (0.45f * SmoothStep(0f, 0.9f, f)));
        var crest = Coverage((toCrest - 0.8f) / aa) + (0.35f * MathF.Exp(-toCrest / (3f * aa)));
        var shadow = MathF.Exp(-fromCrest / (6f * aa)) * 0.35f;
        var land = SmoothStep(0.92f, 0.7f, v);
        c = Over(c, accent, shade * k * 0.7f * land);
        c = Scale(c, 1f - (shadow * k * land));
        return Over(c, accent, Saturate(crest) * k * (0.35f + (0.65f * land)));
    }

    /// <summary>A honeycomb of fine lines, a few cells lit from within.</summary>
    private static Color HexGrid(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float k, float aa)
    {
        var size = r.scale; // centre to corner
        var q = ((Sqrt3 / 3f * px) - (py / 3f)) / size;
        var rr = 2f / 3f * py / size;
        var (cq, cr) = HexRound(q, rr);
        var cx = size * Sqrt3 * (cq + (cr / 2f));
        var cy = size * 1.5f * cr;
        var lx = px - cx;
        var ly = py - cy;
        var hexDist = MathF.Max(MathF.Abs(lx), MathF.Max(MathF.Abs((lx * 0.5f) + (ly * 0.8660254f)), MathF.Abs((lx * -0.5f) + (ly * 0.8660254f))));
        var apothem = size * 0.8660254f;
        var toEdge = apothem - hexDist;

        var lit = Hash(cq, cr, r.seed);
        var light = 0.5f + (0.5f * v);
        if (lit > 0.82f)
        {
            // A lit cell: a glow that is brightest at its rim, inset from the line.
            var inside = Coverage((2.5f - toEdge) / aa * -1f);
            var glow = (0.3f + (0.5f * SmoothStep(apothem, 0f, toEdge))) * inside;
            c = Over(c, accent, glow * k * (((lit - 0.82f) / 0.18f * 0.6f) + 0.4f));
        }

        var lineCov = Coverage((toEdge - 0.7f) / aa);
        var lineGlow = MathF.Exp(-toEdge / (2.5f * aa)) * 0.3f;
        return Over(c, accent, (lineCov + lineGlow) * k * light);
    }

    /// <summary>A field of small stars of varied brightness, thicker towards the top, with a few that sparkle.</summary>
    private static Color Stars(BackgroundRecipe r, Color c, Color accent, float px, float py, float v, float k, float aa)
    {
        var cell = r.scale;
        var gx = (int)MathF.Floor(px / cell);
        var gy = (int)MathF.Floor(py / cell);
        var total = 0f;
        for (var j = gy - 1; j <= gy + 1; j++)
        {
            for (var i = gx - 1; i <= gx + 1; i++)
            {
                var chance = Hash(i, j, r.seed + 7);
                if (chance > 0.35f + (0.4f * (1f - v)))
                {
                    continue;
                }

                var sx = (i + 0.15f + (0.7f * Hash(i, j, r.seed))) * cell;
                var sy = (j + 0.15f + (0.7f * Hash(i, j, r.seed + 1))) * cell;
                var b = Hash(i, j, r.seed + 2);
                var radius = 0.45f + (1.3f * b * b);
                var dx = px - sx;
                var dy = py - sy;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var core = Coverage((d - radius) / aa);
                var halo = MathF.Exp(-d * d / (radius * radius * 6f)) * 0.5f;
                var star = (core + halo) * (0.35f + (0.65f * b));
                if (b > 0.9f)
                {
                    // A sparkle: thin rays along the axes.
                    var ray = MathF.Exp(-MathF.Abs(dx) / 0.6f) * MathF.Exp(-MathF.Abs(dy) / (radius * 5f))
                        + (MathF.Exp(-MathF.Abs(dy) / 0.6f) * MathF.Exp(-MathF.Abs(dx) / (radius * 5f)));
                    star += ray * 0.6f;
                }

                total += star;
            }
        }

        // A faint band of haze across the sky, like a galaxy seen edge-on.
        var band = MathF.Exp(-MathF.Pow(((py * 0.55f) - (px * 0.9f) - 120f) / 70f, 2f)) * 0.22f;
        c = Over(c, accent, band * k);
        return Over(c, accent, Saturate(total) * k * 1.6f);
    }

    /// <summary>Rings spreading from the middle, where the shape stands, like heat from a furnace mouth.</summary>
    private static Color Rings(BackgroundRecipe r, Color c, Color accent, float px, float py, float k, float aa)
    {
        var dx = px - (DefaultWidth / 2f);
        var dy = py - (DefaultHeight / 2f);
        var d = MathF.Sqrt((dx * dx) + (dy * dy));

        // A slow wobble keeps the rings from looking drawn with a compass.
        var wobble = r.scale * 0.1f * SmoothStep(20f, 160f, d) * MathF.Sin((MathF.Atan2(dy, dx) * 3f) + (d * 0.015f) + r.seed);
        var s = (d + wobble) / r.scale;
        var n = MathF.Floor(s);
        var t = s - MathF.Round(s);
        var fromLine = MathF.Abs(t) * r.scale;
        var fade = MathF.Exp(-d / 260f);
        var line = Coverage((fromLine - 0.5f) / aa) + (0.6f * MathF.Exp(-fromLine / (3.5f * aa)));
        var band = 0.25f * (0.5f + (0.5f * MathF.Sin(n * 1.9f)));
        c = Over(c, accent, band * k * fade);
        return Over(c, accent, Saturate(line) * k * (0.4f + (0.6f * fade)));
    }

    private static (int Q, int R) HexRound(float q, float r)
    {
        var s = -q - r;
        var rq = MathF.Round(q);
        var rr = MathF.Round(r);
        var rs = MathF.Round(s);
        var dq = MathF.Abs(rq - q);
        var dr = MathF.Abs(rr - r);
        var ds = MathF.Abs(rs - s);
        if (dq > dr && dq > ds)
        {
            rq = -rr - rs;
        }
        else if (dr > ds)
        {
            rr = -rq - rs;
        }

        return ((int)rq, (int)rr);
    }
}
