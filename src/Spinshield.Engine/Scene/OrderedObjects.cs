namespace Spinshield.Engine;

/// <summary>
/// A list of objects in the order they joined it, each with a key that grows with every join (the
/// roots' <see cref="SceneObject.RootOrder"/>, a tag list's <see cref="SceneObject.TagOrder"/>).
/// The keys are kept beside the objects, so finding an entry is a binary search of the keys and
/// dropping the entries of the objects that left is one pass over the two lists: neither reads
/// the other objects, which in a field of balls are mostly out of the core's cache.
/// </summary>
internal sealed class OrderedObjects(LeftLists flag)
{
    private readonly List<SceneObject> items = new();
    private readonly List<long> keys = new();
    private long[] leaving = new long[16];
    private int leavingCount;

    public List<SceneObject> Items => items;

    /// <summary>Some entries wait for <see cref="Compact"/>.</summary>
    public bool HasLeaving => leavingCount > 0;

    /// <summary>Appends an object; its key is larger than every key in the list.</summary>
    public void Add(SceneObject o, long key)
    {
        items.Add(o);
        keys.Add(key);
    }

    /// <summary>Takes an object's entry out at once, keeping the order of the rest.</summary>
    public void Remove(SceneObject o, long key)
    {
        var at = keys.BinarySearch(key);
        if (at >= 0 && ReferenceEquals(items[at], o))
        {
            items.RemoveAt(at);
            keys.RemoveAt(at);
        }
    }

    /// <summary>Marks the entry with this key as leaving; it goes at the next <see cref="Compact"/>.</summary>
    public void Leave(long key)
    {
        if (leavingCount == leaving.Length)
        {
            Array.Resize(ref leaving, leavingCount * 2);
        }

        leaving[leavingCount++] = key;
    }

    /// <summary>Drops the entries marked as leaving, in one pass that keeps the order of the others.</summary>
    public void Compact()
    {
        if (leavingCount == 0)
        {
            return;
        }

        Array.Sort(leaving, 0, leavingCount);
        var first = keys.BinarySearch(leaving[0]);
        if (first < 0)
        {
            first = ~first;
        }

        var next = 0;
        var kept = first;
        for (var i = first; i < items.Count; i++)
        {
            var key = keys[i];
            while (next < leavingCount && leaving[next] < key)
            {
                next++;
            }

            if (next < leavingCount && leaving[next] == key)
            {
                items[i].Leaving &= ~flag;
                next++;
                continue;
            }

            items[kept] = items[i];
            keys[kept] = key;
            kept++;
        }

        items.RemoveRange(kept, items.Count - kept);
        keys.RemoveRange(kept, keys.Count - kept);
        leavingCount = 0;
    }
}
