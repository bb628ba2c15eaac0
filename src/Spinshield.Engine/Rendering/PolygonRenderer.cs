using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>A filled convex polygon given by its corners in the object's local space, in order round the edge.</summary>
public sealed class PolygonRenderer : Renderer
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Points.Length >= 3)
        {
            sink.Polygon(Points, DrawColor);
        }
    }
}
