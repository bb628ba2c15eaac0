using System.Runtime.InteropServices;

namespace Spinshield.Engine;

/// <summary>
/// The roots of the scene that hold something a frame's pass looks for (components waiting for
/// their Start, components with an Update, UI parts), in scene order (by
/// <see cref="SceneObject.RootOrder"/>, kept beside each entry). A pass visits only these instead
/// of every root: a field of balls that have all started, update nothing and hold no UI costs it
/// nothing. An entry may outlive what it was listed for: the pass that visits it names it as
/// doubtful once it holds nothing for the pass, and <see cref="Prune"/> drops those after the pass
/// without reading the other entries (a field of pops, a few of them gone each frame).
/// </summary>
internal sealed class RootList(RootLists flag)
{
    private readonly List<SceneObject> items = new();
    private readonly List<long> keys = new();
    private readonly List<SceneObject> doubtful = new();
    private readonly List<int> dropped = new();

    public List<SceneObject> Items => items;

    /// <summary>Lists a root (or a parked copy, passed over until it is a root again) in its place.</summary>
    public void Note(SceneObject root)
    {
        if ((root.Listed & flag) != 0)
        {
            return;
        }

        root.Listed |= flag;
        var at = items.Count;
        while (at > 0 && keys[at - 1] > root.RootOrder)
        {
            at--;
        }

        items.Insert(at, root);
        keys.Insert(at, root.RootOrder);
    }

    /// <summary>Takes an object out (it joins the roots again, at another place).</summary>
    public void Forget(SceneObject o)
    {
        if ((o.Listed & flag) != 0)
        {
            var at = IndexOf(o);
            items.RemoveAt(at);
            keys.RemoveAt(at);
            o.Listed &= ~flag;
        }
    }

    /// <summary>A pass found this listed root holding nothing for it (or no longer a root): <see cref="Prune"/> looks at it again.</summary>
    public void Doubt(SceneObject root) => doubtful.Add(root);

    /// <summary>Drops the doubtful entries that still hold nothing for the pass, keeping the order of the rest.</summary>
    public void Prune()
    {
        dropped.Clear();
        for (var k = 0; k < doubtful.Count; k++)
        {
            var root = doubtful[k];

            // Something later in the pass may have given it what the pass looks for again.
            if ((root.Listed & flag) != 0 && !Keeps(root))
            {
                root.Listed &= ~flag;
                dropped.Add(IndexOf(root));
            }
        }

        doubtful.Clear();
        Drop();
    }

    /// <summary>Keeps only the roots that still hold something for the pass, looking at every entry.</summary>
    public void PruneAll()
    {
        doubtful.Clear();
        dropped.Clear();
        for (var k = 0; k < items.Count; k++)
        {
            var root = items[k];
            if (!Keeps(root))
            {
                root.Listed &= ~flag;
                dropped.Add(k);
            }
        }

        Drop();
    }

    /// <summary>Removes the entries at the <see cref="dropped"/> indices, moving the runs between them down as whole blocks.</summary>
    private void Drop()
    {
        if (dropped.Count == 0)
        {
            return;
        }

        dropped.Sort();
        var objects = CollectionsMarshal.AsSpan(items);
        var order = CollectionsMarshal.AsSpan(keys);
        var kept = dropped[0];
        for (var n = 0; n < dropped.Count; n++)
        {
            var from = dropped[n] + 1;
            var to = n + 1 < dropped.Count ? dropped[n + 1] : objects.Length;
            objects[from..to].CopyTo(objects[kept..]);
            order[from..to].CopyTo(order[kept..]);
            kept += to - from;
        }

        items.RemoveRange(kept, items.Count - kept);
        keys.RemoveRange(kept, keys.Count - kept);
        dropped.Clear();
    }

    /// <summary>The place of a listed object, found by its key.</summary>
    private int IndexOf(SceneObject o)
    {
        var at = keys.BinarySearch(o.RootOrder);
        return at >= 0 && ReferenceEquals(items[at], o) ? at : items.IndexOf(o);
    }

    private bool Keeps(SceneObject root) => Holds(root) && root.Parent == null && !root.IsDestroyed && (root.Leaving & LeftLists.Parent) == 0;

    private bool Holds(SceneObject root) => flag switch
    {
        RootLists.Starts => root.UnstartedBelow > 0,
        RootLists.Updates => root.UpdatingBelow > 0,
        _ => root.UIPartsBelow > 0,
    };
}

/// <summary>The root lists an object is in.</summary>
[Flags]
internal enum RootLists
{
    None = 0,
    Starts = 1,
    Updates = 2,
    UI = 4,
}
