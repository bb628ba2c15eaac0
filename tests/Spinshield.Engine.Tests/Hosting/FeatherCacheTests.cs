/*
 * Runs a FeatherCache through short sequences of frames and compares each polygon's result with
 * FanFeather.Expand on the same corners. Frames lists the sequences, built from a few shared
 * polygons and altered copies of them. One cache lives through a whole sequence, so an edge
 * wrongly kept from an earlier frame shows up as a difference.
 */
using System.Numerics;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Hosting;

/// <summary>The window's kept smooth edges always equal the ones worked out afresh, frame after frame.</summary>
public sealed class FeatherCacheTests
{
    /// <summary>
    /// Places the corners evenly around a circle, starting on its right, and maps that circle onto
    /// texture coordinates 0 to 1. Square's first corner is thus at (120, 100) with texture
    /// coordinate (1, 0.5).
    /// </summary>
    private static DrawVertex[] Polygon(int corners, float radius, Vector2 centre, Color color)
    {
        var v = new DrawVertex[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = i * MathF.Tau / corners;
            var p = centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            v[i] = new DrawVertex(p, new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))), color);
        }

        return v;
    }

    private static readonly DrawVertex[] Square = Polygon(4, 20f, new Vector2(100f, 100f), Color.White);
    private static readonly DrawVertex[] Hexagon = Polygon(6, 40f, new Vector2(300f, 200f), new Color(0.2f, 0.6f, 1f));
    /// <summary>
    /// A triangle 60 pixels long and 0.01 high, used as the shape that cannot be feathered. Static
    /// fields are initialised in textual order and this one reads Square, so it must stay below it.
    /// </summary>
    private static readonly DrawVertex[] Sliver = [Square[0], Square[0] with { Position = Square[0].Position + new Vector2(30f, 0.01f) }, Square[0] with { Position = Square[0].Position + new Vector2(60f, 0f) }];

    // Each frame's feathered polygons in drawing order: kept, moved a little, recoloured, reordered,
    // grown a corner, gone, not featherable, and back again.
    public static TheoryData<string, DrawVertex[][][]> Frames => new()
    {
        { "at rest", [[Square, Hexagon], [Square, Hexagon], [Square, Hexagon]] },
        { "one corner moves a quarter pixel", [[Square, Hexagon], [Square, Moved(Hexagon, 2, 0.25f)], [Square, Hexagon]] },
        { "colour changes", [[Hexagon], [Recoloured(Hexagon)], [Hexagon]] },
        { "order swaps", [[Square, Hexagon], [Hexagon, Square], [Square, Hexagon]] },
        { "corner count changes", [[Square], [Polygon(5, 20f, new Vector2(100f, 100f), Color.White)], [Square], [Hexagon]] },
        { "one goes and comes back", [[Square, Hexagon], [Hexagon], [Square, Hexagon]] },
        { "too thin to feather in between", [[Square], [Sliver], [Square], [Sliver, Square]] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Kept_edges_equal_fresh_ones(string what, DrawVertex[][][] frames)
    {
        var cache = new FeatherCache();
        for (var f = 0; f < frames.Length; f++)
        {
            // Called once before each frame's polygons, on the same cache, so later frames meet
            // what earlier ones left behind.
            cache.BeginFrame();
            foreach (var fan in frames[f])
            {
                // Both rings have one vertex for each corner of the polygon.
                var freshInner = new DrawVertex[fan.Length];
                var freshOuter = new DrawVertex[fan.Length];
                var fresh = FanFeather.Expand(fan, freshInner, freshOuter);

                var kept = cache.Expand(fan, out var inner, out var outer);

                // The cache must also agree on whether a polygon can be feathered at all, which
                // matters when Sliver takes Square's place.
                Assert.True(fresh == kept, $"{what}, frame {f}: feathered {kept}, afresh {fresh}");
                // When feathering is refused, only the refusal is compared, not what the buffers
                // hold.
                if (fresh)
                {
                    // Equality is exact: even the quarter-pixel move must not be answered with
                    // nearly right old edges.
                    Assert.Equal(freshInner, inner.ToArray());
                    Assert.Equal(freshOuter, outer.ToArray());
                }
            }
        }
    }

    /// <summary>
    /// Works on a clone because the shared polygons appear again in other frames and cases, and
    /// changing them in place would alter those too.
    /// </summary>
    private static DrawVertex[] Moved(DrawVertex[] fan, int corner, float by)
    {
        var v = (DrawVertex[])fan.Clone();
        v[corner] = v[corner] with { Position = v[corner].Position + new Vector2(by, 0f) };
        return v;
    }

    /// <summary>
    /// Select builds a new array, so the shared polygon keeps its colour.
    /// </summary>
    private static DrawVertex[] Recoloured(DrawVertex[] fan) => fan.Select(v => v with { Color = new Color(1f, 0.4f, 0.1f) }).ToArray();
}
