namespace Spinshield.Engine.Rendering;

/// <summary>
/// The frame's renderers in drawing order: lower depth first, scene order among equals. A scene
/// uses a handful of depths, so a stable counting sort over the distinct depths does it in a few
/// passes without comparisons; many distinct depths fall back to a comparison sort.
/// </summary>
internal sealed class DepthOrder
{
    private const int MaxBuckets = 32;

    private readonly int[] keys = new int[MaxBuckets];
    private readonly int[] starts = new int[MaxBuckets + 1];
    // Wrapped so that storing one costs no array type check.
    private Entry[] items = new Entry[256];
    private int[] depths = new int[256];
    private Entry[] sorted = new Entry[256];
    private long[] sortKeys = new long[256];
    private int count;
    private int keyCount;
    private bool tooMany;
    private int lastDepth;
    private bool hasLast;

    public void Clear()
    {
        count = 0;
        keyCount = 0;
        tooMany = false;
        hasLast = false;
    }

    /// <summary>Adds a renderer; call in scene order.</summary>
    public void Add(Renderer r)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref depths, count * 2);
            Array.Resize(ref sorted, count * 2);
            Array.Resize(ref sortKeys, count * 2);
        }

        var depth = r.Depth;
        items[count] = new Entry(r);
        depths[count] = depth;
        count++;

        // Neighbours in scene order mostly share a depth (a field of balls).
        if (hasLast && depth == lastDepth)
        {
            return;
        }

        hasLast = true;
        lastDepth = depth;
        if (!tooMany && IndexOf(depth) < 0)
        {
            if (keyCount == MaxBuckets)
            {
                tooMany = true;
                return;
            }

            // Keys stay sorted: insert in place.
            var at = keyCount;
            while (at > 0 && keys[at - 1] > depth)
            {
                keys[at] = keys[at - 1];
                at--;
            }

            keys[at] = depth;
            keyCount++;
        }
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

        Array.Clear(starts, 0, keyCount + 1);
        var last = 0;
        var lastIndex = -1;
        for (var i = 0; i < count; i++)
        {
            if (lastIndex < 0 || depths[i] != last)
            {
                last = depths[i];
                lastIndex = IndexOf(last);
            }

            starts[lastIndex + 1]++;
        }

        for (var k = 1; k <= keyCount; k++)
        {
            starts[k] += starts[k - 1];
        }

        lastIndex = -1;
        for (var i = 0; i < count; i++)
        {
            if (lastIndex < 0 || depths[i] != last)
            {
                last = depths[i];
                lastIndex = IndexOf(last);
            }

            sorted[starts[lastIndex]++] = items[i];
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

    private int IndexOf(int depth)
    {
        for (var k = 0; k < keyCount; k++)
        {
            if (keys[k] == depth)
            {
                return k;
            }
        }

        return -1;
    }

    /// <summary>One renderer in the order.</summary>
    internal readonly record struct Entry(Renderer Renderer);
}
