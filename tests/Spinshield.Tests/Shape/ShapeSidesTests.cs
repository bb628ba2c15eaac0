/*
 * Checks what ShapeSceneBuilder and ShapePreview make from the shipped content: the sides of the
 * two-, three- and four-sided shapes, the marker that shows the charged side, and the outlines
 * they are drawn from. Receivers are indexed by side count minus two. A receiver's ResetStates and
 * ChooseRandom work as a pair: the first clears the charge, the second charges one side and turns
 * the marker to that side's angle.
 */
using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.SceneSetup;
using Spinshield.Shape;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Shape;

/// <summary>The sides, the charge marker and the colour table as the builder makes them.</summary>
public sealed class ShapeSidesTests
{
    private static ShapePreview Build(int seed = 0) => ShapePreview.Build(TestContent.Shipped.Shape, TestContent.Shipped.Palette, seed, new EngineLog(echo: false));

    [Fact]
    public void Every_side_is_tagged_coloured_and_faces_its_own_direction()
    {
        var preview = Build();
        for (var s = 0; s < 3; s++)
        {
            var sides = s + 2;
            var receiver = preview.Parts.receivers[s];
            Assert.Equal(sides, receiver.subShapes.Length);
            // The angle table may be longer than the number of sides; only the first entries, one
            // for each side, are compared.
            Assert.True(receiver.angles.Length >= sides);
            for (var i = 0; i < sides; i++)
            {
                var info = receiver.subShapes[i];
                Assert.Equal("Shape", info.SceneObject.Tag);
                Assert.Same(preview.Parts.shapes[s], info.SceneObject.Parent);
                // Side colours count from 1. The material table checked below has white at 0 and
                // five entries, enough for four sides.
                Assert.Equal(i + 1, info.color);
                // Sides are spread evenly from 0: those of the three-sided shape stand at 0, 120
                // and 240.
                Assert.Equal(i * 360f / sides, info.SceneObject.LocalEulerAngles.Z, 3);
                Assert.Equal(info.SceneObject.LocalEulerAngles.Z, receiver.angles[i], 3);
            }

            Assert.NotEqual("Shape", receiver.whiteSide!.Tag);
        }

        Assert.Equal(Engine.Rendering.Color.White, preview.Colors.materials[0].Color);
        Assert.Equal(5, preview.Colors.materials.Length);
    }

    [Fact]
    public void Reset_then_choose_leaves_exactly_one_charge_side_and_keeps_the_marker_tilt()
    {
        // A fixed seed makes the 40 draws repeatable, so the check that each of the four sides
        // comes up cannot fail by chance on some runs.
        var preview = Build(seed: 3);
        var receiver = preview.Parts.receivers[2];
        var marker = receiver.whiteSide!;
        var picked = new bool[4];
        for (var n = 0; n < 40; n++)
        {
            // The tilt on X and Y must survive the choice, while the 5 on Z must give way to the
            // angle of the chosen side.
            marker.LocalEulerAngles = new Vector3(10f, 20f, 5f);
            receiver.ResetStates();
            Assert.DoesNotContain(receiver.subShapes, s => s.charge);
            receiver.ChooseRandom();
            var charged = Array.FindIndex(receiver.subShapes, s => s.charge);
            Assert.Single(receiver.subShapes, s => s.charge);
            Assert.Equal(new Vector3(10f, 20f, receiver.angles[charged]), marker.LocalEulerAngles);
            picked[charged] = true;
        }

        Assert.All(picked, Assert.True);
    }

    [Fact]
    public void Choose_on_a_one_sided_shape_always_picks_it()
    {
        var scene = new Engine.Scene(5, new EngineLog(echo: false));
        var side = scene.CreateObject("Side").AddComponent<ClassicShapeInfo>();
        var marker = scene.CreateObject("Marker");
        // Built by hand with one side. The angle 33 differs from the marker's starting angle, so a
        // marker that was not turned would show up.
        var receiver = scene.CreateObject("Shape").AddComponent(new ClassicShapeWhiteReceiver { whiteSide = marker, subShapes = new[] { side }, angles = new[] { 33f } });
        for (var i = 0; i < 5; i++)
        {
            receiver.ResetStates();
            receiver.ChooseRandom();
            Assert.True(side.charge);
            Assert.Equal(33f, marker.LocalEulerAngles.Z);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Side_outlines_tile_the_shape_and_the_marker_lies_outside_side_zero(int sides)
    {
        var content = TestContent.Shipped.Shape;
        var outline = ShapeSceneBuilder.SideOutline(sides, content);
        var marker = ShapeSceneBuilder.MarkerOutline(sides, content);
        // A positive area means the points run counter-clockwise with Y up, and also rules out an
        // empty outline.
        Assert.True(SignedArea(outline) > 0f);
        Assert.True(SignedArea(marker) > 0f);
        var edge = outline.Max(p => p.Y);
        // Side zero faces up, so lying outside it means that each marker point is above the side's
        // highest point.
        Assert.All(marker, p => Assert.True(p.Y > edge));

        // The sides turned by one step each cover the polygon (or the bar) exactly once.
        var total = SignedArea(outline) * sides;
        // Two sides make a bar of width 2r and height 2h. More sides make a regular polygon of n
        // triangles with area r * r * sin(2 * pi / n) / 2 each; for four sides that is 2 * r * r.
        var expected = sides == 2
            ? 2f * content.geometry.radius * 2f * content.geometry.twoSidedHalfHeight
            : 0.5f * sides * content.geometry.radius * content.geometry.radius * MathF.Sin(2f * MathF.PI / sides);
        Assert.Equal(expected, total, 3);
    }

    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring points, with the modulo joining
    /// the last to the first, and halves the sum. The points (0,0), (1,0), (1,1) give (0 + 1 + 0) /
    /// 2 = 0.5, and the reverse order gives -0.5.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += (p[i].X * q.Y) - (q.X * p[i].Y);
        }

        return a / 2f;
    }
}
