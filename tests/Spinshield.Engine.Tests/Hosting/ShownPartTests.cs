using System.Numerics;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Hosting;

/// <summary>
/// A picture's shown part: a bar in the middle of a square of clear margin, placed in an atlas as
/// the window's drawer places it, and quads of it cut down to where it can show.
/// </summary>
public sealed class ShownPartTests : IDisposable
{
    private const int Atlas = 256;
    private const int Side = 64;
    private const int At = 64;

    private static readonly Color Tint = Color.FromBytes(200, 120, 40);
    private readonly AtlasPixels atlas = new(Atlas);

    public void Dispose() => atlas.Dispose();

    [Theory]
    [InlineData(16f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(12f, 45f)]
    public void A_quad_is_cut_to_its_shown_part_and_keeps_every_corner_on_its_own_texture_coordinates(float pixels, float degrees)
    {
        var part = Bar();
        var quad = Quad(pixels, degrees, Vector2.Zero, Vector2.One);
        Span<DrawVertex> cut = stackalloc DrawVertex[4];

        Assert.Equal(ShownPart.Result.Trimmed, part.Trim(quad, cut));
        for (var i = 0; i < 4; i++)
        {
            // Where the whole quad puts that texture coordinate.
            Assert.True(Vector2.Distance(MapOf(quad, cut[i].UV), cut[i].Position) < 1e-3f, $"corner {i} moved off its texture coordinate");
            Assert.Equal(Tint, cut[i].Color);
        }

        // Across the bar, the cut keeps the bar's rows (25 to 38 from the bottom) and some of the
        // margin's; along it, its ends (columns 7 to 56).
        var min = Vector2.Min(Vector2.Min(cut[0].UV, cut[1].UV), Vector2.Min(cut[2].UV, cut[3].UV));
        var max = Vector2.Max(Vector2.Max(cut[0].UV, cut[1].UV), Vector2.Max(cut[2].UV, cut[3].UV));
        Assert.True(min.Y <= 25f / Side && max.Y >= 39f / Side, $"the bar's rows are cut: {min.Y * Side}..{max.Y * Side}");
        Assert.True(min.X <= 7f / Side && max.X >= 57f / Side, $"the bar's ends are cut: {min.X * Side}..{max.X * Side}");
        Assert.True(max.Y - min.Y < 0.75f, $"rows {min.Y * Side}..{max.Y * Side} kept of {Side}");
    }

    [Fact]
    public void The_larger_a_quad_is_drawn_the_closer_its_cut_comes_to_the_picture_itself()
    {
        // Drawn small, the picture is sampled from a coarse level, whose texels reach further.
        var part = Bar();
        Span<DrawVertex> cut = stackalloc DrawVertex[4];
        var kept = new List<float>();
        foreach (var pixels in new[] { 8f, 16f, 64f, 256f })
        {
            Assert.Equal(ShownPart.Result.Trimmed, part.Trim(Quad(pixels, 0f, Vector2.Zero, Vector2.One), cut));
            kept.Add(MathF.Abs(cut[2].UV.Y - cut[0].UV.Y));
        }

        Assert.True(kept.SequenceEqual(kept.OrderByDescending(k => k)), string.Join(", ", kept));
        Assert.True(kept[^1] < (18f / Side), $"drawn at four times its size it keeps {kept[^1] * Side} rows");
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "clear margin only", "Clear" },
        { "corners of two colours", "Whole" },
        { "not a parallelogram", "Whole" },
        { "texture coordinates turned", "Whole" },
        { "texture coordinates beyond the picture", "Whole" },
        { "inside the bar", "Whole" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_it_cannot_cut_exactly_are_drawn_whole_and_clear_ones_not_at_all(string name, string expected)
    {
        var part = Bar();
        var quad = name switch
        {
            "clear margin only" => Quad(20f, 0f, Vector2.Zero, new Vector2(0.1f, 0.1f)),
            "inside the bar" => Quad(20f, 0f, new Vector2(0.3f, 0.45f), new Vector2(0.7f, 0.55f)),
            "texture coordinates beyond the picture" => Quad(20f, 0f, new Vector2(-0.5f, 0f), Vector2.One),
            _ => Quad(20f, 0f, Vector2.Zero, Vector2.One),
        };
        switch (name)
        {
            case "corners of two colours":
                quad[2] = quad[2] with { Color = Color.White };
                break;
            case "not a parallelogram":
                quad[2] = quad[2] with { Position = quad[2].Position + new Vector2(3f, 0f) };
                break;
            case "texture coordinates turned":
                var uv = quad[1].UV;
                quad[1] = quad[1] with { UV = quad[1].UV + new Vector2(0f, 0.1f) };
                quad[2] = quad[2] with { UV = quad[2].UV + (quad[1].UV - uv) };
                break;
        }

        Span<DrawVertex> cut = stackalloc DrawVertex[4];
        Assert.Equal(expected, part.Trim(quad, cut).ToString());
    }

    [Fact]
    public void A_picture_that_shows_to_its_edges_is_not_worth_measuring()
    {
        var full = new byte[Side * Side * 4];
        Array.Fill(full, (byte)255);
        atlas.Write(At, At, Side, Side, full);

        Assert.Null(ShownPart.Measure(atlas, At, At, Side, Side, new Vector2(At / (float)Atlas), new Vector2(Side / (float)Atlas)));
    }

    /// <summary>A bar 50 × 14 texels in the middle of the picture (rows 25 to 38, columns 7 to 56), its edge half clear.</summary>
    private ShownPart Bar()
    {
        var pixels = new byte[Side * Side * 4];
        for (var y = 25; y <= 38; y++)
        {
            for (var x = 7; x <= 56; x++)
            {
                var edge = y == 25 || y == 38 || x == 7 || x == 56;
                var o = ((y * Side) + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(edge ? 128 : 255);
            }
        }

        atlas.Write(At, At, Side, Side, pixels);
        var part = ShownPart.Measure(atlas, At, At, Side, Side, new Vector2(At / (float)Atlas), new Vector2(Side / (float)Atlas));
        Assert.NotNull(part);
        return part;
    }

    /// <summary>A square <paramref name="pixels"/> across, turned, corners in order round its edge, over the given texture coordinates.</summary>
    private static DrawVertex[] Quad(float pixels, float degrees, Vector2 uvMin, Vector2 uvMax)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(300.3f, 200.7f);
        Vector2 At(float x, float y) => Vector2.Transform(new Vector2(x, y) * pixels, turn);
        return
        [
            new DrawVertex(At(0f, 0f), uvMin, Tint),
            new DrawVertex(At(1f, 0f), new Vector2(uvMax.X, uvMin.Y), Tint),
            new DrawVertex(At(1f, 1f), uvMax, Tint),
            new DrawVertex(At(0f, 1f), new Vector2(uvMin.X, uvMax.Y), Tint),
        ];
    }

    /// <summary>Where the quad puts a texture coordinate (it maps them affinely, corner 0 to 1 along u).</summary>
    private static Vector2 MapOf(DrawVertex[] q, Vector2 uv)
    {
        var a = (uv.X - q[0].UV.X) / (q[1].UV.X - q[0].UV.X);
        var b = (uv.Y - q[0].UV.Y) / (q[3].UV.Y - q[0].UV.Y);
        return q[0].Position + ((q[1].Position - q[0].Position) * a) + ((q[3].Position - q[0].Position) * b);
    }
}
