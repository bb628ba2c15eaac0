using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// One side of a regular polygon as a thick band: the part of the n-gon of circumradius
/// <see cref="Radius"/> between its edge and a parallel edge <see cref="Thickness"/> further in
/// (a wedge to the centre when the thickness reaches it). Side i faces the direction of angle
/// <see cref="Angle"/> + i × 360 / n, where the direction of angle θ is (−sin θ, cos θ): side 0 faces
/// straight up. A two-sided shape has no polygon: each side is then the bar [−Radius, Radius] ×
/// [0, Thickness] turned to face its direction.
/// </summary>
public sealed class PolygonSideRenderer : Renderer
{
    private readonly Vector2[] corners = new Vector2[4];
    private int sides = 3;
    private float radius = 1f;
    private float thickness = 0.25f;
    private int sideIndex;
    private float angle;
    private float gap;

    public int Sides { get => sides; set => Set(ref sides, value); }

    public float Radius { get => radius; set => Set(ref radius, value); }

    public float Thickness { get => thickness; set => Set(ref thickness, value); }

    public int SideIndex { get => sideIndex; set => Set(ref sideIndex, value); }

    /// <summary>Extra turn of every side, in degrees counter-clockwise.</summary>
    public float Angle { get => angle; set => Set(ref angle, value); }

    /// <summary>Space left at each end of the side, in world units, so neighbouring sides read apart.</summary>
    public float Gap { get => gap; set => Set(ref gap, value); }

    /// <summary>The side's four corners in the object's local space: outer edge, then inner edge, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> Corners
    {
        get
        {
            Compute();
            return corners;
        }
    }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        if (sink.Replay(Cache, SettingsVersion, color, null))
        {
            return;
        }

        Compute();
        sink.Polygon(corners, color, Cache, SettingsVersion);
    }

    private static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Angles.DegToRad);
        return new Vector2(-sin, cos);
    }

    private void Compute()
    {
        var n = Math.Max(2, Sides);
        var facing = Angle + (SideIndex * 360f / n);
        if (n == 2)
        {
            var up = Direction(facing);
            var right = new Vector2(up.Y, -up.X);
            var half = Radius - (Gap / 2f);
            corners[0] = -right * half;
            corners[1] = right * half;
            corners[2] = (right * half) + (up * Thickness);
            corners[3] = (-right * half) + (up * Thickness);
            return;
        }

        var halfAngle = 180f / n;
        var cosHalf = MathF.Cos(halfAngle * Angles.DegToRad);
        var inner = MathF.Max(0f, Radius - (Thickness / cosHalf));
        var a = Direction(facing - halfAngle);
        var b = Direction(facing + halfAngle);
        var outerA = a * Radius;
        var outerB = b * Radius;
        var innerA = a * inner;
        var innerB = b * inner;
        if (Gap > 0f)
        {
            var along = Vector2.Normalize(outerB - outerA) * (Gap / 2f);
            outerA += along;
            outerB -= along;
            if (inner > 0f)
            {
                innerA += along;
                innerB -= along;
            }
        }

        corners[0] = outerA;
        corners[1] = outerB;
        corners[2] = innerB;
        corners[3] = innerA;
    }
}
