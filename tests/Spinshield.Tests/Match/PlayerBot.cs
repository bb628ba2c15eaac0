using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Shape;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>
/// Plays a classic match through the pointer, as a person would: it looks at the ball that will
/// land first (once it has been in view for the reaction time), and taps the left or right half of
/// the screen to bring the side of that ball's colour round to it; white balls go to the charge
/// side. Each tap is a press and release at the height of the shape's centre. A small chance of a
/// wrong tap stands for a player's slips.
/// </summary>
internal sealed class PlayerBot
{
    private readonly Engine.Scene scene;
    private readonly ShapeInputController shape;
    private readonly ClassicShapeWhiteReceiver[] receivers;
    private readonly Dictionary<SceneObject, float> firstSeen = new();
    private readonly List<SceneObject> balls = new();
    private readonly Random random;
    private int lastTapFrame = -1000;

    public PlayerBot(Engine.Scene scene, ShapeInputController shape, ClassicShapeWhiteReceiver[] receivers, float reactionTime, float slipChance, int seed = 1)
    {
        this.scene = scene;
        this.shape = shape;
        this.receivers = receivers;
        ReactionTime = reactionTime;
        SlipChance = slipChance;
        random = new Random(seed);
    }

    /// <summary>Seconds a ball must have been in flight before the bot acts on it.</summary>
    public float ReactionTime { get; }

    public float SlipChance { get; }

    /// <summary>Frames between two taps, so each turn is seen before the next.</summary>
    public int TapGap { get; init; } = 7;

    public int Taps { get; private set; }

    /// <summary>Queues this frame's tap, if one is needed; call before the frame's step.</summary>
    public void BeforeStep()
    {
        if (shape.state == ShapeInputController.Disabled || scene.StepIndex - lastTapFrame < TapGap)
        {
            return;
        }

        balls.Clear();
        scene.FindAllWithTag(ClassicGameInitializer.BallTag, balls);
        var now = scene.Clock.Time;
        SceneObject? urgent = null;
        var nearest = float.MaxValue;
        foreach (var b in balls)
        {
            if (!firstSeen.TryGetValue(b, out var seen))
            {
                firstSeen[b] = seen = now;
            }

            var d = b.Position.Length();
            if (now - seen >= ReactionTime && d < nearest)
            {
                nearest = d;
                urgent = b;
            }
        }

        if (firstSeen.Count > 4 * (balls.Count + 8))
        {
            // Pooled balls come back as new ones: forget the ones no longer in flight.
            var gone = firstSeen.Keys.Where(k => !balls.Contains(k)).ToList();
            gone.ForEach(k => firstSeen.Remove(k));
        }

        if (urgent == null)
        {
            return;
        }

        var sides = shape.shapeIndex + 2;
        var step = 360f / sides;
        var color = urgent.GetComponent<ClassicBallController>()!.color;
        int sideIndex;
        if (color == 0)
        {
            sideIndex = Array.FindIndex(receivers[shape.shapeIndex].subShapes, s => s.charge);
        }
        else
        {
            sideIndex = color - 1;
        }

        if (sideIndex < 0)
        {
            return;
        }

        var p = urgent.Position;
        var lane = MathF.Atan2(-p.X, p.Y) * 180f / MathF.PI;
        var wanted = lane - (sideIndex * step);
        var diff = BotTouch.Wrap(wanted - shape.bounceBackTargetAngle);
        var turns = (int)MathF.Round(diff / step);
        if (turns == 0)
        {
            return;
        }

        // +1: a tap on the left half turns the shape counter-clockwise by one step.
        var direction = turns > 0 ? 1 : -1;
        if (random.NextDouble() < SlipChance)
        {
            direction = -direction;
        }

        Tap(direction);
    }

    private void Tap(int direction)
    {
        var (x, y) = BotTouch.TapPoint(scene, direction, 0.5f);
        scene.Input.Queue(InputEventKind.PointerDown, x, y);
        scene.Input.Queue(InputEventKind.PointerUp, x, y);
        lastTapFrame = scene.StepIndex;
        Taps++;
    }
}
