using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Shape;

namespace Spinshield.Story;

/// <summary>
/// A story ball: it falls from its shooter, rebounds from the shape through the physics, fails the
/// level on a side of another colour (a white ball, or a white side, never does), and hands every
/// enemy it touches the hit, also on its way down. It keeps its speed through every rebound.
/// </summary>
public sealed class StoryBallController : Component, Presentation.IColourIndexed
{
    public int ColourIndex => color;

    public const string BallTag = "Ball";
    public const string ShapeTag = "Shape";

    /// <summary>Surface texture of the ball for each colour 0 … n.</summary>
    public Texture[] textureColors = [];

    /// <summary>Set by <see cref="Launch"/>.</summary>
    public int color;

    /// <summary>Carries the level's <see cref="StoryGameController"/>; set by the shooter.</summary>
    public SceneObject? gameController;

    /// <summary>The trail behind the ball, drawn in <see cref="trailColors"/>[color].</summary>
    public Renderer? trail;

    public Color[] trailColors = [];

    /// <summary>The speed the ball keeps: that of its launch.</summary>
    public float speed;

    /// <summary>Set the first time the shape sends the ball back (a spark is counted once).</summary>
    public bool returned;

    /// <summary>A returned spark whose way meets no enemy speeds up by this much.</summary>
    public float missSpeedUp = 1f;

    /// <summary>Set once the returned spark has sped off, its way meeting nothing.</summary>
    public bool missed;

    /// <summary>The enemies the way of a returned spark is checked against; shared by the level's balls.</summary>
    public List<SceneObject>? enemyScratch;

    /// <summary>The velocity the ball had going into this frame's physics step.</summary>
    public Vector3 stepVelocity;

    private RigidBody? body;

    public void Launch(int color, float velocity)
    {
        this.color = color;
        var look = SceneObject.GetComponentInChildren<Renderer>();
        if (look?.Material != null && color >= 0 && color < textureColors.Length)
        {
            look.Material.MainTexture = textureColors[color];
        }

        if (trail != null && color >= 0 && color < trailColors.Length)
        {
            trail.Tint = trailColors[color];
        }

        speed = MathF.Abs(velocity);
        stepVelocity = new Vector3(0f, velocity, 0f);
        Body?.Velocity = stepVelocity;
    }

    protected override void Update()
    {
        // Rebounds from a turning shape or a moving enemy may add or take speed: give it back its own.
        var b = Body;
        if (b == null || speed <= 0f)
        {
            return;
        }

        var v = b.Velocity;
        if (returned && !missed && missSpeedUp > 1f && WayIsClear(v))
        {
            missed = true;
            speed *= missSpeedUp;
        }

        var s = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        if (s > 1e-4f && MathF.Abs(s - speed) > 1e-3f)
        {
            v *= speed / s;
            b.Velocity = v;
        }

        stepVelocity = v;
    }

    protected override void OnContactBegin(in Contact contact)
    {
        // A ball already spent (it broke something, or the level was cleared) touches nothing more.
        if (SceneObject.IsMarkedForDestroy)
        {
            return;
        }

        var other = contact.Other;
        if (other.Tag == ShapeTag)
        {
            // A ball already on its way out that the turning shape catches from behind was returned,
            // not struck: only a ball coming at the shape can fail the level.
            var centre = other.Parent?.Position ?? Vector3.Zero;
            if (Vector3.Dot(SceneObject.Position - centre, stepVelocity) > 0f)
            {
                return;
            }

            var level = gameController?.GetComponent<StoryGameController>();
            var side = other.GetComponent<ClassicShapeInfo>();
            if (color != 0 && side != null && side.color != 0 && side.color != color)
            {
                level?.SparkStruck(other.GetComponent<Renderer>(), SceneObject.Position, Tint);
                return;
            }

            if (!returned)
            {
                returned = true;
                level?.SparkReturned(SceneObject.Position, color, Tint);
            }
        }
        else if (other.Tag == StoryEnemy.EnemyTag)
        {
            other.GetComponent<StoryEnemy>()?.Hit(SceneObject);
        }
    }

    private RigidBody? Body => body ??= SceneObject.GetComponent<RigidBody>();

    /// <summary>True when the spark, flying away from the shape, passes clear of every enemy and shield ahead of it.</summary>
    private bool WayIsClear(Vector3 velocity)
    {
        var p = SceneObject.Position;
        if ((p.X * velocity.X) + (p.Y * velocity.Y) <= 0f)
        {
            // Not yet on its way out (still at the shape, or coming back down).
            return false;
        }

        var found = enemyScratch ??= new List<SceneObject>();
        found.Clear();
        Scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
        var d = new Vector2(velocity.X, velocity.Y);
        var length = d.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        d /= length;
        var radius = SceneObject.GetComponent<CircleCollider>()?.Radius ?? 0f;
        for (var i = 0; i < found.Count; i++)
        {
            var e = found[i];
            if (e.IsMarkedForDestroy)
            {
                continue;
            }

            var box = e.GetComponent<BoxCollider>();
            var half = box == null ? 0.5f : box.Size.Length() / 2f;
            var to = new Vector2(e.Position.X - p.X, e.Position.Y - p.Y);
            var along = Vector2.Dot(to, d);
            var across = MathF.Abs((to.X * d.Y) - (to.Y * d.X));
            if (along > -half && across < half + radius + 0.1f)
            {
                found.Clear();
                return false;
            }
        }

        found.Clear();
        return true;
    }

    /// <summary>The colour the ball is drawn in.</summary>
    private Color Tint => color >= 0 && color < trailColors.Length ? trailColors[color] : Color.White;
}
