using Spinshield.Engine;
using Spinshield.Engine.Physics;

namespace Spinshield.Puzzle;

/// <summary>
/// On the puzzle ball, after its ball component: after every contact it keeps the ball's course at
/// least <see cref="minAngle"/> degrees off the horizontal, at the same speed. In a box with walls
/// on every side a flat course would only zigzag from wall to wall, far from the board and the
/// shape, for many seconds at a time.
/// </summary>
public sealed class BallCourseKeeper : Component
{
    /// <summary>The flattest course kept, in degrees from the horizontal.</summary>
    public float minAngle = 25f;

    private RigidBody? body;

    protected override void Start() => body = SceneObject.GetComponent<RigidBody>();

    protected override void OnContactEnd(in Contact contact)
    {
        if (body == null)
        {
            return;
        }

        var v = body.Velocity;
        var speed = body.Speed;
        if (speed <= 0f)
        {
            return;
        }

        var (sin, cos) = MathF.SinCos(minAngle * MathF.PI / 180f);
        if (MathF.Abs(v.Y) >= speed * sin)
        {
            return;
        }

        // Tilt to the least angle, keeping the way it was going across and up or down.
        var across = v.X >= 0f ? 1f : -1f;
        var up = v.Y >= 0f ? 1f : -1f;
        body.Velocity = new System.Numerics.Vector3(across * cos * speed, up * sin * speed, 0f);
    }
}
