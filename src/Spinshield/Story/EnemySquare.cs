namespace Spinshield.Story;

/// <summary>The square: single shots straight down from just below its centre.</summary>
public sealed class EnemySquare : EnemyGunner
{
    protected override void Shoot()
    {
        var sides = storyEnemy?.maxSides ?? 1;
        var position = SceneObject.Position - (Up * StoryMatchContent.SquareMuzzleDrop);
        var ballColor = shootWhite ? Random.Range(0, sides + 1) : Random.Range(1, sides + 1);
        Fire(position, ballColor);
    }
}
