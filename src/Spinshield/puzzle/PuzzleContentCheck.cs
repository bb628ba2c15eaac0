/*
 * Refuses a puzzle configuration whose values are out of range or contradict each other. Validate
 * goes through the sections in turn and hands single values to small range helpers, which all end
 * in Refuse. Refuse throws, so the first bad value ends the run and later steps may rely on what
 * earlier ones established. The comparison of board and ball with the walls comes last because it
 * computes with sizes and counts tested before it. Nothing is stored or altered: returning
 * normally is the only sign of success.
 */
using System.Globalization;
using System.Numerics;
using Spinshield.Data;

namespace Spinshield.Puzzle;

/// <summary>
/// The checks of puzzle.json once it has been read: each value in its range, and the values that
/// must agree with each other (effect names for effect cells, the board and the first ball inside
/// the walls, side colours that some ball can match).
/// </summary>
internal static class PuzzleContentCheck
{
    private const string File = PuzzleContent.FileName;

    /// <summary>Cells take the colours 0 to this; a side of a higher colour could never be matched.</summary>
    public const int BoardColors = 3;

    public static void Validate(PuzzleContent content)
    {
        var board = content.Board;
        AtLeast("board.edgeOffset", board.EdgeOffset, 0f);
        Positive("board.hexEdgeSize", board.HexEdgeSize);
        Positive("board.hexApotSize", board.HexApotSize);
        if (board.EvenRowCount < 1)
        {
            Refuse("board.evenRowCount", "must be at least 1");
        }

        if (board.Rows < 1)
        {
            Refuse("board.rows", "must be at least 1");
        }

        AtLeast("board.effectProbability", board.EffectProbability, 0f);
        for (var i = 0; i < board.Effects.Length; i++)
        {
            // The match is exact and case-sensitive, so "spawnBall" is refused;
            // HexInfo.ApplyEffect looks names up the same way and would silently run nothing for
            // it.
            if (Array.IndexOf(HexInfo.EffectNames, board.Effects[i]) < 0)
            {
                Refuse(Invariant($"board.effects[{i}]"), $"\"{board.Effects[i]}\" is not an effect; the effects are {string.Join(", ", HexInfo.EffectNames)}");
            }
        }

        // HexSpawner indexes the effect list only when its draw falls below the probability, so an
        // empty list is acceptable at probability 0 and nowhere else.
        if (board.EffectProbability > 0f && board.Effects.Length == 0)
        {
            Refuse("board.effects", "must name at least one effect while board.effectProbability is above 0");
        }

        var ball = content.Ball;
        Positive("ball.radius", ball.Radius);
        // A length is never negative, so this catches (0, 0), while (0, -3) passes with length 3.
        if (ball.Speed.Length() <= 0f)
        {
            Refuse("ball.speed", "must not be zero: the first ball would never move");
        }

        InRange("ball.minCourseAngle", ball.MinCourseAngle, 0f, 60f);
        if (ball.TrailLength is < 0 or > 60)
        {
            Refuse("ball.trailLength", "must be 0 to 60 frames");
        }

        if (ball.Layer is < 0 or >= Engine.Physics.PhysicsWorld.LayerCount)
        {
            Refuse("ball.layer", Invariant($"must be a physics layer, 0 to {Engine.Physics.PhysicsWorld.LayerCount - 1}"));
        }

        var sides = content.Shape.SideColors;
        // PuzzleGameInitializer sets the shape up with three sides, so the count is settled before
        // the colours are looked at.
        if (sides.Length != 3)
        {
            Refuse("shape.sideColors", "must hold the colours of the three sides");
        }

        for (var i = 0; i < sides.Length; i++)
        {
            // The upper bound must stay equal to the 3 that PuzzleGameInitializer passes to Spawn,
            // which draws colours 0 to 3. Side colour 0 is allowed because PuzzleBallController
            // never destroys a ball on a white side.
            if (sides[i] is < 0 or > BoardColors)
            {
                Refuse(Invariant($"shape.sideColors[{i}]"), Invariant($"must be a colour the board gives balls, 0 to {BoardColors}"));
            }
        }

        Positive("shape.cornerRadius", content.Shape.CornerRadius);

        var area = content.PlayArea;
        Positive("playArea.size[0]", area.Size.X);
        Positive("playArea.size[1]", area.Size.Y);
        Positive("playArea.wallThickness", area.WallThickness);

        var bouncers = content.Bouncers;
        Positive("bouncers.deployDuration", bouncers.DeployDuration);
        Positive("bouncers.thickness", bouncers.Thickness);
        for (var i = 0; i < bouncers.Bars.Length; i++)
        {
            Positive(Invariant($"bouncers.bars[{i}].length"), bouncers.Bars[i].Length);
            // Only finiteness matters here: negative turns and turns beyond 360 degrees pass.
            Finite(Invariant($"bouncers.bars[{i}].angle"), bouncers.Bars[i].Angle);
        }

        var screen = content.Screen;
        NotBlank("screen.noBallTitle", screen.NoBallTitle);
        NotBlank("screen.noBallHint", screen.NoBallHint);
        InRange("screen.captionY", screen.CaptionY, 0f, 1920f);
        InRange("screen.effectTextY", screen.EffectTextY, 0f, 1920f);

        CheckInsideWalls(content);
    }

