using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Showcase;

/// <summary>
/// A small scene that uses every primitive and widget of the engine's drawing side: a three-sided
/// shape, balls with trails, a hexagon and a quad in the world; a title, a meter, a rounded button,
/// a disabled one and a horizontal strip of tabs on the canvas. Used by the real-window smoke test
/// and for looking at the engine's drawing by eye.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color Backdrop = Color.FromBytes(0x10, 0x13, 0x1C);
    public static readonly Color Vermillion = Color.FromBytes(0xD5, 0x5E, 0x00);
    public static readonly Color SkyBlue = Color.FromBytes(0x56, 0xB4, 0xE9);
    public static readonly Color Yellow = Color.FromBytes(0xF0, 0xE4, 0x42);
    public static readonly Color Purple = Color.FromBytes(0xCC, 0x79, 0xA7);
    public static readonly Color Green = Color.FromBytes(0x00, 0x9E, 0x73);
    public static readonly Color Panel = Color.FromBytes(0x1E, 0x24, 0x33);
    public static readonly Color Ink = Color.FromBytes(0x10, 0x13, 0x1C);

    public sealed class Parts
    {
        public required Scene Scene { get; init; }

        public required Button Play { get; init; }

        public required Button Shop { get; init; }

        public required ScrollView Strip { get; init; }

        public required Label Clicks { get; init; }
    }

    /// <summary>The four quarters of the picture behind everything (with <c>picture</c>), from the top left round to the bottom left.</summary>
    public static readonly Color[] PictureQuarters = [Vermillion, Green, Yellow, SkyBlue];

    /// <param name="picture">Put a full-screen picture of four coloured quarters behind the world, as the game's screens have one.</param>
    /// <param name="sprites">Add rows of small pictures with wide clear margins, upright and turned, from a few pixels to over a hundred across.</param>
    public static Parts Build(int seed = 1, bool picture = false, bool sprites = false)
    {
        var scene = new Scene(seed);
        var cam = scene.CreateObject("MainCamera");
        cam.LocalPosition = new Vector3(0f, 0f, -10f);
        scene.MainCamera = cam.AddComponent(new Camera { Size = 5f, Background = Backdrop });

        cam.AddComponent<QuitOnBack>();
        if (picture)
        {
            BuildPicture(scene);
        }

        BuildWorld(scene);
        if (sprites)
        {
            BuildSprites(scene);
        }

        return BuildCanvas(scene);
    }

    /// <summary>An opaque picture, too large for the atlas, covering the whole view below everything else.</summary>
    private static void BuildPicture(Scene scene)
    {
        var texture = new Texture(300, 300, "quarters") { Smooth = false };

        // Rows count upwards: the top half is the first two quarters.
        texture.Fill((x, y) => PictureQuarters[y >= 150 ? (x < 150 ? 0 : 1) : (x < 150 ? 3 : 2)]);
        var o = scene.CreateObject("Picture");
        o.AddComponent(new QuadRenderer { Size = new Vector2(12f, 12f), Pivot = new Vector2(0.5f, 0.5f), Material = new Material(Color.White, texture), Depth = -100 });
    }

    /// <summary>
    /// A bar, a dot and a corner mark, each in a square of clear margin, as sprites and as the marks
    /// of discs: sizes from about 5 to 150 pixels, turned by 0° to 45°, some mirrored, moving; and
    /// two large ones, one faint and one all but clear.
    /// </summary>
    private static void BuildSprites(Scene scene)
    {
        Texture Paint(string name, int size, Func<float, float, bool> inside)
        {
            var t = new Texture(size, size, name);
            t.Fill((x, y) =>
            {
                // Four samples a texel, so the edge is soft as the game's pictures are.
                var a = 0f;
                for (var k = 0; k < 4; k++)
                {
                    var u = (x + 0.25f + (0.5f * (k & 1))) / size;
                    var v = (y + 0.25f + (0.5f * (k >> 1))) / size;
                    a += inside(u, v) ? 0.25f : 0f;
                }

                return Color.White.WithAlpha(a);
            });
            return t;
        }

        var pictures = new[]
        {
            Paint("bar", 64, (u, v) => MathF.Abs(u - 0.5f) < 0.38f && MathF.Abs(v - 0.5f) < 0.1f),
            Paint("dot", 64, (u, v) => ((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)) < 0.06f),
            Paint("corner", 32, (u, v) => u > 0.6f && u < 0.9f && v > 0.7f && v < 0.85f),
        };
        var colours = new[] { Yellow, Green, Purple, Color.White };
        var k = 0;
        for (var row = 0; row < 6; row++)
        {
            for (var col = 0; col < 7; col++, k++)
            {
                var o = scene.CreateObject($"Sprite{k}");
                var size = 0.05f * MathF.Pow(1.45f, (row * 7 + col) % 11);
                o.LocalPosition = new Vector3(-2.4f + (col * 0.8f), -4.3f + (row * 0.55f) + (0.013f * k), 0f);
                o.LocalEulerAngles = new Vector3(0f, 0f, (k % 4) * 15f);
                o.AddComponent(new Fly { Angle = 90f + (k * 7f), Distance = 0.6f + (0.01f * k), Speed = 0.07f * (k % 3), Centre = o.LocalPosition });
                o.AddComponent(new SpriteRenderer { Texture = pictures[k % 3], Size = new Vector2(size, size), FlipX = k % 5 == 0, Material = new Material(colours[k % 4]), Depth = 5 });
            }
        }

        // A faint sprite must still be drawn; one that rounds to fully clear may be left out.
        var faint = scene.CreateObject("Faint");
        faint.LocalPosition = new Vector3(-1.2f, -1.6f, 0f);
        faint.AddComponent(new SpriteRenderer { Texture = pictures[0], Size = new Vector2(2.2f, 2.2f), Material = new Material(Color.White.WithAlpha(0.3f)), Depth = 5 });
        var clear = scene.CreateObject("Clear");
        clear.LocalPosition = new Vector3(1.2f, -1.6f, 0f);
        clear.AddComponent(new SpriteRenderer { Texture = pictures[1], Size = new Vector2(2.2f, 2.2f), Material = new Material(Color.White.WithAlpha(0.001f)), Depth = 5 });

        for (var i = 0; i < 8; i++)
        {
            var ball = scene.CreateObject($"Marked{i}");
            ball.LocalPosition = new Vector3(-2.2f + (i * 0.63f), 3.6f, 0f);
            ball.AddComponent(new DiscRenderer { Radius = 0.08f + (0.05f * i), Material = new Material(SkyBlue), Mark = pictures[i % 2], MarkSize = 0.2f + (0.1f * i), MarkMaterial = new Material(Ink), MarkDepth = 6, Depth = 5 });
        }
    }

    private static void BuildWorld(Scene scene)
    {
        var shape = scene.CreateObject("Shape");
        shape.AddComponent(new Spin { DegreesPerSecond = 20f });
        var colours = new[] { Vermillion, SkyBlue, Yellow };
        for (var i = 0; i < 3; i++)
        {
            var side = scene.CreateObject($"Side{i}", shape);
            side.AddComponent(new PolygonSideRenderer { Sides = 3, SideIndex = i, Radius = 1.5f, Thickness = 0.42f, Gap = 0.12f, Material = new Material(colours[i]), Depth = 1 });
        }

        var core = scene.CreateObject("Core", shape);
        core.AddComponent(new DiscRenderer { Radius = 0.28f, Material = new Material(Color.White.WithAlpha(0.9f)), Depth = 2 });

        var ballColours = new[] { SkyBlue, Vermillion, Yellow, Color.White };
        for (var i = 0; i < 4; i++)
        {
            var ball = scene.CreateObject($"Ball{i}");
            var angle = 35f + (i * 90f);
            ball.AddComponent(new Fly { Angle = angle, Distance = 4.2f, Speed = 2.2f + (i * 0.4f) });
            ball.AddComponent(new DiscRenderer { Radius = 0.22f, Material = new Material(ballColours[i]), TrailLength = 14, TrailOpacity = 0.55f, Depth = 3 });
        }

        var hex = scene.CreateObject("Hex");
        hex.LocalPosition = new Vector3(-1.9f, 2.3f, 0f);
        hex.AddComponent(new HexagonRenderer { Radius = 0.5f, Material = new Material(Green) });
        var quad = scene.CreateObject("Quad");
        quad.LocalPosition = new Vector3(1.9f, 2.3f, 0f);
        quad.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        quad.AddComponent(new QuadRenderer { Size = new Vector2(0.8f, 0.8f), Material = new Material(Purple) });
    }

    private static Parts BuildCanvas(Scene scene)
    {
        var title = Ui(scene, "Title", null, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 160f));
        title.SceneObject.AddComponent(new Label { Text = "Spinshield", FontSize = 124f, Bold = true });

        var coins = Ui(scene, "Coins", null, new Vector2(1f, 1f), new Vector2(-60f, -290f), new Vector2(420f, 80f), new Vector2(1f, 0.5f));
        coins.SceneObject.AddComponent(new Label { Text = "1250 coins", FontSize = 52f, Color = Yellow, Alignment = TextAlign.Right });

        var meterBack = Ui(scene, "Meter", null, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(760f, 44f));
        meterBack.SceneObject.AddComponent(new Image { Color = Panel, CornerRadius = 22f });
        var fill = Ui(scene, "MeterFill", meterBack.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.SceneObject.AddComponent(new Image { Color = Color.White, CornerRadius = 22f, HorizontalScale = 0.62f });

        var clicks = Ui(scene, "Clicks", null, new Vector2(0.5f, 0.5f), new Vector2(0f, -265f), new Vector2(900f, 70f));
        var clickLabel = clicks.SceneObject.AddComponent(new Label { Text = "Tap Play", FontSize = 44f, Color = new Color(1f, 1f, 1f, 0.7f) });

        var play = MakeButton(scene, "Play", new Vector2(0f, -400f), SkyBlue, interactable: true);
        var count = 0;
        play.OnClick = () => clickLabel.Text = $"Played {++count}";
        var shop = MakeButton(scene, "Shop", new Vector2(0f, -580f), Purple, interactable: false);

        var strip = Ui(scene, "Strip", null, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 280f), new Vector2(0.5f, 0f));
        strip.SceneObject.AddComponent(new Image { Color = Panel, CornerRadius = 36f, RaycastTarget = false });
        var content = Ui(scene, "Content", strip.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f + (6 * 320f), 280f), new Vector2(0f, 0.5f));
        var scroll = strip.SceneObject.AddComponent(new ScrollView { Axis = ScrollAxis.Horizontal, Content = content.SceneObject });
        var tabColours = new[] { Vermillion, SkyBlue, Yellow, Purple, Green, Color.White };
        for (var i = 0; i < 6; i++)
        {
            var tab = Ui(scene, $"Tab{i}", content.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f + (i * 320f), 0f), new Vector2(280f, 240f), new Vector2(0f, 0.5f));
            tab.SceneObject.AddComponent(new Image { Color = tabColours[i], CornerRadius = 28f });
            var text = Ui(scene, "Name", tab.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            text.Stretch(16f);
            text.SceneObject.AddComponent(new Label { Text = $"Level {i + 1}", FontSize = 48f, Bold = true, Color = Ink, Wrap = true });
        }

        return new Parts { Scene = scene, Play = play, Shop = shop, Strip = scroll, Clicks = clickLabel };
    }

    private static Button MakeButton(Scene scene, string text, Vector2 offset, Color colour, bool interactable)
    {
        var e = Ui(scene, text + "Button", null, new Vector2(0.5f, 0.5f), offset, new Vector2(620f, 150f));
        e.SceneObject.AddComponent(new Image { Color = colour, CornerRadius = 75f });
        var button = e.SceneObject.AddComponent(new Button { Interactable = interactable });
        var label = Ui(scene, "Label", e.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.Stretch();
        label.SceneObject.AddComponent(new Label { Text = text, FontSize = 72f, Bold = true, Color = Ink });
        return button;
    }

    private static UIElement Ui(Scene scene, string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        return o.AddComponent(new UIElement { Anchor = anchor, AnchoredPosition = position, Size = size, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
    }

    /// <summary>The back key (Escape) closes the showcase.</summary>
    private sealed class QuitOnBack : Component
    {
        protected override void Update()
        {
            if (Input.BackPressed)
            {
                Scene.Quit();
            }
        }
    }

    /// <summary>Turns its object steadily.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; init; }

        protected override void Update()
        {
            var e = SceneObject.LocalEulerAnglesRaw;
            SceneObject.LocalEulerAngles = e with { Z = e.Z + (DegreesPerSecond * DeltaTime) };
        }
    }

    /// <summary>Flies in towards the centre along one direction and starts again from the edge.</summary>
    private sealed class Fly : Component
    {
        public float Angle { get; init; }

        public float Distance { get; init; }

        public float Speed { get; init; }

        /// <summary>The point it flies towards.</summary>
        public Vector3 Centre { get; init; }

        private float travelled;

        protected override void Update()
        {
            travelled = (travelled + (Speed * DeltaTime)) % (Distance - (Centre == Vector3.Zero ? 1.9f : 0f));
            var d = Distance - travelled;
            var (sin, cos) = MathF.SinCos(Angle * Angles.DegToRad);
            SceneObject.LocalPosition = Centre + new Vector3(-sin * d, cos * d, 0f);
        }
    }
}
