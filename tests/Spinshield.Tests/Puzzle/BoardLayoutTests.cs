/*
 * Checks the puzzle board as it is laid: how many cells, where they sit, and which colour and
 * effect each one draws. Each test builds a PuzzleRig, has the cells laid by a step or by calling
 * Spawn directly, and reads them back through rig.Cells(). Several checks rely on that list
 * keeping the laying order, row by row from the top and left to right within a row, because they
 * find a cell by index or replay the random draws along it.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Puzzle;

namespace Spinshield.Tests.Puzzle;

/// <summary>The board as the spawner lays it out when the mode begins: how many cells, where, and what each one is.</summary>
public sealed class BoardLayoutTests
{
    /// <summary>
    /// Order matters here: the draw test hands this array to the spawner and then picks the
    /// expected name from it by index.
    /// </summary>
    private static readonly string[] AllEffects = HexInfo.EffectNames;

    /// <summary>
    /// For 5 and 4 the rows hold 5 + 4 + 5 + 4 = 18 cells. For 1 and 4 the odd rows are empty,
    /// leaving 1 + 0 + 1 + 0 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 18)]
    [InlineData(5, 1, 5)]
    [InlineData(1, 4, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 3, 5)]
    [InlineData(7, 12, 78)]
    public void The_board_holds_full_even_rows_and_odd_rows_one_shorter(int evenRowCount, int rows, int cells)
    {
        var rig = new PuzzleRig(change: PuzzleRig.Board(evenRowCount, rows));
        rig.Step();
        var laid = rig.Cells();
        Assert.Equal(cells, laid.Count);

        // Row by row from the top: the even rows hold evenRowCount cells, the odd ones one fewer.
        var perRow = laid.GroupBy(c => MathF.Round(c.SceneObject.Position.Y, 3)).Select(g => g.Count()).ToArray();
        // Rows of zero cells are filtered out because grouping the laid cells by height can yield
        // no group for them.
        var expected = Enumerable.Range(0, rows).Select(r => evenRowCount - (r % 2)).Where(n => n > 0).ToArray();
        Assert.Equal(expected, perRow);
    }

    /// <summary>
    /// With sizes 0, 1 and 0.866 a column step is 3, a row step 0.866 down and the odd-row shift
    /// 1.5, so row 1, column 2 lies at 1.5 + 2 * 3 = 7.5. With 0.5, 1 and 1 the steps become 3.433
    /// and 1.25.
    /// </summary>
    [Theory]
    // Edge offset, edge, apothem; row, column; offset from topLeft.
    [InlineData(0f, 1f, 0.866f, 0, 0, 0f, 0f)]
    [InlineData(0f, 1f, 0.866f, 0, 1, 3f, 0f)]
    [InlineData(0f, 1f, 0.866f, 1, 0, 1.5f, -0.866f)]
    [InlineData(0f, 1f, 0.866f, 1, 2, 7.5f, -0.866f)]
    [InlineData(0f, 1f, 0.866f, 2, 4, 12f, -1.732f)]
    [InlineData(0.5f, 1f, 1f, 1, 0, 1.7165f, -1.25f)]
    [InlineData(0.5f, 1f, 1f, 2, 1, 3.433f, -2.5f)]
    public void Cells_step_by_the_authored_column_step_and_odd_rows_sit_half_a_step_right(float e, float s, float a, int row, int column, float x, float y)
    {
        var topLeft = new Vector2(-2f, 6f);
        // The usual 5 by 4 board is made first, then copied with only its three sizes replaced.
        var rig = new PuzzleRig(change: c => PuzzleRig.Board(5, 4, topLeft)(c) with
        {
            board = PuzzleRig.Board(5, 4, topLeft)(c).board with { edgeOffset = e, hexEdgeSize = s, hexApotSize = a },
        });
        rig.Step();

        // Adds up the cells of the rows above, then the column: row 2, column 4 gives 5 + 4 + 4 =
        // 13.
        var index = Enumerable.Range(0, row).Sum(r => 5 - (r % 2)) + column;
        var p = rig.Cells()[index].SceneObject.Position;
        Assert.Equal(topLeft.X + x, p.X, 0.0001f);
        Assert.Equal(topLeft.Y + y, p.Y, 0.0001f);
        Assert.Equal(0f, p.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Each_cell_draws_its_colour_then_its_chance_then_for_an_effect_cell_its_effect(float probability)
    {
        var rig = new PuzzleRig(change: PuzzleRig.Board(5, 4, effectProbability: probability, effects: AllEffects));
        // Reseeding right before Spawn discards whatever was drawn while the rig was built, so the
        // replica below starts at the same point of the sequence.
        rig.Scene.Random.Reseed(11);
        rig.Field.hexSpawner.Spawn(3);

        var replica = new SeededRandom(11);
        var cells = rig.Cells();
        Assert.Equal(18, cells.Count);
        foreach (var cell in cells)
        {
            // The colour is drawn even for a cell that turns out to be an effect cell. Leaving out
            // that draw, or changing the order, would shift every later cell away from the
            // replica.
            var color = replica.Range(0, 4);
            var p = replica.Range(0f, 1f);
            // The comparison is strict, so a draw of exactly 0 still gives no effect cell at
            // probability 0.
            if (p < probability)
            {
                Assert.Equal(HexInfo.EffectColor, cell.color);
                Assert.Equal(AllEffects[replica.Range(0, AllEffects.Length)], cell.effectMethodName);
                Assert.Same(rig.Field.ball, cell.ball);
                Assert.Same(rig.Field.shape.referencer, cell.shapeReferencer);
                Assert.Same(rig.Field.bouncers, cell.bouncer);
            }
            else
            {
                Assert.Equal(color, cell.color);
                Assert.Equal(string.Empty, cell.effectMethodName);
                Assert.Null(cell.ball);
            }

            // Every cell gets the game controller, while the ball reference is set only on effect
            // cells.
            Assert.Same(rig.Field.puzzleGameController, cell.gameController);
        }

        var effectCells = cells.Count(c => c.color == HexInfo.EffectColor);
        if (probability == 0f)
        {
            Assert.Equal(0, effectCells);
        }
        else if (probability >= 1f)
        {
            Assert.Equal(cells.Count, effectCells);
        }
        else
        {
            // At 0.3 both kinds must occur, which shows that the loop went through both of its
            // branches.
            Assert.InRange(effectCells, 1, cells.Count - 1);
        }
    }

    [Fact]
    public void A_cell_looks_like_its_colour_and_an_effect_cell_has_the_sixth_look()
    {
        var rig = new PuzzleRig(change: PuzzleRig.Board(7, 12, effectProbability: 0.3f));
        rig.Step();
        var materials = rig.Field.colors.materials;
        Assert.Equal(6, materials.Length);
        // The looks must all differ, or the material check in the loop could not tell one colour
        // from another.
        Assert.Equal(6, materials.Distinct().Count());
        Assert.NotNull(materials[HexInfo.EffectColor].MainTexture);
        foreach (var cell in rig.Cells())
        {
            var look = cell.SceneObject.GetComponentInChildren<Engine.Rendering.Renderer>()!;
            Assert.Same(materials[cell.color], look.Material);
        }
    }

    [Fact]
    public void A_seed_gives_the_same_board_every_time_and_another_seed_another_board()
    {
        // Each call builds a new rig, so two equal strings mean the seed alone decides positions,
        // colours and effects.
        static string Board(int seed)
        {
            var rig = new PuzzleRig(seed);
            rig.Step();
            return string.Join(";", rig.Cells().Select(c => $"{c.SceneObject.Position.X:F3},{c.SceneObject.Position.Y:F3},{c.color},{c.effectMethodName}"));
        }

        var first = Board(42);
        Assert.Equal(first, Board(42));
        Assert.NotEqual(first, Board(43));
        // Only the colour field can match, since positions are printed with three decimals; the
        // board therefore has at least one cell of colour 5.
        Assert.Contains(",5,", first, StringComparison.Ordinal);
    }
}
