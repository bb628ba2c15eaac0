/*
 * Turns a size, offset and angle into a four-cornered polygon for the physics body. Setters store
 * the value and call Reshape, which marks a linked body dirty; CreateShape later reads the current
 * settings.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>A rectangle of a size, centred at an offset and turned by an angle, in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;
    private float angle;

    /// <summary>Full width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            // IsFinite also rejects NaN, which would slip through the comparisons with 0.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X <= 0 || value.Y <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's width and height must be finite numbers above 0.");
            }

            size = value;
            Reshape();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Reshape();
        }
    }

    /// <summary>Turn of the box in its object's space, degrees counter-clockwise.</summary>
    public float Angle
    {
        get => angle;
        set
        {
            angle = value;
            Reshape();
        }
    }

    /// <summary>
    /// Corners run counter-clockwise in local space; a mirroring scale reverses them, and
    /// CreatePolygon restores the order or returns null for a flat box.
    /// </summary>
    internal override Shape? CreateShape(in BodyFrame frame)
    {
        var (sin, cos) = MathF.SinCos(angle * Angles.DegToRad);
        var hx = size.X / 2;
        var hy = size.Y / 2;
        var corners = new AetherVector[4];
        corners[0] = Corner(frame, -hx, -hy, sin, cos);
        corners[1] = Corner(frame, hx, -hy, sin, cos);
        corners[2] = Corner(frame, hx, hy, sin, cos);
        corners[3] = Corner(frame, -hx, hy, sin, cos);
        return CreatePolygon(corners, 4);
    }

    /// <summary>
    /// Turns the corner about the box's centre before adding the offset, so the angle never swings
    /// the offset. With size (2, 1) at 90 degrees, corner (1, -0.5) becomes (0.5, 1) plus the
    /// offset.
    /// </summary>
    private AetherVector Corner(in BodyFrame frame, float x, float y, float sin, float cos) =>
        ToBody(frame, offset + new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos)));
}
