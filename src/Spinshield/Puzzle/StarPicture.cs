using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>A five-pointed star, white on clear with a smooth edge, painted once and tinted where it is shown.</summary>
public static class StarPicture
{
    private static readonly Lazy<Texture> Shared = new(() => Paint());

    public static Texture Texture => Shared.Value;

    public static Texture Paint(int size = 128) => Texture.Painted(size, size, "star", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            // Four samples a pixel for a smooth edge.
            var cover = 0f;
            for (var s = 0; s < 4; s++)
            {
                var px = ((x + 0.25f + (0.5f * (s & 1))) / size * 2f) - 1f;
                var py = 1f - ((y + 0.25f + (0.5f * (s >> 1))) / size * 2f);
                cover += Inside(px, py * 1.05f + 0.05f) ? 0.25f : 0f;
            }

            row[x] = new Color(1f, 1f, 1f, cover);
        }
    });

    /// <summary>Whether a point (unit square about the centre, y up) lies in the star: outer radius 0.95, inner 0.42.</summary>
    private static bool Inside(float x, float y)
    {
        const float Outer = 0.95f;
        const float Inner = 0.42f;
        var r = MathF.Sqrt((x * x) + (y * y));
        if (r > Outer)
        {
            return false;
        }

        // The angle from straight up, folded into one of the ten half-points.
        var a = MathF.Atan2(x, y);
        var step = MathF.PI / 5f;
        var t = MathF.Abs(((a % (2f * step)) + (2f * step)) % (2f * step) - step);

        // Folded onto one half-point: q at angle t from its tip's direction; the edge runs from
        // the tip p = (0, Outer) to the notch n at angle step and radius Inner.
        var (qs, qc) = (MathF.Sin(step - t) * r, MathF.Cos(step - t) * r);
        var ex = MathF.Sin(step) * Inner;
        var ey = (MathF.Cos(step) * Inner) - Outer;

        // Inside when q lies on the centre's side of the edge.
        var cross = (ex * (qc - Outer)) - (ey * qs);
        var centre = ex * -Outer;
        return cross == 0f || MathF.Sign(cross) == MathF.Sign(centre);
    }
}
