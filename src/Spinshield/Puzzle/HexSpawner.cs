using System.Numerics;
using Spinshield.Engine;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>
/// Builds the board: rows of hexagon cells from <see cref="topLeft"/>, odd rows one cell shorter and
/// shifted half a column, each cell a random colour or, by chance, an effect cell.
/// </summary>
public sealed class HexSpawner : Component
{
    /// <summary>Gap added between neighbouring cells, world units.</summary>
    public float edgeOffset;

    /// <summary>Edge length of a cell, world units.</summary>
    public float hexEdgeSize;

    /// <summary>Apothem of a cell (centre to the middle of an edge), world units.</summary>
    public float hexApotSize;

    /// <summary>Effect names from which effect cells draw.</summary>
    public string[] effects = Array.Empty<string>();

    /// <summary>Chance of a cell being an effect cell.</summary>
    public float effectProbability;

    /// <summary>One cell: a root with a child carrying the collider, the tag "Hex" and <see cref="HexInfo"/>.</summary>
    public Template? hex;

    /// <summary>Cells in each even row; odd rows hold one fewer.</summary>
    public int evenRowCount;

    public int rows;

    /// <summary>Centre of the first cell (row 0, column 0).</summary>
    public SceneObject? topLeft;

    /// <summary>The ball the "SpawnBall" effect creates.</summary>
    public Template? hex_Ball;

    /// <summary>The puzzle shape controller's side list, whose sides the colour effects change.</summary>
    public ShapeReferencer? hex_ShapeReferencer;

    /// <summary>The bouncers, for the bouncer effect.</summary>
    public BouncerController? hex_Bouncer;

    /// <summary>The puzzle controller's object.</summary>
    public SceneObject? gameController;

    /// <summary>Builds the board with cell colours 0 to <paramref name="colors"/>.</summary>
    public void Spawn(int colors)
    {
        var template = hex ?? throw new InvalidOperationException("HexSpawner.hex is not wired.");
        var origin = topLeft?.Position ?? throw new InvalidOperationException("HexSpawner.topLeft is not wired.");
        var e = edgeOffset;
        var s = hexEdgeSize;
        var a = hexApotSize;

        // 0.866 as authored, not the square root of 3 over 2: the layout must match it exactly.
        var step = (0.866f * e) + (3f * s);
        for (var r = 0; r < rows; r++)
        {
            var odd = r % 2;
            var n = evenRowCount - odd;
            if (n < 1)
            {
                continue;
            }

            for (var k = 0; k < n; k++)
            {
                var x = (((0.866f * e * 0.5f) + (3f * s * 0.5f)) * odd) + (k * step);
                var y = -r * (a + (0.5f * e));
                var cell = Scene.Create(template, origin + new Vector3(x, y, 0f));
                var info = cell.GetComponentInChildren<HexInfo>() ?? throw new InvalidOperationException("HexSpawner.hex has no HexInfo.");
                info.gameController = gameController;

                // Three draws per cell, always in this order: colour, chance, then the effect.
                var color = Random.Range(0, colors + 1);
                var p = Random.Range(0f, 1f);
                if (p < effectProbability)
                {
                    info.Init(HexInfo.EffectColor);
                    info.effectMethodName = effects[Random.Range(0, effects.Length)];
                    info.ball = hex_Ball;
                    info.shapeReferencer = hex_ShapeReferencer;
                    info.bouncer = hex_Bouncer;
                }
                else
                {
                    info.Init(color);
                }
            }
        }
    }
}
