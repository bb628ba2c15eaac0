/*
 * Checks that keeping the drawing order between frames does not change what is drawn. One test
 * applies a named change to a scene from Field on certain frames and compares each drawing with
 * one made right after the kept order is forgotten. Another counts scene walks while pooled balls
 * come and go, and a third compares long-lived discs with discs newly made in the same place.
 * Changes come first, then the step, then the drawing, because balls drift and destroyed objects
 * leave during the step.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>
/// The drawing order is kept between frames and the discs draw from their slots: whatever changes
/// in the scene, a frame draws exactly what a walk of the whole scene draws, and what a scene built
/// afresh in the same state draws.
/// </summary>
public sealed class DrawOrderTests
{
    private static readonly Texture BallTexture = new(8, 8, "ball");
    private static readonly Texture MarkTexture = new(8, 8, "mark");
    private static readonly Texture OtherMark = new(8, 8, "other mark");

    private static Scene World() => CameraWorld.Make();

    /// <summary>A pooled ball: a disc with a trail and a mark, flying right a little every frame.</summary>
    private static readonly Template Ball = new(
        "ball",
        o =>
        {
            // The disc has depth 2 and its mark 3, so the marks come after all discs of depth 2
            // and not each straight after its own disc. The last callback clears the trail, so
            // that a reused ball does not streak from its former place.
            o.AddComponent(new DiscRenderer { Radius = 0.25f, TrailLength = 5, Material = new Material(Color.White, BallTexture), Depth = 2, Mark = MarkTexture, MarkDepth = 3, MarkSize = 0.3f });
            o.AddComponent<Drift>();
        },
        o => o.GetComponent<DiscRenderer>()!.ClearTrail());

    /// <summary>Moves its object a little each frame, as the physics step moves a ball.</summary>
    private sealed class Drift : Component
    {
        /// <summary>
        /// Sets the world position, so a ball moved under a parent still drifts along the world's
        /// axes.
        /// </summary>
        protected override void Update() => SceneObject.Position += new Vector3(0.05f, 0.02f, 0f);
    }

    /// <summary>A field: balls at the root, a parent with drawn children (one of them a disc), a sprite behind them.</summary>
    private static Scene Field()
    {
        var scene = World();
        for (var i = 0; i < 6; i++)
        {
            scene.Create(Ball, new Vector3(-3f + i, (i % 3) - 1f, 0f));
        }

        var holder = scene.CreateObject("holder");
        holder.LocalPosition = new Vector3(1f, 2f, 0f);
        // The holder's sprite has depth 0 while its children have 2, 4 and 2, so a parent and its
        // children land in different places in the order, with balls and marks between them.
        holder.AddComponent(new SpriteRenderer { Texture = MarkTexture, Depth = 0 });
        for (var i = 0; i < 3; i++)
        {
            var child = scene.CreateObject("child" + i, holder);
            child.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            child.AddComponent(new DiscRenderer { Radius = 0.2f, Depth = i == 1 ? 4 : 2, Material = new Material(new Color(0.2f, 0.4f, 0.6f)) });
        }

        scene.CreateObject("back").AddComponent(new QuadRenderer { Size = new Vector2(2f, 1f), Depth = -1, Material = new Material(new Color(0.3f, 0.3f, 0.3f)) });
        return scene;
    }

    private static SceneObject Named(Scene scene, string name) => scene.Find(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Counts only living balls at the root: a destroyed ball can still be listed until the step,
    /// and a ball under another object is no root. Too few balls make ElementAt throw.
    /// </summary>
    private static SceneObject BallAt(Scene scene, int k) => scene.Roots.Where(o => o.Name == "ball" && !o.IsDestroyed).ElementAt(k);

    /// <summary>
    /// Each text has to match a case in Change letter for letter; the switch has no default, so a
    /// name without a case would leave the scene as it was.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a ball destroyed",
        "a ball destroyed and made again from the pool",
        "a new ball",
        "a new root with drawn children",
        "a disc added to a drawn root",
        "a child added under a drawn parent",
        "a child destroyed",
        "a disc destroyed for good, its slot taken by a new one",
        "a renderer disabled, then enabled",
        "a ball hidden, then shown",
        "a parent hidden, then shown",
        "a renderer given another depth",
        "a mark switched off, then on",
        "a mark given another depth",
        "a mark given another picture",
        "a child moved under a ball",
        "a ball moved under the parent",
        "the parent moved, turned and scaled",
        "the camera moved",
    };

    /// <summary>
    /// The step is the frame number, 3, 4 or 6, and several cases work out their values from it.
    /// Objects are looked up anew at each call, since an earlier one may have destroyed or moved
    /// them.
    /// </summary>
    private static void Change(Scene scene, string change, int step)
    {
        var holder = Named(scene, "holder");
        switch (change)
        {
            case "a ball destroyed":
                scene.Destroy(BallAt(scene, 2));
                break;
            case "a ball destroyed and made again from the pool":
                // Both calls come before the next step and drawing, so the kept order has to take
                // in a removal and an arrival together.
                scene.Destroy(BallAt(scene, 1));
                scene.Create(Ball, new Vector3(0f, -2f, 0f));
                break;
            case "a new ball":
                scene.Create(Ball, new Vector3(0.5f, 1.5f, 0f));
                break;
            case "a new root with drawn children":
                // The child gets its disc before the root gets its sprite, so a renderer is added
                // above one that is already there.
                var root = scene.CreateObject("new root");
                scene.CreateObject("new child", root).AddComponent(new DiscRenderer { Radius = 0.3f, Depth = 1 });
                root.AddComponent(new SpriteRenderer { Texture = OtherMark, Depth = 3 });
                break;
            case "a disc added to a drawn root":
                BallAt(scene, 3).AddComponent(new DiscRenderer { Radius = 0.1f, Depth = 1 });
                break;
            case "a child added under a drawn parent":
                scene.CreateObject("late child", holder).AddComponent(new DiscRenderer { Radius = 0.15f, Depth = 2 });
                break;
            case "a child destroyed":
                // The remainders 0, 1 and 0 pick child0, child1 and child0 again. By frame 6 that
                // child is gone, so Find is used here, as Named would throw.
                scene.Destroy(scene.Find("child" + (step % 3)));
                break;
            case "a disc destroyed for good, its slot taken by a new one":
                // Frame 3 removes a quad and a disc that are not from the pool. Frames 4 and 6
                // then add discs at depths -1 and 1, with trail and mark, so anything left in a
                // reused slot would show.
                if (step == 3)
                {
                    scene.Destroy(Named(scene, "back"));
                    scene.Destroy(Named(scene, "child0"));
                }
                else
                {
                    var disc = scene.CreateObject("late disc " + step);
                    disc.LocalPosition = new Vector3(-1f, step * 0.2f, 0f);
                    disc.AddComponent(new DiscRenderer { Radius = 0.2f, TrailLength = 3, Depth = step - 5, Mark = OtherMark, MarkDepth = 2 });
                }

                break;
            case "a renderer disabled, then enabled":
                Named(scene, "child0").GetComponent<DiscRenderer>()!.Enabled = step % 2 == 1;
                break;
            case "a ball hidden, then shown":
                BallAt(scene, 4).SetActive(step % 2 == 1);
                break;
            case "a parent hidden, then shown":
                holder.SetActive(step % 2 == 1);
                break;
            case "a renderer given another depth":
                // Gives 2, 1 and -1. The last ties with the quad named back, so scene order
                // decides between them.
                BallAt(scene, 0).GetComponent<DiscRenderer>()!.Depth = 5 - step;
                break;
            case "a mark switched off, then on":
                BallAt(scene, 2).GetComponent<DiscRenderer>()!.Mark = step % 2 == 1 ? MarkTexture : null;
                break;
            case "a mark given another depth":
                BallAt(scene, 3).GetComponent<DiscRenderer>()!.MarkDepth = step % 2 == 0 ? -3 : 3;
                break;
            case "a mark given another picture":
                BallAt(scene, 5).GetComponent<DiscRenderer>()!.Mark = step % 2 == 0 ? OtherMark : MarkTexture;
                break;
            case "a child moved under a ball":
                Named(scene, "child2").SetParent(BallAt(scene, 1));
                break;
            case "a ball moved under the parent":
                // A ball that has moved is no longer a root, so each call takes another one: three
                // balls in the end.
                BallAt(scene, 0).SetParent(holder);
                break;
            case "the parent moved, turned and scaled":
                // The moves add up from call to call, while turn and scale are set outright: 60
                // degrees and 1.3 at frame 3, 120 degrees and 1.6 at frame 6.
                holder.LocalPosition += new Vector3(0.3f, -0.2f, 0f);
                holder.LocalEulerAngles = new Vector3(0f, 0f, 20f * step);
                holder.LocalScale = new Vector3(1f + (0.1f * step), 1f, 1f);
                break;
            case "the camera moved":
                scene.MainCamera!.SceneObject.LocalPosition += new Vector3(0.1f, 0f, 0f);
                break;
        }
    }

    /// <summary>The list as drawn now, and as a walk of the whole scene draws it in the same frame.</summary>
    private static void AssertAsAWholeWalk(Scene scene, SceneDrawer drawer, string when)
    {
        var kept = drawer.Build(scene);
        // Copied before the second Build, because the same drawer draws again. No step lies
        // between the two, so both show the same frame and the trails gain nothing.
        var commands = kept.Commands.ToArray();
        var vertices = kept.Vertices.ToArray();
        // Drops the kept order, so the next Build has to walk the scene. The order found there is
        // also the one the next frame starts from, so each change meets an order kept from just
        // before it.
        scene.DrawOrder.Forget();
        var walked = drawer.Build(scene);
        Assert.True(commands.SequenceEqual(walked.Commands.ToArray()), $"commands differ {when}");
        Assert.True(vertices.SequenceEqual(walked.Vertices.ToArray()), $"vertices differ {when}");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_frame_draws_as_a_walk_of_the_whole_scene(string change)
    {
        var scene = Field();
        var drawer = new SceneDrawer();
        // Frames 0 to 2 settle the scene, 3 and 4 change it twice in a row, 6 changes it after a
        // frame left alone, and 7 to 9 show any late effect.
        for (var frame = 0; frame < 10; frame++)
        {
            // Changed between frames and in the middle of a frame's updates alike.
            if (frame is 3 or 4 or 6)
            {
                Change(scene, change, frame);
            }

            scene.Step(1f / 60f);
            AssertAsAWholeWalk(scene, drawer, $"at frame {frame} after {change}");
        }
    }

    [Fact]
    public void Steady_frames_and_balls_coming_and_going_walk_the_scene_no_more()
    {
        var scene = Field();
        var drawer = new SceneDrawer();
        scene.Step(1f / 60f);
        drawer.Build(scene);
        // Read after the first drawing, which has to walk the scene. From here the count must not
        // rise: each frame removes one ball and adds one, and the order has to follow without
        // another walk.
        var walks = scene.DrawOrder.Walks;
        for (var frame = 0; frame < 20; frame++)
        {
            // Pooled balls caught and launched again, as in a match.
            scene.Destroy(BallAt(scene, frame % 5));
            scene.Create(Ball, new Vector3(-2f, 0f, 0f));
            scene.Step(1f / 60f);
            drawer.Build(scene);
        }

        Assert.Equal(walks, scene.DrawOrder.Walks);
    }

    [Fact]
    public void Discs_moving_on_their_own_or_below_a_parent_draw_as_discs_made_afresh_there()
    {
        // One scene lives through every frame (its discs keep their slots, trails and cached
        // transforms); the other is built anew in the same state each frame.
        var kept = World();
        var keptParent = kept.CreateObject("parent");
        var keptChild = kept.CreateObject("child", keptParent);
        var keptBall = kept.CreateObject("ball");
        keptChild.AddComponent(new DiscRenderer { Radius = 0.3f, TrailLength = 4, Material = new Material(Color.White, OtherMark) });
        keptBall.AddComponent(new DiscRenderer { Radius = 0.2f, TrailLength = 4, Material = new Material(Color.White, BallTexture), Mark = MarkTexture, MarkDepth = 1 });
        var keptDrawer = new SceneDrawer();
        for (var frame = 0; frame < 12; frame++)
        {
            // The motions start and stop at different frames. The parent is at height 1 on frames
            // 0, 4 and 8, turns 15 degrees every third frame and widens steadily; the ball becomes
            // 1.5 times as wide at frame 6. The child's own position rests from frame 4, so from
            // then on only its parent moves it.
            var parentAt = new Vector3(0.1f * frame, frame % 4 == 0 ? 1f : 0f, 0f);
            var parentTurn = new Vector3(0f, 0f, 15f * (frame / 3));
            var parentScale = new Vector3(1f + (0.05f * frame), 1f, 1f);
            var childAt = new Vector3(0.5f, 0.1f * Math.Min(frame, 4), 0f);
            var ballAt = new Vector3(-1f + (0.2f * frame), -0.5f, 0f);
            var ballScale = new Vector3(frame < 6 ? 1f : 1.5f, 1f, 1f);
            keptParent.LocalPosition = parentAt;
            keptParent.LocalEulerAngles = parentTurn;
            keptParent.LocalScale = parentScale;
            keptChild.LocalPosition = childAt;
            keptBall.Position = ballAt;
            keptBall.LocalScale = ballScale;
            kept.Step(1f / 60f);
            var a = keptDrawer.Build(kept);

            var fresh = World();
            var parent = fresh.CreateObject("parent");
            var child = fresh.CreateObject("child", parent);
            var ball = fresh.CreateObject("ball");
            parent.LocalPosition = parentAt;
            parent.LocalEulerAngles = parentTurn;
            parent.LocalScale = parentScale;
            child.LocalPosition = childAt;
            ball.Position = ballAt;
            ball.LocalScale = ballScale;
            child.AddComponent(new DiscRenderer { Radius = 0.3f, TrailLength = 4, Material = new Material(Color.White, OtherMark) });
            ball.AddComponent(new DiscRenderer { Radius = 0.2f, TrailLength = 4, Material = new Material(Color.White, BallTexture), Mark = MarkTexture, MarkDepth = 1 });
            fresh.Step(1f / 60f);
            var b = new SceneDrawer().Build(fresh);

            // The fresh discs have no trail yet: their last quads (the discs, each its own command by
            // its texture) and the mark are compared.
            Assert.Equal(3, a.Commands.Length);
            // In the kept scene the trail's bands come before the disc in the same command, so the
            // last four vertices are the disc in both lists.
            Assert.Equal(Last(b, 0, 4), Last(a, 0, 4));
            Assert.Equal(Last(b, 1, 4), Last(a, 1, 4));
            Assert.Equal(Last(b, 2, 4), Last(a, 2, 4));
        }
    }

    /// <summary>The last <paramref name="count"/> vertices of command <paramref name="command"/>.</summary>
    private static DrawVertex[] Last(DrawList list, int command, int count)
    {
        // With 8 vertices from 20 and a count of 4, the slice starts at 24. The count must not
        // exceed the command's own, or the slice would begin before the command does.
        var c = list.Commands[command];
        return list.Vertices.Slice(c.VertexStart + c.VertexCount - count, count).ToArray();
    }
}