    /// <summary>Every cell and the first ball must lie inside the walls, clear of them.</summary>
    private static void CheckInsideWalls(PuzzleContent content)
    {
        var area = content.PlayArea;
        // Centre (0, 1) with size (10, 12) gives walls from (-5, -5) to (5, 7).
        var min = area.Center - (area.Size / 2f);
        var max = area.Center + (area.Size / 2f);

        var board = content.Board;
        var (low, high) = BoardExtent(board);
        // The comparisons are strict, so a board that exactly touches a wall is accepted.
        if (low.X < min.X || low.Y < min.Y || high.X > max.X || high.Y > max.Y)
        {
            Refuse("board.topLeft", Invariant($"puts the board ({low.X:0.###}, {low.Y:0.###}) to ({high.X:0.###}, {high.Y:0.###}) outside the play area ({min.X:0.###}, {min.Y:0.###}) to ({max.X:0.###}, {max.Y:0.###})"));
        }

        var start = content.Ball.BallStartSpawnPosition;
        var r = content.Ball.Radius;
        if (start.X - r < min.X || start.Y - r < min.Y || start.X + r > max.X || start.Y + r > max.Y)
        {
            Refuse("ball.ballStartSpawnPosition", "must put the first ball inside the play area");
        }
    }

    /// <summary>The corners of the box holding every cell of the board, as the spawner lays it out.</summary>
    public static (Vector2 Low, Vector2 High) BoardExtent(PuzzleBoardContent board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var e = board.EdgeOffset;
        var s = board.HexEdgeSize;
        var a = board.HexApotSize;
        // Must stay the same formula as in HexSpawner.Spawn, 0.866 included, or the box no longer
        // fits the cells built.
        var step = (0.866f * e) + (3f * s);
        // Odd rows hold one cell fewer, shifted half a step: the even rows are the widest.
        var widest = (board.EvenRowCount - 1) * step;
        // Rows run downwards from topLeft, so depth is subtracted for the low corner. With 5 rows,
        // apothem 0.4 and offset 0.1, depth is 4 * 0.45 = 1.8, and the box spans 2.2 below topLeft
        // to 0.4 above it.
        var depth = (board.Rows - 1) * (a + (0.5f * e));
        var low = board.TopLeft + new Vector2(-s, -depth - a);
        var high = board.TopLeft + new Vector2(widest + s, a);
        return (low, high);
    }

    private static void Positive(string field, float value)
    {
        // NaN fails every ordered comparison, so the range test alone would let it through;
        // IsFinite stops it and infinity.
        if (!float.IsFinite(value) || value <= 0f)
        {
            Refuse(field, "must be a number above 0");
        }
    }

    private static void AtLeast(string field, float value, float least)
    {
        if (!float.IsFinite(value) || value < least)
        {
            Refuse(field, Invariant($"must be a number of at least {least}"));
        }
    }

    private static void Finite(string field, float value)
    {
        if (!float.IsFinite(value))
        {
            Refuse(field, "must be a number");
        }
    }

    private static void InRange(string field, float value, float low, float high)
    {
        // Both ends are accepted.
        if (!float.IsFinite(value) || value < low || value > high)
        {
            Refuse(field, Invariant($"must be {low} to {high}"));
        }
    }

    private static void NotBlank(string field, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Refuse(field, "must not be empty");
        }
    }

    private static void Refuse(string field, string problem) => throw new ContentException(File, field, problem);

    /// <summary>
    /// Keeps a decimal point in messages whatever the machine's culture; taking a FormattableString
    /// delays the formatting until the culture is chosen.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
