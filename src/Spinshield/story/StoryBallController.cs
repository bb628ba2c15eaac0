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
                level?.SparkStruck(other.GetComponent<Renderer>(), Tint);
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

    /// <summary>The colour the ball is drawn in.</summary>
    private Color Tint => color >= 0 && color < trailColors.Length ? trailColors[color] : Color.White;
}
