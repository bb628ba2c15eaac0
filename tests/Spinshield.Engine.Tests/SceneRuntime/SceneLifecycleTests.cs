/*
 * Pins down the order of work within Scene.Step and the rules for objects that come and go. A step
 * first runs posted completions, then a pass of starts, then a pass of updates, both in scene
 * order, and removes destroyed objects at the end. Most tests attach Recorder components, whose
 * hooks change the scene in the middle of a pass, then compare the recorded calls after each step.
 * The rest check tags, templates, messages, transforms and the clock.
 */
using System.Numerics;
using Spinshield.Engine;

namespace Spinshield.Engine.Tests.SceneRuntime;

public sealed class SceneLifecycleTests
{
    /// <summary>
    /// Logs each call as its Id and the kind of call, then runs the matching hook, so the log
    /// already holds the call when the hook changes the scene. A hook that must act once clears
    /// itself or checks a condition, because OnUpdate is invoked on every update.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();

        public string Id { get; set; } = "";

        public Action? OnStart { get; set; }

        public Action? OnUpdate { get; set; }

        protected override void Start()
        {
            Calls.Add(Id + ".start");
            OnStart?.Invoke();
        }

        protected override void Update()
        {
            Calls.Add(Id + ".update");
            OnUpdate?.Invoke();
        }

