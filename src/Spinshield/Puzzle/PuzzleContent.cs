using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>
/// puzzle.json: the board of cells, the ball, the shape's side colours and corner bumpers, the
/// walled play area, the bouncers and the mode's texts. World units: on a portrait screen the
/// camera shows x from −5 to 5 and y from −8.889 to 8.889; the shape stands at the origin.
/// </summary>
[ContentFile("puzzle.json")]
public sealed partial record PuzzleContent : ContentFile<PuzzleContent>
{
    /// <summary>Cells take the colours 0 to this (the spawner is asked for three colours); a side of a higher colour could never be matched.</summary>
    public const int BoardColors = 3;

    public required BoardValues board;
    public required BallValues ball;
    public required ShapeValues shape;
    public required PlayAreaValues playArea;
    public required BouncerValues bouncers;
    public required ScreenTexts screen;

    /// <summary>The effects' names as the player reads them on the floating texts.</summary>
    public required EffectWordList effectWords;

    /// <summary>The authored boards, in the order they open.</summary>
    public required BoardPlan[] boards;

    /// <summary>The board selection, the board's display, its result card and its questions.</summary>
    public required CampaignTexts campaign;

    /// <summary>The corners of the box holding every cell of the board, as the spawner lays it out.</summary>
    public static (Vector2 Low, Vector2 High) BoardExtent(BoardValues board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var e = board.edgeOffset;
        var s = board.hexEdgeSize;
        var a = board.hexApotSize;
        var step = (0.866f * e) + (3f * s);

        // Odd rows hold one cell fewer, shifted half a step: the even rows are the widest.
        var widest = (board.evenRowCount - 1) * step;
        var depth = (board.rows - 1) * (a + (0.5f * e));
        return (board.topLeft + new Vector2(-s, -depth - a), board.topLeft + new Vector2(widest + s, a));
    }

    /// <summary>Effect cells need effects that exist; the board and the first ball must lie inside the walls.</summary>
    protected override void Check(ContentCheck check)
    {
        check.Each(board.effects, (name, at) => at.That(Array.IndexOf(HexInfo.EffectNames, name) >= 0 ? null : $"\"{name}\" is not an effect; the effects are {string.Join(", ", HexInfo.EffectNames)}"));
        check.That(board.effects, board.effects.Length > 0 || board.effectProbability <= 0f, "must name at least one effect while board.effectProbability is above 0");
        check.That(ball.speed, ball.speed.Length() > 0f, "must not be zero: the first ball would never move");

        check.That(playArea.size, playArea.size.X > 0f && playArea.size.Y > 0f, "must hold two numbers greater than 0");
        var min = playArea.center - (playArea.size / 2f);
        var max = playArea.center + (playArea.size / 2f);
        var (low, high) = BoardExtent(board);
        check.That(
            board.topLeft,
            low.X >= min.X && low.Y >= min.Y && high.X <= max.X && high.Y <= max.Y,
            FormattableString.Invariant($"puts the board ({low.X:0.###}, {low.Y:0.###}) to ({high.X:0.###}, {high.Y:0.###}) outside the play area ({min.X:0.###}, {min.Y:0.###}) to ({max.X:0.###}, {max.Y:0.###})"));
        var start = ball.ballStartSpawnPosition;
        var r = ball.radius;
        var inside = start.X - r >= min.X && start.Y - r >= min.Y && start.X + r <= max.X && start.Y + r <= max.Y;
        check.That(ball.ballStartSpawnPosition, inside, "must put the first ball inside the play area");
        CheckBoards(check.At(nameof(boards)), min, max);
    }

    /// <summary>
    /// The board: cells laid out from topLeft (the centre of row 0, column 0); edgeOffset is the gap
    /// added between neighbours, hexEdgeSize the edge (and corner radius) of a cell, hexApotSize its
    /// apothem. Even rows hold evenRowCount cells, odd rows one fewer.
    /// </summary>
    public sealed record BoardValues
    {
        [NotNegative] public required float edgeOffset;
        [Above(0)] public required float hexEdgeSize, hexApotSize;
        [Between(1, 100)] public required int evenRowCount, rows;
        public required Vector2 topLeft;

        /// <summary>Chance of a cell being an effect cell; above 1 every cell is one.</summary>
        [NotNegative] public required float effectProbability;

        /// <summary>The effects the effect cells draw from, uniformly (a name listed twice comes twice as often).</summary>
        public required string[] effects;

        /// <summary>The look of effect cells (colour index 5) and of the bouncers they raise.</summary>
        public required Color effectColor;
    }

    /// <summary>The ball: where the first one starts, its ball component's velocity, its size, its course and trail.</summary>
    public sealed record BallValues
    {
        public required Vector2 ballStartSpawnPosition;

        /// <summary>The ball component's base velocity; its length is the least speed a ball keeps.</summary>
        public required Vector2 speed;

        [Above(0)] public required float radius;

        /// <summary>The flattest course a ball keeps after a contact, in degrees from the horizontal.</summary>
        [Between(0, 60)] public required float minCourseAngle;

        [Between(0, 60)] public required int trailLength;

        /// <summary>The physics layer of the balls, on which balls pass through each other.</summary>
        [Between(1, PhysicsWorld.LayerCount - 1)] public required int layer;
    }

    /// <summary>The puzzle shape: its three sides' colours, side 0 first, and the radius of its corner bumpers.</summary>
    public sealed record ShapeValues
    {
        [Count(3, 3), Between(0, BoardColors)] public required int[] sideColors;
        [Above(0)] public required float cornerRadius;
    }

    /// <summary>The walled play area: its centre, its size inside the walls and the walls' thickness.</summary>
    public sealed record PlayAreaValues
    {
        public required Vector2 center;
        public required Vector2 size;
        [Above(0)] public required float wallThickness;
    }

    /// <summary>The bouncers: up for deployDuration seconds after the last deployment; bars of the given thickness.</summary>
    public sealed record BouncerValues
    {
        [Above(0)] public required float deployDuration, thickness;
        public required BouncerBar[] bars;
    }

    /// <summary>One bouncer bar: its centre, its turn in degrees (counter-clockwise) and its length.</summary>
    public sealed record BouncerBar
    {
        public required Vector2 position;
        public required float angle;
        [Above(0)] public required float length;
    }

    /// <summary>The empty-board caption and where the mode's texts stand, in reference units from the bottom.</summary>
    public sealed record ScreenTexts
    {
        [Text] public required string noBallTitle, noBallHint;
        [Between(0, 1920)] public required float captionY, effectTextY;
    }
}

/// <summary>The reading of puzzle.json, generated at build time; it puts <see cref="PuzzleContent"/> among the game's content.</summary>
[JsonSerializable(typeof(PuzzleContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class PuzzleContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<PuzzleContent>(static () => new PuzzleContentJson());
}
