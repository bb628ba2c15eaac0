using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>The outline an enemy look is painted in.</summary>
public enum EnemyOutline
{
    /// <summary>A rounded square with a single eye: the square.</summary>
    Square,

    /// <summary>A wide hull with a domed cockpit and side vents: the double shooter.</summary>
    Hull,

    /// <summary>A tall tower with a notched crown and a slit eye: the defender.</summary>
    Tower,

    /// <summary>A curved energy plate, bowed toward the shape: the defender's shield.</summary>
    Plate,

    /// <summary>A gun barrel, open at the bottom: the double shooter's muzzles.</summary>
    Barrel,
}

/// <summary>
/// How one enemy look is painted at start-up, in greys, so that tinting it with the enemy's colour
/// colours its body and keeps its shading. Sizes are fractions of the picture's half-height.
/// </summary>
public sealed record EnemyLookRecipe
{
    public required EnemyOutline outline;

    /// <summary>Width over height of the picture.</summary>
    [Above(0)] public required float aspect;

    /// <summary>Corner roundness, 0 (sharp) to 1 (fully round).</summary>
    [Between(0, 1)] public required float corner;

    /// <summary>Width of the darker rim inside the outline.</summary>
    [Between(0, 1)] public required float rim;

    /// <summary>Radius of the eye (the dark core with its glint); 0 for none.</summary>
    [Between(0, 1)] public required float eye;

    /// <summary>Height of the eye's centre, −1 (bottom) to 1 (top).</summary>
    [Between(-1, 1)] public required float eyeY;

    /// <summary>Panel seams across the body.</summary>
    [Between(0, 8)] public required int panels;
}
