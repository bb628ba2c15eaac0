/*
 * Draws small scenes through SceneDrawer and reads back commands and vertices, holding batching,
 * trail bands, smooth edges and the reuse of kept vertices to exact results. The scene tests start
 * from World, place discs with Ball and alternate steps with Build calls, since a trail grows from
 * drawings made in successive frames. The kept-vertices test runs one long-lived scene from Field
 * beside a newly made one and expects equal output. Feathering and atlas placement are tested
 * directly on FanFeather and AtlasLayout, without a scene.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>How the draw list batches, smooths and keeps what it draws.</summary>
public sealed class BatchingTests
{
    private static Scene World() => CameraWorld.Make();

    /// <summary>
    /// Each call makes its own material around the texture passed in, so balls that end up in one
    /// batch do so by texture and not by material instance.
    /// </summary>
    private static DiscRenderer Ball(Scene scene, Vector3 at, Texture texture, int trail = 0)
    {
        var o = scene.CreateObject("ball");
        o.LocalPosition = at;
        return o.AddComponent(new DiscRenderer { Radius = 0.25f, TrailLength = trail, Material = new Material(Color.White, texture) });
    }

    /// <summary>
    /// Counts vertices, four to a quad, because one command can hold many quads: a single batch of
    /// 240 vertices counts as 60. Fans and text add nothing.
    /// </summary>
    private static int Quads(DrawList list) => list.Commands.ToArray().Where(c => c.Kind == DrawKind.Quads).Sum(c => c.VertexCount / 4);

    [Fact]
    public void Balls_with_trails_are_one_batch_until_another_texture_comes_between()
    {
        var scene = World();
        var ballTexture = new Texture(8, 8, "ball");
        var balls = new List<DiscRenderer>();
        for (var i = 0; i < 30; i++)
        {
            balls.Add(Ball(scene, new Vector3(-3f + (i * 0.2f), 0f, 0f), ballTexture, trail: 6));
        }

        var drawer = new SceneDrawer();
        for (var f = 0; f < 5; f++)
        {
            // The step comes before the move and the drawing, so each of the five drawings falls
            // in a new frame and gives every trail one more position, 0.3 units above the last.
            scene.Step(1f / 60f);
            foreach (var b in balls)
            {
                b.SceneObject.LocalPosition += new Vector3(0f, 0.3f, 0f);
            }

            drawer.Build(scene);
        }

        // Each ball: its disc and one band for its straight trail, all from the one texture.
        var only = Assert.Single(drawer.List.Commands.ToArray());
        Assert.Equal(DrawKind.Quads, only.Kind);
        Assert.Same(ballTexture, only.Texture);
        Assert.Equal(60, only.VertexCount / 4);

        // A ball of another texture in the middle of the scene order splits the batch in three.
        Ball(scene, Vector3.Zero, new Texture(8, 8, "other"));
        // This parent is created after the odd ball, so the fifteen balls moved under it come
        // later in the scene order. With equal depths that order decides: balls 0 to 14, the other
        // texture, then balls 15 to 29.
        var late = scene.CreateObject("late");
        for (var i = 15; i < 30; i++)
        {
            balls[i].SceneObject.SetParent(late);
        }

        drawer.Build(scene);
        Assert.Equal(3, drawer.List.CommandCount);
    }

    [Fact]
    public void A_trail_that_turns_is_two_bands_and_keeps_its_corner()
    {
        var scene = World();
        var ball = Ball(scene, Vector3.Zero, new Texture(8, 8), trail: 8);
        var drawer = new SceneDrawer();
        // Three moves of 0.3 to the right, then three of 0.3 up, with the corner at (0.9, 0). The
        // seven positions fit within the trail length of 8, so the first stretch is still whole at
        // the last drawing.
        var path = new[] { (0f, 0f), (0.3f, 0f), (0.6f, 0f), (0.9f, 0f), (0.9f, 0.3f), (0.9f, 0.6f), (0.9f, 0.9f) };
        foreach (var (x, y) in path)
        {
            scene.Step(1f / 60f);
            ball.SceneObject.LocalPosition = new Vector3(x, y, 0f);
            drawer.Build(scene);
        }

        // Two straight stretches (up, then along) and the disc.
        Assert.Equal(3, Quads(drawer.List));
    }

    [Fact]
    public void Polygons_and_rounded_images_ask_for_smooth_edges_and_sprites_do_not()
    {
        var scene = World();
        scene.CreateObject("side").AddComponent(new PolygonSideRenderer { Sides = 4, Radius = 2f, Thickness = 0.5f });
        Ball(scene, new Vector3(3f, 0f, 0f), new Texture(8, 8));
        var panel = scene.CreateObject("panel");
        panel.AddComponent(new Engine.UI.UIElement { Size = new Vector2(400f, 200f) });
        panel.AddComponent(new Engine.UI.Image { CornerRadius = 40f });

        var commands = new SceneDrawer().Build(scene).Commands.ToArray();

        Assert.Equal(new[] { (DrawKind.Fan, true), (DrawKind.Quads, false), (DrawKind.Fan, true) }, commands.Select(c => (c.Kind, c.Feather)));
    }

    [Fact]
    public void A_resting_renderer_keeps_its_vertices_until_it_or_a_parent_moves()
    {
        var scene = World();
        var shape = scene.CreateObject("shape");
        var side = scene.CreateObject("side", shape).AddComponent(new PolygonSideRenderer { Sides = 3, Radius = 2f, Thickness = 0.5f });
        var drawer = new SceneDrawer();
        var first = drawer.Build(scene).Vertices.ToArray();
        Assert.Equal(first, drawer.Build(scene).Vertices.ToArray());

        // The parent turns: the side's corners turn with it.
        shape.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var turned = drawer.Build(scene).Vertices.ToArray();
        Assert.NotEqual(first, turned);
        // A quarter turn about the screen centre (540, 960) turns an offset in y into the opposite
        // offset in x: new x - 540 = -(old y - 960). A corner at y 1344 would land at x 156.
        Assert.Equal(-first[0].Position.Y + 1920f / 2f + 1080f / 2f, turned[0].Position.X, 1);

        // A setting changes: so do the corners; the colour too.
        side.Thickness = 1f;
        Assert.NotEqual(turned, drawer.Build(scene).Vertices.ToArray());
        side.Tint = new Color(1f, 0f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f), drawer.Build(scene).Vertices[0].Color);
    }

    [Fact]
    public void The_depth_order_is_stable_even_with_many_depths()
    {
        var scene = World();
        var expected = new List<Renderer>();
        for (var i = 0; i < 80; i++)
        {
            var r = Ball(scene, Vector3.Zero, new Texture(8, 8, "t" + i));
            // 37 and 50 share no factor, so balls 0 to 49 take fifty different depths and balls 50
            // to 79 repeat those of 0 to 29: balls 0 and 50 both get 0. These pairs show whether
            // equal depths keep the scene order.
            r.Depth = (i * 37) % 50;
            expected.Add(r);
        }

        var list = new SceneDrawer().Build(scene);
        var drawn = list.Commands.ToArray().Select(c => c.Texture!.Name).ToList();
        // OrderBy is a stable sort, so it gives the expected order for ties as well. Each ball has
        // its own texture and so its own command, which lets the texture names stand for the drawn
        // order.
        Assert.Equal(expected.OrderBy(r => r.Depth).Select(r => r.Material!.MainTexture!.Name), drawn);
    }

    [Fact]
    public void Feathering_moves_each_edge_half_a_pixel_both_ways_and_fades_the_outside()
    {
        var square = new[]
        {
            new DrawVertex(new Vector2(10f, 10f), new Vector2(0f, 0f), Color.White),
            new DrawVertex(new Vector2(30f, 10f), new Vector2(1f, 0f), Color.White),
            new DrawVertex(new Vector2(30f, 30f), new Vector2(1f, 1f), Color.White),
            new DrawVertex(new Vector2(10f, 30f), new Vector2(0f, 1f), Color.White),
        };
        var inner = new DrawVertex[4];
        var outer = new DrawVertex[4];

        Assert.True(FanFeather.Expand(square, inner, outer));
        // Both edges that meet at (10, 10) move inwards by half a pixel, so the corner moves by
        // half in x and in y; the outer ring goes as far the other way.
        Assert.Equal(new Vector2(10.5f, 10.5f), inner[0].Position);
        Assert.Equal(new Vector2(29.5f, 29.5f), inner[2].Position);
        Assert.Equal(new Vector2(9.5f, 9.5f), outer[0].Position);
        Assert.Equal(new Vector2(30.5f, 30.5f), outer[2].Position);
        Assert.Equal(1f, inner[1].Color.A);
        Assert.Equal(0f, outer[1].Color.A);

        // Texture coordinates follow the square's own mapping.
        Assert.Equal(0.5f / 20f, inner[0].UV.X, 5);
        Assert.Equal(1f + (0.5f / 20f), outer[2].UV.Y, 5);

        // Clockwise corners move the same way; a sliver is left alone.
        var clockwise = square.Reverse().ToArray();
        Assert.True(FanFeather.Expand(clockwise, inner, outer));
        Assert.Equal(new Vector2(10.5f, 29.5f), inner[0].Position);
        // A triangle 20 pixels wide and 0.05 high cannot lose half a pixel at each edge without
        // turning inside out, so Expand has to answer false.
        var sliver = new[] { square[0], square[1] with { Position = new Vector2(30f, 10.05f) }, square[3] with { Position = new Vector2(10f, 10.05f) } };
        Assert.False(FanFeather.Expand(sliver, inner, outer));
    }

    /// <summary>A small field: a moving ball with a mark on it, a resting ring, a sprite, a quad and a side, placed as at <paramref name="frame"/>.</summary>
    private static Scene Field(int frame, Texture texture, Material ink)
    {
        var scene = World();

        // The ball moves on frames 0-3 and 6-8 and rests between; the ring starts moving at frame 5.
        var moved = Math.Min(frame, 4) + Math.Max(0, Math.Min(frame, 9) - 5);
        var ball = scene.CreateObject("ball");
        ball.LocalPosition = new Vector3(-1f + (moved * 0.35f), 0.5f, 0f);
        ball.AddComponent(new DiscRenderer { Radius = 0.25f, Material = new Material(Color.White, texture) });
        var mark = scene.CreateObject("mark", ball);
        // The mark has no motion of its own, so its kept vertices have to be renewed when only its
        // parent, the ball, moves.
        mark.AddComponent(new SpriteRenderer { Texture = texture, Size = new Vector2(0.3f, 0.3f), Material = ink, Depth = 1 });
        var ring = scene.CreateObject("ring");
        ring.LocalPosition = new Vector3(1f, -1f + (Math.Max(0, frame - 5) * 0.2f), 0f);
        ring.AddComponent(new DiscRenderer { Radius = 0.6f, Material = new Material(Color.White.WithAlpha(0.5f), texture) });
        var quad = scene.CreateObject("quad");
        quad.LocalEulerAngles = new Vector3(0f, 0f, frame >= 7 ? 30f : 0f);
        quad.AddComponent(new QuadRenderer { Size = new Vector2(2f, 0.5f), Pivot = new Vector2(0f, 0.5f), Material = new Material(Color.White, texture), Depth = -1 });
        var side = scene.CreateObject("side");
        side.AddComponent(new PolygonSideRenderer { Sides = 4, SideIndex = frame / 3, Radius = 2f, Thickness = 0.4f, Material = ink, Depth = 2 });

        // A rounded panel that rests, slides, changes colour and is pressed.
        var panel = scene.CreateObject("panel");
        // Slides to 60, 80 and 100 on frames 3, 4 and 5 and is back at 0 from frame 6, so a return
        // to an earlier place is covered too.
        panel.AddComponent(new UIElement { Size = new Vector2(400f, 160f), AnchoredPosition = new Vector2(frame is >= 3 and < 6 ? frame * 20f : 0f, 0f) });
        panel.AddComponent(new Image { CornerRadius = 40f, Color = frame >= 8 ? new Color(0.5f, 0.8f, 1f) : Color.White });
        panel.AddComponent(new Button { IsPressed = frame == 10 });
        return scene;
    }

    [Fact]
    public void Kept_vertices_are_the_ones_a_fresh_drawing_makes_while_objects_move_stop_and_move_again()
    {
        var texture = new Texture(8, 8, "shared");
        var ink = new Material(new Color(0.1f, 0.1f, 0.1f));
        var kept = World();
        var drawer = new SceneDrawer();
        SceneObject? ball = null, ring = null, quad = null;
        PolygonSideRenderer? side = null;
        for (var frame = 0; frame < 12; frame++)
        {
            // One scene lives through every frame (its renderers keep what they drew); the other
            // is made anew each frame, so everything in it is drawn from scratch.
            var fresh = Field(frame, texture, ink);
            if (ball == null)
            {
                kept = Field(frame, texture, ink);
                ball = kept.Roots.First(o => o.Name == "ball");
                ring = kept.Roots.First(o => o.Name == "ring");
                quad = kept.Roots.First(o => o.Name == "quad");
                side = kept.Roots.First(o => o.Name == "side").GetComponent<PolygonSideRenderer>();
            }
            else
            {
                // Copies over what Field varies with the frame number. Another frame-dependent
                // setting in Field has to be copied here as well, or the two scenes would part.
                // Values are assigned even on frames where they stay the same.
                var now = fresh.Roots;
                ball.LocalPosition = now.First(o => o.Name == "ball").LocalPosition;
                ring!.LocalPosition = now.First(o => o.Name == "ring").LocalPosition;
                quad!.LocalEulerAngles = now.First(o => o.Name == "quad").LocalEulerAngles;
                side!.SideIndex = frame / 3;
                var panel = kept.Roots.First(o => o.Name == "panel");
                var now2 = now.First(o => o.Name == "panel");
                panel.GetComponent<UIElement>()!.AnchoredPosition = now2.GetComponent<UIElement>()!.AnchoredPosition;
                panel.GetComponent<Image>()!.Color = now2.GetComponent<Image>()!.Color;
                panel.GetComponent<Button>()!.IsPressed = now2.GetComponent<Button>()!.IsPressed;
            }

            kept.Step(1f / 60f);
            fresh.Step(1f / 60f);
            var a = drawer.Build(kept);
            // A new drawer as well as a new scene, so nothing kept from an earlier frame can reach
            // the expected result.
            var b = new SceneDrawer().Build(fresh);
            Assert.Equal(b.Commands.ToArray(), a.Commands.ToArray());
            Assert.Equal(b.Vertices.ToArray(), a.Vertices.ToArray());

            // Built twice in a frame, the list is the same again.
            Assert.Equal(b.Vertices.ToArray(), drawer.Build(kept).Vertices.ToArray());
        }
    }

    [Fact]
    public void Atlas_cells_never_overlap_and_sit_on_their_own_size()
    {
        var layout = new AtlasLayout(512);
        var placed = new List<(int X, int Y, int Size)>();
        var sizes = new[] { 128, 8, 256, 96, 128, 16, 64, 64, 4, 128, 32 };
        foreach (var s in sizes)
        {
            Assert.True(layout.TryPlace(s, s, out var x, out var y));
            // The room taken is the cell that CellFor returns, not the size asked for, so
            // alignment, bounds and overlap are all checked with the cell.
            var cell = AtlasLayout.CellFor(s, s);
            Assert.Equal(0, x % cell);
            Assert.Equal(0, y % cell);
            Assert.True(x + cell <= 512 && y + cell <= 512);
            foreach (var p in placed)
            {
                // Two squares are apart when one ends at or before the start of the other on
                // either axis, so touching is allowed: cells of 128 at x 0 and x 128 pass, as 128
                // >= 0 + 128.
                Assert.True(x >= p.X + p.Size || p.X >= x + cell || y >= p.Y + p.Size || p.Y >= y + cell, $"{s} at {x},{y} overlaps {p}");
            }

            placed.Add((x, y, cell));
        }

        // 1024 exceeds the sheet itself; 300 is narrower than 512 but has to be refused as well
        // with these cells in place.
        Assert.False(layout.TryPlace(1024, 1024, out _, out _));
        Assert.False(layout.TryPlace(300, 300, out _, out _));
    }
}
