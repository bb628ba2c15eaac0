using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>
/// Where a disc's trail, disc and mark land on the screen, checked against the camera's own
/// projection of the points the disc passed through: on its own and below a parent that is
/// scaled and turned, flying straight and round a corner.
/// </summary>
public sealed class TrailGeometryTests
{
    private const float Radius = 0.25f;
    private const float TrailWidth = 0.8f;
    private const float TrailOpacity = 0.5f;
    private const float MarkSize = 0.3f;
    private const int TrailLength = 8;

    /// <summary>Whether the disc is below a parent, and the frame (of six) where its path turns, if it does (−1: it curves too gently to count as turning).</summary>
    public static TheoryData<string, bool, int> Cases() => new()
    {
        { "straight, on its own", false, 0 },
        { "curving gently", false, -1 },
        { "curving gently, below a scaled and turned parent", true, -1 },
        { "straight, below a scaled and turned parent", true, 0 },
        { "round a corner, on its own", false, 3 },
        { "round a corner, below a scaled and turned parent", true, 3 },
        { "round a corner just passed", false, 4 },
        { "round a corner just passed, below a scaled and turned parent", true, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_trail_runs_through_the_points_passed_and_narrows_to_nothing(string name, bool parented, int turnAt)
    {
        _ = name;
        var scene = CameraWorld.Make();
        var camera = scene.MainCamera!;
        SceneObject? parent = null;
        if (parented)
        {
            parent = scene.CreateObject("parent");
            parent.LocalPosition = new Vector3(0.4f, -0.3f, 0f);
            parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            parent.LocalScale = new Vector3(2f, 2f, 1f);
        }

        var ball = scene.CreateObject("ball", parent);
        ball.AddComponent(new DiscRenderer { Radius = Radius, TrailLength = TrailLength, TrailWidth = TrailWidth, TrailOpacity = TrailOpacity, Material = new Material(Color.White, new Texture(8, 8)) });
        var drawer = new SceneDrawer();

        // Local steps: along, then (round a corner) across.
        var corner = turnAt > 0;
        var passed = new List<Vector2>();
        var gentle = Vector3.Zero;
        for (var f = 0; f < 6; f++)
        {
            // A gentle curve turns by a third of a degree a step: the band is still one, square to the newest step.
            var local = corner && f > turnAt ? new Vector3(0.2f * turnAt, 0.2f * (f - turnAt), 0f) : new Vector3(0.2f * f, 0f, 0f);
            if (turnAt < 0)
            {
                local = gentle;
                var (sin, cos) = MathF.SinCos(f / 3f * Angles.DegToRad);
                gentle += new Vector3(0.2f * cos, 0.2f * sin, 0f);
            }

            scene.Step(1f / 60f);
            ball.LocalPosition = local;
            drawer.Build(scene);
            passed.Add(Screen(camera, ball.Position));
        }

        var scale = parented ? 2f : 1f;
        var ppu = 1920f / (2f * camera.Size);
        var halfWidth = Radius * scale * TrailWidth * ppu;
        var list = drawer.List;
        var quad = Assert.Single(list.Commands.ToArray());
        var v = list.Vertices.Slice(quad.VertexStart, quad.VertexCount).ToArray();
        var newest = passed[^1];
        var oldest = passed[0];

        // The band starts across the newest point at the full width and opacity, square to the path.
        var heading = Vector2.Normalize(newest - passed[^2]);
        AssertNear(newest, (v[0].Position + v[1].Position) / 2f);
        Assert.Equal(2f * halfWidth, Vector2.Distance(v[0].Position, v[1].Position), 2);
        Assert.Equal(0f, Vector2.Dot(v[0].Position - v[1].Position, heading), 2);
        Assert.Equal(TrailOpacity, v[0].Color.A, 5);

        if (!corner)
        {
            // One band to a point at the oldest position, clear there; then the disc.
            Assert.Equal(8, v.Length);
            AssertNear(oldest, v[2].Position);
            AssertNear(oldest, v[3].Position);
            Assert.Equal(0f, v[2].Color.A);
        }
        else
        {
            // Two bands meeting at the corner, where the width has fallen off with the steps back
            // along the trail (of five), and the second ends at the oldest point.
            Assert.Equal(12, v.Length);
            AssertNear(passed[turnAt], (v[2].Position + v[3].Position) / 2f);
            Assert.Equal(2f * halfWidth * turnAt / 5f, Vector2.Distance(v[2].Position, v[3].Position), 2);
            Assert.Equal(v[3].Position, v[4].Position);
            Assert.Equal(v[2].Position, v[5].Position);
            AssertNear(oldest, v[6].Position);
            AssertNear(oldest, v[7].Position);
        }

        // The disc: a square of the radius (scaled with the parent) about the newest point.
        var d = v[^4..];
        AssertNear(newest, (d[0].Position + d[2].Position) / 2f);
        Assert.Equal(2f * MathF.Sqrt(2f) * Radius * scale * ppu, Vector2.Distance(d[0].Position, d[2].Position), 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_mark_above_or_below_its_disc_is_centred_on_it_as_it_moves(int markDepth)
    {
        var scene = CameraWorld.Make();
        var parent = scene.CreateObject("parent");
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        parent.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var ball = scene.CreateObject("ball", parent);
        var markTexture = new Texture(4, 4, "mark");
        ball.AddComponent(new DiscRenderer { Radius = Radius, TrailLength = 4, Material = new Material(Color.White, new Texture(8, 8)), Mark = markTexture, MarkSize = MarkSize, MarkDepth = markDepth });
        var drawer = new SceneDrawer();
        for (var f = 0; f < 4; f++)
        {
            scene.Step(1f / 60f);
            ball.LocalPosition = new Vector3(0.3f * f, 0.1f, 0f);
            parent.LocalPosition = new Vector3(0f, -0.2f * f, 0f);
            var list = drawer.Build(scene);

            var mark = list.Commands.ToArray().Single(c => c.Texture == markTexture);
            var m = list.Vertices.Slice(mark.VertexStart, 4).ToArray();
            var at = Screen(scene.MainCamera!, ball.Position);
            AssertNear(at, (m[0].Position + m[2].Position) / 2f);
            var ppu = 1920f / (2f * scene.MainCamera!.Size);
            Assert.Equal(MathF.Sqrt(2f) * MarkSize * 1.5f * ppu, Vector2.Distance(m[0].Position, m[2].Position), 2);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 2f)]
    [InlineData(30f, 1f)]
    [InlineData(-75f, 0.5f)]
    public void A_disc_on_its_own_object_has_its_corners_where_the_object_puts_them_as_it_moves_and_turns(float turn, float scale)
    {
        var scene = CameraWorld.Make();
        var ball = scene.CreateObject("ball");
        ball.LocalScale = new Vector3(scale, scale, 1f);
        ball.AddComponent(new DiscRenderer { Radius = Radius, Material = new Material(Color.White, new Texture(8, 8)) });
        var drawer = new SceneDrawer();
        var corners = new[] { new Vector3(-Radius, -Radius, 0f), new Vector3(Radius, -Radius, 0f), new Vector3(Radius, Radius, 0f), new Vector3(-Radius, Radius, 0f) };
        for (var f = 0; f < 4; f++)
        {
            scene.Step(1f / 60f);
            ball.LocalPosition = new Vector3(0.3f * f, -0.2f * f, 0f);
            ball.LocalEulerAngles = new Vector3(0f, 0f, turn * f);
            var list = drawer.Build(scene);

            var disc = Assert.Single(list.Commands.ToArray());
            var v = list.Vertices.Slice(disc.VertexStart, disc.VertexCount).ToArray();
            Assert.Equal(4, v.Length);
            for (var k = 0; k < 4; k++)
            {
                AssertNear(Screen(scene.MainCamera!, ball.TransformPoint(corners[k])), v[k].Position);
            }

            // What the object keeps for other drawing is its pose as well.
            Assert.Equal(ball.Position.X, ball.LocalToWorldMatrix.M31, 5);
            Assert.Equal(ball.Position.Y, ball.LocalToWorldMatrix.M32, 5);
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
