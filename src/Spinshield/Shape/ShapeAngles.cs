using System.Numerics;

namespace Spinshield.Shape;

/// <summary>
/// The angle arithmetic the shape's feel depends on, in single precision and in a fixed order of
/// operations, so a gesture gives the same turn on every machine.
/// </summary>
public static class ShapeAngles
{
    /// <summary>Straight up, turned counter-clockwise by the angle: (−sin θ, cos θ).</summary>
    public static Vector2 Direction(float degrees)
    {
        // Multiply first, then divide, each step rounded to single precision.
        float radians = degrees * 3.1415927f;
        radians /= 180f;
        return new Vector2(-(float)Math.Sin(radians), (float)Math.Cos(radians));
    }

    /// <summary>The signed angle in degrees from u to v, in [−180, 180]; a zero cross product counts as positive.</summary>
    public static float SignedAngle(Vector2 u, Vector2 v)
    {
        float uu = (u.X * u.X) + (u.Y * u.Y);
        float vv = (v.X * v.X) + (v.Y * v.Y);
        float product = uu * vv;
        float d = (float)Math.Sqrt(product);
        float unsigned;
        if (d < 1e-15f)
        {
            unsigned = 0f;
        }
        else
        {
            float dot = (u.X * v.X) + (u.Y * v.Y);
            float cosine = Math.Clamp(dot / d, -1f, 1f);
            unsigned = (float)Math.Acos(cosine) * 57.29578f;
        }

        float cross = (u.X * v.Y) - (u.Y * v.X);
        return cross >= 0f ? unsigned : -unsigned;
    }

    /// <summary>The same turn as a difference in [−180, 180]: the shorter way round.</summary>
    public static float Reduce180(float degrees)
    {
        float r = degrees % 360f;
        if (r > 180f)
        {
            r -= 360f;
        }
        else if (r < -180f)
        {
            r += 360f;
        }

        return r;
    }
}
