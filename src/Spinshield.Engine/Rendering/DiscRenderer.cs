using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A filled disc of <see cref="Radius"/> world units about the object's position, drawn as a
/// textured square (the material's texture, else a built-in disc), which is much cheaper than a
/// tessellated circle under software OpenGL. With <see cref="TrailLength"/> above 0 it also leaves a
/// tapering trail along the positions of its last frames, so fast balls read as moving. The trail
/// is one soft-edged band for each straight stretch of the path (a ball flying straight has one),
/// not one for each frame, cut across the middle of the disc's own texture. The disc and its trail
/// are quads of one texture, so a field of balls is a single batch.
/// <para>
/// In a scene the disc draws from its slot in the scene's <see cref="DiscSlots"/>, which holds a
/// copy of its settings (written by the setters below) and its trail, and from its object's pose.
/// </para>
/// </summary>
public sealed class DiscRenderer : Renderer
{
    /// <summary>The path counts as turning at a point where its direction changes by more than this (as a sine, about 0.6°).</summary>
    private const float StraightSine = 0.01f;

    private float radius = 0.5f;
    private Texture? mark;
    private float markSize = 1f;
    private Material? markMaterial;
    private int trailLength;
    private float trailWidth = 0.8f;
    private float trailOpacity = 0.45f;
    private float trailBreakRadii = 10f;
    private float opaqueRadii;
    private bool markWithDisc;

