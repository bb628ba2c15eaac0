namespace Spinshield.Engine.Physics;

/// <summary>
/// How a collider's surface answers a hit. When two surfaces meet, the bouncier of the two decides
/// the rebound (a bounciness of 1 is elastic at any speed), and friction acts only when both surfaces
/// have some (the square root of the product).
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(float bounciness, float friction)
    {
        if (!float.IsFinite(bounciness) || bounciness < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bounciness), bounciness, "Bounciness must be a finite number of at least 0.");
        }

        if (!float.IsFinite(friction) || friction < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(friction), friction, "Friction must be a finite number of at least 0.");
        }

        Bounciness = bounciness;
        Friction = friction;
    }

    /// <summary>No rebound, no friction: what a collider without a material gets.</summary>
    public static PhysicsMaterial Default { get; } = new(0, 0);

    /// <summary>Share of the approach speed given back along the contact normal (1 = elastic).</summary>
    public float Bounciness { get; }

    /// <summary>Coulomb friction coefficient along the surface.</summary>
    public float Friction { get; }
}
