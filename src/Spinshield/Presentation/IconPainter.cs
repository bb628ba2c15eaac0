using System.Numerics;
using Spinshield.Engine.Rendering;
using static Spinshield.Presentation.Shading;

namespace Spinshield.Presentation;

/// <summary>
/// Paints the menu's small pictures in code: the spinning emblem, the coin and the two faces of
/// the music switch. White parts are tinted by the image colour where that helps.
/// </summary>
public static class IconPainter
{
    /// <summary>A four-sided shield, each side in one of the play colours, round a dark core.</summary>
    public static Texture Emblem(IReadOnlyList<Color> sideColors, Color core, int size = 256)
    {
        ArgumentNullException.ThrowIfNull(sideColors);
        var sides = sideColors.ToArray();
        var n = sides.Length;
        var px = 2f / size;
        var step = MathF.Tau / n;
        var apothem = 0.92f * MathF.Cos(MathF.PI / n);
        return Texture.Painted(size, size, "emblem", (y, row) =>
        {
            var py = ((y + 0.5f) * px) - 1f;
            for (var x = 0; x < row.Length; x++)
            {
                var p = new Vector2(((x + 0.5f) * px) - 1f, py);

                // Distance to a regular n-gon of circumradius 0.92 with a vertex straight up, turned half a step.
                var angle = MathF.Atan2(p.Y, p.X);
                var a = angle - (MathF.PI / 2f) - (step / 2f);
                var sector = (int)MathF.Floor(((a % MathF.Tau) + MathF.Tau) % MathF.Tau / step);
                var local = (((a % step) + step) % step) - (step / 2f);
                var r = p.Length();
                var d = (r * MathF.Cos(local)) - apothem;
                var outer = Coverage(d / px);
                if (outer <= 0f)
                {
                    row[x] = Color.Clear;
                    continue;
                }

                var side = sides[sector % n];

                // A thin dark seam between the sides, and the core.
                var seam = Coverage((MathF.Abs(r * MathF.Sin(local - (step / 2f))) - 0.018f) / px);
                var seam2 = Coverage((MathF.Abs(r * MathF.Sin(local + (step / 2f))) - 0.018f) / px);
                var c = Over(side, core, MathF.Max(seam, seam2) * 0.9f);
                c = Over(c, core, Coverage((r - 0.38f) / px));
                c = Over(c, Color.White, Coverage((r - 0.12f) / px) * 0.9f);

                // A soft light from the top.
                c = Over(c, Color.White, 0.12f * Saturate(p.Y));
                row[x] = c.WithAlpha(outer);
            }
        });
    }

    /// <summary>A round coin with a rim and a raised centre.</summary>
    public static Texture Coin(Color color, int size = 96)
    {
        var px = 2f / size;
        var dark = Color.Lerp(color, Color.Black, 0.35f);
        return Texture.Painted(size, size, "coin", (y, row) =>
        {
            var py = ((y + 0.5f) * px) - 1f;
            for (var x = 0; x < row.Length; x++)
            {
                var p = new Vector2(((x + 0.5f) * px) - 1f, py);
                var r = p.Length();
                var alpha = Coverage((r - 0.94f) / px);
                var c = Over(dark, color, Coverage((r - 0.80f) / px));
                c = Over(c, dark, Coverage((MathF.Abs(r - 0.5f) - 0.04f) / px) * 0.8f);
                c = Over(c, Color.White, 0.25f * Saturate(p.Y - p.X) * Coverage((r - 0.8f) / px));
                row[x] = c.WithAlpha(alpha);
            }
        });
    }

    /// <summary>A musical note; when <paramref name="off"/>, dimmed and struck through.</summary>
    public static Texture MusicNote(bool off, int size = 128)
    {
        var px = 1f / size;
        return Texture.Painted(size, size, off ? "music off" : "music on", (y, row) =>
        {
            var py = (y + 0.5f) * px;
            for (var x = 0; x < row.Length; x++)
            {
                var p = new Vector2((x + 0.5f) * px, py);
                var head = Ellipse(p, new Vector2(0.40f, 0.30f), new Vector2(0.15f, 0.11f), -0.45f);
                var stem = Box(p, new Vector2(0.515f, 0.55f), new Vector2(0.035f, 0.26f));
                var flag = Capsule(p, new Vector2(0.53f, 0.80f), new Vector2(0.72f, 0.64f), 0.045f);
                var d = MathF.Min(head, MathF.Min(stem, flag));
                var alpha = Coverage(d / px);
                if (off)
                {
                    alpha *= 0.45f;
                    var slash = Capsule(p, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.82f), 0.04f);
                    alpha = MathF.Max(alpha, Coverage(slash / px));
                }

                row[x] = Color.White.WithAlpha(alpha);
            }
        });
    }

    /// <summary>A gear of eight teeth round a hole: the settings.</summary>
    public static Texture Gear(int size = 128)
    {
        var px = 2f / size;
        return Texture.Painted(size, size, "gear", (y, row) =>
        {
            var py = ((y + 0.5f) * px) - 1f;
            for (var x = 0; x < row.Length; x++)
            {
                var p = new Vector2(((x + 0.5f) * px) - 1f, py);
                var r = p.Length();

                // The rim swells into a tooth about the middle of each eighth of the turn, its flanks eased.
                var a = MathF.Atan2(p.Y, p.X);
                var t = MathF.Abs(((((a / (MathF.Tau / 8f)) % 1f) + 1f) % 1f) - 0.5f);
                var tooth = 0.7f + (0.2f * SmoothStep(0.3f, 0.2f, t));
                var body = r - tooth;
                var hole = 0.3f - r;
                row[x] = Color.White.WithAlpha(Coverage(MathF.Max(body, hole) / px));
            }
        });
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Saturate(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - (ba * h)).Length() - radius;
    }

    // An approximate distance to a turned ellipse, good enough for edges a pixel wide.
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float turn)
    {
        var (sin, cos) = MathF.SinCos(turn);
        var q = p - centre;
        q = new Vector2((q.X * cos) + (q.Y * sin), (-q.X * sin) + (q.Y * cos));
        var k = new Vector2(q.X / radii.X, q.Y / radii.Y).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }
}
