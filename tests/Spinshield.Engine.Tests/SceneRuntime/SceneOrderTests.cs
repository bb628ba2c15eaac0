namespace Spinshield.Engine.Tests.SceneRuntime;

/// <summary>Removing objects at the end of the frame keeps the order of everything else, which decides update and draw order.</summary>
public sealed class SceneOrderTests
{
    private sealed class Tick : Component
    {
        public List<string>? Calls { get; set; }

        protected override void Update() => Calls?.Add(SceneObject.Name);
    }

    private static Scene NewScene() => new(seed: 1, log: new EngineLog(echo: false));

    private static readonly Template Pooled = new("pooled", o => o.Tag = "Ball", o => { });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Many_removals_in_one_frame_keep_roots_children_tags_and_updates_in_order(bool pooled)
    {
        var scene = NewScene();
        var log = new List<string>();
        var parent = scene.CreateObject("parent");
        var objects = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var o = pooled ? scene.Create(Pooled, System.Numerics.Vector3.Zero) : scene.CreateObject("b");
            o.Name = "r" + i;
            o.Tag = "Ball";
            o.AddComponent(new Tick { Calls = log });
            objects.Add(o);
            var child = scene.CreateObject("c" + i, parent);
            child.AddComponent(new Tick { Calls = log });
            objects.Add(child);
        }

        scene.Step(1 / 60f);

        // Every third object goes, roots and children alike, marked in a scrambled order.
        var doomed = objects.Where((_, i) => i % 3 == 0).ToList();
        for (var i = doomed.Count - 1; i >= 0; i -= 2)
        {
            scene.Destroy(doomed[i]);
        }

        for (var i = doomed.Count - 2; i >= 0; i -= 2)
        {
            scene.Destroy(doomed[i]);
        }

        scene.Step(1 / 60f);
        var kept = objects.Except(doomed).ToList();
        Assert.Equal(new[] { parent }.Concat(kept.Where(o => o.Parent == null)), scene.Roots);
        Assert.Equal(kept.Where(o => o.Parent == parent), parent.Children);
        var tagged = new List<SceneObject>();
        scene.FindAllWithTag("Ball", tagged);
        Assert.Equal(kept.Where(o => o.Tag == "Ball"), tagged);
        Assert.All(doomed, o => Assert.True(o.IsDestroyed));

