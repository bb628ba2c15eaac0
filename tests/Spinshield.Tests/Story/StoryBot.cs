using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Shape;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>
/// Plays a story level through the pointer, as a person would, reading one ball at a time: once a
/// falling ball has been in view for the reaction time, it taps the left or right half of the
/// screen to bring the side of that ball's colour up. With the right side up it may hold the shape
/// at a slant as the ball lands, to send it where it is of use: at a defender whose shield is down,
/// at a shield of the ball's colour, at an enemy the ball can break when the one above it is clever
/// and of another colour, or away when breaking the enemy above would leave a defender with nothing
/// to break it with.
/// </summary>
internal sealed class StoryBot
{
    private const int TapGap = 7;
    private const float MaxTilt = 24f;

    /// <summary>Pixels from the shape's centre at which the bot holds the shape.</summary>
    private const float HoldRadius = 420f;

    private readonly StoryRig rig;
    private readonly Dictionary<StoryBallController, float> fallingSince = new();
    private readonly List<SceneObject> found = new();
    private int lastTapFrame = -1000;

    // The hold in progress.
    private StoryBallController? held;
    private float holdStart;
    private float holdAngle;
    private int holdFrame;

    public StoryBot(StoryRig rig, float reactionTime)
    {
        this.rig = rig;
        ReactionTime = reactionTime;
    }

    public float ReactionTime { get; }

    public int Taps { get; private set; }

    public int Holds { get; private set; }

    /// <summary>Sees every input event the bot queues, with the frame that will handle it (to write a replay script).</summary>
    public Action<int, InputEventKind, float, float>? Recorded { get; init; }

    private Engine.Scene Scene => rig.Scene;

    private ShapeInputController Shape => rig.Controller.shapeInputController!;

    /// <summary>Queues this frame's input, if any is needed; call before each frame's step.</summary>
    public void BeforeStep()
    {
        var now = Scene.Clock.Time;
        var balls = Track(now);
        if (Shape.state == ShapeInputController.Disabled || !rig.Controller.shape!.ActiveSelf)
        {
            held = null;
            return;
        }

        if (held != null)
        {
            ContinueHold(now);
            return;
        }

        if (Scene.StepIndex - lastTapFrame < TapGap)
        {
            return;
        }

        // White balls fit any side: the side to turn to is that of the first coloured ball.
        var coloured = Urgent(balls, now, colouredOnly: true);
        var sides = Shape.shapeIndex + 2;
        var step = 360f / sides;
        if (coloured != null)
        {
            var wanted = -(coloured.color - 1) * step;
            var turns = (int)MathF.Round(BotTouch.Wrap(wanted - Shape.bounceBackTargetAngle) / step);
            if (turns != 0)
            {
                Tap(turns > 0 ? 1 : -1);
                return;
            }
        }

        var urgent = Urgent(balls, now, colouredOnly: false);
        if (urgent == null || Shape.state != ShapeInputController.Idle)
        {
            return;
        }

        // A hold keeps the hands busy for about half a second: only when nothing else needs a turn by then.
        var impact = TimeToImpact(urgent);
        if (impact is > 0.12f and < 0.4f && !TurnNeededSoon(balls, urgent, impact + 0.7f) && Aim(urgent) is { } tilt)
        {
            StartHold(urgent, tilt, now);
        }
    }

