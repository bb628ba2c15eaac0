using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Smooth edges for a convex polygon without multisampling: the polygon shrunk by half a pixel
/// keeps its colour, and a band from there to half a pixel outside the edge fades to clear, so
/// each edge's coverage ramps over one pixel centred on it. Texture coordinates of the moved
/// corners follow the polygon's own mapping.
/// </summary>
internal static class FanFeather
{
    /// <summary>Polygons smaller than this many square pixels are left as they are.</summary>
    private const float MinArea = 2f;

    // A sharp corner's corner point would move far along its bisector: it moves at most this many half-widths.
    private const float MaxMiter = 4f;

    /// <summary>
    /// Fills <paramref name="inner"/> and <paramref name="outer"/> (each as long as the fan) with
    /// the shrunk and the grown corners; false when the polygon is too small or flat to feather.
    /// </summary>
    public static bool Expand(ReadOnlySpan<DrawVertex> fan, Span<DrawVertex> inner, Span<DrawVertex> outer, float halfWidth = 0.5f)
    {
        var n = fan.Length;
        if (n < 3)
        {
            return false;
        }

        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            area += Cross(fan[i].Position, fan[(i + 1) % n].Position);
        }

        area *= 0.5f;
        if (MathF.Abs(area) < MinArea)
        {
            return false;
        }

        var clockwise = area < 0f;
        var mapsUV = UVMapping(fan, out var origin, out var uvOrigin, out var du, out var dv);
        for (var i = 0; i < n; i++)
        {
            var p = fan[i].Position;
            var before = Distinct(fan, i, -1);
            var after = Distinct(fan, i, 1);
            var n1 = Outward(p - before, clockwise);
            var n2 = Outward(after - p, clockwise);
            var m = n1 + n2;
            var length = m.Length();
            m = length < 1e-4f ? n1 : m / length;
            var cos = MathF.Max(Vector2.Dot(m, n1), 1f / MaxMiter);
            var offset = m * (halfWidth / cos);
            var v = fan[i];
            var pi = p - offset;
            var po = p + offset;
            inner[i] = new DrawVertex(pi, mapsUV ? Map(pi, origin, uvOrigin, du, dv) : v.UV, v.Color);
            outer[i] = new DrawVertex(po, mapsUV ? Map(po, origin, uvOrigin, du, dv) : v.UV, v.Color.WithAlpha(0f));
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The nearest corner in the given direction that is not on top of corner i.</summary>
    private static Vector2 Distinct(ReadOnlySpan<DrawVertex> fan, int i, int step)
    {
        var n = fan.Length;
        var p = fan[i].Position;
        for (var k = 1; k < n; k++)
        {
            var q = fan[(((i + (k * step)) % n) + n) % n].Position;
            if (Vector2.DistanceSquared(p, q) > 1e-8f)
            {
                return q;
            }
        }

        return p;
    }

    private static Vector2 Outward(Vector2 edge, bool clockwise)
    {
        var length = edge.Length();
        if (length < 1e-6f)
        {
            return Vector2.Zero;
        }

        var d = edge / length;
        return clockwise ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
    }

    /// <summary>The affine map from screen position to texture coordinate, from the fan's widest triangle.</summary>
    private static bool UVMapping(ReadOnlySpan<DrawVertex> fan, out Vector2 origin, out Vector2 uvOrigin, out Vector2 du, out Vector2 dv)
    {
        origin = fan[0].Position;
        uvOrigin = fan[0].UV;
        du = dv = Vector2.Zero;
        var best = 0f;
        var bi = -1;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var c = MathF.Abs(Cross(fan[i].Position - origin, fan[i + 1].Position - origin));
            if (c > best)
            {
                best = c;
                bi = i;
            }
        }

        if (bi < 0 || best < 1e-6f)
        {
            return false;
        }

        // Solve [e1 e2] * (s, t) = p - origin, then uv = uvOrigin + s * (uv1 - uv0) + t * (uv2 - uv0).
        var e1 = fan[bi].Position - origin;
        var e2 = fan[bi + 1].Position - origin;
        var det = Cross(e1, e2);
        var w1 = fan[bi].UV - uvOrigin;
        var w2 = fan[bi + 1].UV - uvOrigin;

        // d(uv)/dx and d(uv)/dy as the columns du and dv.
        var sx = e2.Y / det;
        var sy = -e2.X / det;
        var tx = -e1.Y / det;
        var ty = e1.X / det;
        du = (w1 * sx) + (w2 * tx);
        dv = (w1 * sy) + (w2 * ty);
        return du != Vector2.Zero || dv != Vector2.Zero;
    }

    private static Vector2 Map(Vector2 p, Vector2 origin, Vector2 uvOrigin, Vector2 du, Vector2 dv)
    {
        var d = p - origin;
        return uvOrigin + (du * d.X) + (dv * d.Y);
    }
}
