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

    /// <summary>A curved plate, bowed toward the shape: the defender's shield.</summary>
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
    public required EnemyOutline Outline { get; init; }

    /// <summary>Width over height of the picture.</summary>
    public required float Aspect { get; init; }

    /// <summary>Corner roundness, 0 (sharp) to 1 (fully round).</summary>
    public required float Corner { get; init; }

    /// <summary>Width of the darker rim inside the outline.</summary>
    public required float Rim { get; init; }

    /// <summary>Radius of the eye (the dark core with its glint); 0 for none.</summary>
    public required float Eye { get; init; }

    /// <summary>Height of the eye's centre, −1 (bottom) to 1 (top).</summary>
    public required float EyeY { get; init; }

    /// <summary>Panel seams across the body.</summary>
    public required int Panels { get; init; }
}
