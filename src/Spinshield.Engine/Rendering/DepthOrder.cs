namespace Spinshield.Engine.Rendering;

/// <summary>
/// The frame's renderers in drawing order: lower depth first, scene order among equals. A scene
/// uses a handful of depths, so a stable counting sort over the distinct depths does it in a few
/// passes without comparisons; many distinct depths fall back to a comparison sort.
/// </summary>
internal sealed class DepthOrder
{
    private const int MaxBuckets = 32;

    // The distinct depths in order of first appearance; each renderer notes its depth's slot.
    private readonly int[] slotDepths = new int[MaxBuckets];
    private readonly int[] rankOfSlot = new int[MaxBuckets];
    private readonly int[] starts = new int[MaxBuckets + 1];
    // Wrapped so that storing one costs no array type check.
    private Entry[] items = new Entry[256];
    private int[] depths = new int[256];
    private byte[] slots = new byte[256];
    private Entry[] sorted = new Entry[256];
    private long[] sortKeys = new long[256];
    private int count;
    private int slotCount;
    private bool tooMany;
    private int lastDepth;
    private int lastSlot = -1;

    public void Clear()
    {
        count = 0;
        slotCount = 0;
        tooMany = false;
        lastSlot = -1;
    }

    /// <summary>Adds a renderer; call in scene order.</summary>
    public void Add(Renderer r) => Add(r, r.Depth, overlay: false);

    /// <summary>Adds what a renderer draws over itself (<see cref="Renderer.DrawOverlay"/>), at its own depth; call in scene order.</summary>
    public void AddOverlay(Renderer r) => Add(r, r.OverlayDepth, overlay: true);

    private void Add(Renderer r, int depth, bool overlay)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref depths, count * 2);
            Array.Resize(ref slots, count * 2);
            Array.Resize(ref sorted, count * 2);
            Array.Resize(ref sortKeys, count * 2);
        }

        items[count] = new Entry(r, overlay);
        depths[count] = depth;

        // Neighbours in scene order mostly share a depth (a field of balls).
        if (lastSlot < 0 || depth != lastDepth)
        {
            lastDepth = depth;
            lastSlot = SlotOf(depth);
        }

        slots[count] = (byte)lastSlot;
        count++;
    }

    /// <summary>The renderers in drawing order; valid until the next <see cref="Clear"/>.</summary>
    public ReadOnlySpan<Entry> Sort()
    {
        if (tooMany)
        {
            // Depth in the high half, scene order in the low half: a plain sort is then stable.
            for (var i = 0; i < count; i++)
            {
                sortKeys[i] = ((long)depths[i] << 32) | (uint)i;
                sorted[i] = items[i];
            }

            Array.Sort(sortKeys, sorted, 0, count);
            return new ReadOnlySpan<Entry>(sorted, 0, count);
        }

        if (slotCount <= 1)
        {
            return new ReadOnlySpan<Entry>(items, 0, count);
        }

        // Each slot's rank among the depths, lowest first.
        for (var k = 0; k < slotCount; k++)
        {
            var rank = 0;
            for (var j = 0; j < slotCount; j++)
            {
                if (slotDepths[j] < slotDepths[k])
                {
                    rank++;
                }
            }

            rankOfSlot[k] = rank;
        }

        Array.Clear(starts, 0, slotCount + 1);
        var slotsHere = slots.AsSpan(0, count);
        for (var i = 0; i < slotsHere.Length; i++)
        {
            starts[rankOfSlot[slotsHere[i]] + 1]++;
        }

        for (var k = 1; k <= slotCount; k++)
        {
            starts[k] += starts[k - 1];
        }

        for (var i = 0; i < slotsHere.Length; i++)
        {
            sorted[starts[rankOfSlot[slotsHere[i]]]++] = items[i];
        }

        return new ReadOnlySpan<Entry>(sorted, 0, count);
    }

    /// <summary>Lets go of the frame's renderers.</summary>
    public void Release()
    {
        Array.Clear(items, 0, count);
        Array.Clear(sorted, 0, count);
        count = 0;
    }

    /// <summary>The slot of a depth, made on its first appearance; past the last bucket the comparison sort takes over.</summary>
    private int SlotOf(int depth)
    {
        for (var k = 0; k < slotCount; k++)
        {
            if (slotDepths[k] == depth)
            {
                return k;
            }
        }

        if (slotCount == MaxBuckets)
        {
            tooMany = true;
            return 0;
        }

        slotDepths[slotCount] = depth;
        return slotCount++;
    }

    /// <summary>One renderer in the order, or what it draws over itself.</summary>
    internal readonly record struct Entry(Renderer Renderer, bool Overlay);
}
