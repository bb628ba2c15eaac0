using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>A convex polygon of 3 to 8 points in local space, in either winding.</summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>Most corners a polygon may have.</summary>
    public const int MaxPoints = 8;

    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };

    /// <summary>The corners; a copy is kept, so later changes to the array passed in do not count.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count < 3 || value.Count > MaxPoints)
            {
                throw new ArgumentException($"A polygon collider needs 3 to {MaxPoints} points, not {value.Count}.", nameof(value));
            }

            var copy = new Vector2[value.Count];
            for (var i = 0; i < copy.Length; i++)
            {
                if (!float.IsFinite(value[i].X) || !float.IsFinite(value[i].Y))
                {
                    throw new ArgumentException($"Point {i} of a polygon collider is not a finite position.", nameof(value));
                }

                copy[i] = value[i];
            }

            if (!IsConvex(copy))
            {
                throw new ArgumentException("A polygon collider's points must form a convex polygon, in order.", nameof(value));
            }

            points = copy;
            Reshape();
        }
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        var mapped = new AetherVector[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            mapped[i] = ToBody(frame, points[i]);
        }

        return CreatePolygon(mapped, mapped.Length);
    }

    /// <summary>True when every turn along the outline goes the same way (collinear points allowed).</summary>
    private static bool IsConvex(Vector2[] p)
    {
        var sign = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            if (MathF.Abs(cross) < 1e-9f)
            {
                continue;
            }

            var s = cross > 0 ? 1 : -1;
            if (sign != 0 && s != sign)
            {
                return false;
            }

            sign = s;
        }

        return sign != 0;
    }
}
