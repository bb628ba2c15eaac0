using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>
/// The link every story enemy and every enemy shield has to its level: the controller it reports to,
/// the shape it approaches, the level's colour count, and the ball that touched it last. A ball's
/// touch becomes the named message "EnemyHit" for the behaviour on the same object.
/// </summary>
public sealed class StoryEnemy : Component
{
    public const string EnemyTag = "Enemy";
    public const string InitializedMessage = "EnemyInitialized";
    public const string HitMessage = "EnemyHit";

    /// <summary>Set when the wave spawns the enemy; not set on shields.</summary>
    public StoryGameController? storyGameController;

    /// <summary>The story shape; its position is where the enemy heads.</summary>
    public SceneObject? shape;

    /// <summary>Sides of the level's shape: the colours drawn lie in 1 … maxSides.</summary>
    public int maxSides;

    public SceneObject? lastHitBall;

    public int lastHitColor;

    /// <summary>Starts the enemy: its behaviour draws its colour, tints itself and gets ready to act.</summary>
    public void Initialize() => SceneObject.SendMessage(InitializedMessage);

    /// <summary>A ball touched this object.</summary>
    public void Hit(SceneObject ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        lastHitBall = ball;
        lastHitColor = ball.GetComponent<StoryBallController>()?.color ?? 0;
        SceneObject.SendMessage(HitMessage);
    }
}
