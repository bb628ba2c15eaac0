using System.Numerics;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.Shape;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Shape;

namespace Spinshield.Tests.Presentation;

/// <summary>The colour symbols tell the colours apart where colour cannot: in grey.</summary>
public sealed class ColourSymbolTests
{
    private const float PixelsPerUnit = 192f; // a camera ten units high on 1920 pixels

    private static readonly Vector2 Centre = new(540f, 960f);

    private enum Mark
    {
        None,
        Dot,
        Bar,
        Triangle,
        Ring,
    }

    /// <summary>The four-sided shape at rest, painted without a window and turned into grey levels.</summary>
    private static (float[,] Grey, ShapePreview Preview) PaintFourSides(bool symbolsOn)
    {
        var content = TestContent.Shipped;
        var settings = symbolsOn ? null : OffSwitch();
        var kit = new SymbolKit(content.Shape.colors, content.Palette.Symbol, settings);
        var preview = ShapePreview.Build(content.Shape, content.Palette, 1, new EngineLog(echo: false), symbols: kit);
        preview.Scene.Step(1f / 60f);
        preview.Controller.Initialize(4);
        preview.Scene.Step(1f / 60f);
        var frame = SoftwareFrame.Paint(preview.Scene);
        SoftwareFrame.SaveIfAsked(frame, symbolsOn ? "symbols-on" : "symbols-off");
        var grey = new float[frame.Width, frame.Height];
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                grey[x, y] = Shading.Luminance(frame.GetPixel(x, y));
            }
        }

        return (grey, preview);
    }

    private static SettingsController OffSwitch()
    {
        var scene = new Engine.Scene(log: new EngineLog(echo: false));
        var settings = scene.CreateObject("Settings").AddComponent(new SettingsController());
        settings.current = GameSettings.Defaults with { ColourSymbols = false };
        return settings;
    }

    /// <summary>
    /// Reads the mark on the side facing <paramref name="facing"/> degrees from the grey levels alone:
    /// the patch of pixels clearly darker than the side about them nearest the middle of the side,
    /// looked at in the side's own upright frame.
    /// A hole in the middle is a ring; a shape three times as wide as high a bar; one whose weight
    /// sits low (a base under a point) a triangle; any other a dot.
    /// </summary>
    private static (Mark Mark, float SideGrey) Read(float[,] grey, float facing, float apothem)
    {
        var up = ShapeAngles.Direction(facing);
        var right = new Vector2(up.Y, -up.X);
        var middle = Centre + (up * apothem * 0.6f * PixelsPerUnit);
        var reach = apothem * 0.45f * PixelsPerUnit;

        // The side's own grey: the middle of the levels round the mark.
        var around = new List<float>();
        for (var a = 0; a < 360; a += 10)
        {
            var p = middle + (ShapeAngles.Direction(a) * reach * 0.95f);
            around.Add(grey[(int)p.X, (int)p.Y]);
        }

        around.Sort();
        var side = around[around.Count / 2];

        // The dark pixels of the window, in the side's upright frame; the mark is the patch of them
        // nearest the middle (the seams between the sides are dark too, but apart from it).
        var n = (int)reach;
        var dark = new bool[(2 * n) + 1, (2 * n) + 1];
        for (var v = -n; v <= n; v++)
        {
            for (var u = -n; u <= n; u++)
            {
                var p = middle + (right * u) + (up * v);
                dark[u + n, v + n] = grey[(int)p.X, (int)p.Y] < side - 0.2f;
            }
        }

        // A mark lies wholly inside the window; a patch that runs out of it is a seam.
        var ink = Patch(dark, n);
        if (ink.Count < 20 || ink.Any(p => Math.Abs(p.X) >= n || Math.Abs(p.Y) >= n))
        {
            return (Mark.None, side);
        }

        var min = ink.Aggregate(Vector2.Min);
        var max = ink.Aggregate(Vector2.Max);
        var size = max - min;
        var boxMiddle = (min + max) / 2f;
        var weight = ink.Aggregate(Vector2.Zero, (s, p) => s + p) / ink.Count;
        var hole = !ink.Any(p => Vector2.Distance(p, boxMiddle) < size.X * 0.1f);
        if (hole)
        {
            return (Mark.Ring, side);
        }

        if (size.X > 3f * size.Y)
        {
            return (Mark.Bar, side);
        }

        return (weight.Y < boxMiddle.Y - (size.Y * 0.08f) ? Mark.Triangle : Mark.Dot, side);
    }

    /// <summary>The 8-connected dark pixels joined to the dark pixel nearest the middle, as (u, v) from it.</summary>
    private static List<Vector2> Patch(bool[,] dark, int n)
    {
        var start = (-1, -1);
        var best = int.MaxValue;
        for (var v = 0; v <= 2 * n; v++)
        {
            for (var u = 0; u <= 2 * n; u++)
            {
                var d = ((u - n) * (u - n)) + ((v - n) * (v - n));
                if (dark[u, v] && d < best)
                {
                    best = d;
                    start = (u, v);
                }
            }
        }

        var found = new List<Vector2>();
        if (start.Item1 < 0)
        {
            return found;
        }

        var seen = new bool[(2 * n) + 1, (2 * n) + 1];
        var queue = new Queue<(int U, int V)>();
        queue.Enqueue(start);
        seen[start.Item1, start.Item2] = true;
        while (queue.Count > 0)
        {
            var (u, v) = queue.Dequeue();
            found.Add(new Vector2(u - n, v - n));
            for (var dv = -1; dv <= 1; dv++)
            {
                for (var du = -1; du <= 1; du++)
                {
                    var (x, y) = (u + du, v + dv);
                    if (x >= 0 && y >= 0 && x <= 2 * n && y <= 2 * n && dark[x, y] && !seen[x, y])
                    {
                        seen[x, y] = true;
                        queue.Enqueue((x, y));
                    }
                }
            }
        }

        return found;
    }

    [Fact]
    public void In_grey_the_marks_still_tell_the_four_sides_apart_and_without_them_nothing_does()
    {
        var shape = TestContent.Shipped.Shape;
        var apothem = shape.geometry.radius * MathF.Cos(MathF.PI / 4f);
        var (grey, preview) = PaintFourSides(symbolsOn: true);

        // Side k faces k × 90 degrees and has colour k + 1.
        var read = Enumerable.Range(0, 4).Select(k => Read(grey, k * 90f, apothem)).ToArray();
        Assert.Equal(new[] { Mark.Dot, Mark.Bar, Mark.Triangle, Mark.Ring }, read.Select(r => r.Mark));
        Assert.Equal(4, read.Select(r => r.Mark).Distinct().Count());
        var symbols = new List<ColourSymbol>();
        preview.Parts.shapes[2].GetComponentsInChildren(symbols);
        Assert.Equal(new[] { 1, 2, 3, 4 }, symbols.Select(s => s.ColorIndex));

        // The colours alone come close in grey: two of them are less than a tenth apart.
        var levels = read.Select(r => r.SideGrey).Order().ToArray();
        Assert.True(levels.Zip(levels.Skip(1), (a, b) => b - a).Min() < 0.1f, string.Join(", ", levels));

        var (plain, _) = PaintFourSides(symbolsOn: false);
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(Mark.None, Read(plain, k * 90f, apothem).Mark));
    }

    [Fact]
    public void The_side_count_screens_dots_carry_their_marks_while_the_setting_is_on()
    {
        using var rig = new GameHarness(Match.MatchGame.Options);
        rig.Click(rig.Content.Menu.mainMenu.classic);
        var marks = new List<ColourSymbolImage>();
        rig.SideCountScreen.GetComponentsInChildren(marks);
        Assert.Equal(2 + 3 + 4, marks.Count);
        Assert.All(marks, m => Assert.True(m.image!.Enabled));
        rig.Game.Core.settings.ToggleColourSymbols();
        rig.Step();
        Assert.All(marks, m => Assert.False(m.image!.Enabled));
    }

    [Fact]
    public void In_a_match_a_balls_mark_comes_on_the_same_quad_as_its_disc_and_the_sides_keep_theirs()
    {
        using var rig = new GameHarness(Match.MatchGame.Options);
        rig.StartClassic(4);
        var marks = new SymbolKit(rig.Content.Shape.colors, Color.White, null).Marks;
        var balls = 0;
        for (var i = 0; i < 600 && balls < 2; i++)
        {
            rig.Step();
            balls = rig.Scene.CountWithTag(ClassicGameInitializer.BallTag);
        }

        Assert.True(balls >= 2);
        rig.Step(20);
        var list = new SceneDrawer().Build(rig.Scene);
        var commands = list.Commands.ToArray();

        // No ball draws a mark of its own: the marks left are the sides', one each.
        Assert.Equal(4, commands.Count(c => c.Texture != null && marks.Contains(c.Texture)));
        Assert.All(commands.Where(c => c.Texture != null && marks.Contains(c.Texture)), c => Assert.Equal(DrawKind.Fan, c.Kind));
        var withMarks = commands.Where(c => c.Kind == DrawKind.Quads && c.Texture != null && marks.Any(m => c.Texture.Name.EndsWith(" with " + m.Name, StringComparison.Ordinal))).ToArray();
        Assert.Equal(rig.Scene.CountWithTag(ClassicGameInitializer.BallTag), withMarks.Sum(c => c.VertexCount / 4));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_mark_follows_its_renderers_colour_and_white_and_effect_cells_have_none(int colorIndex, bool shown)
    {
        var content = TestContent.Shipped;
        var scene = new Engine.Scene(log: new EngineLog(echo: false));
        var colors = content.Shape.colors.Append(new Color(0.3f, 0.2f, 0.9f)).ToArray();
        var kit = new SymbolKit(colors, content.Palette.Symbol, null);
        var ball = scene.CreateObject("Ball");
        var disc = ball.AddComponent(new DiscRenderer { Radius = 0.3f, Material = new Material(colors[2]) });
        var symbol = kit.Attach(ball, disc, 0.4f);
        scene.Step(1f / 60f);
        Assert.Equal(2, symbol.ColorIndex);
        Assert.True(symbol.Showing);

        disc.Material = new Material(colorIndex == 5 ? Color.White : colors[colorIndex]);
        scene.Step(1f / 60f);
        Assert.Equal(shown, symbol.Showing);
        if (shown)
        {
            Assert.Same(kit.Marks[colorIndex - 1], disc.Mark);
        }
    }

    [Fact]
    public void A_balls_mark_sleeps_between_changes_and_wakes_for_a_new_material_and_for_the_setting()
    {
        var content = TestContent.Shipped;
        var scene = new Engine.Scene(log: new EngineLog(echo: false));
        var settings = scene.CreateObject("Settings").AddComponent(new SettingsController());
        var colors = content.Shape.colors.ToArray();
        var kit = new SymbolKit(colors, content.Palette.Symbol, settings);
        var ball = scene.CreateObject("Ball");
        var disc = ball.AddComponent(new DiscRenderer { Radius = 0.3f, Material = new Material(colors[1]) });
        var symbol = kit.Attach(ball, disc, 0.4f);
        scene.Step(1f / 60f);
        Assert.Equal((1, true, true), (symbol.ColorIndex, symbol.Showing, symbol.Asleep));
        Assert.Same(kit.Marks[0], disc.Mark);

        // Told by the setting, mid-frame or between frames alike.
        settings.ToggleColourSymbols();
        Assert.False(symbol.Asleep);
        scene.Step(1f / 60f);
        Assert.Equal((false, true), (symbol.Showing, symbol.Asleep));
        Assert.Null(disc.Mark);
        settings.ToggleColourSymbols();
        scene.Step(1f / 60f);
        Assert.Same(kit.Marks[0], disc.Mark);

        // Told by the disc: a ball of another colour, then white.
        disc.Material = new Material(colors[3]);
        scene.Step(1f / 60f);
        Assert.Equal((3, true, true), (symbol.ColorIndex, symbol.Showing, symbol.Asleep));
        Assert.Same(kit.Marks[2], disc.Mark);
        disc.Material = new Material(colors[0]);
        scene.Step(1f / 60f);
        Assert.Equal((0, false), (symbol.ColorIndex, symbol.Showing));
        Assert.Null(disc.Mark);
    }
}
