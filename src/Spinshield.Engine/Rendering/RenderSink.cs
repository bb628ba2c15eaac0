using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Where renderers put their geometry: polygons given in a local space are mapped through
/// <see cref="Transform"/> (the object's local space to screen pixels) into the frame's draw list.
/// </summary>
public sealed class RenderSink
{
    private readonly DrawList list;
    private Matrix3x2 transform = Matrix3x2.Identity;
    private Matrix3x2 worldToScreen = Matrix3x2.Identity;

    // The object whose local-to-screen matrix becomes the transform when a renderer first asks for
    // it: renderers that replay their kept vertices never need it.
    private SceneObject? pending;

    internal RenderSink(DrawList list) => this.list = list;

    /// <summary>Local space of the renderer's object to screen pixels.</summary>
    public Matrix3x2 Transform
    {
        get
        {
            if (pending != null)
            {
                transform = pending.LocalToWorldMatrix * WorldToScreen;
                pending = null;
            }

            return transform;
        }

        set
        {
            transform = value;
            pending = null;
        }
    }

    /// <summary>World space to screen pixels through the main camera.</summary>
    public Matrix3x2 WorldToScreen
    {
        get => worldToScreen;
        internal set => worldToScreen = value;
    }

    /// <summary><see cref="WorldToScreen"/> read in place.</summary>
    internal ref readonly Matrix3x2 WorldToScreenRef => ref worldToScreen;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>The step number of the frame being drawn.</summary>
    public int Frame { get; internal set; }

    /// <summary>Which build of the scene's draw list this is (<see cref="DiscSlots.Builds"/>).</summary>
    internal int BuildNumber { get; set; }

    /// <summary>Changes whenever <see cref="WorldToScreen"/> does (the camera moved or the screen changed).</summary>
    internal int ViewVersion { get; set; }

    /// <summary>The world version of the object whose renderer is drawing now.</summary>
    internal int ObjectVersion { get; set; }

    /// <summary>The list drawn into, for renderers that write their corners in place.</summary>
    internal DrawList List => list;

    /// <summary>Makes <paramref name="o"/>'s local space through the camera the transform for the renderer drawing next.</summary>
    internal void DrawFor(SceneObject o)
    {
        pending = o;
        ObjectVersion = o.WorldVersion;
    }

    public void BeginFan(Texture? texture, bool feather = false) => list.BeginFan(texture, feather);

    /// <summary>A corner in the current local space.</summary>
    public void Vertex(Vector2 local, Vector2 uv, Color color) => list.AddVertex(Vector2.Transform(local, Transform), uv, color);

    public void EndFan() => list.EndFan();

    /// <summary>
    /// Draws the fan a renderer kept from an earlier frame when nothing it depends on has changed
    /// since: its object's transform, the camera, the renderer's own settings, colour and texture.
    /// </summary>
    internal bool Replay(FanCache cache, int settings, Color color, Texture? texture)
    {
        if (!cache.Matches(ObjectVersion, ViewVersion, settings, color, texture))
        {
            return false;
        }

        if (cache.Quads)
        {
            list.AddQuads(cache.Vertices, texture);
        }
        else
        {
            list.AddFan(cache.Vertices, texture, cache.Feather);
        }

        return true;
    }

    /// <summary>Ends the fan and keeps its screen vertices in the cache for the frames that follow.</summary>
    internal void EndFan(FanCache cache, int settings, Color color)
    {
        var commands = list.CommandCount;
        if (!list.EndFan())
        {
            cache.Forget();
            return;
        }

        var fan = list.Commands[commands];
        cache.Keep(list.Vertices.Slice(fan.VertexStart, fan.VertexCount), fan.Texture, fan.Feather, ObjectVersion, ViewVersion, settings, color);
    }

    /// <summary>A convex polygon, corners in order round the edge, in the current local space, with smoothed edges.</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, Color color)
    {
        PolygonCorners(corners, color);
        list.EndFan();
    }

    /// <summary>As <see cref="Polygon(ReadOnlySpan{Vector2}, Color)"/>, kept in the renderer's cache.</summary>
    internal void Polygon(ReadOnlySpan<Vector2> corners, Color color, FanCache cache, int settings)
    {
        PolygonCorners(corners, color);
        EndFan(cache, settings, color);
    }

    private void PolygonCorners(ReadOnlySpan<Vector2> corners, Color color)
    {
        list.BeginFan(null, feather: true);
        for (var i = 0; i < corners.Length; i++)
        {
            Vertex(corners[i], Vector2.Zero, color);
        }
    }

    /// <summary>A rectangle from min to max in the current local space, textured over the uv rectangle (v up).</summary>
    public void Quad(Vector2 min, Vector2 max, Color color, Texture? texture = null, Vector2 uvMin = default, Vector2? uvMax = null)
    {
        QuadCorners(ref list.Reserve(4), Transform, min, max, color, uvMin, uvMax ?? Vector2.One);
        list.CommitFan(4, texture, feather: false);
    }

