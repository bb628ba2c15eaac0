/*
 * Steps a scene frame by frame and compares the clock, a moving ball and a counting component
 * before, during and after Scene.Hold. The first test reads its reference values after three
 * normal frames, so the ball is already moving when the hold begins. The second ends a long hold
 * early with EndHold.
 */
using System.Numerics;
using Spinshield.Engine.Tests.Physics;

namespace Spinshield.Engine.Tests.SceneRuntime;

/// <summary>A hold: the game clock and the physics stand still for a while, components still run (with no frame time), a pause stops its countdown.</summary>
public sealed class HoldTests
{
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Starts at −1, a value no frame delivers, so the 0 read during the hold must have been
        /// written by Update.
        /// </summary>
        public float LastDelta { get; private set; } = -1f;

        protected override void Update()
        {
            Updates++;
            LastDelta = DeltaTime;
        }
    }

    [Fact]
    public void A_hold_freezes_the_clock_and_the_physics_for_its_frames_while_components_run_and_a_pause_keeps_what_is_left()
    {
        var scene = new Scene(seed: 1, log: new EngineLog(echo: false));
        var ball = PhysicsKit.Ball(scene, "ball", Vector2.Zero, new Vector2(1, 0));
        var counter = scene.CreateObject("counter").AddComponent<Counter>();
        scene.Run(3);
        var time = scene.Clock.Time;
        var at = ball.Position;

        scene.Hold(5f / 60f);
        scene.Hold(2f / 60f); // a shorter hold inside a longer one changes nothing
        var updates = counter.Updates;
        scene.Run(2);
        Assert.True(scene.FrameHeld);
        Assert.Equal((time, at), (scene.Clock.Time, ball.Position));
        Assert.Equal(updates + 2, counter.Updates);
        Assert.Equal(0f, counter.LastDelta);

        var left = scene.HoldRemaining;
        scene.Paused = true;
        scene.Run(30);
        Assert.Equal(left, scene.HoldRemaining);
        scene.Paused = false;
        // Three more frames use up the five-frame hold (2 + 3), as the 30 paused ones cost
        // nothing. The clock is still at its old value after them, and the next frame is the first
        // to move it.
        scene.Run(3);
        Assert.Equal(time, scene.Clock.Time);
        scene.Run(1);
        Assert.False(scene.FrameHeld);
        Assert.True(scene.Clock.Time > time);
        Assert.NotEqual(at, ball.Position);
    }

    [Fact]
    public void Ending_a_hold_lets_the_next_frame_run()
    {
        var scene = new Scene(seed: 1, log: new EngineLog(echo: false));
        scene.Run(2);
        var time = scene.Clock.Time;
        // One second is about 60 frames, so the clock could not move two frames later unless
        // EndHold dropped the remainder.
        scene.Hold(1f);
        scene.Run(1);
        scene.EndHold();
        scene.Run(1);
        Assert.True(scene.Clock.Time > time);
    }
}
