using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Spinshield.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum RigidBodyType
{
    /// <summary>Moved by the physics: velocity, rebounds; its object follows the body after each step.</summary>
    Dynamic,

    /// <summary>Follows its object's transform (teleported before each step); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move by itself; follows its object's transform if the object is moved.</summary>
    Static,
}

/// <summary>
/// A physics body for its object. The colliders on the object and on its children (down to the next
/// object with its own body) make up the body's shape. Velocities live in the z = 0 plane; z is ignored.
/// </summary>
public sealed class RigidBody : Component
{
    private RigidBodyType bodyType = RigidBodyType.Dynamic;
    private bool fixedRotation;
    private float? mass;
    private Vector2 velocity;

    public RigidBodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            KeepVelocity();
            bodyType = value;
            Link?.RequestRebuild();
        }
    }

    /// <summary>When set, the body never turns, and its object's turn is left alone.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
                ApplyMass(Body);
            }
        }
    }

    /// <summary>Mass of a dynamic body; null lets the colliders' density decide.</summary>
    public float? Mass
    {
        get => mass;
        set
        {
            if (value is { } m && (!float.IsFinite(m) || m <= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), m, "A body's mass must be a finite number above 0.");
            }

            mass = value;
            if (Body != null)
            {
                Body.ResetMassData();
                ApplyMass(Body);
            }
        }
    }

    /// <summary>
    /// Velocity in world units per second (z ignored). May be set before the body has joined the world
    /// (for example in Start) and while its object is hidden; the body takes it when it joins. Only
    /// dynamic bodies move by it: kinematic and static bodies follow their object's transform.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            var v = Body != null && bodyType == RigidBodyType.Dynamic ? new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) : velocity;
            return new Vector3(v, 0);
        }

        set
        {
            velocity = new Vector2(value.X, value.Y);
            if (Body != null && bodyType == RigidBodyType.Dynamic)
            {
                Body.LinearVelocity = new AetherVector(value.X, value.Y);
            }
        }
    }

    /// <summary>Length of the velocity in the plane.</summary>
    public float Speed
    {
        get
        {
            var v = Velocity;
            return MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        }
    }

    /// <summary>True while the body is part of the physics world (its object shown, not destroyed).</summary>
    public bool IsInWorld => Body != null;

    internal PhysicsBody? Link { get; set; }

    private AetherBody? Body => Link?.Body;

    /// <summary>Copies the live velocity into the stored one before the body leaves the world.</summary>
    internal void KeepVelocity()
    {
        if (Body != null && bodyType == RigidBodyType.Dynamic)
        {
            velocity = new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        }
    }

    /// <summary>Sets up a freshly created Aether body with this component's settings.</summary>
    internal void Configure(AetherBody body)
    {
        body.FixedRotation = fixedRotation;
        if (bodyType == RigidBodyType.Dynamic)
        {
            body.LinearVelocity = new AetherVector(velocity.X, velocity.Y);
        }
    }

    /// <summary>Applies the mass override; called after the fixtures changed, since they reset it.</summary>
    internal void ApplyMass(AetherBody body)
    {
        if (mass is { } m && bodyType == RigidBodyType.Dynamic)
        {
            body.Mass = m;
        }
    }
}
