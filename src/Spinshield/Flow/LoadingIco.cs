using System.Numerics;
using Spinshield.Engine;

namespace Spinshield.Flow;

/// <summary>Spins its object about the axis facing the viewer.</summary>
public sealed class LoadingIco : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void Update()
    {
        // The read-back angle stays in [0, 360), so hours on the menu never cost the spin its precision.
        var r = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(r.X, r.Y, r.Z + (speed * DeltaTime));
    }
}
