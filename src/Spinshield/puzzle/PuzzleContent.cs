using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>
/// The authored values of puzzle mode (puzzle.json): the board, the ball, the shape's side colours,
/// the play area's walls, the bouncers and the mode's texts. Read into these records, then checked
/// field by field and across fields; a bad value stops the start-up naming the file and the field.
/// </summary>
public sealed record PuzzleContent
{
    public const string FileName = "puzzle.json";

    public required PuzzleBoardContent Board { get; init; }

    public required PuzzleBallContent Ball { get; init; }

    public required PuzzleShapeContent Shape { get; init; }

    public required PuzzlePlayAreaContent PlayArea { get; init; }

    public required PuzzleBouncersContent Bouncers { get; init; }

    public required PuzzleScreenContent Screen { get; init; }

    /// <summary>Reads and checks puzzle.json in <paramref name="directory"/>.</summary>
    /// <exception cref="ContentException">The file is missing, is not valid JSON, or holds a bad value.</exception>
    public static PuzzleContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse(text);
    }

    /// <exception cref="ContentException">The text is not valid JSON or holds a bad value.</exception>
    public static PuzzleContent Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        PuzzleContent? content;
        try
        {
            content = JsonSerializer.Deserialize<PuzzleContent>(text, PuzzleJson.Options);
        }
        catch (JsonException e)
        {
            throw PuzzleJson.Refusal(FileName, e);
        }

        if (content == null)
        {
            throw new ContentException(FileName, string.Empty, "must hold a JSON object");
        }

        PuzzleContentCheck.Validate(content);
        return content;
    }
}

/// <summary>The board of cells: its layout, its effect cells and their look.</summary>
public sealed record PuzzleBoardContent
{
    /// <summary>Gap added between neighbouring cells, world units.</summary>
    public required float EdgeOffset { get; init; }

    /// <summary>Edge length of a cell (also its corner radius), world units.</summary>
    public required float HexEdgeSize { get; init; }

    /// <summary>Apothem of a cell (centre to the middle of an edge), world units.</summary>
    public required float HexApotSize { get; init; }

    public required int EvenRowCount { get; init; }

    public required int Rows { get; init; }

    /// <summary>Centre of the first cell (row 0, column 0).</summary>
    public required Vector2 TopLeft { get; init; }

    /// <summary>Chance of a cell being an effect cell.</summary>
    public required float EffectProbability { get; init; }

    /// <summary>Names of the effects the effect cells draw from.</summary>
    public required string[] Effects { get; init; }

    /// <summary>The look of an effect cell (colour index 5) and of the bouncers it can raise.</summary>
    public required Color EffectColor { get; init; }
}

/// <summary>The puzzle ball: where the first one starts, its velocity, size and trail.</summary>
public sealed record PuzzleBallContent
{
    public required Vector2 BallStartSpawnPosition { get; init; }

    /// <summary>The ball component's base velocity; its length is the least speed a ball keeps.</summary>
    public required Vector2 Speed { get; init; }

    public required float Radius { get; init; }

    /// <summary>The flattest course a ball keeps after a contact, in degrees from the horizontal.</summary>
    public required float MinCourseAngle { get; init; }

    public required int TrailLength { get; init; }

    /// <summary>The physics layer of the balls, on which balls pass through each other.</summary>
    public required int Layer { get; init; }
}

/// <summary>The puzzle shape: the authored colours of its three sides, side 0 first, and its corner bumpers.</summary>
public sealed record PuzzleShapeContent
{
    public required int[] SideColors { get; init; }

    /// <summary>Radius of the bumper at each corner, which keeps a ball from touching two sides at once.</summary>
    public required float CornerRadius { get; init; }
}

/// <summary>The walled play area: a ball leaves it only by being lost on a wrong side.</summary>
public sealed record PuzzlePlayAreaContent
{
    public required Vector2 Center { get; init; }

    /// <summary>Width and height inside the walls.</summary>
    public required Vector2 Size { get; init; }

    public required float WallThickness { get; init; }
}

/// <summary>The bouncers: bars raised by the bouncer effect for a while.</summary>
public sealed record PuzzleBouncersContent
{
    /// <summary>Seconds the bouncers stay up after the last deployment.</summary>
    public required float DeployDuration { get; init; }

    public required float Thickness { get; init; }

    public required PuzzleBouncerBar[] Bars { get; init; }
}

/// <summary>One bouncer bar: its centre, its turn in degrees (counter-clockwise) and its length.</summary>
public sealed record PuzzleBouncerBar
{
    public required Vector2 Position { get; init; }

    public required float Angle { get; init; }

    public required float Length { get; init; }
}

/// <summary>The mode's texts and where its captions stand, in reference units from the bottom.</summary>
public sealed record PuzzleScreenContent
{
    public required string NoBallTitle { get; init; }

    public required string NoBallHint { get; init; }

    /// <summary>Height of the centre of the empty-board caption.</summary>
    public required float CaptionY { get; init; }

    /// <summary>Height the effect texts float about.</summary>
    public required float EffectTextY { get; init; }
}