    /// <summary>As <see cref="Quad"/>, kept in the renderer's cache.</summary>
    internal void Quad(Vector2 min, Vector2 max, Color color, Texture? texture, Vector2 uvMin, Vector2 uvMax, FanCache cache, int settings)
    {
        ref var first = ref list.Reserve(4);
        QuadCorners(ref first, Transform, min, max, color, uvMin, uvMax);
        Keep(cache, ref first, 4, texture, settings, color, quads: false);
        list.CommitFan(4, texture, feather: false);
    }

    /// <summary>
    /// A rectangle from min to max in the current local space with the whole texture over it, as one
    /// quad of a <see cref="DrawKind.Quads"/> command (its corners made as <see cref="Quad"/> makes them).
    /// </summary>
    internal void MarkQuad(Vector2 min, Vector2 max, Color color, Texture texture)
    {
        QuadCorners(ref list.Reserve(4), Transform, min, max, color, Vector2.Zero, Vector2.One);
        list.CommitQuads(4, texture);
    }

    /// <summary>
    /// A square sprite of half-size <paramref name="half"/> about the local origin, the whole
    /// texture over it, as one quad of a <see cref="DrawKind.Quads"/> command.
    /// </summary>
    public void Sprite(float half, Color color, Texture? texture)
    {
        SpriteCorners(ref list.Reserve(4), Transform, half, color);
        list.CommitQuads(4, texture);
    }

    /// <summary>One quad already in screen pixels, joined with the quads before it when they share the texture.</summary>
    public void ScreenQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, Texture? texture) => list.AddQuad(a, b, c, d, texture);

    /// <summary>As <see cref="Sprite"/>, kept in the renderer's cache for the frames that follow.</summary>
    internal void Sprite(float half, Color color, Texture? texture, FanCache cache, int settings)
    {
        ref var first = ref list.Reserve(4);
        SpriteCorners(ref first, Transform, half, color);
        Keep(cache, ref first, 4, texture, settings, color, quads: true);
        list.CommitQuads(4, texture);
    }

    /// <summary>The four corners of a sprite of half-size <paramref name="half"/> about the origin of <paramref name="t"/>'s space.</summary>
    internal static void SpriteCorners(ref DrawVertex v, in Matrix3x2 t, float half, Color color) =>
        SpriteCorners(ref v, new Vector2(t.M31, t.M32), new Vector2(t.M11, t.M12) * half, new Vector2(t.M21, t.M22) * half, Unsafe.BitCast<Color, Vector128<float>>(color));

    /// <summary>The four corners of a square about <paramref name="centre"/> with half axes <paramref name="ax"/> and <paramref name="ay"/>, the whole texture over it.</summary>
    internal static void SpriteCorners(ref DrawVertex v, Vector2 centre, Vector2 ax, Vector2 ay, Vector128<float> color)
    {
        Put(ref v, centre - ax - ay, Vector2.Zero, color);
        Put(ref Unsafe.Add(ref v, 1), centre + ax - ay, Vector2.UnitX, color);
        Put(ref Unsafe.Add(ref v, 2), centre + ax + ay, Vector2.One, color);
        Put(ref Unsafe.Add(ref v, 3), centre - ax + ay, Vector2.UnitY, color);
    }

    /// <summary>One vertex written in place: position and texture coordinate, then the colour in one store (a field of balls writes thousands a frame).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Put(ref DrawVertex v, Vector2 position, Vector2 uv, Vector128<float> color)
    {
        ref var f = ref Unsafe.As<DrawVertex, float>(ref v);
        Unsafe.As<float, Vector2>(ref f) = position;
        Unsafe.As<float, Vector2>(ref Unsafe.Add(ref f, 2)) = uv;
        Unsafe.As<float, Vector128<float>>(ref Unsafe.Add(ref f, 4)) = color;
    }

    /// <summary>
    /// Keeps freshly made vertices for the frames that follow, once their object has stood still
    /// for a frame: a moving object makes them again next frame anyway.
    /// </summary>
    private void Keep(FanCache cache, ref DrawVertex first, int count, Texture? texture, int settings, Color color, bool quads)
    {
        if (cache.StoodStill(ObjectVersion))
        {
            cache.Keep(MemoryMarshal.CreateReadOnlySpan(ref first, count), texture, feather: false, ObjectVersion, ViewVersion, settings, color, quads);
        }
        else
        {
            cache.Forget();
        }
    }

    /// <summary>The four corners of the rectangle from min to max in <paramref name="t"/>'s space, textured over the uv rectangle.</summary>
    internal static void QuadCorners(ref DrawVertex v, in Matrix3x2 t, Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uv1)
    {
        v = new DrawVertex(Vector2.Transform(min, t), uvMin, color);
        Unsafe.Add(ref v, 1) = new DrawVertex(Vector2.Transform(new Vector2(max.X, min.Y), t), new Vector2(uv1.X, uvMin.Y), color);
        Unsafe.Add(ref v, 2) = new DrawVertex(Vector2.Transform(max, t), uv1, color);
        Unsafe.Add(ref v, 3) = new DrawVertex(Vector2.Transform(new Vector2(min.X, max.Y), t), new Vector2(uvMin.X, uv1.Y), color);
    }
}
