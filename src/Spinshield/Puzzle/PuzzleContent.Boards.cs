using System.Numerics;
using Spinshield.Data;

namespace Spinshield.Puzzle;

/// <summary>The authored boards of puzzle.json: each a board of its own with a seed, and a goal.</summary>
public sealed partial record PuzzleContent
{
    /// <summary>
    /// Row 0, column 0 of a board: the board centred across the play area, its top edge at the
    /// campaign's <see cref="CampaignTexts.boardTop"/>.
    /// </summary>
    public Vector2 TopLeftOf(BoardPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var step = (0.866f * plan.edgeOffset) + (3f * plan.hexEdgeSize);
        var widest = (plan.evenRowCount - 1) * step;
        return new Vector2(playArea.center.X - (widest / 2f), campaign.boardTop - plan.hexApotSize);
    }

    /// <summary>The board's values as the spawner reads them.</summary>
    public BoardValues BoardOf(BoardPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        return board with
        {
            edgeOffset = plan.edgeOffset,
            hexEdgeSize = plan.hexEdgeSize,
            hexApotSize = plan.hexApotSize,
            evenRowCount = plan.evenRowCount,
            rows = plan.rows,
            topLeft = TopLeftOf(plan),
            effectProbability = plan.effectProbability,
            effects = plan.effects,
        };
    }

    /// <summary>How many cells a board lays out: even rows hold evenRowCount, odd rows one fewer.</summary>
    public static int CellCount(int evenRowCount, int rows)
    {
        var even = (rows + 1) / 2;
        var odd = rows / 2;
        return (even * evenRowCount) + (odd * Math.Max(0, evenRowCount - 1));
    }

