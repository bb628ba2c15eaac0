using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>
/// The defender: never shoots; hides behind a shield of <see cref="shieldColor"/>, raised when it
/// starts and raised again, once it stands in position, more than <see cref="shieldSpawnTime"/>
/// seconds after the last one broke.
/// </summary>
public sealed class EnemyDefender : EnemyBehaviour
{
    /// <summary>The shield's colour (never drawn at random).</summary>
    public int shieldColor;

    /// <summary>How long a broken shield stays down.</summary>
    public float shieldSpawnTime;

    /// <summary>The shield: <see cref="StoryEnemy"/> and <see cref="EnemyShield"/>, tag "Enemy"; it keeps its own place below the defender.</summary>
    public Template? shieldTemplate;

    public float shieldDestroyedTime;

    public SceneObject? shield;

    public void DeployShield()
    {
        if (shieldTemplate == null)
        {
            return;
        }

        shield = Scene.Create(shieldTemplate, SceneObject);
        var s = shield.GetComponent<EnemyShield>();
        if (s == null)
        {
            return;
        }

        s.defender = this;
        s.color = shieldColor;
        if (s.spriteImage != null)
        {
            s.spriteImage.Tint = Tint(shieldColor);
        }
    }

    public void ShieldDestroyed()
    {
        shield = null;
        shieldDestroyedTime = Time;
    }

    protected override void AfterStart() => DeployShield();

    protected override void Act()
    {
        if (shield == null && Time - shieldDestroyedTime > shieldSpawnTime)
        {
            DeployShield();
        }
    }
}
