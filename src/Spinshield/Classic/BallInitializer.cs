using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;

namespace Spinshield.Classic;

/// <summary>
/// Gives a ball its start velocity with a little random jitter, and after every contact raises its
/// speed back to the authored one if the contact slowed it.
/// </summary>
public sealed class BallInitializer : Component
{
    /// <summary>Base velocity; its length is also the least speed kept after contacts.</summary>
    public Vector3 speed;

    /// <summary>The ball's own body, found at start.</summary>
    public RigidBody? rb;

    protected override void Start()
    {
        rb = SceneObject.GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Velocity = speed + Random.InsideUnitSphere();
        }
    }

    protected override void OnContactEnd(in Contact contact)
    {
        if (rb == null)
        {
            return;
        }

        var v = rb.Velocity;
        var length = v.Length();
        var wanted = speed.Length();

        // A ball brought to a dead stop has no direction to speed up along: it stays as it is.
        if (length < wanted && length > 0f)
        {
            rb.Velocity = v * (wanted / length);
        }
    }
}
