using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>
/// A disc asked to draw its mark with it is one quad from a picture of the disc with the mark
/// on it, instead of the disc and then the mark's own square; its trail still comes from the
/// disc's own picture. That picture blends over anything exactly as the disc and then the mark
/// did. A disc that is tinted, or whose mark does not fit in it, draws its mark on its own.
/// </summary>
public sealed class MarkWithDiscTests
{
    private const float Radius = 0.25f;
    private const float MarkSize = 0.3f;
    private static readonly Color Orange = new(0.9f, 0.4f, 0.1f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f, 0.9f);

    [Fact]
    public void A_disc_with_its_mark_is_one_quad_where_the_disc_is_from_a_picture_of_both()
    {
        var (scene, ball, disc, mark) = Ball(markWithDisc: true);
        var list = Draw(scene);

        var only = Assert.Single(list.Commands.ToArray());
        Assert.Equal(4, only.VertexCount);
        Assert.NotSame(disc.MainTexture, only.Texture);
        Assert.NotSame(mark, only.Texture);
        var v = list.Vertices.Slice(only.VertexStart, 4).ToArray();
        Assert.All(v, c => Assert.Equal(Color.White, c.Color));
        var ppu = 1920f / (2f * scene.MainCamera!.Size);
        var centre = Screen(scene, ball.Position);
        AssertNear(centre, (v[0].Position + v[2].Position) / 2f);
        Assert.Equal(2f * MathF.Sqrt(2f) * Radius * ppu, Vector2.Distance(v[0].Position, v[2].Position), 2);

        // Asked not to, the disc is drawn in its colour and the mark over it on its own.
        var (plainScene, _, _, plainMark) = Ball(markWithDisc: false);
        var plain = Draw(plainScene).Commands.ToArray();
        Assert.Equal(2, plain.Length);
        Assert.Same(plainMark, plain[1].Texture);
    }

    /// <summary>What keeps the mark on its own square: a tint on the disc, or a mark wider than the disc.</summary>
    public static TheoryData<string, Color, float> OwnSquareCases() => new()
    {
        { "tinted see-through", Color.White.WithAlpha(0.6f), MarkSize },
        { "tinted another colour", new Color(0.5f, 1f, 1f), MarkSize },
        { "mark wider than the disc", Color.White, 2.5f * Radius },
    };

    [Theory]
    [MemberData(nameof(OwnSquareCases))]
    public void A_disc_that_cannot_carry_its_mark_draws_it_on_its_own(string name, Color tint, float markSize)
    {
        _ = name;
        var (scene, ball, _, mark) = Ball(markWithDisc: true);
        var renderer = ball.GetComponent<DiscRenderer>()!;
        renderer.Tint = tint;
        renderer.MarkSize = markSize;
        var commands = Draw(scene).Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.Same(renderer.Material!.MainTexture, commands[0].Texture);
        Assert.Same(mark, commands[1].Texture);
    }

    [Fact]
    public void A_moving_disc_draws_its_trail_from_its_own_picture_and_then_itself_with_its_mark()
    {
        var (scene, ball, disc, _) = Ball(markWithDisc: true, trail: 6);
        var drawer = new SceneDrawer();
        DrawList list = null!;
        for (var f = 0; f < 5; f++)
        {
            scene.Step(1f / 60f);
            ball.LocalPosition = new Vector3(0.3f * f, 0f, 0f);
            list = drawer.Build(scene);
        }

        var commands = list.Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.Same(disc.MainTexture, commands[0].Texture);
        Assert.Equal(4, commands[0].VertexCount);
        var band = list.Vertices.Slice(commands[0].VertexStart, 4).ToArray();
        Assert.Equal(Orange.R, band[0].Color.R, 5);
        Assert.NotSame(disc.MainTexture, commands[1].Texture);
        var face = list.Vertices.Slice(commands[1].VertexStart, 4).ToArray();
        AssertNear(Screen(scene, ball.Position), (face[0].Position + face[2].Position) / 2f);
    }

    [Fact]
    public void Discs_of_one_look_share_one_picture_and_another_colour_has_its_own()
    {
        var scene = CameraWorld.Make();
        var ballTexture = new Texture(8, 8, "ball");
        var mark = new Texture(4, 4, "mark");
        var ink = new Material(Ink);
        var looks = new[] { new Material(Orange, ballTexture), new Material(Orange, ballTexture), new Material(Color.White, ballTexture) };
        for (var i = 0; i < looks.Length; i++)
        {
            var o = scene.CreateObject("ball " + i);
            o.LocalPosition = new Vector3(i, 0f, 0f);
            o.AddComponent(new DiscRenderer { Radius = Radius, Material = looks[i], Mark = mark, MarkSize = MarkSize, MarkMaterial = ink, MarkDepth = 1, MarkWithDisc = true });
        }

        var commands = Draw(scene).Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.Equal(8, commands[0].VertexCount);
        Assert.Equal(4, commands[1].VertexCount);
        Assert.NotSame(commands[0].Texture, commands[1].Texture);
    }

