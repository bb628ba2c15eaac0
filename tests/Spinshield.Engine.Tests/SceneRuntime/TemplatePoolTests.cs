/*
 * Checks that a scene parks destroyed copies of a template and hands them out again as good as
 * new. The tests share one cycle: Create makes a copy, Destroy only marks it, the following Step
 * takes it out of roots, tags and physics and parks it, and a later Create returns the same
 * instance. PooledBall builds the copy most tests use, and its Lifecycle component records starts,
 * destroys and resets. A Step must come between Destroy and Create for a copy to be reusable.
 */
using System.Numerics;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Tests.Physics;

namespace Spinshield.Engine.Tests.SceneRuntime;

public sealed class TemplatePoolTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The second delegate builds a copy once; the third runs when a parked copy is taken back and
    /// has to undo whatever a past life may have changed. A null events list leaves the starts and
    /// destroys unrecorded.
    /// </summary>
    private static Template PooledBall(List<string>? events = null) => new(
        "Ball",
        o =>
        {
            o.Tag = "Ball";
            o.AddComponent(new RigidBody { FixedRotation = true });
            o.AddComponent(new CircleCollider { Radius = 0.25f });
            o.AddComponent(new Lifecycle { Events = events });
            o.LocalScale = new Vector3(2, 2, 1);
            var child = o.Scene.CreateObject("Glow", o);
            child.Tag = "Glow";
        },
        o =>
        {
            // Repeats the scale set at build time, because a test shrinks the ball before
            // destroying it and expects 2, 2, 1 on its return.
            o.LocalScale = new Vector3(2, 2, 1);
            o.GetComponent<Lifecycle>()!.Resets++;
        });

    /// <summary>
    /// Follows one copy through a whole cycle: built, started, changed, destroyed, parked and taken
    /// back.
    /// </summary>
    [Fact]
    public void A_destroyed_copy_is_reused_and_starts_again_at_the_next_step()
    {
        var events = new List<string>();
        var scene = new Scene();
        var template = PooledBall(events);
        var first = scene.Create(template, new Vector3(1, 2, 0), 30);
        scene.Step(Frame);
        first.LocalScale = Vector3.One;
        scene.Destroy(first);
        // Destroy has only marked the ball so far; the flag turns true in the next Step.
        Assert.False(first.IsDestroyed);
        scene.Step(Frame);

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, scene.PooledCount(template));
        Assert.Equal(0, scene.CountWithTag("Ball", includeInactive: true));
        // The child made by the build delegate leaves the tag index with its parent, and is
        // counted again after the reuse below.
        Assert.Equal(0, scene.CountWithTag("Glow", includeInactive: true));
        Assert.DoesNotContain(first, scene.Roots);
        Assert.Equal(new[] { "start", "destroy" }, events);

        var again = scene.Create(template, new Vector3(5, 6, 0), 90);
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 6, 0), again.Position);
        Assert.Equal(90, again.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), again.LocalScale);
        // Building does not touch Resets, so 1 means the reset delegate ran exactly once, for the
        // reuse and not for the first creation.
        Assert.Equal(1, again.GetComponent<Lifecycle>()!.Resets);
        Assert.Equal(1, scene.CountWithTag("Ball"));
        Assert.Equal(1, scene.CountWithTag("Glow"));
        Assert.Contains(again, scene.Roots);

        // Not inside the call that took it back: the creator can still set fields first.
        Assert.Equal(2, events.Count);
        scene.Step(Frame);
        Assert.Equal(new[] { "start", "destroy", "start" }, events);
    }

    /// <summary>
    /// The reset delegate is what opts a template into pooling; without one, a destroyed copy is
    /// dropped and the next Create builds another.
    /// </summary>
    [Fact]
    public void A_template_without_a_reset_is_not_pooled()
    {
        var scene = new Scene();
        var template = new Template("Plain", o => o.Tag = "Ball");
        var first = scene.Create(template, Vector3.Zero);
        scene.Destroy(first);
        scene.Step(Frame);
        Assert.Equal(0, scene.PooledCount(template));
        Assert.NotSame(first, scene.Create(template, Vector3.Zero));
    }

    [Fact]
    public void A_copy_destroyed_with_a_tag_clearing_comes_back_under_a_parent_and_survives_it()
    {
        var scene = new Scene();
        var template = PooledBall();
        var parent = scene.CreateObject("Field");
        parent.LocalPosition = new Vector3(10, 0, 0);
        scene.Create(template, Vector3.Zero);
        scene.Step(Frame);
        scene.DestroyAllWithTag("Ball");
        // Created while the first ball is marked but not yet parked, so this is a separate ball.
        // The clearing must take only those tagged when it was called, although both share the tag
        // at the Step.
        var made = scene.Create(template, Vector3.One);
        scene.Step(Frame);

        Assert.False(made.IsDestroyed);
        // The first ball is parked by now and returns under the parent. Its world position is the
        // parent's 10, 0, 0, and the count of 2 is this ball plus the survivor.
        var reused = scene.Create(template, parent);
        Assert.Same(parent, reused.Parent);
        Assert.Equal(new Vector3(10, 0, 0), reused.Position);
        Assert.Equal(2, scene.CountWithTag("Ball"));
    }

    [Fact]
    public void A_reused_ball_leaves_its_old_contact_silently_and_collides_again_where_it_is_placed()
    {
        var scene = new Scene();
        var template = PooledBall();
        var wall = PhysicsKit.Box(scene, "Wall", new Vector2(0, -1), new Vector2(20, 0.5f));
        var wallProbe = wall.Probe();

        var ball = scene.Create(template, new Vector3(0, 2, 0));
        // At 6 units a second, the 60 frames run next are ample to cover the roughly three units
        // down to the wall.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -6, 0);
        scene.Run(60);
        Assert.Single(wallProbe.Events, e => e.Kind == "begin");

        // Destroyed while touching the wall: its contact ends without an event.
        scene.Destroy(ball);
        scene.Run(3);
        Assert.DoesNotContain(wallProbe.Events, e => e.Kind == "end");
        // Only the wall's body is left once the ball is parked.
        Assert.Equal(1, scene.Physics.BodyCount);

        var again = scene.Create(template, new Vector3(5, 2, 0));
        again.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -6, 0);
        scene.Run(60);
        Assert.Same(ball, again);
        // One begin from each life: a contact remembered from x = 0 must not suppress the new one
        // at x = 5.
        Assert.Equal(2, wallProbe.Events.Count(e => e.Kind == "begin"));
        Assert.Equal(5, again.Position.X, 3);
    }

    /// <summary>
    /// Runs the same cycle with the body leaving the world in two ways: through the destroy itself,
    /// or earlier through hiding. The second must neither remove the body twice nor keep it out
    /// after reuse.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // hidden a frame before it was destroyed: its body is out of the world already
    public void A_parked_copy_leaves_the_world_at_once_and_collides_again_when_reused(bool hiddenFirst)
    {
        var scene = new Scene();
        var template = PooledBall();
        var wall = PhysicsKit.Box(scene, "Wall", new Vector2(0, -1), new Vector2(20, 0.5f));
        var wallProbe = wall.Probe();
        var ball = scene.Create(template, new Vector3(0, 2, 0));
        scene.Run(2);
        Assert.Equal(2, scene.Physics.BodyCount);

        if (hiddenFirst)
        {
            ball.Hide();
            scene.Step(PhysicsKit.Frame);
            Assert.Equal(1, scene.Physics.BodyCount);
        }

        scene.Destroy(ball);
        scene.Step(PhysicsKit.Frame);
        Assert.Equal(1, scene.Physics.BodyCount);
        // The parked object still holds its RigidBody component; only its membership of the world
        // has ended.
        Assert.False(ball.GetComponent<RigidBody>()!.IsInWorld);

        var again = scene.Create(template, new Vector3(3, 2, 0));
        Assert.Same(ball, again);
        again.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -6, 0);
        scene.Run(60);
        Assert.Equal(2, scene.Physics.BodyCount);
        // Filtering on the reused ball shows that the wall reports it as the other party, once,
        // after its body rejoined the world.
        Assert.Single(wallProbe.Events, e => e.Kind == "begin" && e.Other == again);
        Assert.Equal(3, again.Position.X, 3);
    }

    /// <summary>
    /// Here the first life ends before any Step could start the components, so the reuse has to
    /// cope with a body that had no ordinary first frame.
    /// </summary>
    [Fact]
    public void A_copy_destroyed_before_its_first_step_still_joins_the_world_when_reused()
    {
        var scene = new Scene();
        var template = PooledBall();
        scene.Destroy(scene.Create(template, Vector3.Zero));
        scene.Step(Frame);
        var again = scene.Create(template, Vector3.Zero);
        again.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        scene.Run(30);
        Assert.True(again.GetComponent<RigidBody>()!.IsInWorld);
        // 30 frames are half a second, and 3 units a second for that long gives 1.5.
        Assert.Equal(1.5f, again.Position.X, 2);
    }

    /// <summary>
    /// Holds 300 balls in play while they die on the floor and come back, and demands zero bytes
    /// allocated on this thread once the pool is filled.
    /// </summary>
    [Fact]
    public void Creating_and_destroying_pooled_balls_every_frame_allocates_nothing_once_warm()
    {
        var scene = new Scene(seed: 5);
        // Balls ignore one another, so the floor is the only thing that can end them.
        scene.Physics.SetLayerCollision(1, 1, false);
        var template = new Template(
            "Ball",
            o =>
            {
                o.Tag = "Ball";
                o.Layer = 1;
                o.AddComponent(new RigidBody { FixedRotation = true });
                o.AddComponent(new CircleCollider { Radius = 0.1f });
                o.AddComponent(new DieOnContact());
            },
            static _ => { });
        // Wide enough to lie under every spawn point, which range from -40 to 40 across.
        PhysicsKit.Box(scene, "Floor", new Vector2(0, -1), new Vector2(100, 0.5f));

        // Replaces the balls parked by the previous Step. The count covers live balls only, so
        // each death leads to one Create.
        void TopUp()
        {
            while (scene.CountWithTag("Ball") < 300)
            {
                var o = scene.Create(template, new Vector3(scene.Random.Range(-40f, 40f), scene.Random.Range(1f, 10f), 0));
                o.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -12, 0);
            }
        }

        // Four seconds of warming up. The longest fall, from 10 down to about -1 at 12 units a
        // second, takes under one second, so every ball is recycled several times before
        // measuring.
        for (var i = 0; i < 240; i++)
        {
            TopUp();
            scene.Step(Frame);
        }

        var deaths = DieOnContact.Deaths;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            TopUp();
            scene.Step(Frame);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty result: zero allocation would prove nothing if no ball had died
        // and been reused in those 120 frames.
        Assert.True(DieOnContact.Deaths > deaths + 100, "balls should keep dying and coming back while measured");
        Assert.Equal(0, allocated);
    }

    private sealed class Lifecycle : Component
    {
        public List<string>? Events;

        public int Resets;

        protected override void Start() => Events?.Add("start");

        protected override void OnDestroy() => Events?.Add("destroy");
    }

    private sealed class DieOnContact : Component
    {
        /// <summary>
        /// One counter per thread, so tests running on other threads cannot add to the deaths this
        /// test compares.
        /// </summary>
        [ThreadStatic]
        private static int deaths;

        public static int Deaths => deaths;

        /// <summary>
        /// The ball destroys itself from inside the contact callback, which relies on Destroy being
        /// deferred to later in the Step.
        /// </summary>
        protected override void OnContactBegin(in Contact contact)
        {
            deaths++;
            Scene.Destroy(SceneObject);
        }
    }
}