        // Updates run in scene order: the parent's children first (the parent came first), then the roots.
        log.Clear();
        scene.Step(1 / 60f);
        Assert.Equal(kept.Where(o => o.Parent == parent).Concat(kept.Where(o => o.Parent == null)).Select(o => o.Name), log);
    }

    [Theory]
    [InlineData("x...........")] // the first
    [InlineData("...........x")] // the last
    [InlineData("xx........xx")] // runs at both ends
    [InlineData("....xxxx....")] // a run in the middle
    [InlineData("x.x.x.x.x.x.")] // every other one
    [InlineData(".x..x...x..x")]
    [InlineData("xxxxxxxxxxxx")] // all of them
    public void Roots_and_tags_keep_their_order_whichever_entries_leave(string pattern)
    {
        var scene = NewScene();
        var roots = new List<SceneObject>();
        for (var i = 0; i < pattern.Length; i++)
        {
            var o = i % 2 == 0 ? scene.Create(Pooled, System.Numerics.Vector3.Zero) : scene.CreateObject("b");
            o.Name = "r" + i;
            o.Tag = "Ball";
            roots.Add(o);
        }

        scene.Step(1 / 60f);
        for (var i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == 'x')
            {
                scene.Destroy(roots[i]);
            }
        }

        scene.Step(1 / 60f);
        var kept = roots.Where((_, i) => pattern[i] != 'x').ToList();
        Assert.Equal(kept, scene.Roots);
        var tagged = new List<SceneObject>();
        scene.FindAllWithTag("Ball", tagged);
        Assert.Equal(kept, tagged);

        // Later arrivals (reused copies among them) join at the end, and the next removal finds its entries.
        var late = scene.Create(Pooled, System.Numerics.Vector3.Zero);
        late.Tag = "Ball";
        kept.Add(late);
        scene.Destroy(kept[0]);
        scene.Step(1 / 60f);
        kept.RemoveAt(0);
        Assert.Equal(kept, scene.Roots);
        tagged.Clear();
        scene.FindAllWithTag("Ball", tagged);
        Assert.Equal(kept, tagged);
        Assert.Equal(kept.Count, scene.CountWithTag("Ball", includeInactive: true));
    }

    [Fact]
    public void A_reused_copy_goes_to_the_end_like_a_new_one_and_starts_again()
    {
        var scene = NewScene();
        var log = new List<string>();
        var first = scene.Create(Pooled, System.Numerics.Vector3.Zero);
        first.Name = "first";
        first.AddComponent(new Tick { Calls = log });
        var second = scene.CreateObject("second");
        second.AddComponent(new Tick { Calls = log });
        scene.Step(1 / 60f);
        scene.Destroy(first);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { second }, scene.Roots);

        var again = scene.Create(Pooled, System.Numerics.Vector3.Zero);
        Assert.Same(first, again);
        Assert.Equal(new[] { second, again }, scene.Roots);
        log.Clear();
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "second", "first", "second", "first" }, log);
    }

    /// <summary>Switches itself off at its first Update.</summary>
    private sealed class Once : Component
    {
        public List<string>? Calls { get; set; }

        protected override void Update()
        {
            Calls?.Add(SceneObject.Name);
            Enabled = false;
        }
    }

    /// <summary>Switches another component back on when told to.</summary>
    private sealed class Waker : Component
    {
        public Component? Target { get; set; }

        public bool Wake { get; set; }

        protected override void Update()
        {
            if (Wake && Target != null)
            {
                Target.Enabled = true;
                Wake = false;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // woken later in the very pass in which it stopped
    public void A_root_that_stops_updating_and_is_given_an_update_again_keeps_its_turn(bool sameFrame)
    {
        var scene = NewScene();
        var log = new List<string>();
        var first = scene.CreateObject("first");
        var once = first.AddComponent(new Once { Calls = log });
        var waker = scene.CreateObject("waker").AddComponent(new Waker { Target = once, Wake = sameFrame });
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "first" }, log);

        if (!sameFrame)
        {
            scene.Step(1 / 60f);
            waker.Wake = true;
            scene.Step(1 / 60f);
        }

        log.Clear();
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "first" }, log);

        // Off again and left off: no turn, and the list lets it go.
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal(1, scene.UpdateListCount);
    }

    /// <summary>Destroys its object a number of frames after its first Update.</summary>
    private sealed class Brief : Component
    {
        public int Frames { get; set; }

        protected override void Update()
        {
            if (--Frames <= 0)
            {
                Scene.Destroy(SceneObject);
            }
        }
    }

    [Fact]
    public void Roots_that_come_and_go_every_frame_do_not_pile_up_in_the_update_list()
    {
        var scene = NewScene();
        var template = new Template("spark", o => o.AddComponent(new Brief()), o => { });
        for (var frame = 0; frame < 120; frame++)
        {
            for (var k = 0; k < 3; k++)
            {
                var o = frame % 2 == 0 ? scene.Create(template, System.Numerics.Vector3.Zero) : scene.CreateObject("plain");
                (o.GetComponent<Brief>() ?? o.AddComponent(new Brief())).Frames = 1 + ((frame + k) % 6);
            }

            scene.Step(1 / 60f);

            // The live ones, and at most those that went at this frame's end.
            var live = scene.Roots.Count(r => r.GetComponent<Brief>() != null);
            Assert.InRange(scene.UpdateListCount, live, live + 6);
        }

        for (var frame = 0; frame < 8; frame++)
        {
            scene.Step(1 / 60f);
        }

        Assert.Empty(scene.Roots);
        Assert.Equal(0, scene.UpdateListCount);
    }

    [Fact]
    public void Hidden_and_moved_subtrees_are_still_walked_when_they_should_be()
    {
        var scene = NewScene();
        var log = new List<string>();
        var holder = scene.CreateObject("holder");
        var idle = scene.CreateObject("idle", holder);
        var ticking = scene.CreateObject("ticking");
        ticking.AddComponent(new Tick { Calls = log });
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "ticking" }, log);

        // Moved under an object that had nothing to update: it is found there.
        ticking.SetParent(idle);
        log.Clear();
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "ticking" }, log);

        holder.Hide();
        log.Clear();
        scene.Step(1 / 60f);
        Assert.Empty(log);

        // A component added to an idle object later starts and updates.
        holder.Show();
        idle.AddComponent(new Tick { Calls = log });
        log.Clear();
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "idle", "ticking" }, log);
    }
}
