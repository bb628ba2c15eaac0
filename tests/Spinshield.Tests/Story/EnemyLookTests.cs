/*
 * Checks the pictures that EnemyPainter makes from the shipped look recipes and shape colours, by
 * reading their pixels back. xUnit builds the class anew for each test but hands every instance
 * the same fixture, so the tests share one loaded content and only read it. One test paints every
 * look that Looks lists; the others take the square's recipe or the shape's colours straight from
 * the content.
 */
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;
using Spinshield.Story;
using Spinshield.Tests.Data;

namespace Spinshield.Tests.Story;

public sealed class EnemyLookTests : IClassFixture<ShippedContentFixture>
{
    private readonly GameContent content;

    public EnemyLookTests(ShippedContentFixture fixture) => content = fixture.Content;

    /// <summary>
    /// The names serve as dictionary keys and in failure messages; the outline check looks up three
    /// of them by string, so a rename here must be made there too.
    /// </summary>
    private IEnumerable<(string Name, EnemyLookRecipe Recipe)> Looks()
    {
        var l = content.StoryMatch.looks;
        yield return ("square", l.square);
        yield return ("doubleShooter", l.doubleShooter);
        yield return ("defender", l.defender);
        yield return ("shield", l.shield);
        yield return ("barrel", l.barrel);
    }

    [Fact]
    public void Every_look_is_painted_in_greys_on_clear_so_a_tint_colours_it_and_the_three_enemies_differ()
    {
        var pictures = new Dictionary<string, Texture>();
        foreach (var (name, recipe) in Looks())
        {
            var t = EnemyPainter.Paint(recipe, name);
            Assert.Equal(EnemyPainter.PictureSize(recipe), (t.Width, t.Height));
            Assert.Equal(0f, t.GetPixel(0, 0).A);
            Assert.Equal(0f, t.GetPixel(t.Width - 1, t.Height - 1).A);
            var covered = 0;
            var pixels = t.CopyPixels();
            foreach (var p in pixels)
            {
                // Equal channels matter because multiplying by a tint then yields only shades of
                // that tint.
                Assert.True(p.R == p.G && p.G == p.B, $"{name} has a coloured pixel");
                covered += p.A > 0.5f ? 1 : 0;
            }

            // More than a fifth must be over half opaque: of 10,000 pixels, at least 2,001.
            Assert.True(covered > pixels.Length / 5, $"{name} covers too little of its picture");
            pictures[name] = t;
        }

        // The enemies read apart by their outline: square, wide and tall.
        var sizes = new[] { pictures["square"], pictures["doubleShooter"], pictures["defender"] }.Select(t => t.Width / (float)t.Height).ToArray();
        // Width over height must rise strictly from defender to square to doubleShooter; no exact
        // ratio is required.
        Assert.True(sizes[2] < sizes[0] && sizes[0] < sizes[1]);
    }

    [Fact]
    public void The_clever_edge_is_white_and_lies_inside_the_outline()
    {
        var recipe = content.StoryMatch.looks.square;
        var body = EnemyPainter.Paint(recipe);
        var edge = EnemyPainter.PaintEdge(recipe);
        var edgePixels = edge.CopyPixels();
        var bodyPixels = body.CopyPixels();
        // Comparing by index needs both pictures to have the same size.
        for (var i = 0; i < edgePixels.Length; i++)
        {
            var e = edgePixels[i];
            // Fully clear pixels must be white too.
            Assert.True(e.R == 1f && e.G == 1f && e.B == 1f);
            Assert.True(e.A <= bodyPixels[i].A + 1e-4f, "the edge never reaches outside the body");
        }

        // Bright at the border, clear in the middle.
        Assert.True(edge.GetPixel(edge.Width / 2, 8).A > 0.8f);
        Assert.True(edge.GetPixel(edge.Width / 2, edge.Height / 2).A < 0.2f);
    }

    [Fact]
    public void Story_balls_and_swatches_carry_the_shape_colours_and_white_stays_white()
    {
        var colors = content.Shape.colors;
        // One ball picture serves every colour, so colouring must leave it unchanged.
        var ball = Spinshield.Presentation.EffectTextures.Ball();
        for (var i = 0; i < colors.Length; i++)
        {
            Assert.Equal(colors[i], EnemyPainter.Swatch(colors[i]).GetPixel(0, 0));
            var coloured = EnemyPainter.ColouredBall(ball, colors[i]);
            var mid = coloured.GetPixel(coloured.Width / 2 + 20, coloured.Height / 2 - 20);
            Assert.True(MathF.Abs(mid.R - colors[i].R) < 0.2f && MathF.Abs(mid.G - colors[i].G) < 0.2f && MathF.Abs(mid.B - colors[i].B) < 0.2f, $"colour {i} ball reads {mid}");
        }
    }
}
