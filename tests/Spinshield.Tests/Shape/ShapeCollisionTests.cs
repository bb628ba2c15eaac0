/*
 * Checks that the side turned to the top is the one a falling ball really hits, through the
 * physics and not through the angles alone. The test turns the shape with taps, lets it settle,
 * drops a ball from straight above and reads the colour number of the side it touched.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Shape;

namespace Spinshield.Tests.Shape;

public sealed class ShapeCollisionTests
{
    private sealed class HitRecorder : Component
    {
        public ClassicShapeInfo? side;

        /// <summary>
        /// Keeps the first side touched; a ball that bounces on to a neighbour must not overwrite
        /// it.
        /// </summary>
        protected override void OnContactBegin(in Contact contact) => side ??= contact.Other.GetComponent<ClassicShapeInfo>();
    }

    [Theory]
    [InlineData(4, 0, 1)]
    [InlineData(4, 1, 4)]
    [InlineData(4, -1, 2)]
    [InlineData(3, 1, 3)]
    [InlineData(2, 1, 2)]
    public void A_ball_from_above_meets_the_side_turned_to_face_up(int sides, int leftTaps, int expectedColor)
    {
        var rig = new ShapeRig(sides);
        // The sign of leftTaps picks the screen half: with four sides, one left tap brings colour
        // 4 to the top and one right tap colour 2.
        for (var i = 0; i < Math.Abs(leftTaps); i++)
        {
            rig.Tap(rig.At(leftTaps > 0 ? 90f : -90f));
        }

        rig.Settle();
        var ball = rig.Scene.CreateObject("Ball");
        ball.LocalPosition = new Vector3(0f, 4f, 0f);
        ball.AddComponent(new CircleCollider { Radius = 0.2f });
        ball.AddComponent(new RigidBody { BodyType = RigidBodyType.Dynamic, Velocity = new Vector3(0f, -8f, 0f) });
        var recorder = ball.AddComponent<HitRecorder>();
        rig.Step(60);

        Assert.NotNull(recorder.side);
        Assert.Equal(expectedColor, recorder.side.color);
    }
}
