using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Spinshield.Engine.Physics;

/// <summary>
/// The physics world's record of one body: the object it belongs to, the optional RigidBody that
/// configures it (none for the static body of a collider without one above it), its colliders and,
/// while the object is shown, its Aether body.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, RigidBody? rigid)
    {
        this.world = world;
        Owner = owner;
        Rigid = rigid;
    }

    public SceneObject Owner { get; }

    public RigidBody? Rigid { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>The Aether body while the object is part of the world.</summary>
    public Body? Body { get; set; }

    /// <summary>
    /// The Aether body, with its fixtures, while the object is hidden: out of the world but kept, so
    /// showing the object again adds it back instead of building it anew.
    /// </summary>
    public Body? ParkedBody { get; set; }

    public RigidBodyType Type => Rigid?.BodyType ?? RigidBodyType.Static;

    public bool IsDynamic => Type == RigidBodyType.Dynamic;

    /// <summary>Position in the list of all bodies, for constant-time removal.</summary>
    public int Index { get; set; } = -1;

    public bool IsDirty { get; set; }

    /// <summary>Set when the Aether body must be made again (its type changed).</summary>
    public bool NeedsRebuild { get; set; }

    public bool IsRemoved { get; set; }

    /// <summary>The object's pose as last given to or taken from the body; a difference means it was moved.</summary>
    public Vector2 SyncedPosition { get; set; }

    public float SyncedTurn { get; set; }

    public void MarkDirty() => world.MarkDirty(this);

    public void RequestRebuild()
    {
        NeedsRebuild = true;
        MarkDirty();
    }
}
