/*
 * Compares scenes that are paused with what they would do otherwise, through a bouncing ball, the
 * scene clock and a Ticker component that records its own calls. Setting Scene.Paused is a
 * request: Step takes it up when the next frame begins, and FramePaused tells what the latest
 * frame did. The main test builds the same seeded world twice and expects equal end states, and
 * the others cover when a pause begins, what is exempt from it, and music.
 */
using System.Numerics;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Tests.Physics;

namespace Spinshield.Engine.Tests.SceneRuntime;

/// <summary>A paused frame: the game clock, physics and game components stand still; what runs while paused goes on.</summary>
public sealed class PauseTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Draws from the random generator and reads the clock every frame, like a spawner.</summary>
    private sealed class Ticker : Component
    {
        public int Updates { get; private set; }

        public int Starts { get; private set; }

        public float Sum { get; private set; }

        public float LastTime { get; private set; }

        public bool Live { get; set; }

        /// <summary>
        /// Lets a test exempt this one component from the pause, apart from the RunsWhilePaused
        /// flag on the objects above it.
        /// </summary>
        public override bool RunsWhilePaused => Live;

        protected override void Start() => Starts++;

        protected override void Update()
        {
            Updates++;
            LastTime = Time;
            // One draw per update makes the sum sensitive to order: a single extra or missing draw
            // during a pause would shift the later ones and change the total.
            Sum += Random.Range(0f, 1f) * DeltaTime;
        }
    }

    private static Scene NewScene() => new(seed: 7, log: new EngineLog(echo: false));

    /// <summary>A ball bouncing in a box and a ticker: the state a run leaves behind.</summary>
    private static (Scene Scene, SceneObject Ball, Ticker Ticker) World()
    {
        // Both worlds of a comparison come from the same seed and the same order of creation, so
        // exact equality can be asked of them.
        var scene = NewScene();
        var ball = PhysicsKit.Ball(scene, "ball", new Vector2(0, 0), new Vector2(3, 2));
        PhysicsKit.Box(scene, "wall", new Vector2(2, 0), new Vector2(0.2f, 10));
        PhysicsKit.Box(scene, "roof", new Vector2(0, 2), new Vector2(10, 0.2f));
        var ticker = scene.CreateObject("ticker").AddComponent<Ticker>();
        return (scene, ball, ticker);
    }

    [Fact]
    public void A_run_paused_for_600_frames_goes_on_exactly_as_one_never_paused()
    {
        var plain = World();
        plain.Scene.Run(200);

        var paused = World();
        paused.Scene.Run(80);
        paused.Scene.Paused = true;
        var position = paused.Ball.Position;
        var updates = paused.Ticker.Updates;
        var time = paused.Scene.Clock.Time;
        paused.Scene.Run(600);
        Assert.Equal(position, paused.Ball.Position);
        Assert.Equal(updates, paused.Ticker.Updates);
        Assert.Equal(time, paused.Scene.Clock.Time);
        Assert.True(paused.Scene.FramePaused);
        Assert.Equal(0f, paused.Scene.Clock.DeltaTime);
        // The unscaled clock runs on through the pause. 80 + 600 frames were stepped, and the
        // first one stands at time zero, so it reads 679 frames; adding one gives 680.
        Assert.Equal(680 * Dt, paused.Scene.Clock.UnscaledTime + Dt, 3);

        paused.Scene.Paused = false;
        // 80 + 120 unpaused frames match the 200 of the plain run. The comparisons that follow
        // have no tolerance, so even a small drift in the physics fails.
        paused.Scene.Run(120);
        Assert.Equal(plain.Ball.Position, paused.Ball.Position);
        Assert.Equal(plain.Ball.Velocity(), paused.Ball.Velocity());
        Assert.Equal(plain.Ticker.Sum, paused.Ticker.Sum);
        Assert.Equal(plain.Scene.Clock.Time, paused.Scene.Clock.Time);
        Assert.Equal(plain.Ticker.Updates, paused.Ticker.Updates);
    }

    [Fact]
    public void A_pause_asked_for_in_a_frame_starts_with_the_next_one()
    {
        var scene = NewScene();
        var ticker = scene.CreateObject("ticker").AddComponent<Ticker>();
        scene.Step(Dt);
        scene.Paused = true;
        // The flag still describes the frame already stepped, which was not paused.
        Assert.False(scene.FramePaused);
        scene.Step(Dt);
        Assert.True(scene.FramePaused);
        Assert.Equal(1, ticker.Updates);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 10)]
    [InlineData(false, true, 10)]
    public void Only_what_runs_while_paused_is_started_and_updated(bool objectRuns, bool componentRuns, int expectedUpdates)
    {
        var scene = NewScene();
        var overlay = scene.CreateObject("overlay");
        // The flag is set on the parent while the ticker sits on its child, so the second case
        // shows that it reaches down the hierarchy.
        overlay.RunsWhilePaused = objectRuns;
        var child = scene.CreateObject("button", overlay);
        // Paused before the ticker is added, so a start seen within the ten frames must have
        // happened in a paused one.
        scene.Paused = true;
        var ticker = child.AddComponent(new Ticker { Live = componentRuns });
        scene.Run(10);
        Assert.Equal(expectedUpdates, ticker.Updates);
        Assert.Equal(expectedUpdates > 0 ? 1 : 0, ticker.Starts);

        // What runs while paused sees the game clock standing still.
        Assert.Equal(0f, ticker.LastTime);
        scene.Paused = false;
        scene.Run(1);
        // One start in all three cases: the ticker that was held back starts now, and the ones
        // that ran through the pause do not start again.
        Assert.Equal(1, ticker.Starts);
    }

    [Fact]
    public void Music_moves_on_through_a_pause()
    {
        var scene = NewScene();
        var music = scene.CreateObject("music").AddComponent<MusicSource>();
        music.Clip = new AudioClip(new short[44100 * 4], 44100, loop: true);
        music.Play();
        scene.Run(1);
        scene.Paused = true;
        scene.Run(60);
        // One frame before the pause and 60 within it: 61 / 60, about 1.017 seconds of playback.
        Assert.Equal(61 * Dt, music.PlaybackTime, 4);
    }
}
