using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>
/// The three enemy templates a wave's entries name, each built with the enemy's own values; an
/// entry's colour, flags and overrides are applied to the fresh copy before it starts.
/// </summary>
public sealed class StoryEnemyTemplates
{
    public required Template square;

    public required Template doubleShooter;

    public required Template defender;

    /// <summary>The template an entry names; null for a name that is none of the three.</summary>
    public Template? For(string name) => name switch
    {
        WaveEnemy.Square => square,
        WaveEnemy.DoubleShooter => doubleShooter,
        WaveEnemy.Defender => defender,
        _ => null,
    };

    /// <summary>Gives a freshly created enemy the values its wave entry sets.</summary>
    public static void Apply(WaveEnemy entry, SceneObject enemy)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(enemy);
        var behaviour = enemy.GetComponent<EnemyBehaviour>();
        if (behaviour == null)
        {
            return;
        }

        behaviour.color = entry.color;
        behaviour.clever = entry.clever;
        if (entry.speed is { } speed)
        {
            behaviour.speed = speed;
        }

        if (entry.targetDistance is { } distance)
        {
            behaviour.targetDistance = distance;
        }

        switch (behaviour)
        {
            case EnemyGunner gunner:
                gunner.weaponsEnabled = entry.weaponsEnabled;
                gunner.shootWhite = entry.shootWhite;
                if (entry.shootTime is { } shootTime)
                {
                    gunner.shootTime = shootTime;
                }

                break;
            case EnemyDefender d:
                d.shieldColor = entry.shieldColor;
                if (entry.shieldSpawnTime is { } spawnTime)
                {
                    d.shieldSpawnTime = spawnTime;
                }

                break;
        }
    }
}
