using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>
/// What the three enemy behaviours share: starting on "EnemyInitialized" (the colour drawn when it
/// is −1, the picture tinted), the approach along the enemy's own down axis until it stands within
/// <see cref="targetDistance"/> of the shape, acting every frame once there, and dying on
/// "EnemyHit" (a clever enemy only to a ball of its own colour).
/// </summary>
public abstract class EnemyBehaviour : Component, Presentation.IColourIndexed
{
    /// <summary>The colour the enemy was given (−1 until it is drawn at its start).</summary>
    public int ColourIndex => color;

    /// <summary>Indexed by colour; the tint for colour c is pixel (0, 0) of entry c.</summary>
    public Texture[] colorTextures = [];

    public Template? explosionTemplate;

    /// <summary>The enemy's picture, tinted with its colour.</summary>
    public SpriteRenderer? spriteImage;

    /// <summary>Approach speed, units per second.</summary>
    public float speed;

    /// <summary>Distance from the shape at which the approach stops.</summary>
    public float targetDistance;

    /// <summary>Only a ball of the enemy's own colour destroys it.</summary>
    public bool clever;

    /// <summary>1 … maxSides; −1 draws it when the enemy starts.</summary>
    public int color = -1;

    /// <summary>0 until the enemy has started, then 1.</summary>
    public int state;

    public StoryEnemy? storyEnemy;

    /// <summary>The bright edge that marks a clever enemy; shown when it starts if <see cref="clever"/>.</summary>
    public SceneObject? cleverMark;

    /// <summary>Set when the enemy dies: a second ball arriving in the same physics step finds it already gone.</summary>
    public bool dead;

    /// <summary>The named message sent by <see cref="StoryEnemy.Initialize"/>.</summary>
    public void EnemyInitialized()
    {
        BeforeStart();
        state = 1;
        storyEnemy = SceneObject.GetComponent<StoryEnemy>();
        if (color == -1)
        {
            color = Random.Range(1, (storyEnemy?.maxSides ?? 1) + 1);
        }

        if (spriteImage != null)
        {
            spriteImage.Tint = Tint(color);
        }

        cleverMark?.SetActive(clever);
        AfterStart();
    }

    /// <summary>The named message sent by <see cref="StoryEnemy.Hit"/>.</summary>
    public void EnemyHit()
    {
        var link = storyEnemy;
        if (dead || link == null || SceneObject.IsMarkedForDestroy)
        {
            return;
        }

        if (clever && link.lastHitColor != color)
        {
            return;
        }

        Die(link.lastHitBall);
    }

    /// <summary>Whether the enemy shoots balls; the defender and a gunner without weapons do not.</summary>
    public virtual bool Shoots => false;

    /// <summary>
    /// Breaks the enemy with no ball: for what is left of a wave once every shooter in it is gone
    /// and no ball is in play, when nothing could ever break it otherwise.
    /// </summary>
    public void Break()
    {
        if (dead || state == 0 || SceneObject.IsMarkedForDestroy)
        {
            return;
        }

        Die(null);
    }

    /// <summary>The burst of its colour, the report to the level (a shooter's too), the ball that broke it and the enemy itself gone.</summary>
    private void Die(SceneObject? ball)
    {
        dead = true;
        SceneObject? burst = null;
        if (explosionTemplate != null)
        {
            burst = Scene.Create(explosionTemplate, SceneObject.Position);
            var look = burst.GetComponent<EnemyExplosion>();
            if (look != null)
            {
                look.color = Tint(color);
            }
        }

        var level = storyEnemy?.storyGameController;
        level?.EnemyDestroyed();
        if (Shoots)
        {
            level?.ShooterDestroyed();
        }

        // The wave's last enemy is the bigger moment.
        level?.moments.EnemyBroken(burst, lastOfWave: level.enemyCount == 0);

        Scene.Destroy(ball);
        Scene.Destroy(SceneObject);
    }

    /// <summary>The enemy's own up direction in the world (its rotation turns it).</summary>
    protected Vector3 Up
    {
        get
        {
            var up = SceneObject.TransformDirection(Vector2.UnitY);
            return new Vector3(up, 0f);
        }
    }

    /// <summary>The colour of entry <paramref name="index"/> of the colour table, white when there is none.</summary>
    protected Color Tint(int index) =>
        index >= 0 && index < colorTextures.Length ? colorTextures[index].GetPixel(0, 0) : Color.White;

    protected override void Update()
    {
        if (state == 0)
        {
            return;
        }

        var target = storyEnemy?.shape;
        var d = target == null ? 0f : Vector3.Distance(target.Position, SceneObject.Position);
        if (d > targetDistance)
        {
            SceneObject.Position -= Up * (speed * DeltaTime);
            return;
        }

        Act();
    }

    /// <summary>Runs first on "EnemyInitialized".</summary>
    protected virtual void BeforeStart()
    {
    }

    /// <summary>Runs last on "EnemyInitialized", with the colour known.</summary>
    protected abstract void AfterStart();

    /// <summary>Every frame once in position.</summary>
    protected abstract void Act();
}

/// <summary>What the two shooting enemies share: the ball, the shot timing and the flags.</summary>
public abstract class EnemyGunner : EnemyBehaviour
{
    /// <summary>Every story ball leaves at this velocity along the world's y axis, whatever the shooter's turn.</summary>
    public const float BallVelocity = -3f;

    public Template? storyBall;

    /// <summary>Seconds between shots (square) or volleys (double shooter); at least 2.</summary>
    public float shootTime;

    /// <summary>When clear the enemy never shoots.</summary>
    public bool weaponsEnabled = true;

    /// <summary>Square: shots may be white.</summary>
    public bool shootWhite;

    public float lastShotTime;

    /// <summary>The closed eye of an enemy that does not shoot; shown when it starts if <see cref="weaponsEnabled"/> is clear.</summary>
    public SceneObject? dormantMark;

    /// <summary>0 just after a shot, rising to 1 when the next one is due (the look's charge-up).</summary>
    public float Charge => shootTime <= 0f ? 0f : Math.Clamp((Time - lastShotTime) / shootTime, 0f, 1f);

    public override bool Shoots => weaponsEnabled;

    /// <summary>True once the enemy stands in position.</summary>
    public bool InPosition { get; private set; }

    /// <summary>The first shot comes between 1 and shootTime − 1 seconds after the start, or on arrival if later.</summary>
    protected override void AfterStart()
    {
        lastShotTime = Time - Random.Range(1f, shootTime - 1f);
        dormantMark?.SetActive(!weaponsEnabled);
    }

    protected override void Update()
    {
        InPosition = false;
        base.Update();
    }

    protected override void Act()
    {
        InPosition = true;
        if (weaponsEnabled && Time - lastShotTime > shootTime)
        {
            lastShotTime = Time;
            Shoot();
        }
    }

    protected abstract void Shoot();

    /// <summary>Creates a ball at a position with the enemy's turn and sends it down in a colour.</summary>
    protected void Fire(Vector3 position, int ballColor)
    {
        if (storyBall == null)
        {
            return;
        }

        var ball = Scene.Create(storyBall, position, SceneObject.WorldTurn);
        var controller = ball.GetComponent<StoryBallController>();
        if (controller == null)
        {
            return;
        }

        controller.gameController = storyEnemy?.storyGameController?.SceneObject;
        controller.Launch(ballColor, BallVelocity);
    }
}
