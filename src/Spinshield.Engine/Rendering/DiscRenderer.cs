using System.Numerics;
using System.Runtime.CompilerServices;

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

    // How many points back the newest turn of the path lies (0 is the newest point); past the
    // trail when it runs straight, so a straight trail is drawn without looking at every point.
    private int newestBend = int.MaxValue;
    private float radius = 0.5f;
    private Texture? mark;

    public float Radius { get => radius; set => Set(ref radius, value); }

    /// <summary>
    /// A picture drawn over the disc, a square of <see cref="MarkSize"/> world units centred on it,
    /// tinted by <see cref="MarkMaterial"/>'s colour, at <see cref="MarkDepth"/> in the draw order
    /// as a sprite on a child object there would be; null for none. It is drawn while the disc is.
    /// </summary>
    public Texture? Mark
    {
        get => mark;
        set
        {
            mark = value;
            HasOverlay = value != null;
        }
    }

    /// <summary>Side of the mark's square in world units.</summary>
    public float MarkSize { get; set; } = 1f;

    /// <summary>Colours the mark (white without one).</summary>
    public Material? MarkMaterial { get; set; }

    /// <summary>Draw order of the mark.</summary>
    public int MarkDepth { get => OverlayDepth; set => OverlayDepth = value; }

    /// <summary>Number of past frames the trail reaches back; 0 for no trail.</summary>
    public int TrailLength { get; set; }

    /// <summary>Half-width of the trail where it leaves the disc, as a fraction of the radius.</summary>
    public float TrailWidth { get; set; } = 0.8f;

    /// <summary>Opacity of the trail where it leaves the disc; it fades to nothing at its end.</summary>
    public float TrailOpacity { get; set; } = 0.45f;

    /// <summary>A move longer than this many radii in one frame is a jump (a ball placed anew), which breaks the trail.</summary>
    public float TrailBreakRadii { get; set; } = 10f;

    /// <summary>Forgets the trail (for a ball taken from a pool and placed somewhere new).</summary>
    public void ClearTrail() => Break();

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        var texture = Material?.MainTexture ?? BuiltinTextures.Disc;
        if (TrailLength > 0)
        {
            DrawWithTrail(sink, color, texture);
            return;
        }

        // A disc without a trail (a spawner's ring, a resting marker) is kept while it does not move.
        if (!sink.Replay(Cache, SettingsVersion, color, texture))
        {
            sink.Sprite(radius, color, texture, Cache, SettingsVersion);
        }
    }

    internal override object? DrawData => trail;

    internal override void DrawOverlay(RenderSink sink)
    {
        if (mark != null)
        {
            var half = MarkSize / 2f;
            sink.MarkQuad(new Vector2(-half, -half), new Vector2(half, half), MarkMaterial?.Color ?? Color.White, mark);
        }
    }

    /// <summary>
    /// Records this frame's position and draws the trail's bands and then the disc, written straight
    /// into the list as one run of quads.
    /// </summary>
    private void DrawWithTrail(RenderSink sink, Color color, Texture texture)
    {
        var n = Record(sink, out var width);
        var list = sink.List;

        // At most one band per recorded step, and the disc.
        ref var v = ref list.Reserve(n * 4 + 4);
        var written = 0;
        if (n >= 2)
        {
            written = Bands(ref v, sink.WorldToScreen, color, n, width);
        }

        RenderSink.SpriteCorners(ref Unsafe.Add(ref v, written), sink.Transform, radius, color);
        list.CommitQuads(written + 4, texture);
    }

    /// <summary>Records this frame's position; returns how many recorded points the trail draws (below 2 for none).</summary>
    private int Record(RenderSink sink, out float width)
    {
        width = 0f;
        if (trail.Length != TrailLength + 1)
        {
            trail = new TrailPoint[TrailLength + 1];
            Break();
        }

        // A frame without drawing (hidden, or taken from a pool) breaks the trail.
        var frame = sink.Frame;
        if (lastFrame != frame - 1 && lastFrame != frame)
        {
            Break();
        }

        // Where the object is drawn this frame (the world matrix the drawing already made).
        var o = SceneObject;
        var world = o.LocalToWorldMatrix;
        var here = new Vector2(world.M31, world.M32);
        var radiusWorld = radius * MathF.Abs(o.WorldScale.X);
        if (trailCount > 0 && Vector2.DistanceSquared(At(0), here) > radiusWorld * radiusWorld * TrailBreakRadii * TrailBreakRadii)
        {
            Break();
        }

        if (lastFrame != frame)
        {
            trailHead = trailHead + 1 == trail.Length ? 0 : trailHead + 1;
            trail[trailHead] = new TrailPoint(here, Bend: false);
            trailCount = Math.Min(trailCount + 1, trail.Length);
            if (newestBend != int.MaxValue)
            {
                newestBend++;
            }

            // Whether the path turned at the point before this one: only the newest corner is new.
            if (trailCount >= 3)
            {
                var a = At(1) - At(2);
                var b = here - At(1);
                var cross = (a.X * b.Y) - (a.Y * b.X);
                var dot = Vector2.Dot(a, b);
                var bend = dot <= 0f || (cross * cross) > StraightSine * StraightSine * a.LengthSquared() * b.LengthSquared();
                trail[Slot(1)].Bend = bend;
                if (bend)
                {
                    newestBend = 1;
                }
            }
        }

        lastFrame = frame;
        if (trailCount < 2)
        {
            return 0;
        }

        var n = trailCount;
        if (Vector2.DistanceSquared(At(n - 1), At(0)) < radiusWorld * radiusWorld * 0.25f)
        {
            return 0;
        }

        width = radiusWorld * TrailWidth;
        return n;
    }

    /// <summary>
    /// Writes the bands of the trail's <paramref name="n"/> newest points from <paramref name="v"/> on;
    /// returns the vertices written. Width and opacity fall off in a straight line along the trail,
    /// so a straight stretch of several frames is drawn exactly by one band from its first point to
    /// its last.
    /// </summary>
    private int Bands(ref DrawVertex v, in Matrix3x2 m, Color color, int n, float width)
    {
        var written = 0;
        var a = At(0);
        var na = Normal(0, n);
        var fa = 1f;
        var ca = color.WithAlpha(color.A * TrailOpacity * fa);
        var last = n - 1;

        // Straight all along: the loop below would find no turn before the oldest point.
        var first = newestBend < last ? 1 : last;
        for (var j = first; j < n; j++)
        {
            if (j < last && !trail[Slot(j)].Bend)
            {
                continue;
            }

            // One straight stretch, from point start to point j (0 is the newest). Across the band
            // runs the disc's own middle row, which fades at both edges as the disc does: smooth
            // without multisampling, and from the disc's texture, so a ball and its trail (and the
            // next ball) are one batch.
            var b = At(j);
            var nb = Normal(j, n);
            var fb = 1f - (j / (float)last);
            var cb = color.WithAlpha(color.A * TrailOpacity * fb);
            var da = na * width * fa;
            var db = nb * width * fb;
            ref var q = ref Unsafe.Add(ref v, written);
            q = new DrawVertex(Vector2.Transform(a + da, m), new Vector2(0f, 0.5f), ca);
            Unsafe.Add(ref q, 1) = new DrawVertex(Vector2.Transform(a - da, m), new Vector2(1f, 0.5f), ca);
            Unsafe.Add(ref q, 2) = new DrawVertex(Vector2.Transform(b - db, m), new Vector2(1f, 0.5f), cb);
            Unsafe.Add(ref q, 3) = new DrawVertex(Vector2.Transform(b + db, m), new Vector2(0f, 0.5f), cb);
            written += 4;
            a = b;
            na = nb;
            fa = fb;
            ca = cb;
        }

        return written;
    }

    /// <summary>Forgets the recorded path: the trail starts again from the next point.</summary>
    private void Break()
    {
        trailCount = 0;
        newestBend = int.MaxValue;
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
    private record struct TrailPoint(Vector2 Position, bool Bend);
}
