using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled convex polygon given by its corners in the object's local space, in order round the
/// edge. Its screen corners are kept while nothing moves: to change the outline, assign a new array.
/// </summary>
public sealed class PolygonRenderer : Renderer
{
    private Vector2[] points = Array.Empty<Vector2>();

    public Vector2[] Points { get => points; set => Set(ref points, value ?? Array.Empty<Vector2>()); }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        if (points.Length >= 3 && !sink.Replay(Cache, SettingsVersion, color, null))
        {
            sink.Polygon(points, color, Cache, SettingsVersion);
        }
    }
}