    /// <summary>True when another coloured ball of a colour not up lands before the given time.</summary>
    private bool TurnNeededSoon(List<StoryBallController> balls, StoryBallController except, float within)
    {
        var up = UpColour();
        foreach (var b in balls)
        {
            if (b != except && b.color != 0 && b.color != up && TimeToImpact(b) < within)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The colour of the side at the top when the shape rests.</summary>
    private int UpColour()
    {
        var sides = Shape.shapeIndex + 2;
        var step = 360f / sides;
        var index = (int)MathF.Round(-Shape.bounceBackTargetAngle / step);
        return (((index % sides) + sides) % sides) + 1;
    }

    /// <summary>Balls in play; notes when each began to fall, and forgets those gone.</summary>
    private List<StoryBallController> Track(float now)
    {
        var balls = rig.Balls;
        foreach (var key in fallingSince.Keys.ToList())
        {
            if (!balls.Contains(key))
            {
                fallingSince.Remove(key);
            }
        }

        foreach (var b in balls)
        {
            var falling = Velocity(b).Y < 0f;
            if (falling && !fallingSince.ContainsKey(b))
            {
                fallingSince[b] = now;
            }
            else if (!falling)
            {
                fallingSince.Remove(b);
            }
        }

        return balls;
    }

    /// <summary>The falling ball, seen long enough, that lands on the shape first.</summary>
    private StoryBallController? Urgent(List<StoryBallController> balls, float now, bool colouredOnly)
    {
        StoryBallController? best = null;
        var soonest = float.MaxValue;
        var reach = TopHalfWidth() + 0.3f;
        foreach (var b in balls)
        {
            if ((colouredOnly && b.color == 0) || !fallingSince.TryGetValue(b, out var since) || now - since < ReactionTime)
            {
                continue;
            }

            var p = b.SceneObject.Position;
            if (MathF.Abs(p.X) > reach || p.Y < 0f)
            {
                continue;
            }

            var t = TimeToImpact(b);
            if (t < soonest)
            {
                soonest = t;
                best = b;
            }
        }

        return best;
    }

    /// <summary>The slant to hold the shape at for this ball, or null to let it go straight back up.</summary>
    private float? Aim(StoryBallController ball)
    {
        var enemies = Enemies();
        var defenders = enemies.Where(e => e.GetComponent<EnemyDefender>() != null).Select(e => e.GetComponent<EnemyDefender>()!).ToList();
        var x = ball.SceneObject.Position.X;
        var above = Above(enemies, x)?.GetComponent<EnemyBehaviour>();

        // A defender with its shield down: any ball that can break it goes there.
        foreach (var d in defenders)
        {
            if (d.shield == null && (!d.clever || d.color == ball.color) && TiltToward(x, d.SceneObject.Position) is { } t)
            {
                return t;
            }
        }

        // A shield of the ball's colour.
        foreach (var d in defenders)
        {
            if (d.shield != null && d.shieldColor == ball.color && TiltToward(x, d.shield.Position) is { } t)
            {
                return t;
            }
        }

        // A silent square (no weapons): only a ball sent at it breaks it.
        foreach (var e in enemies)
        {
            if (e.GetComponent<EnemyGunner>() is { weaponsEnabled: false } silent && silent != above && (!silent.clever || silent.color == ball.color) && TiltToward(x, e.Position) is { } t)
            {
                return t;
            }
        }

        var shooters = enemies.Count(e => e.GetComponent<EnemyGunner>() is { weaponsEnabled: true });
        if (above is EnemyGunner { weaponsEnabled: true } && (!above.clever || above.color == ball.color) && shooters == 1 && enemies.Count > 1)
        {
            // The last one shooting: breaking it now would leave the others with nothing to break them.
            return Away(x);
        }

        if (above != null && above.clever && above.color != ball.color)
        {
            // It would only come back down: send it at something it breaks, else away.
            foreach (var e in enemies)
            {
                var b = e.GetComponent<EnemyBehaviour>();
                if (b is EnemyGunner && b != above && (!b.clever || b.color == ball.color) && (shooters > 1 || enemies.Count == 1) && TiltToward(x, e.Position) is { } t)
                {
                    return t;
                }
            }

            return Away(x);
        }

        return null;
    }

    /// <summary>
    /// The slant that sends a ball landing at x toward a point, or null when the slant would lift the
    /// corner on the ball's side into its path (a ball can be sent across the shape only from its middle).
    /// </summary>
    private float? TiltToward(float x, Vector3 target)
    {
        var dy = target.Y - LandingHeight();
        var theta = Math.Clamp(-0.5f * MathF.Atan2(target.X - x, dy) * 180f / MathF.PI, -MaxTilt, MaxTilt);

        // A slant counter-clockwise (theta > 0) lifts the right corner toward the middle, and clockwise the left one.
        var lifted = theta > 0f ? x : -x;
        if (lifted > 0f)
        {
            var (corner, radius) = Corner();
            var cornerX = radius * MathF.Sin((corner - MathF.Abs(theta)) * MathF.PI / 180f);
            var r = rig.Harness.Content.StoryMatch.ball.radius;
            if (lifted + r + 0.12f > cornerX)
            {
                return null;
            }
        }

        return theta;
    }

    /// <summary>The top edge's corner: its angle from straight up and its distance from the centre.</summary>
    private (float Angle, float Radius) Corner()
    {
        var shape = rig.Harness.Content.Shape;
        var k = Scale;
        return Shape.shapeIndex switch
        {
            0 => (MathF.Atan2(shape.geometry.radius, shape.geometry.twoSidedHalfHeight) * 180f / MathF.PI, k * MathF.Sqrt((shape.geometry.radius * shape.geometry.radius) + (shape.geometry.twoSidedHalfHeight * shape.geometry.twoSidedHalfHeight))),
            1 => (60f, k * shape.geometry.radius),
            _ => (45f, k * shape.geometry.radius),
        };
    }

    private static float Away(float x) => x >= 0f ? -MaxTilt : MaxTilt;

    private void StartHold(StoryBallController ball, float tilt, float now)
    {
        // Held clockwise of a rest angle of 0 the shape's angle wraps below 0, which the shape reads
        // as a fast spin: the release would be a flick and turn it. Past the flick's least turn
        // (swipeMinAngle) a hold must stay counter-clockwise there.
        var rest = ((Shape.bounceBackTargetAngle % 360f) + 360f) % 360f;
        if (rest + tilt < 0f)
        {
            tilt = MathF.Max(tilt, -(Shape.swipeMinAngle - 0.5f));
        }

        held = ball;
        holdStart = now;
        holdAngle = tilt;
        holdFrame = 0;
        var at = HoldPoint(0f);
        Queue(InputEventKind.PointerDown, at.X, at.Y);
        Holds++;
    }

    private void ContinueHold(float now)
    {
        holdFrame++;
        var ball = held!;
        if (holdFrame <= 3)
        {
            var at = HoldPoint(holdAngle * holdFrame / 3f);
            Queue(InputEventKind.PointerMove, at.X, at.Y);
            return;
        }

        // Held still past the tap time, until the ball has left the shape.
        var gone = !rig.Balls.Contains(ball) || Velocity(ball).Y > 0f;
        if (gone && now - holdStart > Shape.tapTime + 0.05f)
        {
            Queue(InputEventKind.PointerUp, 0f, 0f);
            held = null;
            lastTapFrame = Scene.StepIndex;
        }
    }

    /// <summary>A screen point straight above the shape's centre, turned counter-clockwise by an angle.</summary>
    private Vector2 HoldPoint(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return Shape.rotationCentreCoords + (new Vector2(-MathF.Sin(a), MathF.Cos(a)) * HoldRadius);
    }

    private void Tap(int direction)
    {
        var (x, y) = BotTouch.TapPoint(Scene, direction, 0.5f);
        Queue(InputEventKind.PointerDown, x, y);
        Queue(InputEventKind.PointerUp, x, y);
        lastTapFrame = Scene.StepIndex;
        Taps++;
    }

    private void Queue(InputEventKind kind, float x, float y)
    {
        Scene.Input.Queue(kind, x, y);
        Recorded?.Invoke(Scene.StepIndex + 1, kind, x, y);
    }

    private List<SceneObject> Enemies()
    {
        found.Clear();
        Scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
        return found.Where(e => !e.IsMarkedForDestroy && e.GetComponent<EnemyBehaviour>() != null).ToList();
    }

    /// <summary>The enemy straight above x, if any.</summary>
    private static SceneObject? Above(List<SceneObject> enemies, float x)
    {
        SceneObject? best = null;
        foreach (var e in enemies)
        {
            var box = e.GetComponent<BoxCollider>();
            var half = (box?.Size.X ?? 0.7f) / 2f;
            if (MathF.Abs(e.Position.X - x) < half + 0.24f && (best == null || e.Position.Y < best.Position.Y))
            {
                best = e;
            }
        }

        return best;
    }

    private float TimeToImpact(StoryBallController ball)
    {
        var v = Velocity(ball);
        return v.Y >= 0f ? float.MaxValue : (ball.SceneObject.Position.Y - LandingHeight()) / -v.Y;
    }

    /// <summary>The story shape's scale against the authored shape.</summary>
    private float Scale => rig.Field.shape.controllerObject.LocalScale.X;

    /// <summary>Height of a ball's centre as it lands on the shape's top.</summary>
    private float LandingHeight()
    {
        var content = rig.Harness.Content;
        var r = content.StoryMatch.ball.radius;
        return (Scale * Shape.shapeIndex switch
        {
            0 => content.Shape.geometry.twoSidedHalfHeight,
            1 => content.Shape.geometry.radius * 0.5f,
            _ => content.Shape.geometry.radius * 0.7071f,
        }) + r;
    }

    private float TopHalfWidth()
    {
        var radius = rig.Harness.Content.Shape.geometry.radius * Scale;
        return Shape.shapeIndex switch
        {
            0 => radius,
            1 => radius * 0.866f,
            _ => radius * 0.7071f,
        };
    }

    private static Vector3 Velocity(StoryBallController ball) => ball.SceneObject.GetComponent<RigidBody>()!.Velocity;
}
