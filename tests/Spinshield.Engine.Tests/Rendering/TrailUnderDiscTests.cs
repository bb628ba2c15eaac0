using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>
/// A disc known to be opaque out to part of its radius leaves out the stretch of its trail that
/// it covers: the band starts where it comes out from under the disc, on the line and at the width
/// and opacity the whole band has there, and a trail that never comes out is not drawn. A disc
/// drawn see-through, or not known to be opaque, draws its whole trail.
/// </summary>
public sealed class TrailUnderDiscTests
{
    private const float Radius = 0.25f;
    private const float TrailWidth = 0.8f;
    private const float TrailOpacity = 0.5f;
    private const float Opaque = 0.9f;

    /// <summary>The step a frame (world units, five steps drawn), the disc's opacity, how far out it is opaque, and the expected start of the band along the trail (world units; −1: no band).</summary>
    public static TheoryData<string, float, float, float, float> Cases() => new()
    {
        // Under the disc: corners at most 0.225 from the centre, half-width 0.2, so the first
        // sqrt(0.225² − 0.2²) of the wedge is covered.
        { "long trail from an opaque disc", 0.2f, 1f, Opaque, MathF.Sqrt((0.225f * 0.225f) - (0.2f * 0.2f)) },
        { "trail wholly under an opaque disc", 0.04f, 1f, Opaque, -1f },
        { "long trail from a see-through disc", 0.2f, 0.8f, Opaque, 0f },
        { "long trail from a disc not known to be opaque", 0.2f, 1f, 0f, 0f },
        { "short trail from a disc not known to be opaque", 0.04f, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_trail_starts_where_the_disc_no_longer_covers_it(string name, float step, float alpha, float opaque, float start)
    {
        _ = name;
        var scene = CameraWorld.Make();
        var camera = scene.MainCamera!;
        var ball = scene.CreateObject("ball");
        ball.AddComponent(new DiscRenderer
        {
            Radius = Radius,
            TrailLength = 8,
            TrailWidth = TrailWidth,
            TrailOpacity = TrailOpacity,
            OpaqueRadii = opaque,
            Material = new Material(Color.White, new Texture(8, 8)),
            Tint = Color.White.WithAlpha(alpha),
        });
        var drawer = new SceneDrawer();
        for (var f = 0; f < 6; f++)
        {
            scene.Step(1f / 60f);
            ball.LocalPosition = new Vector3(step * f, 0f, 0f);
            drawer.Build(scene);
        }

        var list = drawer.List;
        var quads = Assert.Single(list.Commands.ToArray());
        var v = list.Vertices.Slice(quads.VertexStart, quads.VertexCount).ToArray();
        if (start < 0f)
        {
            Assert.Equal(4, v.Length);
            return;
        }

        // The band, then the disc over it; the band's tip is at the oldest point either way.
        Assert.Equal(8, v.Length);
        var length = step * 5f;
        var kept = 1f - (start / length);
        var ppu = 1920f / (2f * camera.Size);
        var newest = ball.Position;
        AssertNear(Screen(camera, newest - new Vector3(start, 0f, 0f)), (v[0].Position + v[1].Position) / 2f);
        Assert.Equal(2f * Radius * TrailWidth * kept * ppu, Vector2.Distance(v[0].Position, v[1].Position), 2);
        Assert.Equal(TrailOpacity * alpha * kept, v[0].Color.A, 4);
        AssertNear(Screen(camera, Vector3.Zero), v[2].Position);
        Assert.Equal(0f, v[2].Color.A);

        // What is left out lies under the opaque part: its corners at the disc are the band's
        // full width out, and where it stops they are no further out than the band's start.
        if (start > 0f)
        {
            var centre = Screen(camera, newest);
            var far = Vector2.Distance(centre, v[0].Position);
            Assert.True(far <= Opaque * Radius * ppu, $"a corner of the hidden stretch {far} px out");
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");
    }
}
