using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Puzzle;
using Spinshield.Shape;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Puzzle;

/// <summary>
/// Plays the puzzle board through the pointer, as a person would: it follows the coloured ball that
/// will reach the shape first on its present course (once that course has lasted the reaction
/// time), and taps the left or right half of the screen to bring round a side that takes it (its
/// colour or white). A small chance of a wrong tap stands for a player's slips.
/// </summary>
internal sealed class PuzzleBot
{
    private readonly Engine.Scene scene;
    private readonly ShapeInputController shape;
    private readonly PuzzlePlayfield field;
    private readonly Dictionary<SceneObject, (Vector2 Direction, float Since)> courses = new();
    private readonly Random random;
    private int lastTapFrame = -1000;

    public PuzzleBot(PuzzlePlayfield field, float reactionTime, float slipChance, int seed = 1)
    {
        this.field = field;
        scene = field.puzzleGameController.Scene;
        shape = field.shape.controller;
        ReactionTime = reactionTime;
        SlipChance = slipChance;
        random = new Random(seed);
    }

    public float ReactionTime { get; }

    public float SlipChance { get; }

    /// <summary>Frames between two taps, so each turn is seen before the next.</summary>
    public int TapGap { get; init; } = 8;

    /// <summary>How near the shape's centre a ball must pass to count as coming at it.</summary>
    public float Reach { get; init; } = 1.75f;

    public int Taps { get; private set; }

    /// <summary>Told of every tap: the frame it lands in and where, for writing it down as an input script.</summary>
    public Action<int, float, float>? TapLog { get; init; }

    /// <summary>Queues this frame's tap, if one is needed; call before the frame's step.</summary>
    public void BeforeStep()
    {
        var now = scene.Clock.Time;
        SceneObject? urgent = null;
        var soonest = float.MaxValue;
        var balls = field.initializer.balls;
        for (var i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            var v = b.GetComponent<RigidBody>()!.Velocity;
            var dir = Vector2.Normalize(new Vector2(v.X, v.Y));
            if (!courses.TryGetValue(b, out var course) || Vector2.Dot(course.Direction, dir) < 0.999f)
            {
                courses[b] = course = (dir, now);
            }

            if (b.GetComponent<PuzzleBallController>()!.ColorIndex == 0 || now - course.Since < ReactionTime)
            {
                continue;
            }

            var t = TimeToShape(new Vector2(b.Position.X, b.Position.Y), new Vector2(v.X, v.Y));
            if (t < soonest)
            {
                soonest = t;
                urgent = b;
            }
        }

        if (urgent == null || scene.StepIndex - lastTapFrame < TapGap || shape.state == ShapeInputController.Held)
        {
            return;
        }

        var color = urgent.GetComponent<PuzzleBallController>()!.ColorIndex;
        var p = new Vector2(urgent.Position.X, urgent.Position.Y);
        var vel = urgent.GetComponent<RigidBody>()!.Velocity;
        var face = FaceHit(p, new Vector2(vel.X, vel.Y), shape.bounceBackTargetAngle);
        if (face < 0)
        {
            return;
        }

        // The triangle looks the same after every turn: the face the ball will meet stays where it
        // is, and k turns bring side (face - k) round to it.
        var best = int.MaxValue;
        foreach (var k in new[] { 0, 1, -1 })
        {
            var side = (((face - k) % 3) + 3) % 3;
            if (Takes(side, color) && Math.Abs(k) < Math.Abs(best))
            {
                best = k;
            }
        }

        if (best == 0 || best == int.MaxValue)
        {
            return;
        }

        var direction = best > 0 ? 1 : -1;
        if (random.NextDouble() < SlipChance)
        {
            direction = -direction;
        }

        var (x, y) = BotTouch.TapPoint(scene, direction, 0.3f);
        scene.Input.Queue(InputEventKind.PointerDown, x, y);
        scene.Input.Queue(InputEventKind.PointerUp, x, y);
        TapLog?.Invoke(scene.StepIndex + 1, x, y);
        lastTapFrame = scene.StepIndex;
        Taps++;
    }

    /// <summary>Seconds until a ball on a straight course comes within <see cref="Reach"/> of the centre; infinite if it never does.</summary>
    private float TimeToShape(Vector2 p, Vector2 v)
    {
        var a = Vector2.Dot(v, v);
        var b = 2f * Vector2.Dot(p, v);
        var c = Vector2.Dot(p, p) - (Reach * Reach);
        var disc = (b * b) - (4f * a * c);
        if (a <= 0f || disc < 0f)
        {
            return float.MaxValue;
        }

        var t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t > 0f ? t : float.MaxValue;
    }

    private bool Takes(int side, int color)
    {
        var c = field.sides[side].color;
        return c == 0 || c == color;
    }

    /// <summary>
    /// Which side, at the rest angle, a ball on a straight course meets first: the edge of the
    /// triangle its circle reaches first. −1 when it passes by within the next few seconds.
    /// </summary>
    private int FaceHit(Vector2 p, Vector2 v, float restAngle)
    {
        var radius = ShapeRadius;
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var i = 0; i < 3; i++)
        {
            // Side i faces restAngle + 120 i; its right corner is 60 degrees before that, its left one 60 after.
            corners[i] = Direction(restAngle + (i * 120f) - 60f) * radius;
        }

        for (var t = 0f; t < 3f; t += 1f / 240f)
        {
            var at = p + (v * t);
            for (var i = 0; i < 3; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % 3];
                if (DistanceToSegment(at, a, b) < BallRadius + 0.01f)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    public float ShapeRadius { get; init; } = PuzzleRig.Shipped.Shape.geometry.radius;

    public float BallRadius { get; init; } = PuzzleRig.Shipped.Puzzle.ball.radius;

    private static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(-sin, cos);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