    // The slot in the scene's discs (−1 while on no object in a scene).
    private int slot = -1;
    private DiscSlots? discs;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Mirror();
        }
    }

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
            Mirror();
            HasOverlay = value != null;
        }
    }

    /// <summary>Side of the mark's square in world units.</summary>
    public float MarkSize
    {
        get => markSize;
        set
        {
            markSize = value;
            Mirror();
        }
    }

    /// <summary>Colours the mark (white without one).</summary>
    public Material? MarkMaterial
    {
        get => markMaterial;
        set
        {
            markMaterial = value;
            Mirror();
        }
    }

    /// <summary>Draw order of the mark.</summary>
    public int MarkDepth { get => OverlayDepth; set => OverlayDepth = value; }

    /// <summary>
    /// Draw the mark in one picture with the disc (made once for each look: the disc's picture in
    /// its colour with the mark over it) instead of as a square of its own: one quad a disc instead
    /// of two, the same pixels where nothing lies between the disc and its mark. The mark then comes
    /// at the disc's place in the draw order rather than at <see cref="MarkDepth"/>: a disc drawn
    /// later over this one covers its mark too. Only while the disc is drawn in its material's own
    /// colour (its tint white) and the mark fits in it; otherwise the mark is drawn on its own.
    /// </summary>
    public bool MarkWithDisc
    {
        get => markWithDisc;
        set
        {
            markWithDisc = value;
            Mirror();
        }
    }

    /// <summary>Number of past frames the trail reaches back; 0 for no trail.</summary>
    public int TrailLength
    {
        get => trailLength;
        set
        {
            trailLength = value;
            Mirror();
        }
    }

    /// <summary>Half-width of the trail where it leaves the disc, as a fraction of the radius.</summary>
    public float TrailWidth
    {
        get => trailWidth;
        set
        {
            trailWidth = value;
            Mirror();
        }
    }

    /// <summary>Opacity of the trail where it leaves the disc; it fades to nothing at its end.</summary>
    public float TrailOpacity
    {
        get => trailOpacity;
        set
        {
            trailOpacity = value;
            Mirror();
        }
    }

    /// <summary>A move longer than this many radii in one frame is a jump (a ball placed anew), which breaks the trail.</summary>
    public float TrailBreakRadii
    {
        get => trailBreakRadii;
        set
        {
            trailBreakRadii = value;
            Mirror();
        }
    }

    /// <summary>
    /// How far out from its centre, as a fraction of the radius, the disc's picture is fully opaque;
    /// 0 (as it starts) when that is not known. Where the disc hides its trail (drawn at full
    /// opacity, over the trail), the trail is not drawn under it: the hidden stretch at the disc
    /// end is left out, and a trail short enough to lie wholly under the disc is not drawn at all.
    /// </summary>
    public float OpaqueRadii
    {
        get => opaqueRadii;
        set
        {
            opaqueRadii = value;
            Mirror();
        }
    }

    internal override int DrawSlot => slot;

    /// <summary>Forgets the trail (for a ball taken from a pool and placed somewhere new).</summary>
    public void ClearTrail()
    {
        if (discs != null)
        {
            Break(ref discs[slot]);
        }
    }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (discs != null)
        {
            DrawSlotted(discs, slot, sink);
        }
    }

    internal override void DrawOverlay(RenderSink sink)
    {
        if (discs != null)
        {
            DrawMark(discs, slot, sink);
        }
    }

    private protected override void LookChanged()
    {
        if (discs != null)
        {
            ref var s = ref discs[slot];
            s.Material = Material;
            s.Tint = Tint;
        }
    }

    private protected override void TintChanged()
    {
        // Only the colour goes to the slot: the material there is as it was. The tint was stored a
        // moment ago channel by channel, so it is read back the same way: read whole, the load would
        // wait for those stores to reach the cache instead of taking their values on the way.
        if (discs != null)
        {
            var tint = Tint;
            discs[slot].Tint = new Color(tint.R, tint.G, tint.B, tint.A);
        }
    }

    private protected override void StampChanged(int stamp)
    {
        if (discs != null)
        {
            discs[slot].Stamp = stamp;
        }
    }

    /// <summary>Takes a slot in the scene's discs as the disc arrives on an object.</summary>
    internal void Join(SceneObject o)
    {
        discs = o.Scene.Discs;
        slot = discs.Take(o);
        discs[slot].LastFrame = int.MinValue;
        Break(ref discs[slot]);
        discs[slot].NextOnObject = o.DiscSlot;
        o.DiscSlot = slot;
        Mirror();
        discs[slot].Stamp = OrderStamp;
    }

    /// <summary>Gives the slot back as the object leaves the scene for good; the settings stay with the renderer.</summary>
    internal void Leave(SceneObject o)
    {
        if (discs == null)
        {
            return;
        }

        // Out of the object's chain of slots.
        if (o.DiscSlot == slot)
        {
            o.DiscSlot = discs[slot].NextOnObject;
        }
        else
        {
            for (var i = o.DiscSlot; i >= 0; i = discs[i].NextOnObject)
            {
                if (discs[i].NextOnObject == slot)
                {
                    discs[i].NextOnObject = discs[slot].NextOnObject;
                    break;
                }
            }
        }

        discs.Free(slot);
        discs = null;
        slot = -1;
    }

    /// <summary>Copies the settings into the slot.</summary>
    private void Mirror()
    {
        if (discs == null)
        {
            return;
        }

        ref var s = ref discs[slot];
        s.Material = Material;
        s.Tint = Tint;
        s.Radius = radius;
        s.Mark = mark;
        s.MarkSize = markSize;
        s.MarkMaterial = markMaterial;
        s.TrailLength = trailLength;
        s.TrailWidth = trailWidth;
        s.TrailOpacity = trailOpacity;
        s.TrailBreakRadii = trailBreakRadii;
        s.OpaqueRadii = opaqueRadii;
        s.MarkWithDisc = markWithDisc;
    }

    // ---- drawing from the slot ----
    //
    // A field of balls draws thousands of these a frame, so the code below reads each point of the
    // ring through a reference (no span checks), writes each vertex as three stores and leaves out
    // what is multiplied away: the trail's oldest point has no width and no opacity, so the normal
    // there is never needed and its two corners are one point.

    private static readonly Vector2 UVLeft = new(0f, 0.5f);
    private static readonly Vector2 UVRight = new(1f, 0.5f);

    /// <summary>Draws the disc of slot <paramref name="index"/> (its trail first), as one run of quads.</summary>
    [SkipLocalsInit]
    internal static void DrawSlotted(DiscSlots discs, int index, RenderSink sink)
    {
        ref var s = ref discs[index];
        var o = s.Owner!;
        var material = s.Material;
        var color = AsVector(material?.Color ?? Color.White) * AsVector(s.Tint);
        var texture = material?.MainTexture ?? BuiltinTextures.Disc;
        var list = sink.List;

        // The object's pose through the camera (the product of the two matrices, a row at a time).
        // A mark, drawn later at its own depth, places itself through the same transform. A ball
        // is a root that does not turn: its pose is its scale and position, taken as they are
        // rather than read back from the matrix the object keeps.
        ref readonly var c = ref sink.WorldToScreenRef;
        var c1 = Row(in c.M11);
        var c2 = Row(in c.M21);
        Vector2 t1, t2, centre, here, scale;
        if (o.RootPose(out scale, out here))
        {
            t1 = c1 * scale.X;
            t2 = c2 * scale.Y;
            centre = (c1 * here.X) + (c2 * here.Y) + Row(in c.M31);
        }
        else
        {
            ref readonly var w = ref o.WorldMatrix;
            t1 = (c1 * w.M11) + (c2 * w.M12);
            t2 = (c1 * w.M21) + (c2 * w.M22);
            here = new Vector2(w.M31, w.M32);
            centre = (c1 * here.X) + (c2 * here.Y) + Row(in c.M31);
            scale = new Vector2(o.WorldScale.X, 0f);
        }

        if (s.Mark != null)
        {
            ref var t = ref s.ScreenTransform;
            Unsafe.As<float, Vector2>(ref t.M11) = t1;
            Unsafe.As<float, Vector2>(ref t.M21) = t2;
            Unsafe.As<float, Vector2>(ref t.M31) = centre;
            s.ScreenBuild = sink.BuildNumber;
        }

        var radius = s.Radius;
        var ax = t1 * radius;
        var ay = t2 * radius;

        // The disc's own square: its picture, or the picture of it with its mark on it. A trail
        // is always drawn from the disc's own picture.
        var face = texture;
        var faceColor = color;
        if (s.MarkWithDisc && s.Mark != null && s.Tint == Color.White && color.GetElement(3) >= 1f
            && discs.Marked.Get(texture, color, s.Mark, AsVector(s.MarkMaterial?.Color ?? Color.White), s.MarkSize / (2f * radius)) is { } marked)
        {
            face = marked;
            faceColor = Vector128<float>.One;
            s.MarkBuild = sink.BuildNumber;
        }

        if (s.TrailLength <= 0)
        {
            RenderSink.SpriteCorners(ref list.Reserve(4), centre, ax, ay, faceColor);
            list.CommitQuads(4, face);
            return;
        }

        var n = Record(discs, index, ref s, sink.Frame, here, radius * MathF.Abs(scale.X), out var width, out var newest, out var before, out var oldest);

        // At most one band per recorded step, and the disc.
        ref var v = ref list.Reserve(n * 4 + 4);
        if (n < 2)
        {
            RenderSink.SpriteCorners(ref v, centre, ax, ay, faceColor);
            list.CommitQuads(4, face);
            return;
        }

        if (s.NewestBend < n - 1)
        {
            var written = Bands(ref discs.Points[s.TrailStart], ref s, ref v, c, color, n, width);
            RenderSink.SpriteCorners(ref Unsafe.Add(ref v, written), centre, ax, ay, faceColor);
            CommitWithDisc(list, written, texture, face);
            return;
        }

        // One straight band, then the disc. The band's normal needs the path's length, which takes
        // long: it is started first, and the disc's corners are written meanwhile.
        var na = QuickNormal(newest - before);
        var start = newest;
        var fade = 1f;
        if (s.OpaqueRadii > 0f && color.GetElement(3) >= 1f)
        {
            // The stretch of the wedge within the disc's opaque part is covered by the disc: the band
            // starts where it comes out, at the width and opacity it has there. A wedge that never
            // comes out is not drawn.
            var hidden = HiddenLength(s.OpaqueRadii * radius * MathF.Abs(scale.X), width);
            var along = oldest - newest;
            var length = MathF.Sqrt(Square(along));
            if (length <= hidden.Whole)
            {
                RenderSink.SpriteCorners(ref v, centre, ax, ay, faceColor);
                list.CommitQuads(4, face);
                return;
            }

            var cut = hidden.Start / length;
            start = newest + (along * cut);
            fade = 1f - cut;
        }

        RenderSink.SpriteCorners(ref Unsafe.Add(ref v, 4), centre, ax, ay, faceColor);
        StraightBand(ref v, start, na, oldest, c, color, width * fade, s.TrailOpacity * fade);
        CommitWithDisc(list, 4, texture, face);
    }

    /// <summary>
    /// Hands over the trail's <paramref name="bandVertices"/> written first and the disc's four
    /// corners after them: one run when the disc is drawn from its own picture, else the bands
    /// from it and the disc from the picture with its mark on it.
    /// </summary>
    private static void CommitWithDisc(DrawList list, int bandVertices, Texture texture, Texture face)
    {
        if (ReferenceEquals(face, texture))
        {
            list.CommitQuads(bandVertices + 4, texture);
            return;
        }

        list.CommitQuads(bandVertices, texture);
        list.CommitQuads(4, face);
    }

    /// <summary>
    /// For a wedge of half-width <paramref name="width"/> leaving the centre of a disc opaque out to
    /// <paramref name="opaque"/> (both in world units): how far along it a stretch from the centre
    /// stays wholly inside (its corners there are at most <paramref name="opaque"/> from the
    /// centre, and it is convex), and how long a wedge may be to lie wholly inside.
    /// </summary>
    private static (float Start, float Whole) HiddenLength(float opaque, float width)
    {
        var squared = (opaque * opaque) - (width * width);
        return (squared > 0f ? MathF.Sqrt(squared) : 0f, width < opaque ? opaque : 0f);
    }

    /// <summary>Draws the mark over the disc of slot <paramref name="index"/>, if it has one.</summary>
    internal static void DrawMark(DiscSlots discs, int index, RenderSink sink)
    {
        ref var s = ref discs[index];
        var mark = s.Mark;
        if (mark == null || s.MarkBuild == sink.BuildNumber)
        {
            // None, or already drawn with the disc in this build.
            return;
        }

        var half = s.MarkSize / 2f;
        var color = AsVector(s.MarkMaterial?.Color ?? Color.White);
        var list = sink.List;
        ref var v = ref list.Reserve(4);

        // The disc of a ball is drawn first as a rule (the mark lies above it): its object need not
        // be read again. The mark's square is the centre and the half axes of the transform.
        if (s.ScreenBuild == sink.BuildNumber)
        {
            ref readonly var t = ref s.ScreenTransform;
            RenderSink.SpriteCorners(ref v, Row(in t.M31), Row(in t.M11) * half, Row(in t.M21) * half, color);
        }
        else
        {
            var t = s.Owner!.LocalToWorldMatrix * sink.WorldToScreen;
            RenderSink.SpriteCorners(ref v, Row(in t.M31), Row(in t.M11) * half, Row(in t.M21) * half, color);
        }

        list.CommitQuads(4, mark);
    }

    /// <summary>
    /// Records this frame's position <paramref name="here"/> (the disc's centre in the world); returns
    /// how many recorded points the trail draws (below 2 for none), with the newest point, the one
    /// before it and the oldest drawn, which are all a straight trail needs. The ring's state is read
    /// into locals once and written back once.
    /// </summary>
    private static int Record(DiscSlots discs, int index, ref DiscSlot s, int frame, Vector2 here, float radiusWorld, out float width, out Vector2 newest, out Vector2 before, out Vector2 oldest)
    {
        width = 0f;
        newest = before = oldest = default;
        if (s.RingLength != s.TrailLength + 1)
        {
            discs.EnsureRing(index, s.TrailLength);
            s.RingLength = s.TrailLength + 1;
            Break(ref s);
        }

        ref var ring = ref discs.Points[s.TrailStart];
        var length = s.RingLength;
        var head = s.TrailHead;
        var count = s.TrailCount;
        var lastFrame = s.LastFrame;

        // A frame without drawing (hidden, or taken from a pool) breaks the trail.
        if (lastFrame != frame - 1 && lastFrame != frame)
        {
            count = 0;
            s.NewestBend = int.MaxValue;
        }

        var previous = Unsafe.Add(ref ring, head).Position;
        if (count > 0 && Square(previous - here) > radiusWorld * radiusWorld * s.TrailBreakRadii * s.TrailBreakRadii)
        {
            count = 0;
            s.NewestBend = int.MaxValue;
        }

        if (lastFrame != frame)
        {
            var older = Unsafe.Add(ref ring, Slot(length, head, 1)).Position;
            ref var turn = ref Unsafe.Add(ref ring, head);
            head = head + 1 == length ? 0 : head + 1;
            Unsafe.Add(ref ring, head) = new TrailPoint(here, Bend: false);
            count = Math.Min(count + 1, length);
            if (s.NewestBend != int.MaxValue)
            {
                s.NewestBend++;
            }

            // Whether the path turned at the point before this one: only the newest corner is new.
            if (count >= 3)
            {
                var a = previous - older;
                var b = here - previous;
                var cross = (a.X * b.Y) - (a.Y * b.X);
                var dot = (a.X * b.X) + (a.Y * b.Y);
                var bend = dot <= 0f || (cross * cross) > StraightSine * StraightSine * Square(a) * Square(b);
                turn.Bend = bend;
                if (bend)
                {
                    s.NewestBend = 1;
                }
            }

            newest = here;
            before = previous;
        }
        else
        {
            newest = previous;
            before = Unsafe.Add(ref ring, Slot(length, head, 1)).Position;
        }

        s.TrailHead = head;
        s.TrailCount = count;
        s.LastFrame = frame;
        if (count < 2)
        {
            return 0;
        }

        oldest = Unsafe.Add(ref ring, Slot(length, head, count - 1)).Position;
        if (Square(oldest - newest) < radiusWorld * radiusWorld * 0.25f)
        {
            return 0;
        }

        width = radiusWorld * s.TrailWidth;
        return count;
    }

    /// <summary>
    /// The one band of a trail that runs straight from its newest point <paramref name="a"/> (normal
    /// <paramref name="na"/>) to its oldest <paramref name="end"/>: a wedge from the full width and
    /// opacity at the disc to nothing at the end (see <see cref="Bands"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StraightBand(ref DrawVertex v, Vector2 a, Vector2 na, Vector2 end, in Matrix3x2 m, Vector128<float> color, float width, float opacity)
    {
        var da = na * width;
        var ca = color.WithElement(3, color.GetElement(3) * opacity);
        var tip = Vector2.Transform(end, m);
        var cb = color.WithElement(3, 0f);
        RenderSink.Put(ref v, Vector2.Transform(a + da, m), UVLeft, ca);
        RenderSink.Put(ref Unsafe.Add(ref v, 1), Vector2.Transform(a - da, m), UVRight, ca);
        RenderSink.Put(ref Unsafe.Add(ref v, 2), tip, UVRight, cb);
        RenderSink.Put(ref Unsafe.Add(ref v, 3), tip, UVLeft, cb);
    }

    /// <summary>
    /// Writes the bands of the trail's <paramref name="n"/> newest points from <paramref name="v"/> on;
    /// returns the vertices written. Width and opacity fall off in a straight line along the trail,
    /// so a straight stretch of several frames is drawn exactly by one band from its first point to
    /// its last.
    /// </summary>
    private static int Bands(ref TrailPoint ring, ref DiscSlot s, ref DrawVertex v, in Matrix3x2 m, Vector128<float> color, int n, float width)
    {
        var written = 0;
        var a = At(ref ring, ref s, 0);
        var na = Normal(ref ring, ref s, 0, n);
        var fa = 1f;
        var opacity = color.GetElement(3) * s.TrailOpacity;
        var ca = color.WithElement(3, opacity * fa);
        var last = n - 1;
        var length = s.RingLength;
        var head = s.TrailHead;
        for (var j = 1; j < n; j++)
        {
            if (j < last && !Unsafe.Add(ref ring, Slot(length, head, j)).Bend)
            {
                continue;
            }

            // One straight stretch, from point start to point j (0 is the newest). Across the band
            // runs the disc's own middle row, which fades at both edges as the disc does: smooth
            // without multisampling, and from the disc's texture, so a ball and its trail (and the
            // next ball) are one batch. The oldest point has no width.
            var b = At(ref ring, ref s, j);
            var fb = 1f - (j / (float)last);
            var nb = j < last ? Normal(ref ring, ref s, j, n) : Vector2.Zero;
            var cb = color.WithElement(3, opacity * fb);
            var da = na * width * fa;
            var db = nb * width * fb;
            ref var q = ref Unsafe.Add(ref v, written);
            RenderSink.Put(ref q, Vector2.Transform(a + da, m), UVLeft, ca);
            RenderSink.Put(ref Unsafe.Add(ref q, 1), Vector2.Transform(a - da, m), UVRight, ca);
            RenderSink.Put(ref Unsafe.Add(ref q, 2), Vector2.Transform(b - db, m), UVRight, cb);
            RenderSink.Put(ref Unsafe.Add(ref q, 3), Vector2.Transform(b + db, m), UVLeft, cb);
            written += 4;
            a = b;
            na = nb;
            fa = fb;
            ca = cb;
        }

        return written;
    }

    /// <summary>A row of a matrix (two of its entries side by side) read at once.</summary>
    private static Vector2 Row(ref readonly float first) => Unsafe.As<float, Vector2>(ref Unsafe.AsRef(in first));

    /// <summary>The squared length, as <see cref="Vector2.LengthSquared"/> works it out (each product rounded, then their sum), without the processor's slower dot-product instruction.</summary>
    private static float Square(Vector2 v) => (v.X * v.X) + (v.Y * v.Y);

    private static Vector128<float> AsVector(Color c) => Unsafe.BitCast<Color, Vector128<float>>(c);

    /// <summary>Forgets the recorded path: the trail starts again from the next point.</summary>
    private static void Break(ref DiscSlot s)
    {
        s.TrailCount = 0;
        s.NewestBend = int.MaxValue;
    }

    /// <summary>The ring slot of the j-th newest recorded position.</summary>
    private static int Slot(int length, int head, int j)
    {
        var at = head - j;
        return at < 0 ? at + length : at;
    }

    /// <summary>The j-th newest recorded position (0 is this frame's).</summary>
    private static Vector2 At(ref TrailPoint ring, ref DiscSlot s, int j) => Unsafe.Add(ref ring, Slot(s.RingLength, s.TrailHead, j)).Position;

    /// <summary>The normal at the j-th newest of <paramref name="n"/> points: across the path from the point behind it to the one ahead.</summary>
    private static Vector2 Normal(ref TrailPoint ring, ref DiscSlot s, int j, int n) =>
        Normal(At(ref ring, ref s, Math.Max(0, j - 1)) - At(ref ring, ref s, Math.Min(n - 1, j + 1)));

    /// <summary>
    /// <see cref="Normal(Vector2)"/> through the processor's estimate of one over the square root
    /// (good to about one part in four thousand: a fraction of a pixel of a band's width), which
    /// is ready long before a square root and a division. A field of balls draws one a ball.
    /// </summary>
    private static Vector2 QuickNormal(Vector2 t)
    {
        var squared = Square(t);
        return squared < 1e-12f ? Vector2.Zero : new Vector2(-t.Y, t.X) * MathF.ReciprocalSqrtEstimate(squared);
    }

    /// <summary>The unit vector a quarter turn left of <paramref name="t"/>; zero for a step too short to have a direction.</summary>
    private static Vector2 Normal(Vector2 t)
    {
        var len = MathF.Sqrt(Square(t));
        return len < 1e-6f ? Vector2.Zero : new Vector2(-t.Y, t.X) / len;
    }
}
