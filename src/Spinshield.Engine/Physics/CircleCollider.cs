using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Spinshield.Engine.Physics;

/// <summary>A disc; its radius grows with the larger of the object's two world scale factors.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;
    private Vector2 offset;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle's radius must be a finite number above 0.");
            }

            radius = value;
            Reshape();
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Reshape();
        }
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        var r = radius * RoundScale();
        if (r <= 1e-6f)
        {
            return null;
        }

        return new CircleShape(r, Density) { Position = ToBody(frame, offset) };
    }
}
