using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Spinshield.Engine.Physics;

internal enum ContactEventKind : byte
{
    Begin,
    End,
    TriggerLeave,
}

/// <summary>A contact event noted inside the Aether step, delivered to the components after it.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(ContactEventKind kind, Collider a, Collider b, Vector2 normal, Vector2 point)
    {
        Kind = kind;
        A = a;
        B = b;
        Normal = normal;
        Point = point;
    }

    public ContactEventKind Kind { get; }

    public Collider A { get; }

    public Collider B { get; }

    /// <summary>From A toward B.</summary>
    public Vector2 Normal { get; }

    public Vector2 Point { get; }
}

/// <summary>
/// A slow hit that Aether solved as a dead stop (it only rebounds above a fixed approach speed):
/// after the step the bodies get the separating speed the surfaces' bounciness asks for.
/// </summary>
internal readonly struct SlowRebound
{
    public SlowRebound(Body a, Body b, nkast.Aether.Physics2D.Common.Vector2 normal, float separatingSpeed)
    {
        A = a;
        B = b;
        Normal = normal;
        SeparatingSpeed = separatingSpeed;
    }

    public Body A { get; }

    public Body B { get; }

    /// <summary>From A toward B.</summary>
    public nkast.Aether.Physics2D.Common.Vector2 Normal { get; }

    public float SeparatingSpeed { get; }
}
