using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D, in the z = 0 plane with no gravity.
/// <para>
/// Each frame, before the step: bodies and colliders added since the last step join, hidden objects'
/// bodies leave (shown ones come back at their current transform), and every body whose object was
/// moved is teleported to it (kinematic bodies follow their object this way, never by velocity).
/// After the step: slow elastic hits get their rebound, dynamic bodies write their pose back to their
/// objects, then the contact and trigger events noted during the step go to both objects' components.
/// Bodies of destroyed objects leave at the frame's end, after the step.
/// </para>
/// <para>
/// Events go to the enabled, started components of the object that carries each collider (a side of
/// a shape, not the shape), naming the other collider's object. Solid contacts give begin and end; a
/// trigger gives only the leave, to both sides. A body or collider taken out because its object was
/// hidden or destroyed ends its contacts silently.
/// </para>
/// <para>
/// Aether caps a body's travel at 2 units a step (120 units a second at 60 frames a second).
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Collision layers are 0 .. LayerCount − 1, taken from <see cref="SceneObject.Layer"/>.</summary>
    public const int LayerCount = 32;

    // Approach speeds below this are resting contacts, not hits.
    private const float MinApproachSpeed = 1e-4f;

    private readonly Scene scene;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> dirty = new();
    private readonly List<RigidBody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> scratch = new();
    private readonly uint[] layerMasks = new uint[LayerCount];
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    private SlowRebound[] rebounds = new SlowRebound[16];
    private int reboundCount;
    private bool stepping;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;

        // Static and shared by every world in the process; continuous collision allocates every step
        // and our speeds do not need it.
        Settings.ContinuousPhysics = false;
        world = new World(new LonerBroadPhase()) { Gravity = AetherVector.Zero };
        var contacts = world.ContactManager;
        contacts.BeginContact = OnBeginContact;
        contacts.EndContact = OnEndContact;
        contacts.PreSolve = OnPreSolve;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Bodies in the world now (hidden objects' bodies are out of it).</summary>
    public int BodyCount => world.BodyList.Count;

    /// <summary>True only inside the Aether step (events are noted then and delivered after).</summary>
    internal bool IsStepping => stepping;

    /// <summary>Whether bodies on layers a and b collide (and trigger); every pair does at first.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }

        // Aether checks existing contacts again, and looks for pairs that may now collide.
        for (var i = 0; i < bodies.Count; i++)
        {
            var colliders = bodies[i].Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                ApplyLayer(colliders[k]);
            }
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) != 0;
    }

    internal static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, $"A collision layer is a number from 0 to {LayerCount - 1}.");
        }
    }

    internal void Step(float deltaTime)
    {
        JoinPending();
        NoticeColliderChanges();
        SyncDirty();
        FollowTransforms();

        stepping = true;
        try
        {
            world.Step(deltaTime);
        }
        finally
        {
            stepping = false;
        }

        ApplySlowRebounds();
        WriteBackDynamic();
    }

    /// <summary>Delivers the contact and trigger events noted during the last step to both objects' components.</summary>
    internal void DispatchEvents() => Dispatch();

    private void JoinPending()
    {
        // Bodies first, so that colliders added in the same frame find the body above them.
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (rb.Link == null && rb.SceneObjectOrNull is { IsDestroyed: false })
            {
                CreateLink(rb);
            }
        }

        pendingBodies.Clear();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (c.Link == null && c.SceneObjectOrNull is { IsDestroyed: false })
            {
                AttachToBodyAbove(c);
            }
        }

        pendingColliders.Clear();
    }

    /// <summary>
    /// Enabled flags, layers and transforms are plain properties: look for changes once a step. A
    /// collider moved or scaled relative to its body gets its shape built again.
    /// </summary>
    private void NoticeColliderChanges()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            // The step's first pass over a field of balls, whose objects the frame has had no
            // reason to touch since the last drawing: each body's record, its object and its
            // colliders are asked for a few bodies ahead, one link of the chain at a time.
            if (i + 12 < bodies.Count)
            {
                CacheHint.Ask(bodies[i + 12], 1);
            }

            if (i + 8 < bodies.Count)
            {
                var ahead = bodies[i + 8];
                CacheHint.Ask(ahead.Owner, 3);
                CacheHint.Ask(ahead.Colliders, 1);
            }

            if (i + 4 < bodies.Count)
            {
                CacheHint.AskItems(bodies[i + 4].Colliders);
            }

            if (i + 2 < bodies.Count && bodies[i + 2].Colliders.Count > 0)
            {
                CacheHint.Ask(bodies[i + 2].Colliders[0], 2);
            }

            var link = bodies[i];
            if (link.Body == null)
            {
                continue;
            }

            var colliders = link.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Enabled != c.AppliedEnabled)
                {
                    link.MarkDirty();
                }
                else if (c.Fixture != null && c.PlacementChanged(link.Owner))
                {
                    c.ShapeChanged = true;
                    link.MarkDirty();
                }
                else if (c.AppliedLayer != c.SceneObject.Layer)
                {
                    ApplyLayer(c);
                }
            }
        }
    }

    private void SyncDirty()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            var link = dirty[i];
            link.IsDirty = false;
            if (!link.IsRemoved)
            {
                Sync(link);
            }
        }

        dirty.Clear();
    }

    private void FollowTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var body = link.Body;
            if (body == null)
            {
                continue;
            }

            var p = link.Owner.Position;
            var turn = link.Owner.WorldTurn;
            if (p.X != link.SyncedPosition.X || p.Y != link.SyncedPosition.Y || turn != link.SyncedTurn)
            {
                body.SetTransform(new AetherVector(p.X, p.Y), turn * Angles.DegToRad);
                link.SyncedPosition = new Vector2(p.X, p.Y);
                link.SyncedTurn = turn;
            }
        }
    }

    private void WriteBackDynamic()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var body = link.Body;
            if (body == null || !link.IsDynamic)
            {
                continue;
            }

            var owner = link.Owner;
            var pos = body.Position;
            var current = owner.Position;
            if (pos.X != current.X || pos.Y != current.Y)
            {
                owner.Position = new Vector3(pos.X, pos.Y, current.Z);
            }

            if (!link.Rigid!.FixedRotation)
            {
                var turn = body.Rotation / Angles.DegToRad;
                if (turn != link.SyncedTurn)
                {
                    var parentTurn = owner.Parent?.WorldTurn ?? 0f;
                    var raw = owner.LocalEulerAnglesRaw;
                    owner.LocalEulerAngles = new Vector3(raw.X, raw.Y, turn - parentTurn);
                }
            }

            // Read back, so that only a move by the game differs from it before the next step.
            var now = owner.Position;
            link.SyncedPosition = new Vector2(now.X, now.Y);
            link.SyncedTurn = owner.WorldTurn;
        }
    }

    internal void OnActiveChanged(SceneObject obj) => MarkSubtree(obj);

    internal void OnObjectDestroyed(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody { Link: { } link }:
                    RemoveLink(link);
                    break;
                case Collider { Link: not null } c:
                    Detach(c);
                    break;
            }
        }
    }

    /// <summary>
    /// A destroyed copy was parked for reuse: its bodies leave the world now, silently, and are kept.
    /// <paramref name="hidden"/>: it was just hidden, which marked its bodies already.
    /// </summary>
    internal void OnObjectParked(SceneObject obj, bool hidden)
    {
        if (!hidden)
        {
            MarkSubtree(obj);
        }

        SyncDirty();
    }

    /// <summary>A parked copy came back: bodies and colliders that never joined the world join at the next step.</summary>
    internal void OnObjectRevived(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody { Link: null } rb:
                    pendingBodies.Add(rb);
                    break;
                case Collider { Link: null } c:
                    pendingColliders.Add(c);
                    break;
            }
        }
    }

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case RigidBody rb:
                pendingBodies.Add(rb);
                break;
            case Collider c:
                pendingColliders.Add(c);
                break;
        }
    }
}