    /// <summary>The disc's opacity and the mark's at one pixel, each of their pictures one colour.</summary>
    public static TheoryData<float, float> Opacities() => new()
    {
        { 1f, 1f },
        { 1f, 0.4f },
        { 0.5f, 0.7f },
        { 0.2f, 0f },
        { 0f, 0.6f },
        { 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Opacities))]
    public void The_picture_blends_over_any_background_as_the_disc_and_then_its_mark_did(float discAlpha, float markAlpha)
    {
        var disc = new Texture(16, 16, "disc");
        disc.Fill((_, _) => new Color(0.8f, 0.6f, 0.9f, discAlpha));
        var mark = new Texture(8, 8, "mark");
        mark.Fill((_, _) => new Color(1f, 1f, 1f, markAlpha));
        var picture = MarkedDiscs.Paint(disc, Orange, mark, Ink, 0.5f);

        // The middle of the picture lies well inside the mark, a corner well outside it.
        var inside = picture.GetPixel(8, 8);
        var outside = picture.GetPixel(0, 0);
        foreach (var background in new[] { Color.Black, new Color(0.2f, 0.5f, 0.3f), Color.White })
        {
            var d = new Color(0.8f, 0.6f, 0.9f, discAlpha) * Orange;
            var m = new Color(1f, 1f, 1f, markAlpha) * Ink;
            AssertColor(Blend(Blend(background, d), m), Blend(background, inside));
            AssertColor(Blend(background, d), Blend(background, outside));
        }
    }

    [Fact]
    public void The_mark_sits_in_the_middle_of_the_picture_at_its_size()
    {
        var disc = new Texture(32, 32, "disc");
        disc.Fill((_, _) => Color.White);
        var mark = new Texture(8, 8, "mark");
        mark.Fill((x, _) => x < 4 ? Color.White : Color.Clear);
        var picture = MarkedDiscs.Paint(disc, Color.White, mark, Color.Black, 0.5f);

        // The mark covers the middle 16 × 16 pixels, its left half opaque black.
        Assert.Equal(Color.White, picture.GetPixel(6, 16));
        Assert.Equal(0f, picture.GetPixel(9, 16).R, 3);
        Assert.Equal(0f, picture.GetPixel(14, 16).R, 3);
        Assert.Equal(1f, picture.GetPixel(18, 16).R, 3);
        Assert.Equal(Color.White, picture.GetPixel(12, 6));
        Assert.Equal(0f, picture.GetPixel(12, 9).R, 3);
        Assert.Equal(0f, picture.GetPixel(12, 22).R, 3);
        Assert.Equal(Color.White, picture.GetPixel(12, 25));
        Assert.All(picture.CopyPixels(), p => Assert.Equal(1f, p.A, 5));
    }

    private static (Scene Scene, SceneObject Ball, Material Disc, Texture Mark) Ball(bool markWithDisc, int trail = 0)
    {
        var scene = CameraWorld.Make();
        var ball = scene.CreateObject("ball");
        ball.LocalPosition = new Vector3(0.4f, -0.3f, 0f);
        var look = new Material(Orange, new Texture(8, 8, "ball"));
        var mark = new Texture(4, 4, "mark");
        ball.AddComponent(new DiscRenderer { Radius = Radius, TrailLength = trail, Material = look, Mark = mark, MarkSize = MarkSize, MarkMaterial = new Material(Ink), MarkDepth = 1, MarkWithDisc = markWithDisc });
        return (scene, ball, look, mark);
    }

    private static DrawList Draw(Scene scene)
    {
        scene.Step(1f / 60f);
        return new SceneDrawer().Build(scene);
    }

    /// <summary>What the screen's blending leaves: the colour over what was there, by its opacity.</summary>
    private static Color Blend(Color under, Color over) => new(
        (over.R * over.A) + (under.R * (1f - over.A)),
        (over.G * over.A) + (under.G * (1f - over.A)),
        (over.B * over.A) + (under.B * (1f - over.A)),
        1f);

    /// <summary>The same colour on the screen: a painted picture is kept as it is drawn, 8 bits a channel, so within one step of that.</summary>
    private static void AssertColor(Color expected, Color actual)
    {
        const float Step = 1f / 255f;
        Assert.Equal(expected.R, actual.R, Step);
        Assert.Equal(expected.G, actual.G, Step);
        Assert.Equal(expected.B, actual.B, Step);
    }

    private static Vector2 Screen(Scene scene, Vector3 world)
    {
        var camera = scene.MainCamera!;
        var ppu = 1920f / (2f * camera.Size);
        var c = camera.SceneObject.Position;
        return new Vector2(((world.X - c.X) * ppu) + 540f, ((world.Y - c.Y) * ppu) + 960f);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
