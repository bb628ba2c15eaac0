/*
 * Keeps a PhysicsBody record for each RigidBody that joins, or for an object whose colliders have
 * no body above them, and brings the matching Aether body in line with it. CreateLink and
 * AttachToBodyAbove decide which record a collider belongs to and mark that record dirty. Sync,
 * run for dirty records just before the step, then creates, parks, rejoins or drops the Aether
 * body and builds its fixtures. Detach and RemoveLink act on the Aether body at once. A record's
 * Body and ParkedBody are not both set: the first is in the world, the second waits outside it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>Bodies joining and leaving the world, and their fixtures.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layers become Aether's categories: the fixture is in its layer's bit and meets the layers its row allows.</summary>
    private void ApplyLayer(Collider c)
    {
        var layer = c.SceneObject.Layer;
        // Noted even without a fixture, because NoticeColliderChanges compares this value with the
        // object's layer each step.
        c.AppliedLayer = layer;
        if (c.Fixture != null)
        {
            // The setters flag the fixture's contacts for filtering when a value changes.
            c.Fixture.CollisionCategories = (Category)(int)(1u << layer);
            // For layer 3 the category above is bit 8, and this mask is row 3 of the table that
            // SetLayerCollision edits.
            c.Fixture.CollidesWith = (Category)(int)layerMasks[layer];
        }
    }

    internal void MarkDirty(PhysicsBody link)
    {
        // The flag keeps a record in the list once, however many changes it gets. SyncDirty clears
        // it before calling Sync, so a later change can queue the record again.
        if (!link.IsDirty && !link.IsRemoved)
        {
            link.IsDirty = true;
            dirty.Add(link);
        }
    }

    private PhysicsBody AddLink(SceneObject owner, RigidBody? rigid)
    {
        // The index is the slot the next line fills; RemoveLink relies on the two agreeing.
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
            // The joining RigidBody has no Link yet, so a match here is another one on the same
            // object. The first to join wins.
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
                // Takes the old fixture off its former body. A static record without a RigidBody
                // goes away with its last collider.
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
        // The top object carries the RigidBody being joined, so only objects below it can end the
        // walk. A RigidBody there ends it even before it has a Link, since it gathers its own
        // colliders when it joins.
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
        // Starts at the collider's own object, so a linked RigidBody there wins over one further
        // up.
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
        // With two colliders on a wall that has no RigidBody, the first creates the static record
        // and the second finds it here through its sibling.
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

    /// <summary>
    /// The collider must already be free of any former body: its fixture reference is simply
    /// cleared, and Sync builds a new fixture on the new body.
    /// </summary>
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

        // The fixture sits on whichever body exists, in the world or parked.
        var body = link.Body ?? link.ParkedBody;
        if (c.Fixture != null && body != null)
        {
            body.Remove(c.Fixture);
        }

        c.Fixture = null;
        c.Link = null;
        link.Colliders.Remove(c);
        // A static record exists only for its colliders, while a RigidBody keeps its record even
        // with none.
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

        // Must come before the collider list is cleared, because it walks that list to forget the
        // fixtures.
        LeaveWorld(link, keep: false);
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            link.Colliders[i].Link = null;
        }

        link.Colliders.Clear();
        if (link.Rigid != null)
        {
            link.Rigid.Link = null;
        }

        // The record may still wait in the dirty list; SyncDirty skips it by this flag.
        link.IsRemoved = true;
        // The last record moves into the freed slot: removing index 1 of 5 puts record 4 there and
        // gives it Index 1. If the record is itself the last, it is written over itself, so its
        // own index is reset only afterwards.
        var last = bodies[^1];
        bodies[link.Index] = last;
        last.Index = link.Index;
        bodies.RemoveAt(bodies.Count - 1);
        link.Index = -1;
    }

    /// <summary>
    /// Takes the body out of the world. Kept, it waits with its fixtures for the object to be shown
    /// again; otherwise (destroyed, or its type changed) it and its fixtures are dropped.
    /// </summary>
    private void LeaveWorld(PhysicsBody link, bool keep)
    {
        if (link.Body != null)
        {
            link.Rigid?.KeepVelocity();
            world.Remove(link.Body);
            if (keep)
            {
                link.ParkedBody = link.Body;
                link.Body = null;
                return;
            }

            link.Body = null;
        }
        else if (keep || link.ParkedBody == null)
        {
            // Already out of the world, with nothing to park or nothing parked to drop. A parked
            // body that is not to be kept goes on to be dropped below.
            return;
        }

        link.ParkedBody = null;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            link.Colliders[i].Fixture = null;
        }
    }

    /// <summary>Puts a kept body back into the world at its object's pose.</summary>
    private void Rejoin(PhysicsBody link)
    {
        var body = link.ParkedBody!;
        link.ParkedBody = null;
        var p = link.Owner.Position;
        var turn = link.Owner.WorldTurn;
        world.Add(body);
        body.SetTransform(new AetherVector(p.X, p.Y), turn * Angles.DegToRad);
        link.Rigid?.Configure(body);
        link.Body = body;
        // Recording the pose just given keeps FollowTransforms from teleporting the body again in
        // the same step.
        link.SyncedPosition = new Vector2(p.X, p.Y);
        link.SyncedTurn = turn;
    }

    /// <summary>Brings the Aether body in line with its object: in or out of the world, and its fixtures.</summary>
    private void Sync(PhysicsBody link)
    {
        var owner = link.Owner;
        var wanted = owner.ActiveInHierarchy;
        // Tested before visibility, so that a parked body of the old type is dropped too. If the
        // object is hidden, the new body is made once it is shown.
        if (link.NeedsRebuild)
        {
            LeaveWorld(link, keep: false);
        }
        else if (!wanted)
        {
            LeaveWorld(link, keep: true);
        }

        link.NeedsRebuild = false;
        if (!wanted)
        {
            return;
        }

        if (link.Body == null && link.ParkedBody != null)
        {
            Rejoin(link);
        }

        var body = link.Body;
        if (body == null)
        {
            var p = owner.Position;
            var turn = owner.WorldTurn;
            // Turns are in degrees on the object and in radians in Aether: 90 becomes about 1.571.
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
            // A collider on a child object can be hidden while the body stays in the world, so its
            // own object is checked as well.
            var want = c.Enabled && c.SceneObject.ActiveInHierarchy;
            c.AppliedEnabled = c.Enabled;
            // A changed shape is handled by removal here and creation below, in the same pass.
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
            // Fixture changes can make Aether work out the mass again, so the RigidBody sets its
            // own once, after the last of them.
            link.Rigid?.ApplyMass(body);
        }
    }

    private void AddFixture(Body body, Collider c, PhysicsBody link, in BodyFrame frame)
    {
        var shape = c.CreateShape(frame);
        if (shape == null)
        {
            // The collider stays without a fixture, so each later Sync of this body tries again.
            scene.Log.Write($"A collider on '{c.SceneObject.Name}' has no area (zero scale?) and is left out of the physics");
            return;
        }

        var fixture = body.CreateFixture(shape);
        // Record finds the collider of an Aether contact through this tag.
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        var material = c.Material ?? PhysicsMaterial.Default;
        fixture.Restitution = material.Bounciness;
        fixture.Friction = material.Friction;
        c.Fixture = fixture;
        // NoticeColliderChanges later compares against this placement to see whether the shape
        // must be built again.
        c.RememberPlacement(link.Owner);
        // Needs c.Fixture to be set, or only the layer number would be noted.
        ApplyLayer(c);
    }

    private static BodyType ToAether(RigidBodyType type) => type switch
    {
        RigidBodyType.Kinematic => BodyType.Kinematic,
        RigidBodyType.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>
    /// Hiding or showing an object changes ActiveInHierarchy for everything below it, so the whole
    /// subtree is walked. A collider's record may belong to an object above the start; marking it
    /// lets Sync remove or add just that collider's fixture.
    /// </summary>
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
