namespace Spinshield.Engine.Rendering;

/// <summary>
/// The scene's shown renderers in drawing order (lower depth first, scene order among equals), kept
/// from frame to frame instead of walking the scene and sorting it again for every frame drawn.
/// <para>
/// Each depth has a bucket of entries in scene order. Roots that join the scene join at the end of
/// the roots, so their renderers only go at the ends of the buckets: such roots wait until the next
/// <see cref="Refresh"/> and are walked then. A destroyed (or parked) root takes its entries out by
/// making them stale, and the next drawing drops them as it passes. Any other change that can move
/// a shown renderer (one added, enabled or disabled, an object shown, hidden or moved in the
/// hierarchy, a depth changed) is told through <see cref="Changed"/>, and the next refresh walks
/// the whole scene again.
/// </para>
/// </summary>
internal sealed class DepthOrder
{
    private readonly List<Bucket> buckets = new();
    private bool whole = true;

    // Roots up to this place (SceneObject.RootOrder) have been walked; later ones wait.
    private long walkedThrough = long.MinValue;
    private int stamp;
    private int epoch = 1;

    /// <summary>Full walks made so far (for tests: a steady frame makes none).</summary>
    internal int Walks { get; private set; }

    /// <summary>Makes the next refresh walk the whole scene, as if everything had changed (for tests that compare the two).</summary>
    internal void Forget() => whole = true;

    /// <summary>The buckets in drawing order, lowest depth first; valid after <see cref="Refresh"/>.</summary>
    public List<Bucket> Buckets => buckets;

    /// <summary>
    /// Something that decides which renderers are shown, or in what order, changed at or under
    /// <paramref name="at"/>. Roots still waiting to be walked, and objects on their way out of the
    /// scene, need nothing.
    /// </summary>
    public void Changed(SceneObject at)
    {
        if (whole)
        {
            return;
        }

        var top = at;
        while (top.Parent != null)
        {
            top = top.Parent;
        }

        if (top.IsDestroyed || (top.Leaving & LeftLists.Parent) != 0 || top.RootOrder > walkedThrough)
        {
            return;
        }

        whole = true;
    }

    /// <summary>A renderer's object left the scene (destroyed or parked): its entries are stale from now on.</summary>
    public static void Left(Renderer r)
    {
        r.OrderStamp = 0;
        r.OrderEpoch = 0;
        r.OverlayListed = false;
    }

    /// <summary>A renderer's overlay was switched on: a new entry is needed only when it has none in the order.</summary>
    public void OverlayShown(Renderer r)
    {
        if (r.OrderEpoch == epoch && r.OrderStamp != 0 && !r.OverlayListed)
        {
            Changed(r.SceneObject);
        }
    }

    /// <summary>Brings the buckets up to date with the scene.</summary>
    public void Refresh(Scene scene)
    {
        var roots = scene.Roots;
        if (whole)
        {
            whole = false;
            Walks++;
            epoch++;
            for (var i = 0; i < buckets.Count; i++)
            {
                buckets[i].Clear();
            }

            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }
        else
        {
            // The roots not walked yet are the last ones.
            var first = roots.Count;
            while (first > 0 && roots[first - 1].RootOrder > walkedThrough)
            {
                first--;
            }

            for (var i = first; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }

        walkedThrough = roots.Count > 0 ? Math.Max(walkedThrough, roots[^1].RootOrder) : walkedThrough;
    }

    private void Collect(SceneObject o)
    {
        if (o.RenderersBelow == 0 || !o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        CollectShown(o);
    }

    /// <summary>The renderers of a shown object and of its shown children, in scene order.</summary>
    private void CollectShown(SceneObject o)
    {
        var first = o.FirstRenderer;
        var more = o.MoreRenderers;
        if (more == null)
        {
            // One renderer, counted only while it is enabled.
            if (o.OwnRenderers > 0)
            {
                Add(first!);
            }
        }
        else
        {
            if (first!.Enabled)
            {
                Add(first);
            }

            for (var i = 0; i < more.Count; i++)
            {
                if (more[i].Enabled)
                {
                    Add(more[i]);
                }
            }
        }

        // The counts hold only enabled renderers: a ball whose mark is switched off, or whose
        // children draw nothing, is done without looking at them.
        if (o.RenderersBelow == o.OwnRenderers)
        {
            return;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.RenderersBelow == 0 || !c.ActiveSelf || c.IsDestroyed)
            {
                continue;
            }

            if (c.RenderersBelow == c.OwnRenderers && c.MoreRenderers == null)
            {
                Add(c.FirstRenderer!);
                continue;
            }

            CollectShown(c);
        }
    }

    private void Add(Renderer r)
    {
        var s = ++stamp;
        if (s == 0)
        {
            s = stamp = 1;
        }

        r.OrderStamp = s;
        r.OrderEpoch = epoch;
        var slot = r.DrawSlot;
        BucketOf(r.Depth).Add(new Entry(r, s, slot, overlay: false));
        r.OverlayListed = r.HasOverlay;
        if (r.HasOverlay)
        {
            BucketOf(r.OverlayDepth).Add(new Entry(r, s, slot, overlay: true));
        }
    }

    // Neighbours in scene order mostly share a depth (a field of balls).
    private Bucket? lastBucket;

    private Bucket BucketOf(int depth)
    {
        if (lastBucket != null && lastBucket.Depth == depth)
        {
            return lastBucket;
        }

        var at = 0;
        while (at < buckets.Count && buckets[at].Depth < depth)
        {
            at++;
        }

        if (at == buckets.Count || buckets[at].Depth != depth)
        {
            buckets.Insert(at, new Bucket(depth));
        }

        return lastBucket = buckets[at];
    }

    /// <summary>The entries of one depth, in scene order; stale ones are dropped as they are drawn (<see cref="Bucket.Keep"/>).</summary>
    internal sealed class Bucket(int depth)
    {
        private Entry[] items = new Entry[16];

        public int Depth { get; } = depth;

        public int Count { get; private set; }

        public Entry[] Items => items;

        public void Add(in Entry e)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, Count * 2);
            }

            items[Count++] = e;
        }

        /// <summary>Keeps only the first <paramref name="kept"/> entries (the drawing moved the live ones down over the stale).</summary>
        public void Keep(int kept)
        {
            if (kept < Count)
            {
                Array.Clear(items, kept, Count - kept);
                Count = kept;
            }
        }

        public void Clear() => Keep(0);
    }

    /// <summary>
    /// One renderer in the order, or what it draws over itself; live while the renderer's stamp is
    /// this one's. A disc's entry names its slot, which holds a copy of the stamp, so that the
    /// drawing reads neither the renderer nor its object.
    /// </summary>
    internal readonly struct Entry(Renderer renderer, int stamp, int slot, bool overlay)
    {
        public Renderer Renderer { get; } = renderer;

        public int Stamp { get; } = stamp;

        /// <summary>The renderer's slot in the scene's disc slots, or −1.</summary>
        public int Slot { get; } = slot;

        public bool Overlay { get; } = overlay;
    }
}
