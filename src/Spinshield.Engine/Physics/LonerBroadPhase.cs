using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>
/// The broad phase of the scene's physics: Aether's dynamic tree, with one difference in how new
/// pairs are looked for. A fixture whose collision mask leaves out its own category (a "loner": the
/// balls, which pass through each other) never meets another of its kind, yet in one shared tree
/// every moving loner would find all the loners near it, to have each pair thrown away later by the
/// layer rule; balls crowding a lane made that grow with the square of their number. Here a moving
/// loner is tested only against the fixtures that are not loners (a short list: the shape, the kill
/// zone, the enemies), and against the whole tree only when some loner of another category could
/// meet it. Everything else is the tree as Aether keeps it, with the same proxy ids and fat boxes,
/// and the pairs go to the contact manager sorted as Aether sorts them, so every pair that can make
/// a contact arrives in the same order as before: the simulation is the same, step for step.
/// </summary>
internal sealed class LonerBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    // Above this many non-loner fixtures a moving loner queries the tree instead of the list.
    private const int ListLimit = 64;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly List<int> others = new();
    private readonly int[] lonerBitCounts = new int[32];
    private int[] moveBuffer = new int[16];
    private int moveCount;
    private Pair[] pairs = new Pair[16];
    private int pairCount;
    private int queryProxy;
    private ProxyInfo[] info = new ProxyInfo[16];

    public LonerBroadPhase() => queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    /// <summary>Categories of the loners in the tree now.</summary>
    private uint LonerCategories
    {
        get
        {
            var bits = 0u;
            for (var b = 0; b < 32; b++)
            {
                if (lonerBitCounts[b] > 0)
                {
                    bits |= 1u << b;
                }
            }

            return bits;
        }
    }

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        ProxyCount++;
        Grow(id);

        // Not known yet (the fixture is attached next): counted with the others until classified.
        info[id] = new ProxyInfo { Live = true, OtherSlot = others.Count };
        others.Add(id);
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] == proxyId)
            {
                moveBuffer[i] = NullProxy;
            }
        }

        Unclassify(proxyId);
        info[proxyId] = default;
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement))
        {
            BufferMove(proxyId);
        }
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AetherVector newOrigin) => tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // Filters change only with a touch, which puts the proxy here: classify before any search.
        for (var j = 0; j < moveCount; j++)
        {
            if (moveBuffer[j] != NullProxy)
            {
                Classify(moveBuffer[j]);
            }
        }

        pairCount = 0;
        var lonerCategories = LonerCategories;
        for (var j = 0; j < moveCount; j++)
        {
            queryProxy = moveBuffer[j];
            if (queryProxy == NullProxy)
            {
                continue;
            }

            var fat = tree.GetFatAABB(queryProxy);
            ref var self = ref info[queryProxy];
            if (self.Loner && (self.Mask & lonerCategories) == 0 && others.Count <= ListLimit)
            {
                for (var k = 0; k < others.Count; k++)
                {
                    var other = others[k];
                    var box = tree.GetFatAABB(other);
                    if (other != queryProxy && AABB.TestOverlap(ref box, ref fat))
                    {
                        AddPair(other);
                    }
                }
            }
            else
            {
                tree.Query(queryCallback, ref fat);
            }
        }

        moveCount = 0;

        // Sorted to expose duplicates, and in the order the contact manager has always seen.
        Array.Sort(pairs, 0, pairCount);
        var i = 0;
        while (i < pairCount)
        {
            var primary = pairs[i];
            callback(primary.ProxyIdA, primary.ProxyIdB);
            i++;
            while (i < pairCount && pairs[i].ProxyIdA == primary.ProxyIdA && pairs[i].ProxyIdB == primary.ProxyIdB)
            {
                i++;
            }
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxy)
        {
            return true;
        }

        // Two loners of one kind would only be thrown away by the contact manager.
        ref var a = ref info[proxyId];
        ref var b = ref info[queryProxy];
        if (a.Loner && b.Loner && ((a.Mask & b.Category) == 0 || (b.Mask & a.Category) == 0))
        {
            return true;
        }

        AddPair(proxyId);
        return true;
    }

    private void AddPair(int proxyId)
    {
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[pairCount++] = new Pair(Math.Min(proxyId, queryProxy), Math.Max(proxyId, queryProxy));
    }

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length)
        {
            Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        }

        moveBuffer[moveCount++] = proxyId;
    }

    private void Grow(int id)
    {
        if (id >= info.Length)
        {
            Array.Resize(ref info, Math.Max(info.Length * 2, id + 1));
        }
    }

    /// <summary>Files the proxy as a loner or not, from its fixture's filter as it is now.</summary>
    private void Classify(int id)
    {
        ref var p = ref info[id];
        if (!p.Live)
        {
            return;
        }

        var fixture = tree.GetUserData(id).Fixture;
        var category = fixture == null ? 0u : (uint)(int)fixture.CollisionCategories;
        var mask = fixture == null ? uint.MaxValue : (uint)(int)fixture.CollidesWith;
        var loner = fixture != null && fixture.CollisionGroup == 0 && (category & mask) == 0;
        if (p.Classified && loner == p.Loner && category == p.Category && mask == p.Mask)
        {
            return;
        }

        Unclassify(id);
        p.Classified = true;
        p.Loner = loner;
        p.Category = category;
        p.Mask = mask;
        if (loner)
        {
            CountLoner(category, 1);
        }
        else
        {
            p.OtherSlot = others.Count;
            others.Add(id);
        }
    }

    /// <summary>Takes the proxy out of the loner counts or the list of others.</summary>
    private void Unclassify(int id)
    {
        ref var p = ref info[id];
        if (p.Loner)
        {
            CountLoner(p.Category, -1);
            p.Loner = false;
        }
        else if (p.OtherSlot >= 0 && p.OtherSlot < others.Count && others[p.OtherSlot] == id)
        {
            // The order of this list does not matter: pairs are sorted before they leave.
            var last = others[^1];
            others[p.OtherSlot] = last;
            info[last].OtherSlot = p.OtherSlot;
            others.RemoveAt(others.Count - 1);
        }

        p.OtherSlot = -1;
    }

    private void CountLoner(uint category, int delta)
    {
        for (var b = 0; b < 32; b++)
        {
            if ((category & (1u << b)) != 0)
            {
                lonerBitCounts[b] += delta;
            }
        }
    }

    private struct ProxyInfo
    {
        public bool Live;
        public bool Classified;
        public bool Loner;
        public uint Category;
        public uint Mask;
        public int OtherSlot;
    }

    private readonly record struct Pair(int ProxyIdA, int ProxyIdB) : IComparable<Pair>
    {
        // By the larger id, then the smaller: Aether's order.
        public int CompareTo(Pair other) => ProxyIdB != other.ProxyIdB ? ProxyIdB.CompareTo(other.ProxyIdB) : ProxyIdA.CompareTo(other.ProxyIdA);
    }
}
