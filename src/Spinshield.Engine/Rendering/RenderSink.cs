using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Where renderers put their geometry: polygons given in a local space are mapped through
/// <see cref="Transform"/> (the object's local space to screen pixels) into the frame's draw list.
/// </summary>
public sealed class RenderSink
{
    private readonly DrawList list;

    internal RenderSink(DrawList list) => this.list = list;

    /// <summary>Local space of the renderer's object to screen pixels.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>World space to screen pixels through the main camera.</summary>
    public Matrix3x2 WorldToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>The step number of the frame being drawn.</summary>
    public int Frame { get; internal set; }

    public void BeginFan(Texture? texture) => list.BeginFan(texture);

    /// <summary>A corner in the current local space.</summary>
    public void Vertex(Vector2 local, Vector2 uv, Color color) => list.AddVertex(Vector2.Transform(local, Transform), uv, color);

    public void EndFan() => list.EndFan();

    /// <summary>A convex polygon, corners in order round the edge, in the current local space.</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, Color color)
    {
        list.BeginFan(null);
        for (var i = 0; i < corners.Length; i++)
        {
            Vertex(corners[i], Vector2.Zero, color);
        }

        list.EndFan();
    }

    /// <summary>A rectangle from min to max in the current local space, textured over the uv rectangle (v up).</summary>
    public void Quad(Vector2 min, Vector2 max, Color color, Texture? texture = null, Vector2 uvMin = default, Vector2? uvMax = null)
    {
        var uv1 = uvMax ?? Vector2.One;
        list.BeginFan(texture);
        Vertex(min, uvMin, color);
        Vertex(new Vector2(max.X, min.Y), new Vector2(uv1.X, uvMin.Y), color);
        Vertex(max, uv1, color);
        Vertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uv1.Y), color);
        list.EndFan();
    }
}
