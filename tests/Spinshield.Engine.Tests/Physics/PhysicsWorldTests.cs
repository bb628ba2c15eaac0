/*
 * Runs whole scenes through the physics world and checks what game code can observe: velocities,
 * positions, contact and trigger events, and the number of bodies. Each test builds its own Scene
 * with PhysicsKit, steps it in frames of 1/60 s and reads the objects or their recording
 * components. The small private components act from inside a frame, turning, spawning or
 * destroying objects, to test when such changes take effect. Frame counts are worked out from
 * distances and speeds, so changing a size, start position or speed means working out the matching
 * run length again.
 */
using System.Numerics;
using Spinshield.Engine.Physics;
using static Spinshield.Engine.Tests.Physics.PhysicsKit;

namespace Spinshield.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(5f, 35f)]
    [InlineData(0.5f, 0f)] // below Aether's own rebound threshold of 1 unit a second
    [InlineData(0.8f, 50f)]
    public void Full_bounciness_rebounds_off_a_static_box_at_the_same_speed(float speed, float angle)
    {
        var scene = new Scene();
        Box(scene, "Floor", Vector2.Zero, new Vector2(20, 1));
        // The angle is measured from straight down, so cos gives the falling part and sin the
        // sideways part. Only the falling part should change sign at the floor.
        var (sin, cos) = MathF.SinCos(angle * Angles.DegToRad);
        var ball = Ball(scene, "Ball", new Vector2(0, 1.5f), new Vector2(speed * sin, -speed * cos));

        // Time to fall the 0.75 units to the floor, and as long again to come back up.
        scene.Run((int)(2 * 0.75f / (speed * cos) * 60) + 10);

        var v = ball.Velocity();
        Assert.Equal(speed, v.Length(), 3);
        Assert.Equal(speed * cos, v.Y, 3);
        Assert.Equal(speed * sin, v.X, 3);
        // The ball touches at a height of 0.75, half the floor's thickness (0.5) plus its radius
        // (0.25). The ten extra frames carry it clear of that.
        Assert.True(ball.Position.Y > 0.75f, $"the ball should be back above the floor, is at {ball.Position.Y}");
    }

    [Fact]
    public void Contact_begin_and_end_reach_both_objects_once_after_the_step()
    {
        var scene = new Scene();
        var floor = Box(scene, "Floor", Vector2.Zero, new Vector2(4, 1));
        var ball = Ball(scene, "Ball", new Vector2(0, 1.5f), new Vector2(0, -5));
        var floorProbe = floor.Probe();
        var ballProbe = ball.Probe();

        scene.Run(40);

        // This pins who was met and that there were two events in total; the comparison of kinds
        // below pins one begin followed by one end.
        Assert.Equal(new[] { floor, floor }, ballProbe.Others("begin").Concat(ballProbe.Others("end")));
        Assert.Equal(new[] { ball, ball }, floorProbe.Others("begin").Concat(floorProbe.Others("end")));
        Assert.Equal(new[] { "begin", "end" }, ballProbe.Events.Select(e => e.Kind));
        Assert.True(ballProbe.Events[0].Step < ballProbe.Events[1].Step);
        Assert.Equal(ballProbe.Events[0].Step, floorProbe.Events[0].Step);

        // Delivered after the step: the world is unlocked and the rebound has already happened.
        Assert.False(ballProbe.SawLockedWorld || floorProbe.SawLockedWorld);
        // The ball came in at -5, so an upward velocity inside the handler shows that the rebound
        // was solved before the event was delivered.
        Assert.True(ballProbe.VelocityAtFirstBegin!.Value.Y > 0);

        // Each side sees the normal pointing toward the other.
        Assert.True(ballProbe.Events[0].Normal.Y < -0.99f);
        Assert.True(floorProbe.Events[0].Normal.Y > 0.99f);
    }

    private sealed class Turner : Component
    {
        protected override void Update()
        {
            // Adds 10 degrees an update and stops at 180, so after 18 updates the shape rests
            // upside down.
            var turn = SceneObject.LocalEulerAnglesRaw.Z;
            if (turn < 180)
            {
                SceneObject.LocalEulerAngles = new Vector3(0, 0, turn + 10);
            }
        }
    }

    [Theory]
    [InlineData(true)] // the shape has a kinematic body: its sides are fixtures of that body
    [InlineData(false)] // no body: each side gets a static body that follows its object
    public void A_turning_shape_names_the_side_that_was_hit(bool kinematicShape)
    {
        var scene = new Scene();
        var shape = scene.CreateObject("Shape");
        if (kinematicShape)
        {
            shape.AddComponent<RigidBody>().BodyType = RigidBodyType.Kinematic;
        }

        shape.AddComponent<Turner>();
        var top = Box(scene, "Top", new Vector2(0, 1), new Vector2(2, 0.2f), shape);
        var bottom = Box(scene, "Bottom", new Vector2(0, -1), new Vector2(2, 0.2f), shape);
        var topProbe = top.Probe();
        var bottomProbe = bottom.Probe();
        // The ball falls from 4 to 1.35, where it touches a side whose top is at 1.1. That is 2.65
        // units at 3 a second, about 53 frames, well after the turn has ended.
        var ball = Ball(scene, "Ball", new Vector2(0, 4), new Vector2(0, -3));
        var ballProbe = ball.Probe();

        // The shape makes half a turn in 18 frames; the ball arrives after about 50.
        scene.Run(80);

        // With a kinematic shape there is one body for both sides and one for the ball. Without
        // it, each side has a body of its own, which makes three.
        Assert.Equal(kinematicShape ? 2 : 3, scene.Physics.BodyCount);
        // After half a turn the side built at the bottom is on top, so it must be the one named.
        // Naming the top side would mean the event was matched to where the sides started.
        Assert.Equal(new[] { bottom }, ballProbe.Others("begin"));
        Assert.Equal(new[] { ball }, bottomProbe.Others("begin"));
        Assert.Empty(topProbe.Events);
        Assert.True(ball.Velocity().Y > 2.9f, "the ball should rebound off the side now on top");
    }

    [Fact]
    public void Each_handler_on_an_object_hears_its_own_kind_of_event_in_component_order_also_one_added_later()
    {
        var scene = new Scene();
        var log = new List<string>();
        var floor = Box(scene, "Floor", Vector2.Zero, new Vector2(4, 1));
        var zone = Box(scene, "Zone", new Vector2(0, 2), new Vector2(1, 1), trigger: true);
        var ball = Ball(scene, "Ball", new Vector2(0, 2), new Vector2(0, -6));
        ball.AddComponent(new HearsBegin { Name = "begin", Heard = log });
        // Sits between the handlers without hearing anything, so the order is also checked across
        // a component that must be skipped.
        ball.AddComponent(new Plain());
        ball.AddComponent(new HearsEnd { Name = "end", Heard = log });
        ball.AddComponent(new HearsLeave { Name = "leave", Heard = log });
        ball.AddComponent(new HearsGone { Name = "gone", Heard = log });
        var all = ball.AddComponent(new HearsAll { Name = "all", Heard = log });

        // Out of the trigger (taken away then), onto the floor, off it, and onto it again.
        Assert.True(StepUntil(scene, () => log.Contains("leave:leave")));
        // The ball comes back up after its bounce. With the zone still there, it could pass
        // through again and add further leave entries to the log.
        zone.Hide();
        Assert.True(StepUntil(scene, () => log.Contains("begin:begin")));
        // Added after the first begin was delivered, so "late" is missing from that group and
        // appears from the following end onwards.
        ball.AddComponent(new HearsAll { Name = "late", Heard = log });
        Assert.True(StepUntil(scene, () => log.Contains("end:end")));
        // The rebound carries the ball upwards and nothing pulls it down, so it has to be sent
        // back for the second hit.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -6, 0);
        Assert.True(StepUntil(scene, () => log.Count(l => l == "begin:begin") == 2));
        scene.Destroy(ball);
        // The destroyed ball still takes part in this step, which is why its last end comes before
        // the gone entries in the expected log.
        scene.Step(Frame);

        Assert.Equal(
            new[]
            {
                "leave:leave", "all:leave",
                "begin:begin", "all:begin",
                "end:end", "all:end", "late:end",
                "begin:begin", "all:begin", "late:begin",
                "end:end", "all:end", "late:end", // it bounced off before the frame's end
                "gone:gone", "all:gone", "late:gone",
            },
            log);
        Assert.Same(zone, all.LeftFrom);
        Assert.Same(floor, all.Touched);
    }

    /// <summary>
    /// Tests the condition before each step and stops at the first frame that meets it, so the
    /// caller can act right after the event. It gives up after 120 steps, two seconds of
    /// simulation, and the final check also counts a condition met by the very last step.
    /// </summary>
    private static bool StepUntil(Scene scene, Func<bool> done)
    {
        for (var i = 0; i < 120 && !done(); i++)
        {
            scene.Step(Frame);
        }

        return done();
    }

    /// <summary>Notes the events its class handles, by the name it was given.</summary>
    private abstract class Noting : Component
    {
        public string Name = "";
        /// <summary>
        /// The test hands the same list to every component, which is what makes the order between
        /// components visible.
        /// </summary>
        public List<string> Heard = new();

        protected void Note(string kind) => Heard.Add(Name + ":" + kind);
    }

    /// <summary>
    /// Overrides a single handler, as do the next three classes, so an event sent to the wrong kind
    /// of listener would show up in the log under that listener's name.
    /// </summary>
    private sealed class HearsBegin : Noting
    {
        protected override void OnContactBegin(in Contact contact) => Note("begin");
    }

    private sealed class HearsEnd : Noting
    {
        protected override void OnContactEnd(in Contact contact) => Note("end");
    }

    private sealed class HearsLeave : Noting
    {
        protected override void OnTriggerLeave(SceneObject other) => Note("leave");
    }

    private sealed class HearsGone : Noting
    {
        protected override void OnDestroy() => Note("gone");
    }

    private sealed class HearsAll : Noting
    {
        public SceneObject? Touched;
        public SceneObject? LeftFrom;

        protected override void OnContactBegin(in Contact contact)
        {
            Touched = contact.Other;
            Note("begin");
        }

        protected override void OnContactEnd(in Contact contact) => Note("end");

        protected override void OnTriggerLeave(SceneObject other)
        {
            LeftFrom = other;
            Note("leave");
        }

        protected override void OnDestroy() => Note("gone");
    }

    /// <summary>No handler of its own.</summary>
    private sealed class Plain : Component
    {
        protected override void Update()
        {
        }
    }

    [Fact]
    public void A_trigger_reports_the_leave_to_both_sides_and_never_pushes()
    {
        var scene = new Scene();
        var zone = Box(scene, "Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var ball = Ball(scene, "Ball", Vector2.Zero, new Vector2(3, 0));
        // Rests inside the zone, off the moving ball's path, so its removal is the only thing that
        // could make it report a leave.
        var doomed = Ball(scene, "Doomed", new Vector2(-0.6f, 0.6f), Vector2.Zero);
        var zoneProbe = zone.Probe();
        var ballProbe = ball.Probe();

        scene.Run(5);
        scene.Destroy(doomed); // gone from inside the zone: not a leave
        // The ball is clear of the zone once its centre passes 1.25, after about 25 frames. With
        // 60 frames in all it ends near x = 3, its speed untouched.
        scene.Run(55);

        Assert.Equal(new[] { ("leave", ball) }, zoneProbe.Events.Select(e => (e.Kind, e.Other)));
        Assert.Equal(new[] { ("leave", zone) }, ballProbe.Events.Select(e => (e.Kind, e.Other)));
        Assert.Equal(new Vector2(3, 0), ball.Velocity());
        Assert.True(ball.Position.X > 2.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Balls_on_layers_that_do_not_collide_pass_through_each_other(bool collide)
    {
        var scene = new Scene();
        scene.Physics.SetLayerCollision(3, 3, collide);
        var left = Ball(scene, "Left", new Vector2(-1, 0), new Vector2(2, 0));
        var right = Ball(scene, "Right", new Vector2(1, 0), new Vector2(-2, 0));
        left.Layer = 3;
        right.Layer = 3;
        var probe = left.Probe();

        // Each ball covers 0.75 units before they touch, about 23 frames, which leaves time to
        // move apart again. If they pass through, the left one travels from -1 to 1 in these 60
        // frames.
        scene.Run(60);

        if (collide)
        {
            Assert.Equal(new[] { right }, probe.Others("begin"));
            Assert.Equal(-2, left.Velocity().X, 3);
            Assert.True(left.Position.X < -0.5f);
        }
        else
        {
            Assert.Empty(probe.Events);
            Assert.Equal(new Vector2(2, 0), left.Velocity());
            Assert.Equal(1, left.Position.X, 3);
        }
    }

    [Fact]
    public void A_hidden_object_leaves_the_world_and_returns_where_it_was_put()
    {
        var scene = new Scene();
        var ball = Ball(scene, "Ball", Vector2.Zero, new Vector2(2, 0));
        var wall = Box(scene, "Wall", new Vector2(3, 0), new Vector2(0.2f, 4));
        scene.Run(1);
        Assert.Equal(2, scene.Physics.BodyCount);

        ball.Hide();
        wall.Hide();
        scene.Run(10);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.False(ball.GetComponent<RigidBody>()!.IsInWorld);
        // One step of movement was made before hiding; the ten hidden frames must add nothing.
        Assert.Equal(2f / 60f, ball.Position.X, 5);

        // Moved while it has no body, so showing it must build the body at the new place and still
        // use the velocity it had before.
        ball.LocalPosition = new Vector3(10, 5, 0);
        ball.Show();
        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Equal(new Vector2(2, 0), ball.Velocity());
        Assert.Equal(10 + (2f / 60f), ball.Position.X, 4);
        Assert.Equal(5, ball.Position.Y, 4);

        // The wall comes back too, and blocks again.
        ball.LocalPosition = Vector3.Zero;
        wall.Show();
        // The ball touches the wall at x = 2.65, its near face (2.9) less the radius. At 2 units a
        // second that takes about 80 frames, leaving 40 for the rebound.
        scene.Run(120);
        Assert.True(ball.Velocity().X < 0, "the ball should have rebounded off the shown wall");
    }

    [Fact]
    public void Hiding_one_side_of_a_body_lets_balls_through_there_only()
    {
        var scene = new Scene();
        var shape = scene.CreateObject("Shape");
        shape.AddComponent<RigidBody>().BodyType = RigidBodyType.Kinematic;
        var left = Box(scene, "LeftSide", new Vector2(-2, 0), new Vector2(0.2f, 2), shape);
        var right = Box(scene, "RightSide", new Vector2(2, 0), new Vector2(0.2f, 2), shape);
        var toLeft = Ball(scene, "ToLeft", new Vector2(-1, 0), new Vector2(-3, 0));
        var toRight = Ball(scene, "ToRight", new Vector2(1, 0), new Vector2(3, 0));
        scene.Run(1);

        left.Hide();
        scene.Run(60);

        // The shape and the two balls. Hiding a side takes away its part of the shape's body, not
        // the body itself.
        Assert.Equal(3, scene.Physics.BodyCount);
        Assert.True(toLeft.Position.X < -3, "the ball should pass where the hidden side was");
        Assert.Equal(-3, toLeft.Velocity().X, 3);
        // Hit the side that is still shown and came back, so it now moves left as well. It follows
        // the other ball at the same speed and cannot catch it.
        Assert.Equal(-3, toRight.Velocity().X, 3);
        Assert.True(right.ActiveInHierarchy);
    }

    [Fact]
    public void A_side_moved_or_scaled_on_its_body_collides_where_it_now_is()
    {
        var scene = new Scene();
        var shape = scene.CreateObject("Shape");
        shape.AddComponent<RigidBody>().BodyType = RigidBodyType.Kinematic;
        var side = Box(scene, "Side", new Vector2(0, 3), new Vector2(2, 0.2f), shape);
        // At x = 2.5 the ball would miss the side as built, which reaches only to x = 1. It can
        // hit only if the new scale has reached the collision shape.
        var ball = Ball(scene, "Ball", new Vector2(2.5f, 5), new Vector2(0, -3));
        var probe = ball.Probe();
        scene.Run(1);

        side.LocalPosition = new Vector3(0, 1, 0);
        side.LocalScale = new Vector3(3, 1, 1); // now 6 wide: reaches under the ball
        scene.Run(90);

        var hit = Assert.Single(probe.Events, e => e.Kind == "begin");
        Assert.Equal(side, hit.Other);
        Assert.True(ball.Velocity().Y > 2.9f);
        // The moved side has its top at 1.1, so the ball turns at 1.35. Going below that would
        // mean it had sunk into the side.
        Assert.True(ball.Position.Y > 1.2f, "the ball should have turned back above the side's new place");
    }

    private sealed class Launcher : Component
    {
        protected override void Start() => SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 4, 0);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Spawned { get; private set; }

        protected override void Update()
        {
            // Spawns once only; later updates leave the ball alone.
            if (Spawned == null)
            {
                Spawned = Ball(Scene, "Spawned", Vector2.Zero, Vector2.Zero);
                Spawned.AddComponent<Launcher>();
            }
        }
    }

    [Fact]
    public void A_ball_made_during_a_frame_joins_the_next_step_and_takes_the_velocity_set_in_its_start()
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("Spawner").AddComponent<Spawner>();

        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
        scene.Run(60);

        var ball = spawner.Spawned!;
        Assert.Equal(new Vector2(0, 4), ball.Velocity());
        // The frame that created the ball must not have moved it: one step more or less would
        // shift the result by 4/60, about 0.067.
        Assert.Equal(4f, ball.Position.Y, 3); // 60 steps of 1/60 s at 4 units a second
    }

    private sealed class Breaker : Component
    {
        protected override void OnContactBegin(in Contact contact)
        {
            Scene.Destroy(SceneObject);
            Scene.Destroy(contact.Other);
            Ball(Scene, "Spawned", new Vector2(0, 5), Vector2.Zero);
        }
    }

    [Fact]
    public void Destroying_and_creating_objects_in_a_contact_handler_is_safe()
    {
        var scene = new Scene();
        var floor = Box(scene, "Floor", Vector2.Zero, new Vector2(4, 1));
        var floorProbe = floor.Probe();
        var ball = Ball(scene, "Ball", new Vector2(0, 1.5f), new Vector2(0, -5));
        ball.AddComponent<Breaker>();

        var frames = 0;
        // Stops at the frame in which the ball is destroyed, so the body count is read before the
        // spawned ball has had a step to join the world. The hit comes after about 9 frames; 60 is
        // only a limit.
        while (!ball.IsDestroyed && frames++ < 60)
        {
            scene.Step(Frame);
        }

        Assert.True(ball.IsDestroyed && floor.IsDestroyed);
        // The floor still hears of the hit, although the ball's handler asked for both objects to
        // be destroyed.
        Assert.Equal(new[] { ball }, floorProbe.Others("begin"));
        Assert.Equal(0, scene.Physics.BodyCount);

        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
        // Destroying a touching pair must not be reported as the two moving apart.
        Assert.Empty(floorProbe.Others("end"));
    }

    [Fact]
    public void The_same_run_twice_gives_identical_positions()
    {
        // Compares exact values with no tolerance, so any dependence on something other than the
        // seed and the steps makes this fail.
        Assert.Equal(Simulate(), Simulate());
    }

    /// <summary>Balls in a walled box with a turning kinematic shape in the middle.</summary>
    private static List<Vector3> Simulate()
    {
        var scene = new Scene(seed: 7);
        Walls(scene, 6);
        var shape = scene.CreateObject("Shape");
        shape.AddComponent<RigidBody>().BodyType = RigidBodyType.Kinematic;
        shape.AddComponent<Turner>();
        Box(scene, "Side", new Vector2(0, 1), new Vector2(2, 0.2f), shape).GetComponent<BoxCollider>()!.Material = Bouncy;
        var balls = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector2(scene.Random.Range(-5f, 5f), scene.Random.Range(2f, 5f));
            var v = scene.Random.InsideUnitCircle() * 6;
            var b = Ball(scene, "Ball", p, v, 0.2f);
            // Lets hits spin the balls, so rotation is part of what must repeat.
            b.GetComponent<RigidBody>()!.FixedRotation = false;
            balls.Add(b);
        }

        var track = new List<Vector3>();
        for (var f = 0; f < 300; f++)
        {
            scene.Step(Frame);
            if (f % 30 == 0)
            {
                // Samples every 30th frame from frame 0, ten times in all, with the turn stored as
                // the third component.
                track.AddRange(balls.Select(b => new Vector3(b.Position.X, b.Position.Y, b.WorldTurn)));
            }
        }

        return track;
    }

    /// <summary>
    /// Closes a square with four boxes 0.5 thick, centred on its edges, so the inner faces lie at
    /// half - 0.25: 5.75 for a half of 6. Each wall reaches into the next, leaving no gap at the
    /// corners.
    /// </summary>
    private static void Walls(Scene scene, float half)
    {
        var bouncy = new PhysicsMaterial(1, 0);
        Box(scene, "Left", new Vector2(-half, 0), new Vector2(0.5f, 2 * half)).GetComponent<BoxCollider>()!.Material = bouncy;
        Box(scene, "Right", new Vector2(half, 0), new Vector2(0.5f, 2 * half)).GetComponent<BoxCollider>()!.Material = bouncy;
        Box(scene, "Bottom", new Vector2(0, -half), new Vector2(2 * half, 0.5f)).GetComponent<BoxCollider>()!.Material = bouncy;
        Box(scene, "Top", new Vector2(0, half), new Vector2(2 * half, 0.5f)).GetComponent<BoxCollider>()!.Material = bouncy;
    }

    [Fact]
    public void A_steady_step_with_a_thousand_moving_balls_allocates_nothing()
    {
        var scene = new Scene(seed: 3);
        // The balls pass through each other, so the walls give all the contacts.
        scene.Physics.SetLayerCollision(1, 1, false);
        Walls(scene, 12);
        var counters = new List<Counter>();
        for (var i = 0; i < 1000; i++)
        {
            var p = new Vector2(scene.Random.Range(-10f, 10f), scene.Random.Range(-10f, 10f));
            var ball = Ball(scene, "Ball", p, scene.Random.InsideUnitCircle() * 8, 0.1f);
            ball.Layer = 1;
            counters.Add(ball.AddComponent<Counter>());
        }

        // Warm-up: lists and buffers that grow to the size this load needs do so here, outside the
        // measured frames.
        scene.Run(120);
        var begins = counters.Sum(c => c.Begins);
        // Read after the sum above, because the sum itself may allocate. Only this thread's
        // allocations are counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1004, scene.Physics.BodyCount);
        // Guards the result below: with no new contacts, zero bytes would say nothing about
        // delivering events.
        Assert.True(counters.Sum(c => c.Begins) > begins + 100, "balls should keep hitting the walls while measured");
        Assert.Equal(0, allocated);
    }
}
