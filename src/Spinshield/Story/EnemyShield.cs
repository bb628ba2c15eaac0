using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>
/// A defender's shield: only a ball of its own colour breaks it (a white ball only a white shield);
/// any other ball rebounds and stays in play. It is not counted in the wave.
/// </summary>
public sealed class EnemyShield : Component, Presentation.IColourIndexed
{
    public int ColourIndex => color;

    public EnemyDefender? defender;

    /// <summary>The shield's picture, tinted with its colour.</summary>
    public SpriteRenderer? spriteImage;

    public int color;

    /// <summary>Left where the shield breaks (a flash of its colour); none for no flash.</summary>
    public Template? breakEffect;

    /// <summary>Set when it breaks: a second ball in the same physics step finds it already gone.</summary>
    public bool broken;

    /// <summary>The named message sent by <see cref="StoryEnemy.Hit"/>.</summary>
    public void EnemyHit()
    {
        var link = SceneObject.GetComponent<StoryEnemy>();
        if (broken || link == null || SceneObject.IsMarkedForDestroy || color != link.lastHitColor)
        {
            return;
        }

        broken = true;
        SceneObject? flash = null;
        if (breakEffect != null)
        {
            flash = Scene.Create(breakEffect, SceneObject.Position);
            var look = flash.GetComponent<EnemyExplosion>();
            if (look != null && spriteImage != null)
            {
                look.color = spriteImage.Tint;
            }
        }

        defender?.ShieldDestroyed();
        defender?.storyEnemy?.storyGameController?.moments.ShieldBroken(flash);
        Scene.Destroy(link.lastHitBall);
        Scene.Destroy(SceneObject);
    }
}
