using Spinshield.Engine.Rendering;
using static Spinshield.Presentation.Shading;

namespace Spinshield.Presentation;

/// <summary>Paints a speaker's badge: a shaded disc, a rim and the sigil, transparent outside.</summary>
public static class PortraitPainter
{
    public const int DefaultSize = 128;

    /// <summary>The badge, painted row by row when it is first needed (or in the background).</summary>
    public static Texture Paint(PortraitRecipe recipe, int size = DefaultSize, string name = "")
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var badge = recipe.colors[0];
        var figure = recipe.colors[1];
        var rim = recipe.colors.Length > 2 ? recipe.colors[2] : figure;
        var sigil = recipe.sigil;
        var half = size / 2f;
        var aa = 1f / half; // one pixel in badge units
        var shade = Scale(badge, 0.55f);
        var lit = Color.Lerp(badge, Color.White, 0.25f);
        var shadow = Scale(figure, 0.35f);
        return Texture.Painted(size, size, name, (y, row) =>
        {
            // Badge units: the disc has radius 1, y up.
            var py = ((y + 0.5f) - half) / half;
            for (var x = 0; x < row.Length; x++)
            {
                var px = ((x + 0.5f) - half) / half;
                var d = MathF.Sqrt((px * px) + (py * py));

                // Light from the upper left.
                var lightAmount = Saturate(0.6f - (0.35f * px) + (0.45f * py)) * (1f - (0.5f * d));
                var c = Over(shade, lit, lightAmount);

                var sdf = Sigil(sigil, px, py);
                c = Over(c, shadow, Coverage((sdf - 0.05f) / aa) * 0.6f); // soft drop shadow
                c = Over(c, figure, Coverage(sdf / aa));

                // Rim: a ring just inside the edge.
                var ring = Coverage((MathF.Abs(d - 0.93f) - 0.045f) / aa);
                c = Over(c, rim, ring);
                var alpha = Coverage((d - 0.985f) / aa);
                row[x] = new Color(c.R, c.G, c.B, alpha);
            }
        });
    }

    /// <summary>Signed distance (badge units, negative inside) to the sigil.</summary>
    private static float Sigil(PortraitSigil sigil, float x, float y)
    {
        switch (sigil)
        {
            case PortraitSigil.Circle:
                return Ring(x, y, 0.42f, 0.1f);
            case PortraitSigil.Diamond:
                return ((MathF.Abs(x) + MathF.Abs(y)) - 0.55f) * 0.7071f;
            case PortraitSigil.Triangle:
                return Polygon(x, y + 0.08f, 3, 0.52f);
            case PortraitSigil.Hexagon:
                return Polygon(x, y, 6, 0.48f);
            case PortraitSigil.Crescent:
                {
                    var outer = MathF.Sqrt((x * x) + (y * y)) - 0.5f;
                    var inner = MathF.Sqrt(((x - 0.22f) * (x - 0.22f)) + ((y - 0.12f) * (y - 0.12f))) - 0.42f;
                    return MathF.Max(outer, -inner);
                }

            case PortraitSigil.Star:
                return Star(x, y, 0.58f, 0.25f);
            default:
                return 1f;
        }
    }

    private static float Ring(float x, float y, float radius, float halfWidth) =>
        MathF.Abs(MathF.Sqrt((x * x) + (y * y)) - radius) - halfWidth;

    /// <summary>A regular polygon with a corner at the top; <paramref name="radius"/> is centre to corner.</summary>
    private static float Polygon(float x, float y, int sides, float radius)
    {
        var apothem = radius * MathF.Cos(MathF.PI / sides);
        var worst = float.MinValue;
        for (var i = 0; i < sides; i++)
        {
            // Edge normals sit half a step from the corners.
            var a = (MathF.PI / 2f) + (MathF.PI / sides) + (i * MathF.Tau / sides);
            worst = MathF.Max(worst, (x * MathF.Cos(a)) + (y * MathF.Sin(a)) - apothem);
        }

        return worst;
    }

    /// <summary>A five-pointed star as the union of its five point triangles around a pentagon.</summary>
    private static float Star(float x, float y, float outer, float inner)
    {
        // Fold into one point's wedge, then measure to the edge from the tip to the inner corner.
        var angle = MathF.Atan2(x, y);
        var wedge = MathF.Tau / 5f;
        var a = angle - (wedge * MathF.Round(angle / wedge));
        var r = MathF.Sqrt((x * x) + (y * y));
        var px = MathF.Abs(r * MathF.Sin(a));
        var py = r * MathF.Cos(a);
        var tipX = 0f;
        var tipY = outer;
        var cornerX = inner * MathF.Sin(wedge / 2f);
        var cornerY = inner * MathF.Cos(wedge / 2f);
        var ex = cornerX - tipX;
        var ey = cornerY - tipY;
        var len = MathF.Sqrt((ex * ex) + (ey * ey));
        var nx = -ey / len;
        var ny = ex / len;

        // The outward normal points away from the centre.
        if ((nx * tipX) + (ny * tipY) < 0)
        {
            nx = -nx;
            ny = -ny;
        }

        return ((px - tipX) * nx) + ((py - tipY) * ny);
    }
}
