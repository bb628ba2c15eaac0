using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled regular hexagon of circumradius <see cref="Radius"/> about the object's position, flat
/// side up by default (corners at 0°, 60°, … from the x axis) or pointed top, textured by the
/// material's texture when there is one.
/// </summary>
public sealed class HexagonRenderer : Renderer
{
    public float Radius { get; set; } = 0.5f;

    public bool PointyTop { get; set; }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        var start = PointyTop ? 30f : 0f;
        sink.BeginFan(Material?.MainTexture);
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = MathF.SinCos((start + (i * 60f)) * Angles.DegToRad);
            var p = new Vector2(cos, sin);
            sink.Vertex(p * Radius, (p * 0.5f) + new Vector2(0.5f, 0.5f), color);
        }

        sink.EndFan();
    }
}
