using System.Runtime.InteropServices;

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

    /// <summary>
    /// Drops the entries marked as leaving, keeping the order of the others: each leaving key is
    /// found by a binary search, and the runs of entries between them move down as whole blocks.
    /// </summary>
    public void Compact()
    {
        if (leavingCount == 0)
        {
            return;
        }

        // Marked in the order the frame destroyed them: often in list order already.
        var sorted = true;
        for (var n = 1; n < leavingCount && sorted; n++)
        {
            sorted = leaving[n - 1] <= leaving[n];
        }

        if (!sorted)
        {
            Array.Sort(leaving, 0, leavingCount);
        }

        var objects = CollectionsMarshal.AsSpan(items);
        var order = CollectionsMarshal.AsSpan(keys);
        var kept = -1;
        var from = 0;
        for (var n = 0; n < leavingCount; n++)
        {
            // Keys already dropped (or never listed) are passed over.
            var at = order.Slice(from).BinarySearch(leaving[n]);
            if (at < 0)
            {
                continue;
            }

            at += from;
            objects[at].Leaving &= ~flag;
            if (kept < 0)
            {
                kept = at;
            }
            else
            {
                var run = at - from;
                objects.Slice(from, run).CopyTo(objects.Slice(kept));
                order.Slice(from, run).CopyTo(order.Slice(kept));
                kept += run;
            }

            from = at + 1;
        }

        leavingCount = 0;
        if (kept < 0)
        {
            return;
        }

        var rest = objects.Length - from;
        objects.Slice(from, rest).CopyTo(objects.Slice(kept));
        order.Slice(from, rest).CopyTo(order.Slice(kept));
        kept += rest;
        items.RemoveRange(kept, items.Count - kept);
        keys.RemoveRange(kept, keys.Count - kept);
    }
}
