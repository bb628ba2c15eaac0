using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// What every disc of the scene draws from, side by side in one array: look, mark and trail.
/// A field of balls is far larger than the core's cache, and a ball is made of several objects
/// (its scene object, its renderer, its trail); drawing it from them costs a trip to memory for
/// each. A disc's slot holds copies of what it draws with, written when the renderer's settings
/// change, and its trail, so the drawing reads the slot, the trail points and the object's pose.
/// The pose is read from the object rather than written into the slot as the object moves: the
/// physics step would then pay for a field of balls' slots, and the next step finds the objects
/// the drawing read still in the cache.
/// </summary>
internal sealed class DiscSlots
{
    private DiscSlot[] slots = new DiscSlot[64];
    private TrailPoint[] points = new TrailPoint[512];
    private int used;
    private int pointsUsed;

    // Slots given back, linked through NextOnObject.
    private int free = -1;

    public DiscSlot[] Slots => slots;

    public TrailPoint[] Points => points;

    /// <summary>Draw lists built from the scene so far, by any drawer: what one build works out is told from an earlier build's by it.</summary>
    public int Builds { get; set; }

    public ref DiscSlot this[int index] => ref slots[index];

    /// <summary>The pictures of discs with their marks on them, one for each look drawn so far.</summary>
    public MarkedDiscs Marked { get; } = new();

    /// <summary>A slot for a disc newly on an object: its pose is read from the object at its first drawing.</summary>
    public int Take(SceneObject owner)
    {
        int index;
        if (free >= 0)
        {
            index = free;
            free = slots[index].NextOnObject;
        }
        else
        {
            if (used == slots.Length)
            {
                Array.Resize(ref slots, used * 2);
            }

            index = used++;
        }

        ref var s = ref slots[index];
        var start = s.TrailStart;
        var capacity = s.TrailCapacity;
        s = default;

        // A trail ring left by the slot's last disc is kept for the next.
        s.TrailStart = start;
        s.TrailCapacity = capacity;
        s.Owner = owner;
        s.NextOnObject = -1;
        return index;
    }

    /// <summary>Gives a slot back (its disc's object left the scene for good).</summary>
    public void Free(int index)
    {
        ref var s = ref slots[index];
        s.Owner = null;
        s.Material = null;
        s.Mark = null;
        s.MarkMaterial = null;
        s.Stamp = 0;
        s.NextOnObject = free;
        free = index;
    }

    /// <summary>Makes room for a trail of <paramref name="length"/> + 1 points; the ring starts empty when it had to move.</summary>
    public void EnsureRing(int index, int length)
    {
        ref var s = ref slots[index];
        var needed = length + 1;
        if (s.TrailCapacity >= needed)
        {
            return;
        }

        if (pointsUsed + needed > points.Length)
        {
            var size = points.Length * 2;
            while (size < pointsUsed + needed)
            {
                size *= 2;
            }

            Array.Resize(ref points, size);
        }

        s.TrailStart = pointsUsed;
        s.TrailCapacity = needed;
        pointsUsed += needed;
    }
}

/// <summary>One disc's drawing data (see <see cref="DiscSlots"/>).</summary>
internal struct DiscSlot
{
    /// <summary>The renderer's entry stamp in the drawing order (<see cref="Renderer.OrderStamp"/>).</summary>
    public int Stamp;

    public Material? Material;
    public Color Tint;
    public float Radius;
    public Texture? Mark;
    public Material? MarkMaterial;
    public float MarkSize;

    /// <summary>The mark is drawn in one picture with the disc when it can be (<see cref="DiscRenderer.MarkWithDisc"/>).</summary>
    public bool MarkWithDisc;

    /// <summary>The build in which the disc was last drawn with its mark on it: its mark is then not drawn again.</summary>
    public int MarkBuild;

    public int TrailLength;
    public float TrailWidth;
    public float TrailOpacity;
    public float TrailBreakRadii;
    public float OpaqueRadii;

    // The ring of recorded positions, TrailCapacity points of the pool from TrailStart; the ring in
    // use is its first TrailLength + 1.
    public int TrailStart;
    public int TrailCapacity;
    public int RingLength;
    public int TrailCount;
    public int TrailHead;
    public int LastFrame;

    // How many points back the newest turn of the path lies (0 is the newest point); past the
    // trail when it runs straight, so a straight trail is drawn without looking at every point.
    public int NewestBend;

    /// <summary>The object, whose pose the drawing reads.</summary>
    public SceneObject? Owner;

    /// <summary>The disc's local space to screen pixels as it was last drawn, in build <see cref="ScreenBuild"/> (<see cref="DiscSlots.Builds"/>): its mark draws through it.</summary>
    public Matrix3x2 ScreenTransform;

    public int ScreenBuild;

    /// <summary>The next slot of a disc on the same object (−1 for none); links given-back slots too.</summary>
    public int NextOnObject;
}

/// <summary>A recorded position of a disc's trail, and whether the path turns there.</summary>
internal record struct TrailPoint(Vector2 Position, bool Bend);