    private void CheckBoards(ContentCheck check, Vector2 min, Vector2 max)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < boards.Length; i++)
        {
            var plan = boards[i];
            var at = check.At(i);
            at.That(plan.id, ids.Add(plan.id), "is the id of an earlier board too; each board needs its own", nameof(plan.id));
            at.Each(plan.effects, (name, e) => e.That(Array.IndexOf(HexInfo.EffectNames, name) >= 0 ? null : $"\"{name}\" is not an effect; the effects are {string.Join(", ", HexInfo.EffectNames)}"), nameof(plan.effects));
            at.That(plan.effects, plan.effects.Length > 0 || plan.effectProbability <= 0f, "must name at least one effect while effectProbability is above 0", nameof(plan.effects));
            var (low, high) = BoardExtent(BoardOf(plan));
            at.That(
                plan.rows,
                low.X >= min.X && low.Y >= min.Y && high.X <= max.X && high.Y <= max.Y,
                FormattableString.Invariant($"lays the board out from ({low.X:0.###}, {low.Y:0.###}) to ({high.X:0.###}, {high.Y:0.###}), outside the play area"), nameof(plan.rows));
            var r = ball.radius;
            var s = plan.ballStart;
            at.That(plan.ballStart, s.X - r >= min.X && s.Y - r >= min.Y && s.X + r <= max.X && s.Y + r <= max.Y && s.Y + r < low.Y, "must put the first ball inside the play area, below the board", nameof(plan.ballStart));
            at.That(plan.ballSpeed, plan.ballSpeed.Length() > 0f, "must not be zero: the first ball would never move", nameof(plan.ballSpeed));
            var cells = CellCount(plan.evenRowCount, plan.rows);
            var goal = at.At(nameof(plan.goal));
            goal.That(plan.goal.cells, plan.goal.cells <= cells, FormattableString.Invariant($"asks for more cells than the board's {cells}"), nameof(plan.goal.cells));
            goal.That(plan.goal.stars, plan.goal.stars[0] <= plan.goal.stars[1], "must give the three-star time first, then the longer two-star time", nameof(plan.goal.stars));
            goal.That(plan.goal.stars, plan.goal.seconds <= 0f || plan.goal.stars[1] <= plan.goal.seconds, "must not ask for more time than the goal allows", nameof(plan.goal.stars));
        }
    }

    /// <summary>
    /// One authored board: the board's own values (its seed, colours, rows, cell sizes, effects),
    /// the shape's sides, the first ball, and the goal. A lesson line, when given, says what the
    /// board teaches.
    /// </summary>
    public sealed record BoardPlan
    {
        /// <summary>The board's name in the player's progress; never changes once shipped.</summary>
        [Text] public required string id;

        [Text] public required string name;

        /// <summary>A line about what the board teaches (shown on its card and over the board at the start); may be empty.</summary>
        public required string lesson;

        /// <summary>The random seed the board is laid out and played with, so it is the same every time.</summary>
        public required int seed;

        /// <summary>Cells take the colours 0 (white) to this.</summary>
        [Between(1, BoardColors)] public required int colors;

        [Between(1, 100)] public required int evenRowCount, rows;
        [NotNegative] public required float edgeOffset;
        [Above(0)] public required float hexEdgeSize, hexApotSize;
        [NotNegative] public required float effectProbability;
        public required string[] effects;

        /// <summary>The shape's three sides, side 0 (facing up at rest) first.</summary>
        [Count(3, 3), Between(0, BoardColors)] public required int[] sideColors;

        /// <summary>Where the first ball starts and its velocity (its length is the least speed the ball keeps).</summary>
        public required Vector2 ballStart, ballSpeed;

        public required GoalValues goal;
    }

    /// <summary>
    /// A board's goal: break every cell (<see cref="cells"/> 0) or that many, within
    /// <see cref="seconds"/> when above 0, losing at most <see cref="maxLost"/> balls when not
    /// negative. The stars: three within stars[0] seconds, two within stars[1], one for the goal.
    /// </summary>
    public sealed record GoalValues
    {
        [NotNegative] public required int cells;
        [NotNegative] public required float seconds;
        [Between(-1, 100)] public required int maxLost;
        [Count(2, 2)] public required float[] stars;
    }

    /// <summary>What the floating text says when an effect goes off, by effect.</summary>
    public sealed record EffectWordList
    {
        [Text] public required string SpawnBall, ChangeShapeColor, ResetShapeColor, DeployBouncers;

        /// <summary>The words for an effect's name; the name itself for one that is not an effect.</summary>
        public string For(string effect) => effect switch
        {
            nameof(HexInfo.SpawnBall) => SpawnBall,
            nameof(HexInfo.ChangeShapeColor) => ChangeShapeColor,
            nameof(HexInfo.ResetShapeColor) => ResetShapeColor,
            nameof(HexInfo.DeployBouncers) => DeployBouncers,
            _ => effect,
        };
    }

    /// <summary>
    /// The texts of the board selection, the display over a board, the result card and the
    /// questions before leaving. In the formats {0} and {1} stand for the numbers named beside them.
    /// </summary>
    public sealed record CampaignTexts
    {
        /// <summary>World y of the top edge of every authored board.</summary>
        [Between(0, 8.889)] public required float boardTop;

        [Text] public required string menuEntry, title, subtitle, backText, playText, lockedTitle, lockedText, moreTitle, moreText;

        /// <summary>{0} the board's number from 1.</summary>
        [Text] public required string boardNumber;

        [Text] public required string notCleared;

        /// <summary>{0} the best time.</summary>
        [Text] public required string bestFormat;

        /// <summary>{0} the cells of the board; {0} of {1} cells.</summary>
        [Text] public required string goalAll, goalSome;

        /// <summary>{0} the time allowed; {0} the balls that may be lost.</summary>
        [Text] public required string goalTime, goalLost, goalNoLoss;

        [Text] public required string freeGoal;

        /// <summary>The display's captions.</summary>
        [Text] public required string hudCells, hudBalls, hudTime, hudTimeLeft, hudLost;

        [Text] public required string wonTitle, lostNoBall, lostTime, lostTooMany, lastBoardCleared;

        /// <summary>{0} the time taken; {0} the balls lost.</summary>
        [Text] public required string timeFormat, lostFormat;

        /// <summary>{0} the three-star time, {1} the two-star time.</summary>
        [Text] public required string starRule;

        [Text] public required string newBest, nextText, retryText, leaveText;

        [Text] public required string leaveTitle, leaveHint, leaveYes, stayText;

        [Text] public required string quitTitle, quitHint, quitYes, pauseQuit;

        /// <summary>Seconds the lesson line stays over a board once it starts.</summary>
        [NotNegative] public required float lessonSeconds;
    }
}
