using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Spinshield.Engine.Physics;

/// <summary>
/// A collision volume in its object's local space; the object's world transform (scale included) places
/// it. It belongs to the nearest body on its object or above it; without one, the object gets a static
/// body of its own. Contact events name this collider's object, so the sides of one body are told apart.
/// The shape is built again when one of its settings changes, or when its object moves, turns or scales
/// relative to the body's object (a side sliding on a turning shape stays right; a turning shape's
/// sides cost nothing while they sit still on it).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsMaterial? material;
    private float density = 1f;
    private Vector2 placedPosition;
    private float placedTurn;
    private Vector2 placedScale;

    /// <summary>A trigger reports overlaps (the leave event) and never pushes or rebounds.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (Fixture != null)
            {
                Fixture.IsSensor = value;
            }
        }
    }

    /// <summary>Surface material; null behaves as <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            Reshape();
        }
    }

    /// <summary>Mass per unit area for the body's mass (dynamic bodies without a mass of their own).</summary>
    public float Density
    {
        get => density;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Density must be a finite number of at least 0.");
            }

            density = value;
            Reshape();
        }
    }

    internal PhysicsBody? Link { get; set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>The layer the fixture was filtered with, to notice when the object's layer changes.</summary>
    internal int AppliedLayer { get; set; }

    /// <summary>The enabled flag the body was last built with.</summary>
    internal bool AppliedEnabled { get; set; }

    /// <summary>Set when the shape must be rebuilt before the next step.</summary>
    internal bool ShapeChanged { get; set; }

    /// <summary>
    /// True when the object moved, turned or scaled relative to the body's object since the shape was
    /// built, or the body's object was scaled: the shape must be built again.
    /// </summary>
    internal bool PlacementChanged(SceneObject owner)
    {
        Placement(owner, out var position, out var turn, out var scale);
        return position != placedPosition || turn != placedTurn || scale != placedScale;
    }

    internal void RememberPlacement(SceneObject owner) => Placement(owner, out placedPosition, out placedTurn, out placedScale);

    /// <summary>
    /// Pose relative to the body's object, composed from local values only (not through world
    /// coordinates), so that it stays exactly the same while the whole body turns.
    /// </summary>
    private void Placement(SceneObject owner, out Vector2 position, out float turn, out Vector2 scale)
    {
        var p = Vector2.Zero;
        var t = 0f;
        var o = SceneObject;
        for (; o != owner && o != null; o = o.Parent)
        {
            var ls = o.LocalScale;
            var (sin, cos) = MathF.SinCos(o.LocalEulerAnglesRaw.Z * Angles.DegToRad);
            var sx = p.X * ls.X;
            var sy = p.Y * ls.Y;
            p = new Vector2((sx * cos) - (sy * sin) + o.LocalPosition.X, (sx * sin) + (sy * cos) + o.LocalPosition.Y);
            t += o.LocalEulerAnglesRaw.Z;
        }

        var ws = SceneObject.WorldScale;
        position = p;
        turn = t;
        scale = new Vector2(ws.X, ws.Y);
    }

    /// <summary>Builds the shape in the frame of the body's object; null if the shape has no area.</summary>
    internal abstract Shape? CreateShape(in BodyFrame frame);

    /// <summary>Call from setters whose change needs a new shape.</summary>
    protected void Reshape()
    {
        if (Link != null)
        {
            ShapeChanged = true;
            Link.MarkDirty();
        }
    }

    /// <summary>Maps a point of this collider's local space into the body's frame.</summary>
    private protected AetherVector ToBody(in BodyFrame frame, Vector2 local)
    {
        var world = SceneObject.TransformPoint(new Vector3(local, 0));
        return frame.ToLocal(new Vector2(world.X, world.Y));
    }

    /// <summary>The larger of the object's two world scale factors, for round shapes.</summary>
    private protected float RoundScale()
    {
        var s = SceneObject.WorldScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>A convex polygon from body-frame points, wound counter-clockwise; null if flat.</summary>
    private protected PolygonShape? CreatePolygon(AetherVector[] points, int count)
    {
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        if (MathF.Abs(area) < 1e-8f)
        {
            return null;
        }

        var vertices = new Vertices(count);
        if (area > 0)
        {
            for (var i = 0; i < count; i++)
            {
                vertices.Add(points[i]);
            }
        }
        else
        {
            for (var i = count - 1; i >= 0; i--)
            {
                vertices.Add(points[i]);
            }
        }

        return new PolygonShape(vertices, density);
    }
}

/// <summary>The pose of a body's object when a shape is built: world points map into it.</summary>
internal readonly struct BodyFrame
{
    private readonly Vector2 origin;
    private readonly float sin;
    private readonly float cos;

    public BodyFrame(SceneObject owner)
    {
        var p = owner.Position;
        origin = new Vector2(p.X, p.Y);
        (sin, cos) = MathF.SinCos(owner.WorldTurn * Angles.DegToRad);
    }

    public AetherVector ToLocal(Vector2 world)
    {
        var d = world - origin;
        return new AetherVector((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
    }
}
