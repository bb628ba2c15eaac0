/*
 * Collects what Aether reports during its step and acts on it once the step is over.
 * OnBeginContact, OnEndContact and OnPreSolve are called by Aether and only append to the events
 * and rebounds arrays. ApplySlowRebounds corrects velocities right after the step, before poses
 * are written back, and Dispatch later runs the components' handlers. Both empty their array when
 * done, and the stepping flag separates contacts of the simulation from those ended by removing
 * bodies.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Spinshield.Engine.Physics;

/// <summary>Contact events, noted inside the Aether step and delivered after it, and slow rebounds.</summary>
public sealed partial class PhysicsWorld
{
    private void ApplySlowRebounds()
    {
        for (var i = 0; i < reboundCount; i++)
        {
            var r = rebounds[i];
            var a = r.A;
            var b = r.B;
            // A body that is not dynamic counts as infinitely heavy: its inverse mass is 0 and it
            // takes no share.
            var invA = a.BodyType == BodyType.Dynamic && a.Mass > 0 ? 1f / a.Mass : 0f;
            var invB = b.BodyType == BodyType.Dynamic && b.Mass > 0 ? 1f / b.Mass : 0f;
            var sum = invA + invB;
            // Neither body can be pushed, and the shares below would divide by zero.
            if (sum <= 0)
            {
                continue;
            }

            var n = r.Normal;
            var relative = b.LinearVelocity - a.LinearVelocity;
            // Measured from the velocities as they are now, so speed already given by the solver
            // or an earlier entry is not added twice.
            var missing = r.SeparatingSpeed - ((relative.X * n.X) + (relative.Y * n.Y));
            if (missing <= 0)
            {
                continue;
            }

            if (invA > 0)
            {
                // The missing speed is split by inverse mass, which keeps momentum. With masses 1
                // and 3 and 0.8 missing, a changes by 0.6 and b by 0.2, in opposite directions.
                a.LinearVelocity -= n * (missing * invA / sum);
            }

            if (invB > 0)
            {
                b.LinearVelocity += n * (missing * invB / sum);
            }
        }

        // Cleared so that the array does not keep dropped bodies alive.
        Array.Clear(rebounds, 0, reboundCount);
        reboundCount = 0;
    }

    private void Dispatch()
    {
        try
        {
            for (var i = 0; i < eventCount; i++)
            {
                // A caught ball's handlers have not been read since it was made: the events a few
                // places on ask for them ahead, one link of the chain a step.
                for (var ahead = 1; ahead <= 3 && i + ahead < eventCount; ahead++)
                {
                    // Three places ahead asks for the list, two for its items and one for the
                    // handlers, so each request builds on the one made a step earlier.
                    AskHandlers(events[i + ahead], ahead - 1);
                }

                var e = events[i];
                switch (e.Kind)
                {
                    case ContactEventKind.Begin:
                        DeliverContact(e.A, e.B, e.Normal, e.Point, begin: true);
                        // The normal runs from A to B, so it is turned round for B: each side gets
                        // it pointing from itself to the other.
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
            // Runs even if a handler throws; the remaining events are then dropped, not delivered
            // again with the next step's.
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
        }
    }

    /// <summary>Asks for one link of an event's handler chain: 2 the list, 1 its items, 0 the handlers themselves.</summary>
    private static void AskHandlers(in ContactEvent e, int link)
    {
        Ask(e.A.SceneObjectOrNull?.Handlers, link);
        Ask(e.B.SceneObjectOrNull?.Handlers, link);

        static void Ask(List<Component>? handlers, int link)
        {
            if (handlers == null)
            {
                return;
            }

            switch (link)
            {
                case 2:
                    CacheHint.Ask(handlers, 1);
                    break;
                case 1:
                    CacheHint.AskItems(handlers);
                    break;
                default:
                    for (var k = 0; k < handlers.Count && k < 3; k++)
                    {
                        CacheHint.Ask(handlers[k], 1);
                    }

                    break;
            }
        }
    }

    private static void DeliverContact(Collider self, Collider other, Vector2 normal, Vector2 point, bool begin)
    {
        var obj = self.SceneObjectOrNull;
        var otherObj = other.SceneObjectOrNull;
        // Checked at delivery, not when noted, because handlers of earlier events may have
        // destroyed or hidden objects since. Only the receiver must still be active; the other
        // object just has to exist.
        if (obj?.Handlers is not { } comps || otherObj == null || !obj.ActiveInHierarchy)
        {
            return;
        }

        var contact = new Contact(otherObj, normal, point);
        // An index loop that reads Count each round tolerates a handler changing the list, where
        // foreach would throw.
        for (var k = 0; k < comps.Count; k++)
        {
            var c = comps[k];

            // An earlier handler may have hidden the object.
            if (!(begin ? c.HasContactBegin : c.HasContactEnd) || !c.Enabled || !c.Started || !obj.ActiveInHierarchy)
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
        if (obj?.Handlers is not { } comps || otherObj == null || !obj.ActiveInHierarchy)
        {
            return;
        }

        for (var k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            // Checked again for each component, since the handler before it may have hidden the
            // object.
            if (c.HasTriggerLeave && c.Enabled && c.Started && obj.ActiveInHierarchy)
            {
                c.RunTriggerLeave(otherObj);
            }
        }
    }

    private bool OnBeginContact(AetherContact contact)
    {
        // Sensor contacts are not noted here, as triggers report only the leave.
        if (stepping && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
        {
            contact.GetWorldManifold(out var normal, out var points);
            // Two touching points are reported as their midpoint: (0, 1) and (0, 3) give (0, 2).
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

        // One sensor among the two fixtures is enough to make this a trigger's leave.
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
        // Taken at the contact point, so the bodies' spin counts as well as their travel.
        var relative = b.GetLinearVelocityFromWorldPoint(point) - a.GetLinearVelocityFromWorldPoint(point);
        var approach = (relative.X * n.X) + (relative.Y * n.Y);
        // Approach is negative while the bodies close in. Slower than MinApproachSpeed is rest,
        // and faster than Aether's threshold gets its rebound from the solver; only the band
        // between is noted.
        if (approach >= -MinApproachSpeed || approach < -Settings.VelocityThreshold)
        {
            return;
        }

        if (reboundCount == rebounds.Length)
        {
            Array.Resize(ref rebounds, rebounds.Length * 2);
        }

        // Velocities are still those before the solver, so the target is fixed here: approach -0.5
        // with restitution 0.8 asks for a separating speed of 0.4.
        rebounds[reboundCount++] = new SlowRebound(a, b, n, -restitution * approach);
    }

    private void Record(ContactEventKind kind, AetherContact contact, Vector2 normal, Vector2 point)
    {
        // The tags are the colliders set by AddFixture; a contact without both has nobody to tell.
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        // Doubles when full and keeps that size, so later steps with as many events allocate
        // nothing here.
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }

        events[eventCount++] = new ContactEvent(kind, a, b, normal, point);
    }
}
