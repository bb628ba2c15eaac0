/*
 * Builds the balls and boxes the physics tests use, steps their scenes at a fixed frame time and
 * records what happens. A test adds a Probe or Counter to an object before running the scene, then
 * reads the component afterwards. Probe keeps the order and details of events, while Counter only
 * adds up numbers, for runs in which growing a list would disturb the measurement.
 */
using System.Numerics;
using Spinshield.Engine.Physics;

namespace Spinshield.Engine.Tests.Physics;

/// <summary>Small builders and a recording component for the physics tests.</summary>
internal static class PhysicsKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A ball of this material leaves a plain Box with its speed unchanged, sideways part included,
    /// which lets tests compare velocities before and after a hit.
    /// </summary>
    public static readonly PhysicsMaterial Bouncy = new(1, 0);

    public static SceneObject Ball(Scene scene, string name, Vector2 position, Vector2 velocity, float radius = 0.25f, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        var rb = o.AddComponent<RigidBody>();
        // Without spin, a hit cannot turn part of the ball's motion into rotation. Tests that want
        // spin switch this off afterwards.
        rb.FixedRotation = true;
        rb.Velocity = new Vector3(velocity, 0);
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.Material = Bouncy;
        return o;
    }

    /// <summary>
    /// Adds no RigidBody. Alone, the box stands as a static body; under a parent that has a
    /// RigidBody it becomes one side of that body.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector2 position, Vector2 size, SceneObject? parent = null, bool trigger = false)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static Probe Probe(this SceneObject o) => o.AddComponent<Probe>();

    public static void Run(this Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }

    public static Vector2 Velocity(this SceneObject o)
    {
        var v = o.GetComponent<RigidBody>()!.Velocity;
        return new Vector2(v.X, v.Y);
    }
}

/// <summary>Records every physics event its object receives.</summary>
internal sealed class Probe : Component
{
    public List<(string Kind, SceneObject Other, int Step, Vector2 Normal)> Events { get; } = new();

    /// <summary>True if any event arrived while the Aether step was still running.</summary>
    public bool SawLockedWorld { get; private set; }

    /// <summary>The own body's velocity when the first contact began.</summary>
    public Vector2? VelocityAtFirstBegin { get; private set; }

    public IEnumerable<SceneObject> Others(string kind) => Events.Where(e => e.Kind == kind).Select(e => e.Other);

    protected override void OnContactBegin(in Contact contact)
    {
        // An object without a RigidBody, such as a plain Box, leaves the value null.
        if (VelocityAtFirstBegin == null && SceneObject.GetComponent<RigidBody>() is { } rb)
        {
            VelocityAtFirstBegin = new Vector2(rb.Velocity.X, rb.Velocity.Y);
        }

        Note("begin", contact.Other, contact.Normal);
    }

    protected override void OnContactEnd(in Contact contact) => Note("end", contact.Other, contact.Normal);

    protected override void OnTriggerLeave(SceneObject other) => Note("leave", other, Vector2.Zero);

    private void Note(string kind, SceneObject other, Vector2 normal)
    {
        // Sticky: one event during a running step keeps this true for good.
        SawLockedWorld |= Scene.Physics.IsStepping;
        Events.Add((kind, other, Scene.StepIndex, normal));
    }
}

/// <summary>Counts contact events without allocating.</summary>
internal sealed class Counter : Component
{
    public int Begins { get; private set; }

    public int Ends { get; private set; }

    protected override void OnContactBegin(in Contact contact) => Begins++;

    protected override void OnContactEnd(in Contact contact) => Ends++;
}