        /// <summary>
        /// Reached by its name through SendMessage, so renaming it means changing the string in the
        /// message test too.
        /// </summary>
        public void EnemyHit() => Calls.Add(Id + ".hit");
    }

    private static Scene NewScene() => new(seed: 1, log: new EngineLog(echo: false));

    [Fact]
    public void Start_is_deferred_to_the_next_step_and_precedes_the_first_update()
    {
        var scene = NewScene();
        var a = scene.CreateObject("a").AddComponent(new Recorder { Id = "a" });
        Assert.Empty(a.Calls);

        Recorder? b = null;
        a.OnUpdate = () =>
        {
            // The hook runs again in the second step; without this check it would replace b with a
            // newer object that has not started yet.
            if (b == null)
            {
                // Created inside an Update: it must not start in this frame.
                b = scene.CreateObject("b").AddComponent(new Recorder { Id = "b" });
            }
        };

        scene.Step(1 / 60f);
        Assert.Equal(new[] { "a.start", "a.update" }, a.Calls);
        Assert.NotNull(b);
        Assert.Empty(b!.Calls);

        scene.Step(1 / 60f);
        Assert.Equal(new[] { "b.start", "b.update" }, b.Calls);
    }

    [Fact]
    public void Objects_created_in_a_start_wait_for_the_following_step()
    {
        var scene = NewScene();
        Recorder? child = null;
        scene.CreateObject("a").AddComponent(new Recorder
        {
            Id = "a",
            OnStart = () => child = scene.CreateObject("c").AddComponent(new Recorder { Id = "c" }),
        });

        scene.Step(1 / 60f);
        Assert.Empty(child!.Calls);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "c.start", "c.update" }, child.Calls);
    }

    [Fact]
    public void Hidden_objects_get_no_calls_and_start_when_first_shown()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent");
        var obj = scene.CreateObject("child", parent);
        var r = obj.AddComponent(new Recorder { Id = "r" });
        parent.Hide();
        // Hiding the parent leaves the child's own flag alone; only the combined state up the
        // hierarchy turns false.
        Assert.False(obj.ActiveInHierarchy);
        Assert.True(obj.ActiveSelf);

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Empty(r.Calls);

        parent.Show();
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "r.start", "r.update" }, r.Calls);
        obj.Hide();
        scene.Step(1 / 60f);
        obj.Show();
        scene.Step(1 / 60f);
        // Two updates for the two visible steps: the hidden one between them adds nothing, and
        // showing the object again does not start it again.
        Assert.Equal(new[] { "r.start", "r.update", "r.update" }, r.Calls);
    }

    [Fact]
    public void Disabled_components_wait_and_start_in_scene_order_once_enabled_even_from_an_earlier_update()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p");
        var first = parent.AddComponent(new Recorder { Id = "first" });
        var child = scene.CreateObject("c", parent);
        var late = child.AddComponent(new Recorder { Id = "late", Enabled = false });
        var sibling = scene.CreateObject("s").AddComponent(new Recorder { Id = "sibling", Enabled = false });

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Empty(late.Calls);
        Assert.Empty(sibling.Calls);

        // Enabled by an Update earlier in the frame: the later object starts in this frame's walk
        // only from the next frame (starts come before updates), then updates as any other.
        first.OnUpdate = () =>
        {
            late.Enabled = true;
            sibling.Enabled = true;
            // Cleared so that it acts once; otherwise it would enable the late component again in
            // the step that checks the disabled state.
            first.OnUpdate = null;
        };
        scene.Step(1 / 60f);
        Assert.Empty(late.Calls);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "late.start", "late.update" }, late.Calls);
        Assert.Equal(new[] { "sibling.start", "sibling.update" }, sibling.Calls);

        // Disabled again: no update; enabled again: updates without a second start.
        late.Enabled = false;
        scene.Step(1 / 60f);
        late.Enabled = true;
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "late.start", "late.update", "late.update" }, late.Calls);
    }

    [Fact]
    public void A_sleeping_component_starts_but_gets_no_update_until_woken_and_then_runs_at_its_next_turn()
    {
        var scene = NewScene();
        var early = scene.CreateObject("early").AddComponent(new Recorder { Id = "early" });
        var parent = scene.CreateObject("p");
        // Its place between the early and late objects matters: one recorder can wake it before
        // its turn in the pass, the other only after.
        var sleeper = scene.CreateObject("c", parent).AddComponent(new Recorder { Id = "sleeper", Asleep = true });
        var late = scene.CreateObject("late").AddComponent(new Recorder { Id = "late" });

        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        // Sleep holds back updates only; the start came in the first step all the same.
        Assert.Equal(new[] { "sleeper.start" }, sleeper.Calls);

        // Woken by an update before its turn: it runs in this frame's pass; by one after it, in the next.
        early.OnUpdate = () =>
        {
            sleeper.Asleep = false;
            early.OnUpdate = null;
        };
        // It goes back to sleep in its own update, so each waking yields exactly one update and
        // the wakings can be counted.
        sleeper.OnUpdate = () => sleeper.Asleep = true;
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "sleeper.start", "sleeper.update" }, sleeper.Calls);
        late.OnUpdate = () =>
        {
            sleeper.Asleep = false;
            late.OnUpdate = null;
        };
        // The late recorder wakes it when its turn has passed, so this frame adds nothing. The
        // next step gives the second update, after which it sleeps again and the fourth step of
        // this test's waking sequence is silent.
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "sleeper.start", "sleeper.update" }, sleeper.Calls);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "sleeper.start", "sleeper.update", "sleeper.update" }, sleeper.Calls);

        // Asleep and disabled count once: waking a disabled component does not make it update.
        sleeper.OnUpdate = null;
        sleeper.Enabled = false;
        sleeper.Asleep = false;
        scene.Step(1 / 60f);
        sleeper.Asleep = true;
        sleeper.Enabled = true;
        scene.Step(1 / 60f);
        sleeper.Asleep = false;
        scene.Step(1 / 60f);
        // The three steps since then were awake but disabled, enabled but asleep, and finally
        // enabled and awake; only the last adds an update.
        Assert.Equal(new[] { "sleeper.start", "sleeper.update", "sleeper.update", "sleeper.update" }, sleeper.Calls);
    }

    [Fact]
    public void Starts_enabled_during_the_start_pass_run_in_it_for_later_roots_and_next_frame_for_earlier_ones()
    {
        var scene = NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        var earlier = a.AddComponent(new Recorder { Id = "a2", Enabled = false });
        var later = c.AddComponent(new Recorder { Id = "c1", Enabled = false });
        // The roots are walked as a, b, c. When b starts, the walk has passed a but not c, so
        // enabling both at once tests each side.
        b.AddComponent(new Recorder
        {
            Id = "b1",
            OnStart = () =>
            {
                earlier.Enabled = true;
                later.Enabled = true;
            },
        });

        // A root that moves under another keeps its starts, in its new place.
        var moved = scene.CreateObject("m");
        var mover = moved.AddComponent(new Recorder { Id = "m1" });
        // Moved before the first step, with its start still pending; the start must be neither
        // lost nor run twice.
        moved.SetParent(a);

        scene.Step(1 / 60f);
        Assert.Equal(new[] { "m1.start", "m1.update" }, mover.Calls);
        // The start pass ends before updates begin, so a component started late in it still gets
        // its update in the same frame.
        Assert.Equal(new[] { "c1.start", "c1.update" }, later.Calls);
        Assert.Empty(earlier.Calls);

        scene.Step(1 / 60f);
        Assert.Equal(new[] { "a2.start", "a2.update" }, earlier.Calls);
    }

    [Fact]
    public void Updates_run_in_scene_order_depth_first()
    {
        var scene = NewScene();
        var order = new List<string>();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var a1 = scene.CreateObject("a1", a);
        // Components are added in the order b, a1, a, and b was created before a1, so neither
        // order of creation can give the expected result; only the walk from parent to child does.
        foreach (var (o, id) in new[] { (b, "b"), (a1, "a1"), (a, "a") })
        {
            o.AddComponent(new Recorder { Id = id, OnUpdate = () => order.Add(id) });
        }

        scene.Step(1 / 60f);
        Assert.Equal(new[] { "a", "a1", "b" }, order);
    }

    [Fact]
    public void Destroy_marks_at_call_time_and_removes_at_the_end_of_the_frame()
    {
        var scene = NewScene();
        var first = scene.CreateObject("ball1");
        first.Tag = "Ball";
        var child = scene.CreateObject("trail", first);
        var r = first.AddComponent(new Recorder { Id = "ball1" });
        SceneObject? later = null;
        scene.CreateObject("clearer").AddComponent(new Recorder
        {
            Id = "clearer",
            OnUpdate = () =>
            {
                // Acts in the first step only. Run again, it would mark ball2 as well and put a
                // third ball in its place.
                if (later == null)
                {
                    scene.DestroyAllWithTag("Ball");
                    // Created after the call with the same tag, and it survives: the call marks
                    // the objects that exist at that moment, not those that carry the tag when the
                    // frame ends.
                    later = scene.CreateObject("ball2");
                    later.Tag = "Ball";
                    Assert.False(first.IsDestroyed);
                    Assert.True(first.IsMarkedForDestroy);
                }
            },
        });

        scene.Step(1 / 60f);
        Assert.True(first.IsDestroyed);
        // The child has no tag of its own and goes because its parent does.
        Assert.True(child.IsDestroyed);
        Assert.False(later!.IsDestroyed);
        var balls = new List<SceneObject>();
        scene.FindAllWithTag("Ball", balls);
        Assert.Equal(new[] { later }, balls);
        Assert.DoesNotContain(first, scene.Roots);

        // The destroyed object's component ran this frame (it was live when the frame began) and never again.
        var updates = r.Calls.Count;
        scene.Step(1 / 60f);
        Assert.Equal(updates, r.Calls.Count);
    }

    [Fact]
    public void Tags_find_only_active_objects_unless_asked()
    {
        var scene = NewScene();
        var a = scene.CreateObject("a");
        a.Tag = "Enemy";
        var b = scene.CreateObject("b");
        b.Tag = "Enemy";
        b.Hide();
        var found = new List<SceneObject>();
        scene.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { a }, found);
        found.Clear();
        scene.FindAllWithTag("Enemy", found, includeInactive: true);
        Assert.Equal(2, found.Count);
        // Changing a tag moves the object between the counts at once: only a is left as an enemy.
        b.Tag = "Ball";
        Assert.Equal(1, scene.CountWithTag("Enemy", includeInactive: true));

        // Counts follow destruction (at the frame's end) and pooled copies coming and going.
        var pooled = new Template("p", o => o.Tag = "Enemy", _ => { });
        var copy = scene.Create(pooled, Vector3.Zero);
        Assert.Equal(2, scene.CountWithTag("Enemy", includeInactive: true));
        scene.Destroy(a);
        scene.Destroy(copy);
        // Both are marked but still counted, since removal waits for the end of a step.
        Assert.Equal(2, scene.CountWithTag("Enemy", includeInactive: true));
        scene.Step(1 / 60f);
        Assert.Equal(0, scene.CountWithTag("Enemy", includeInactive: true));
        Assert.Equal(0, scene.CountWithTag("Enemy"));
        // A copy created after an earlier one was destroyed is counted once, with no trace left of
        // the first.
        scene.Create(pooled, Vector3.Zero);
        Assert.Equal(1, scene.CountWithTag("Enemy", includeInactive: true));
        // The retagged object is still hidden, so it appears only in the count that includes
        // inactive ones.
        Assert.Equal(1, scene.CountWithTag("Ball", includeInactive: true));
        Assert.Equal(0, scene.CountWithTag("Ball"));
    }

    [Fact]
    public void Named_messages_run_the_operation_on_every_component_of_the_object()
    {
        var scene = NewScene();
        var o = scene.CreateObject("enemy");
        var r1 = o.AddComponent(new Recorder { Id = "r1" });
        var r2 = o.AddComponent(new Recorder { Id = "r2" });
        o.SendMessage("EnemyHit");
        // A name that no component answers to is ignored: it neither throws nor adds a call.
        o.SendMessage("NoSuchOperation");
        Assert.Equal(new[] { "r1.hit" }, r1.Calls);
        Assert.Equal(new[] { "r2.hit" }, r2.Calls);
    }

    [Fact]
    public void Templates_build_fresh_copies_at_a_place_or_under_a_parent()
    {
        var scene = NewScene();
        // The builder runs for each copy, so the glow child and the recorder are new objects every
        // time and copies share no component state.
        var template = new Template("ball", o =>
        {
            o.Tag = "Ball";
            scene.CreateObject("glow", o);
            o.AddComponent(new Recorder { Id = "ball" });
        });
        var a = scene.Create(template, new Vector3(1, 2, 0), 30f);
        var holder = scene.CreateObject("holder");
        holder.LocalPosition = new Vector3(5, 0, 0);
        var b = scene.Create(template, holder);

        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal(30f, a.EulerAngles.Z, 4);
        // Created under a parent, the copy sits at the parent's origin, so its world position is
        // the holder's (5, 0, 0).
        Assert.Equal(new Vector3(5, 0, 0), b.Position);
        Assert.Same(holder, b.Parent);
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        Assert.NotNull(b.GetComponentInChildren<Recorder>());
        Assert.Equal(2, scene.CountWithTag("Ball"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(720f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(-450f, 270f)]
    [InlineData(450f, 90f)]
    [InlineData(-0.0000001f, 0f)]
    public void Turn_reads_back_in_0_to_360(float written, float read)
    {
        var o = NewScene().CreateObject("shape");
        o.LocalEulerAngles = new Vector3(0, 0, written);
        Assert.Equal(read, o.LocalEulerAngles.Z, 3);
        // The raw value keeps what was written, whole turns and sign included; −450 reads as 270
        // but stays −450 here.
        Assert.Equal(written, o.LocalEulerAnglesRaw.Z);
    }

    [Fact]
    public void Children_follow_the_parents_turn_scale_and_position()
    {
        var scene = NewScene();
        var p = scene.CreateObject("p");
        p.LocalPosition = new Vector3(1, 1, 0);
        p.LocalEulerAngles = new Vector3(0, 0, 90);
        p.LocalScale = new Vector3(2, 2, 1);
        var c = scene.CreateObject("c", p);
        c.LocalPosition = new Vector3(1, 0, 0);

        // Straight right, turned a quarter counter-clockwise and doubled: two units up.
        Assert.Equal(1f, c.Position.X, 4);
        Assert.Equal(3f, c.Position.Y, 4);
        // Writing a world position goes back through the parent: (1, 1) is where the parent
        // stands, so the local position becomes zero.
        c.Position = new Vector3(1, 1, 0);
        Assert.Equal(Vector3.Zero, c.LocalPosition);
        Assert.Equal(90f, c.EulerAngles.Z, 4);
    }

    [Fact]
    public void Completions_posted_during_a_frame_run_at_the_start_of_the_next()
    {
        var scene = NewScene();
        var ran = new List<int>();
        // Posting does not run the action, even outside a frame. It records the step index when it
        // runs, which is 1 in the first step, so the index has already advanced by then.
        scene.Completions.Post(() => ran.Add(scene.StepIndex));
        Assert.Empty(ran);
        scene.CreateObject("poster").AddComponent(new Recorder
        {
            Id = "p",
            OnUpdate = () =>
            {
                // Posts in the first frame only, so the second run of the list gains exactly one
                // entry.
                if (scene.StepIndex == 1)
                {
                    scene.Completions.Post(() => ran.Add(scene.StepIndex));
                }
            },
        });
        scene.Step(1 / 60f);
        Assert.Equal(new[] { 1 }, ran);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void Clock_starts_at_zero_and_advances_by_the_frame_time()
    {
        var scene = NewScene();
        scene.Step(0.5f);
        Assert.Equal(0f, scene.Clock.Time);
        Assert.Equal(0.5f, scene.Clock.DeltaTime);
        // The first frame stands at time zero whatever its length. Each later one adds its own
        // frame time, so the clock reads 0.25 here, not the 0.5 of the step before.
        scene.Step(0.25f);
        Assert.Equal(0.25f, scene.Clock.Time);
    }
}
