/*
 * Runs scenes through SceneDrawer and checks what reaches the draw list: which objects are drawn,
 * in what order, where on screen, in which colour and with what trail. Discs of distinct colours
 * stand for objects, so a test can read the drawn order from the first vertex of each polygon that
 * Polygons finds. Several tests keep one drawer and build again after each change, which puts the
 * state kept from the previous drawing to the test. An object given to Destroy leaves with the
 * next scene step, so the step has to come before the drawing that checks it.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.Showcase;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// The camera stands off the origin at (0.5, -1), so a conversion that ignored its position
    /// would miss the expected points. Its size of 5 gives ten units over the screen height: 192
    /// pixels to a unit at 1920.
    /// </summary>
    private static (Scene Scene, Camera Camera) World(int width = 1080, int height = 1920)
    {
        var scene = new Scene(1);
        scene.Input.ScreenWidth = width;
        scene.Input.ScreenHeight = height;
        var cam = scene.CreateObject("Camera");
        cam.LocalPosition = new Vector3(0.5f, -1f, -10f);
        scene.MainCamera = cam.AddComponent(new Camera { Size = 5f });
        return (scene, cam.GetComponent<Camera>()!);
    }

    /// <summary>
    /// The position is local to the parent when one is given. The material has no texture of its
    /// own, so discs differ by colour and depth alone and can share a batch.
    /// </summary>
    private static DiscRenderer Disc(Scene scene, string name, Vector3 at, Color color, int depth, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        return o.AddComponent(new DiscRenderer { Radius = 0.5f, Material = new Material(color), Depth = depth });
    }

    /// <summary>Each drawn polygon's vertex range: a fan is one, a quads command one for every four vertices.</summary>
    private static List<(int Start, int Count)> Polygons(DrawList list)
    {
        // Text commands add no entry. A quads command of 16 vertices from 0 gives the starts 0, 4,
        // 8 and 12, each with a count of 4.
        var result = new List<(int Start, int Count)>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Fan)
            {
                result.Add((c.VertexStart, c.VertexCount));
            }
            else if (c.Kind == DrawKind.Quads)
            {
                for (var q = 0; q < c.VertexCount; q += 4)
                {
                    result.Add((c.VertexStart + q, 4));
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Averages every vertex of the command, so the result is a disc's centre only when the command
    /// holds a single quad.
    /// </summary>
    private static Vector2 Centre(DrawList list, in DrawCommand c)
    {
        var sum = Vector2.Zero;
        foreach (var v in list.Vertices.Slice(c.VertexStart, c.VertexCount))
        {
            sum += v.Position;
        }

        return sum / c.VertexCount;
    }

    [Fact]
    public void World_is_drawn_by_depth_then_scene_order_and_the_ui_after_it()
    {
        var (scene, _) = World();
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        // The panel is created first yet expected last, so the UI's place after the world does not
        // come from the creation order.
        var panel = scene.CreateObject("Panel");
        panel.AddComponent(new UIElement());
        panel.AddComponent(new Image { Color = Color.White });
        Disc(scene, "front", Vector3.Zero, red, depth: 5);
        Disc(scene, "back", Vector3.Zero, green, depth: -2);
        Disc(scene, "middle-a", Vector3.Zero, blue, depth: 0);
        // Has the same depth as middle-a, so scene order settles the tie; the halved alpha tells
        // the two apart in the result.
        Disc(scene, "middle-b", Vector3.Zero, blue.WithAlpha(0.5f), depth: 0);

        var list = new SceneDrawer().Build(scene);
        var colours = new List<Color>();
        foreach (var (start, _) in Polygons(list))
        {
            colours.Add(list.Vertices[start].Color);
        }

        Assert.Equal(new[] { green, blue, blue.WithAlpha(0.5f), red, Color.White }, colours);

        // The four discs share their texture: one batch of quads, then the image.
        Assert.Equal(new[] { DrawKind.Quads, DrawKind.Fan }, list.Commands.ToArray().Select(c => c.Kind));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void World_to_screen_matches_the_camera(int width, int height)
    {
        var (scene, camera) = World(width, height);
        var parent = scene.CreateObject("Parent");
        parent.LocalPosition = new Vector3(1f, 2f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var disc = Disc(scene, "ball", new Vector3(0.75f, -0.5f, 0f), Color.White, 0, parent);

        var list = new SceneDrawer().Build(scene);
        var drawn = Centre(list, list.Commands[0]);
        var expected = camera.WorldToScreenPoint(disc.SceneObject.Position);

        Assert.Equal(expected.X, drawn.X, 2);
        Assert.Equal(expected.Y, drawn.Y, 2);

        // The disc's quad is 2 × radius × world scale across, in pixels.
        var v = list.Vertices;
        // Vertices 0 and 2 are opposite corners of a square, so their distance divided by the root
        // of 2 is its side, whatever the turn. At a height of 1920 that has to be 2 × 192 = 384
        // pixels.
        var across = Vector2.Distance(v[0].Position, v[2].Position) / MathF.Sqrt(2f);
        Assert.Equal(2f * 0.5f * 2f * (height / 10f), across, 2);
    }

    [Fact]
    public void Hidden_objects_and_disabled_renderers_are_not_drawn()
    {
        var (scene, _) = World();
        // Three separate reasons to stay out are covered: the object is hidden, the renderer is
        // off, or a parent is hidden while the child itself is not.
        Disc(scene, "hidden", Vector3.Zero, Color.White, 0).SceneObject.Hide();
        Disc(scene, "off", Vector3.Zero, Color.White, 0).Enabled = false;
        var parent = scene.CreateObject("HiddenParent");
        Disc(scene, "child", Vector3.Zero, Color.White, 0, parent);
        parent.Hide();

        Assert.Equal(0, new SceneDrawer().Build(scene).CommandCount);
    }

    [Fact]
    public void Renderers_switched_on_and_off_under_a_drawing_parent_are_seen_at_the_next_frame()
    {
        var (scene, _) = World();
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        var ball = Disc(scene, "ball", Vector3.Zero, red, 0);
        var mark = Disc(scene, "mark", Vector3.Zero, green, 1, ball.SceneObject);
        mark.Enabled = false;
        // An empty holder sits between mark and deeper, so the search for renderers has to go on
        // through an object that has none. Depths 0, 1 and 2 fix the drawn order as red, green,
        // blue.
        var deeper = Disc(scene, "deeper", Vector3.Zero, blue, 2, scene.CreateObject("holder", mark.SceneObject));
        deeper.Enabled = false;
        var drawer = new SceneDrawer();

        List<Color> Drawn()
        {
            // Each call is a new drawing by the same drawer, mostly with no scene step since the
            // last, so a switch has to show at once.
            var list = drawer.Build(scene);
            return Polygons(list).Select(p => list.Vertices[p.Start].Color).ToList();
        }

        Assert.Equal(new[] { red }, Drawn());
        mark.Enabled = true;
        Assert.Equal(new[] { red, green }, Drawn());
        deeper.Enabled = true;
        // Turning off the renderer at the top must not take its children with it, since its object
        // stays active.
        ball.Enabled = false;
        Assert.Equal(new[] { green, blue }, Drawn());
        mark.Enabled = false;
        Assert.Equal(new[] { blue }, Drawn());
        deeper.SceneObject.SetParent(null);
        ball.Enabled = true;
        Assert.Equal(new[] { red, blue }, Drawn());
        deeper.SceneObject.SetParent(mark.SceneObject);
        Assert.Equal(new[] { red, blue }, Drawn());
        scene.Destroy(deeper.SceneObject);
        scene.Step(1f / 60f);
        Assert.Equal(new[] { red }, Drawn());
    }

    [Fact]
    public void A_moved_parent_carries_the_children_it_has_now_after_children_joined_and_left()
    {
        var (scene, _) = World();
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        var holder = scene.CreateObject("holder");
        var first = Disc(scene, "first", Vector3.Zero, red, 0, holder);
        var drawer = new SceneDrawer();

        // Each drawn disc's colour and centre on screen, after a drawing that left every matrix kept.
        List<(Color Colour, Vector2 Centre)> Drawn()
        {
            var list = drawer.Build(scene);
            var drawn = new List<(Color Colour, Vector2 Centre)>();
            foreach (var (start, count) in Polygons(list))
            {
                var sum = Vector2.Zero;
                foreach (var v in list.Vertices.Slice(start, count))
                {
                    sum += v.Position;
                }

                drawn.Add((list.Vertices[start].Color, sum / count));
            }

            return drawn;
        }

        // Moves the holder; the discs drawn must be these, and those under the holder must follow it.
        void Moves(params Color[] drawn)
        {
            var before = Drawn();
            holder.LocalPosition += new Vector3(1f, 0f, 0f);
            var after = Drawn();
            Assert.Equal(drawn, after.Select(d => d.Colour));
            for (var i = 0; i < after.Count; i++)
            {
                // The colour identifies the disc, so the discs need different material colours,
                // and each child of the holder needs a disc with a material. The children are read
                // at the call, so the helper also fits after discs have joined or left.
                var under = holder.Children.Any(c => c.GetComponent<DiscRenderer>()!.Material!.Color == after[i].Colour);
                if (under)
                {
                    // One unit is 192 pixels here, so a threshold of one pixel is enough to tell
                    // following from standing still.
                    Assert.True(after[i].Centre.X > before[i].Centre.X + 1f, $"disc {i} stayed where it was");
                }
                else
                {
                    Assert.Equal(before[i].Centre, after[i].Centre);
                }
            }
        }

        Moves(red);

        // The only child leaves at the end of the frame; one made under the holder and one moved under it join.
        scene.Destroy(first.SceneObject);
        scene.Step(1f / 60f);
        Assert.Empty(Drawn());
        Disc(scene, "made", Vector3.Zero, green, 0, holder);
        Moves(green);
        var moved = Disc(scene, "moved", Vector3.Zero, blue, 1);
        moved.SceneObject.SetParent(holder);
        Moves(green, blue);

        // One leaves at once and stays put, the other stays under the holder and follows it.
        moved.SceneObject.SetParent(null);
        Moves(green, blue);
    }

    [Fact]
    public void A_disc_draws_its_material_times_its_tint_in_whichever_order_they_are_set()
    {
        var (scene, _) = World();
        var disc = Disc(scene, "disc", Vector3.Zero, new Color(1, 0, 0), 0);
        var drawer = new SceneDrawer();

        Color Drawn()
        {
            var list = drawer.Build(scene);
            return list.Vertices[Polygons(list).Single().Start].Color;
        }

        // The steps build on each other: a new material meets the tint set before it. The third
        // gives (0, 1, 0, 1) × (0.5, 0.5, 0.5, 0.25) = (0, 0.5, 0, 0.25). Without a material the
        // tint stands alone, as if the material were white.
        var steps = new (Action Set, Color Expected)[]
        {
            (() => disc.Tint = Color.White.WithAlpha(0.5f), new Color(1, 0, 0, 0.5f)),
            (() => disc.Material = new Material(new Color(0, 1, 0)), new Color(0, 1, 0, 0.5f)),
            (() => disc.Tint = new Color(0.5f, 0.5f, 0.5f, 0.25f), new Color(0, 0.5f, 0, 0.25f)),
            (() => disc.Material = null, new Color(0.5f, 0.5f, 0.5f, 0.25f)),
            (() => disc.Tint = Color.White, Color.White),
        };
        foreach (var (set, expected) in steps)
        {
            set();
            Assert.Equal(expected, Drawn());
        }
    }

    [Fact]
    public void Without_a_camera_only_the_ui_is_drawn()
    {
        // No main camera is set, so the disc cannot be placed on the screen, while the label needs
        // none.
        var scene = new Scene(1);
        Disc(scene, "ball", Vector3.Zero, Color.White, 0);
        var label = scene.CreateObject("Label").AddComponent(new Label { Text = "Connecting" });

        var list = new SceneDrawer().Build(scene);

        var only = Assert.Single(list.Commands.ToArray());
        Assert.Equal(DrawKind.Text, only.Kind);
        Assert.Same(label.Text, only.Text);
    }

    [Theory]
    [InlineData(4, 0, 0f, 1f)]
    [InlineData(4, 1, -1f, 0f)]
    [InlineData(3, 0, 0f, 1f)]
    [InlineData(2, 1, 0f, -1f)]
    public void Polygon_side_faces_its_direction(int sides, int index, float dx, float dy)
    {
        var (scene, _) = World();
        var side = scene.CreateObject("side").AddComponent(new PolygonSideRenderer { Sides = sides, SideIndex = index, Radius = 2f, Thickness = 0.5f });

        // The corners are relative to the polygon's centre, so their mean points from there to the
        // middle of the side. Side 0 faces up and each next one lies 360 / sides degrees further
        // anticlockwise: with four sides, side 1 faces left; with two, it faces down.
        var c = side.Corners;
        var middle = (c[0] + c[1] + c[2] + c[3]) / 4f;

        Assert.Equal(dx, MathF.Round(Vector2.Normalize(middle).X, 4));
        Assert.Equal(dy, MathF.Round(Vector2.Normalize(middle).Y, 4));
    }

    [Fact]
    public void Image_fill_and_picture_cut_from_the_left()
    {
        var scene = new Scene(1);
        var texture = new Texture(4, 4);
        // With anchor and pivot at zero the left edge lies at x 0, so the cut right edge is at 400
        // × 0.25 = 100. The picture is cut and not squeezed: its horizontal texture coordinate
        // stops at 0.25 too.
        var e = scene.CreateObject("Meter").AddComponent(new UIElement { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(400f, 50f) });
        e.SceneObject.AddComponent(new Image { Picture = new Picture(texture), HorizontalScale = 0.25f });

        var list = new SceneDrawer().Build(scene);
        var fan = list.Commands[0];
        var v = list.Vertices.Slice(fan.VertexStart, fan.VertexCount);

        Assert.Same(texture, fan.Texture);
        Assert.Equal(100f, v[1].Position.X, 3);
        Assert.Equal(0.25f, v[1].UV.X, 3);
    }

    [Fact]
    public void Disabled_and_held_buttons_draw_tinted()
    {
        var scene = new Scene(1);
        var o = scene.CreateObject("Button");
        o.AddComponent(new UIElement { Size = new Vector2(400f, 200f) });
        o.AddComponent(new Image { Color = Color.White });
        var button = o.AddComponent(new Button { Interactable = false });

        var drawer = new SceneDrawer();
        // The image is white, so the vertex colour is the button's tint itself.
        Assert.Equal(button.DisabledTint, drawer.Build(scene).Vertices[0].Color);

        button.Interactable = true;
        button.IsPressed = true;
        Assert.Equal(button.PressedTint, drawer.Build(scene).Vertices[0].Color);
    }

    [Fact]
    public void A_fast_disc_leaves_a_trail_that_a_pause_clears()
    {
        var (scene, _) = World();
        var disc = Disc(scene, "ball", Vector3.Zero, Color.White, 0);
        disc.TrailLength = 6;
        var drawer = new SceneDrawer();
        for (var i = 0; i < 6; i++)
        {
            scene.Step(1f / 60f);
            disc.SceneObject.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            drawer.Build(scene);
        }

        Assert.True(Polygons(drawer.List).Count > 1);

        // Two steps without a drawing between them are the pause: the trail is dropped and only
        // the disc's own quad is left.
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        drawer.Build(scene);
        Assert.Single(Polygons(drawer.List));

        // Placed far away in one frame (a ball from a pool): no streak across the screen.
        scene.Step(1f / 60f);
        // From (2.5, 0) to here is about 2.5 units, which still leaves a trail; the next move, to
        // (-4, 4), is about 5.4 units and has to leave none.
        disc.SceneObject.LocalPosition = new Vector3(0f, 0.3f, 0f);
        drawer.Build(scene);
        Assert.True(Polygons(drawer.List).Count > 1);
        scene.Step(1f / 60f);
        disc.SceneObject.LocalPosition = new Vector3(-4f, 4f, 0f);
        drawer.Build(scene);
        Assert.Single(Polygons(drawer.List));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var parts = ShowcaseScene.Build();
        var drawer = new SceneDrawer();
        // These first 30 frames let buffers grow and caches fill, so that the measured frames show
        // the settled state.
        for (var i = 0; i < 30; i++)
        {
            parts.Scene.Step(1f / 60f);
            drawer.Build(parts.Scene);
        }

        var allocated = 0L;
        for (var i = 0; i < 10; i++)
        {
            // The step stays outside the measured span, so only Build is held to zero. An
            // allocation of any size in the drawing path, such as a capturing closure, fails the
            // test.
            parts.Scene.Step(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            drawer.Build(parts.Scene);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
