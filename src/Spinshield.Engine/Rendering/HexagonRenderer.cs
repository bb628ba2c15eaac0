using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled regular hexagon of circumradius <see cref="Radius"/> about the object's position, flat
/// side up by default (corners at 0°, 60°, … from the x axis) or pointed top, textured by the
/// material's texture when there is one.
/// </summary>
public sealed class HexagonRenderer : Renderer
{
    private float radius = 0.5f;
    private bool pointyTop;

    public float Radius { get => radius; set => Set(ref radius, value); }

    public bool PointyTop { get => pointyTop; set => Set(ref pointyTop, value); }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        var texture = Material?.MainTexture;
        if (sink.Replay(Cache, SettingsVersion, color, texture))
        {
            return;
        }

        var start = pointyTop ? 30f : 0f;
        sink.BeginFan(texture, feather: true);
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = MathF.SinCos((start + (i * 60f)) * Angles.DegToRad);
            var p = new Vector2(cos, sin);
            sink.Vertex(p * radius, (p * 0.5f) + new Vector2(0.5f, 0.5f), color);
        }

        sink.EndFan(Cache, SettingsVersion, color);
    }
}
