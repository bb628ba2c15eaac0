namespace Spinshield.Story;

/// <summary>
/// One enemy of a wave: which enemy template it is made from and the values this wave gives it.
/// Values left null take the template's own.
/// </summary>
public sealed class WaveEnemy
{
    public const string Square = "square";
    public const string DoubleShooter = "double";
    public const string Defender = "defender";

    /// <summary>Template name: <see cref="Square"/>, <see cref="DoubleShooter"/> or <see cref="Defender"/>.</summary>
    public string template = Square;

    /// <summary>The enemy's colour, 1 … shape sides; −1 draws it at random when the enemy starts.</summary>
    public int color = -1;

    /// <summary>Only a ball of the enemy's own colour destroys it.</summary>
    public bool clever;

    /// <summary>Square and double shooter: clear means the enemy never shoots.</summary>
    public bool weaponsEnabled = true;

    /// <summary>Square: shots may be white.</summary>
    public bool shootWhite;

    /// <summary>Defender: the colour of its shield, 0 … shape sides.</summary>
    public int shieldColor;

    public float? speed;
    public float? targetDistance;
    public float? shootTime;
    public float? shieldSpawnTime;
}
