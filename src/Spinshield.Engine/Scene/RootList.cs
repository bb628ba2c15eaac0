namespace Spinshield.Engine;

/// <summary>
/// The roots of the scene that hold something a frame's pass looks for (components waiting for
/// their Start, components with an Update, UI parts), in scene order (by
/// <see cref="SceneObject.RootOrder"/>). A pass visits only these instead of every root: a field of
/// balls that have all started, update nothing and hold no UI costs it nothing. An entry may
/// outlive what it was listed for; <see cref="Prune"/> drops those after the pass.
/// </summary>
internal sealed class RootList(RootLists flag)
{
    private readonly List<SceneObject> items = new();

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
        while (at > 0 && items[at - 1].RootOrder > root.RootOrder)
        {
            at--;
        }

        items.Insert(at, root);
    }

    /// <summary>Takes an object out (it joins the roots again, at another place).</summary>
    public void Forget(SceneObject o)
    {
        if ((o.Listed & flag) != 0)
        {
            items.Remove(o);
            o.Listed &= ~flag;
        }
    }

    /// <summary>Keeps the roots that still hold something for the pass, in order.</summary>
    public void Prune()
    {
        var kept = 0;
        for (var k = 0; k < items.Count; k++)
        {
            var root = items[k];
            if (Holds(root) && root.Parent == null && !root.IsDestroyed && (root.Leaving & LeftLists.Parent) == 0)
            {
                // Up to the first root dropped, each stays where it is: not written back over itself
                // (each write of a reference into the list costs the collector's bookkeeping).
                if (kept != k)
                {
                    items[kept] = root;
                }

                kept++;
            }
            else
            {
                root.Listed &= ~flag;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
    }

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
