using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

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
public sealed class PhysicsWorld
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
        world = new World(AetherVector.Zero);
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

    // ---- the step ----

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
        Dispatch();
    }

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

    private void ApplySlowRebounds()
    {
        for (var i = 0; i < reboundCount; i++)
        {
            var r = rebounds[i];
            var a = r.A;
            var b = r.B;
            var invA = a.BodyType == BodyType.Dynamic && a.Mass > 0 ? 1f / a.Mass : 0f;
            var invB = b.BodyType == BodyType.Dynamic && b.Mass > 0 ? 1f / b.Mass : 0f;
            var sum = invA + invB;
            if (sum <= 0)
            {
                continue;
            }

            var n = r.Normal;
            var relative = b.LinearVelocity - a.LinearVelocity;
            var missing = r.SeparatingSpeed - ((relative.X * n.X) + (relative.Y * n.Y));
            if (missing <= 0)
            {
                continue;
            }

            if (invA > 0)
            {
                a.LinearVelocity -= n * (missing * invA / sum);
            }

            if (invB > 0)
            {
                b.LinearVelocity += n * (missing * invB / sum);
            }
        }

        Array.Clear(rebounds, 0, reboundCount);
        reboundCount = 0;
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

    private void Dispatch()
    {
        try
        {
            for (var i = 0; i < eventCount; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case ContactEventKind.Begin:
                        DeliverContact(e.A, e.B, e.Normal, e.Point, begin: true);
                        DeliverContact(e.B, e.A, -e.Normal, e.Point, begin: true);
                        break;
                    case ContactEventKind.End:
                        DeliverContact(e.A, e.B, Vector2.Zero, Vector2.Zero, begin: false);
                        DeliverContact(e.B, e.A, Vector2.Zero, Vector2.Zero, begin: false);
                        break;
                    default:
                        DeliverLeave(e.A, e.B);
                        DeliverLeave(e.B, e.A);
                        break;
                }
            }
        }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
        }
    }

    private static void DeliverContact(Collider self, Collider other, Vector2 normal, Vector2 point, bool begin)
    {
        var obj = self.SceneObjectOrNull;
        var otherObj = other.SceneObjectOrNull;
        if (obj == null || otherObj == null || !obj.ActiveInHierarchy)
        {
            return;
        }

        var contact = new Contact(otherObj, normal, point);
        var comps = obj.Components;
        for (var k = 0; k < comps.Count; k++)
        {
            var c = comps[k];

            // An earlier handler may have hidden the object.
            if (!c.Enabled || !c.Started || !obj.ActiveInHierarchy)
            {
                continue;
            }

            if (begin)
            {
                c.RunContactBegin(contact);
            }
            else
            {
                c.RunContactEnd(contact);
            }
        }
    }

    private static void DeliverLeave(Collider self, Collider other)
    {
        var obj = self.SceneObjectOrNull;
        var otherObj = other.SceneObjectOrNull;
        if (obj == null || otherObj == null || !obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        for (var k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c.Enabled && c.Started && obj.ActiveInHierarchy)
            {
                c.RunTriggerLeave(otherObj);
            }
        }
    }

    // ---- Aether callbacks: inside the step, the world is locked; only note what happened ----

    private bool OnBeginContact(AetherContact contact)
    {
        if (stepping && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var point = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
            Record(ContactEventKind.Begin, contact, new Vector2(normal.X, normal.Y), new Vector2(point.X, point.Y));
        }

        // Returning false would disable the contact and make Aether report it again next step.
        return true;
    }

    private void OnEndContact(AetherContact contact)
    {
        // Outside the step, contacts end because we removed a body or fixture (hidden or destroyed
        // objects): those are not reported.
        if (!stepping)
        {
            return;
        }

        var kind = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor ? ContactEventKind.TriggerLeave : ContactEventKind.End;
        Record(kind, contact, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Aether gives no rebound below a fixed approach speed of 1 unit a second; note such hits so that
    /// a bouncy surface rebounds at any speed.
    /// </summary>
    private void OnPreSolve(AetherContact contact, ref Manifold oldManifold)
    {
        var restitution = contact.Restitution;
        if (restitution <= 0 || !contact.Enabled || contact.Manifold.PointCount == 0)
        {
            return;
        }

        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        contact.GetWorldManifold(out var n, out var points);
        var point = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
        var relative = b.GetLinearVelocityFromWorldPoint(point) - a.GetLinearVelocityFromWorldPoint(point);
        var approach = (relative.X * n.X) + (relative.Y * n.Y);
        if (approach >= -MinApproachSpeed || approach < -Settings.VelocityThreshold)
        {
            return;
        }

        if (reboundCount == rebounds.Length)
        {
            Array.Resize(ref rebounds, rebounds.Length * 2);
        }

        rebounds[reboundCount++] = new SlowRebound(a, b, n, -restitution * approach);
    }

    /// <summary>Layers become Aether's categories: the fixture is in its layer's bit and meets the layers its row allows.</summary>
    private void ApplyLayer(Collider c)
    {
        var layer = c.SceneObject.Layer;
        c.AppliedLayer = layer;
        if (c.Fixture != null)
        {
            // The setters flag the fixture's contacts for filtering when a value changes.
            c.Fixture.CollisionCategories = (Category)(int)(1u << layer);
            c.Fixture.CollidesWith = (Category)(int)layerMasks[layer];
        }
    }

    private void Record(ContactEventKind kind, AetherContact contact, Vector2 normal, Vector2 point)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }

        events[eventCount++] = new ContactEvent(kind, a, b, normal, point);
    }

    // ---- bodies joining and leaving ----

    internal void MarkDirty(PhysicsBody link)
    {
        if (!link.IsDirty && !link.IsRemoved)
        {
            link.IsDirty = true;
            dirty.Add(link);
        }
    }

    private PhysicsBody AddLink(SceneObject owner, RigidBody? rigid)
    {
        var link = new PhysicsBody(this, owner, rigid) { Index = bodies.Count };
        bodies.Add(link);
        if (rigid != null)
        {
            rigid.Link = link;
        }

        MarkDirty(link);
        return link;
    }

    private void CreateLink(RigidBody rb)
    {
        var owner = rb.SceneObject;
        var comps = owner.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody { Link: not null })
            {
                scene.Log.Write($"'{owner.Name}' already has a body; its second RigidBody is ignored");
                return;
            }
        }

        var link = AddLink(owner, rb);

        // Colliders already in place below the object now belong to this body.
        scratch.Clear();
        CollectColliders(owner, owner, scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.Link != null)
            {
                Detach(c);
            }

            Attach(c, link);
        }

        scratch.Clear();
    }

    /// <summary>Colliders of the object and its descendants, down to the next object with its own body.</summary>
    private static void CollectColliders(SceneObject o, SceneObject top, List<Collider> results)
    {
        var comps = o.Components;
        if (o != top)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody)
                {
                    return;
                }
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c)
            {
                results.Add(c);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectColliders(children[i], top, results);
        }
    }

    private void AttachToBodyAbove(Collider c)
    {
        var obj = c.SceneObject;
        for (var o = obj; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb?.Link != null)
            {
                Attach(c, rb.Link);
                return;
            }
        }

        // No body above: the object gets a static body of its own, shared by its colliders.
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Link: { Rigid: null } own } && own.Owner == obj)
            {
                Attach(c, own);
                return;
            }
        }

        Attach(c, AddLink(obj, null));
    }

    private static void Attach(Collider c, PhysicsBody link)
    {
        link.Colliders.Add(c);
        c.Link = link;
        c.Fixture = null;
        c.ShapeChanged = false;
        link.MarkDirty();
    }

    private void Detach(Collider c)
    {
        var link = c.Link;
        if (link == null)
        {
            return;
        }

        if (c.Fixture != null && link.Body != null)
        {
            link.Body.Remove(c.Fixture);
        }

        c.Fixture = null;
        c.Link = null;
        link.Colliders.Remove(c);
        if (link.Rigid == null && link.Colliders.Count == 0)
        {
            RemoveLink(link);
        }
        else
        {
            // The body's mass changed with its shape.
            link.MarkDirty();
        }
    }

    private void RemoveLink(PhysicsBody link)
    {
        if (link.IsRemoved)
        {
            return;
        }

        LeaveWorld(link);
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            link.Colliders[i].Link = null;
        }

        link.Colliders.Clear();
        if (link.Rigid != null)
        {
            link.Rigid.Link = null;
        }

        link.IsRemoved = true;
        var last = bodies[^1];
        bodies[link.Index] = last;
        last.Index = link.Index;
        bodies.RemoveAt(bodies.Count - 1);
        link.Index = -1;
    }

    private void LeaveWorld(PhysicsBody link)
    {
        if (link.Body == null)
        {
            return;
        }

        link.Rigid?.KeepVelocity();
        world.Remove(link.Body);
        link.Body = null;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            link.Colliders[i].Fixture = null;
        }
    }

    /// <summary>Brings the Aether body in line with its object: in or out of the world, and its fixtures.</summary>
    private void Sync(PhysicsBody link)
    {
        var owner = link.Owner;
        var wanted = owner.ActiveInHierarchy;
        if (!wanted || link.NeedsRebuild)
        {
            LeaveWorld(link);
        }

        link.NeedsRebuild = false;
        if (!wanted)
        {
            return;
        }

        var body = link.Body;
        if (body == null)
        {
            var p = owner.Position;
            var turn = owner.WorldTurn;
            body = world.CreateBody(new AetherVector(p.X, p.Y), turn * Angles.DegToRad, ToAether(link.Type));
            body.Tag = link;

            // Nothing rests in a world without gravity, and a sleeping body misses teleports.
            body.SleepingAllowed = false;
            link.Rigid?.Configure(body);
            link.Body = body;
            link.SyncedPosition = new Vector2(p.X, p.Y);
            link.SyncedTurn = turn;
        }

        var frame = new BodyFrame(owner);
        var changed = false;
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var want = c.Enabled && c.SceneObject.ActiveInHierarchy;
            c.AppliedEnabled = c.Enabled;
            if (c.Fixture != null && (!want || c.ShapeChanged))
            {
                body.Remove(c.Fixture);
                c.Fixture = null;
                changed = true;
            }

            c.ShapeChanged = false;
            if (want && c.Fixture == null)
            {
                AddFixture(body, c, link, frame);
                changed = true;
            }
        }

        if (changed)
        {
            link.Rigid?.ApplyMass(body);
        }
    }

    private void AddFixture(Body body, Collider c, PhysicsBody link, in BodyFrame frame)
    {
        var shape = c.CreateShape(frame);
        if (shape == null)
        {
            scene.Log.Write($"A collider on '{c.SceneObject.Name}' has no area (zero scale?) and is left out of the physics");
            return;
        }

        var fixture = body.CreateFixture(shape);
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        var material = c.Material ?? PhysicsMaterial.Default;
        fixture.Restitution = material.Bounciness;
        fixture.Friction = material.Friction;
        c.Fixture = fixture;
        c.RememberPlacement(link.Owner);
        ApplyLayer(c);
    }

    private static BodyType ToAether(RigidBodyType type) => type switch
    {
        RigidBodyType.Kinematic => BodyType.Kinematic,
        RigidBodyType.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- called by the scene ----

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

    private void MarkSubtree(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody { Link: { } link }:
                    MarkDirty(link);
                    break;
                case Collider { Link: { } link }:
                    MarkDirty(link);
                    break;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkSubtree(children[i]);
        }
    }
}
