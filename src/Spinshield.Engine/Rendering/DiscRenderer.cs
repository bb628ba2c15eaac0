using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled disc of <see cref="Radius"/> world units about the object's position, drawn as a
/// textured square (the material's texture, else a built-in disc), which is much cheaper than a
/// tessellated circle under software OpenGL. With <see cref="TrailLength"/> above 0 it also leaves a
/// tapering trail along the positions of its last frames, so fast balls read as moving. The trail
/// is one soft-edged band for each straight stretch of the path (a ball flying straight has one),
/// not one for each frame, cut across the middle of the disc's own texture. The disc and its trail
/// are quads of one texture, so a field of balls is a single batch.
/// </summary>
public sealed class DiscRenderer : Renderer
{
    /// <summary>The path counts as turning at a point where its direction changes by more than this (as a sine, about 0.6°).</summary>
    private const float StraightSine = 0.01f;

    private TrailPoint[] trail = Array.Empty<TrailPoint>();
    private int trailCount;
    private int trailHead;
    private int lastFrame = int.MinValue;
    private float radius = 0.5f;

    public float Radius { get => radius; set => Set(ref radius, value); }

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
        var texture = Material?.MainTexture ?? BuiltinTextures.Disc;
        if (TrailLength > 0)
        {
            RecordAndDrawTrail(sink, color, texture);
            sink.Sprite(radius, color, texture);
            return;
        }

        // A disc without a trail (a spawner's ring, a resting marker) is kept while it does not move.
        if (!sink.Replay(Cache, SettingsVersion, color, texture))
        {
            sink.Sprite(radius, color, texture, Cache, SettingsVersion);
        }
    }

    private void RecordAndDrawTrail(RenderSink sink, Color color, Texture texture)
    {
        if (trail.Length != TrailLength + 1)
        {
            trail = new TrailPoint[TrailLength + 1];
            trailCount = 0;
        }

        // A frame without drawing (hidden, or taken from a pool) breaks the trail.
        if (lastFrame != sink.Frame - 1 && lastFrame != sink.Frame)
        {
            trailCount = 0;
        }

        // Where the object is drawn this frame (the world matrix the drawing already made).
        var world = SceneObject.LocalToWorldMatrix;
        var here = new Vector2(world.M31, world.M32);
        var radiusWorld = radius * MathF.Abs(SceneObject.WorldScale.X);
        if (trailCount > 0 && Vector2.DistanceSquared(At(0), here) > radiusWorld * radiusWorld * TrailBreakRadii * TrailBreakRadii)
        {
            trailCount = 0;
        }

        if (lastFrame != sink.Frame)
        {
            trailHead = trailHead + 1 == trail.Length ? 0 : trailHead + 1;
            trail[trailHead] = new TrailPoint(here, Bend: false);
            trailCount = Math.Min(trailCount + 1, trail.Length);

            // Whether the path turned at the point before this one: only the newest corner is new.
            if (trailCount >= 3)
            {
                var a = At(1) - At(2);
                var b = here - At(1);
                var cross = (a.X * b.Y) - (a.Y * b.X);
                var dot = Vector2.Dot(a, b);
                ref var turn = ref trail[Slot(1)];
                turn = turn with { Bend = dot <= 0f || (cross * cross) > StraightSine * StraightSine * a.LengthSquared() * b.LengthSquared() };
            }
        }

        lastFrame = sink.Frame;
        if (trailCount < 2)
        {
            return;
        }

        var n = trailCount;
        var oldest = At(n - 1);
        if (Vector2.DistanceSquared(oldest, At(0)) < radiusWorld * radiusWorld * 0.25f)
        {
            return;
        }

        var width = radiusWorld * TrailWidth;

        // Width and opacity fall off in a straight line along the trail, so a straight stretch of
        // several frames is drawn exactly by one band from its first point to its last.
        var start = 0;
        for (var j = 1; j < n; j++)
        {
            if (j < n - 1 && !trail[Slot(j)].Bend)
            {
                continue;
            }

            Band(sink, color, texture, start, j, n, width);
            start = j;
        }
    }

    /// <summary>One straight stretch of the trail, from its point <paramref name="from"/> to <paramref name="to"/> (0 is the newest).</summary>
    private void Band(RenderSink sink, Color color, Texture texture, int from, int to, int n, float width)
    {
        var a = At(from);
        var b = At(to);
        var na = Normal(from, n);
        var nb = Normal(to, n);
        var fa = 1f - (from / (float)(n - 1));
        var fb = 1f - (to / (float)(n - 1));
        var ca = color.WithAlpha(color.A * TrailOpacity * fa);
        var cb = color.WithAlpha(color.A * TrailOpacity * fb);

        // Across the band runs the disc's own middle row, which fades at both edges as the disc
        // does: smooth without multisampling, and from the disc's texture, so a ball and its
        // trail (and the next ball) are one batch.
        var m = sink.WorldToScreen;
        sink.ScreenQuad(
            new DrawVertex(Vector2.Transform(a + (na * width * fa), m), new Vector2(0f, 0.5f), ca),
            new DrawVertex(Vector2.Transform(a - (na * width * fa), m), new Vector2(1f, 0.5f), ca),
            new DrawVertex(Vector2.Transform(b - (nb * width * fb), m), new Vector2(1f, 0.5f), cb),
            new DrawVertex(Vector2.Transform(b + (nb * width * fb), m), new Vector2(0f, 0.5f), cb),
            texture);
    }

    /// <summary>The ring slot of the j-th newest recorded position.</summary>
    private int Slot(int j)
    {
        var slot = trailHead - j;
        return slot < 0 ? slot + trail.Length : slot;
    }

    /// <summary>The j-th newest recorded position (0 is this frame's).</summary>
    private Vector2 At(int j) => trail[Slot(j)].Position;

    private Vector2 Normal(int j, int n)
    {
        var ahead = At(Math.Max(0, j - 1));
        var behind = At(Math.Min(n - 1, j + 1));
        var t = ahead - behind;
        var len = t.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-t.Y / len, t.X / len);
    }

    /// <summary>A recorded position, and whether the path turns there.</summary>
    private readonly record struct TrailPoint(Vector2 Position, bool Bend);
}
