using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled disc of <see cref="Radius"/> world units about the object's position, drawn as a
/// textured square (the material's texture, else a built-in disc), which is much cheaper than a
/// tessellated circle under software OpenGL. With <see cref="TrailLength"/> above 0 it also leaves a
/// tapering trail along the positions of its last frames, so fast balls read as moving.
/// </summary>
public sealed class DiscRenderer : Renderer
{
    private Vector2[] trail = Array.Empty<Vector2>();
    private int trailCount;
    private int trailHead;
    private int lastFrame = int.MinValue;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Number of past frames the trail reaches back; 0 for no trail.</summary>
    public int TrailLength { get; set; }

    /// <summary>Half-width of the trail where it leaves the disc, as a fraction of the radius.</summary>
    public float TrailWidth { get; set; } = 0.8f;

    /// <summary>Opacity of the trail where it leaves the disc; it fades to nothing at its end.</summary>
    public float TrailOpacity { get; set; } = 0.45f;

    /// <summary>A move longer than this many radii in one frame is a jump (a ball placed anew), which breaks the trail.</summary>
    public float TrailBreakRadii { get; set; } = 10f;

    /// <summary>Forgets the trail (for a ball taken from a pool and placed somewhere new).</summary>
    public void ClearTrail() => trailCount = 0;

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        if (TrailLength > 0)
        {
            RecordAndDrawTrail(sink, color);
        }

        sink.Quad(new Vector2(-Radius, -Radius), new Vector2(Radius, Radius), color, Material?.MainTexture ?? BuiltinTextures.Disc);
    }

    private void RecordAndDrawTrail(RenderSink sink, Color color)
    {
        if (trail.Length != TrailLength + 1)
        {
            trail = new Vector2[TrailLength + 1];
            trailCount = 0;
        }

        // A frame without drawing (hidden, or taken from a pool) breaks the trail.
        if (lastFrame != sink.Frame - 1 && lastFrame != sink.Frame)
        {
            trailCount = 0;
        }

        var p = SceneObject.Position;
        var here = new Vector2(p.X, p.Y);
        var radius = Radius * MathF.Abs(SceneObject.WorldScale.X);
        if (trailCount > 0 && Vector2.Distance(At(0), here) > radius * TrailBreakRadii)
        {
            trailCount = 0;
        }

        if (lastFrame != sink.Frame)
        {
            trailHead = (trailHead + 1) % trail.Length;
            trail[trailHead] = here;
            trailCount = Math.Min(trailCount + 1, trail.Length);
        }

        lastFrame = sink.Frame;
        if (trailCount < 2)
        {
            return;
        }

        var oldest = At(trailCount - 1);
        if (Vector2.DistanceSquared(oldest, At(0)) < radius * radius * 0.25f)
        {
            return;
        }

        var local = sink.Transform;
        sink.Transform = sink.WorldToScreen;
        var n = trailCount;
        var width = radius * TrailWidth;
        for (var j = 0; j < n - 1; j++)
        {
            var a = At(j);
            var b = At(j + 1);
            var na = Normal(j, n);
            var nb = Normal(j + 1, n);
            var fa = 1f - (j / (float)(n - 1));
            var fb = 1f - ((j + 1) / (float)(n - 1));
            var ca = color.WithAlpha(color.A * TrailOpacity * fa);
            var cb = color.WithAlpha(color.A * TrailOpacity * fb);
            sink.BeginFan(null);
            sink.Vertex(a + (na * width * fa), Vector2.Zero, ca);
            sink.Vertex(a - (na * width * fa), Vector2.Zero, ca);
            sink.Vertex(b - (nb * width * fb), Vector2.Zero, cb);
            sink.Vertex(b + (nb * width * fb), Vector2.Zero, cb);
            sink.EndFan();
        }

        sink.Transform = local;
    }

    /// <summary>The j-th newest recorded position (0 is this frame's).</summary>
    private Vector2 At(int j) => trail[(trailHead - j + trail.Length) % trail.Length];

    private Vector2 Normal(int j, int n)
    {
        var ahead = At(Math.Max(0, j - 1));
        var behind = At(Math.Min(n - 1, j + 1));
        var t = ahead - behind;
        var len = t.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-t.Y / len, t.X / len);
    }
}
