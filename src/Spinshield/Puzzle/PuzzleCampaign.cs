using System.Numerics;
using Spinshield.Engine;

namespace Spinshield.Puzzle;

/// <summary>
/// The authored boards as they are played: makes the chosen board with its own seed, values and
/// sides, counts what is broken and lost and the time, and ends the board the moment its goal is
/// met (the result card with its stars) or can no longer be met (no ball left, the time up, too
/// many balls lost). On the free board (--puzzle) it only keeps the counts for the display.
/// Sits on the puzzle overlay, beside the display.
/// </summary>
public sealed class PuzzleCampaign : Component
{
    public const int Idle = 0;
    public const int Running = 1;
    public const int Won = 2;
    public const int Lost = 3;

    public const int EndNoBall = 1;
    public const int EndTime = 2;
    public const int EndTooMany = 3;

    public PuzzleContent content = null!;
    public PuzzleGameInitializer initializer = null!;
    public HexSpawner hexSpawner = null!;
    public PuzzleShapeInfo[] sides = Array.Empty<PuzzleShapeInfo>();
    public BouncerController bouncers = null!;

    /// <summary>The board's first-cell and first-ball positions, moved for each board.</summary>
    public SceneObject topLeft = null!, ballStart = null!;

    /// <summary>The cell and ball templates of each board (cells of its size, the ball at its speed).</summary>
    public Template[] hexes = Array.Empty<Template>();
    public Template[] balls = Array.Empty<Template>();

    public PuzzleProgress progress = null!;
    public PuzzleResultCard card = null!;

    /// <summary>The question before leaving a board under way.</summary>
    public PuzzleQuestion question = null!;

    /// <summary>Goes back to the board selection (the menu controller's).</summary>
    public Action? backToSelection;

    /// <summary>True on the free board of --puzzle: no goal and no end.</summary>
    public bool freePlay;

    private int state;
    private int board = -1;
    private int ending;
    private float elapsed;
    private int broken;
    private int ballsLost;
    private int total;
    private int target;
    private int stars;
    private bool newBest;

    /// <summary>Idle, Running, Won or Lost.</summary>
    public int State => state;

    /// <summary>The board played or last played (its index in the content), −1 for none.</summary>
    public int Board => board;

    public PuzzleContent.BoardPlan? Plan => board >= 0 && board < content.boards.Length ? content.boards[board] : null;

    /// <summary>Why a lost board ended: no ball left, the time up, or too many balls lost.</summary>
    public int Ending => ending;

    /// <summary>Seconds of play on this board.</summary>
    public float Elapsed => elapsed;

    public int CellsLeft => total - broken;

    public int CellsBroken => broken;

    public int BallsLost => ballsLost;

    public int BallsInPlay => initializer.balls.Count;

    /// <summary>The stars of the board just cleared.</summary>
    public int Stars => stars;

    /// <summary>Whether the board just cleared beat the best time kept.</summary>
    public bool NewBest => newBest;

    /// <summary>A board is being played and its end has not come: leaving it would lose the run.</summary>
    public bool UnderWay => state == Running && !freePlay;

    /// <summary>A board of the campaign is on screen (running or showing its end).</summary>
    public bool OnBoard => state != Idle && !freePlay;

    /// <summary>The free board: counts for the display from the cells the spawner will lay out.</summary>
    public void BeginFreePlay()
    {
        freePlay = true;
        var spawner = hexSpawner;
        total = PuzzleContent.CellCount(spawner.evenRowCount, spawner.rows);
        broken = 0;
        ballsLost = 0;
        elapsed = 0f;
        state = Running;
        Hook();
    }

    /// <summary>Makes board <paramref name="index"/> afresh and starts it; the view and the overlay are shown by the caller.</summary>
    public void StartBoard(int index)
    {
        var c = content;
        var plan = c.boards[index];
        var init = initializer;
        var spawner = hexSpawner;
        card.Hide();
        question.Close();
        init.Clear();
        bouncers.Retract();

        // The board's own seed: its layout, and every draw of its play, are the same each time.
        Scene.Random.Reseed(plan.seed);
        var values = c.BoardOf(plan);
        spawner.edgeOffset = values.edgeOffset;
        spawner.hexEdgeSize = values.hexEdgeSize;
        spawner.hexApotSize = values.hexApotSize;
        spawner.evenRowCount = values.evenRowCount;
        spawner.rows = values.rows;
        spawner.effectProbability = values.effectProbability;
        spawner.effects = (string[])values.effects.Clone();
        spawner.hex = hexes[index];
        spawner.hex_Ball = balls[index];
        init.ball = balls[index];
        topLeft.LocalPosition = new Vector3(values.topLeft, 0f);
        ballStart.LocalPosition = new Vector3(plan.ballStart, 0f);
        for (var i = 0; i < sides.Length; i++)
        {
            sides[i].Author(plan.sideColors[i]);
        }

        // The shape starts square to the board, however the last board left it.
        if (init.shapeInputController != null)
        {
            init.shapeInputController.SceneObject.LocalEulerAngles = Vector3.Zero;
        }

        init.colors = plan.colors;
        init.beginOnStart = false;
        init.SceneObject.Show();
        init.Begin();

        board = index;
        total = PuzzleContent.CellCount(plan.evenRowCount, plan.rows);
        target = plan.goal.cells > 0 ? plan.goal.cells : total;
        broken = 0;
        ballsLost = 0;
        elapsed = 0f;
        stars = 0;
        newBest = false;
        ending = 0;
        state = Running;
        Hook();
        Log.Write($"Puzzle board {plan.id} started");
    }

    /// <summary>The card's Retry: the same board again from the start.</summary>
    public void Retry()
    {
        if (board >= 0)
        {
            StartBoard(board);
        }
    }

    /// <summary>The card's Next board: the board after this one, once this one is cleared.</summary>
    public void Next()
    {
        var c = content;
        if (board + 1 < c.boards.Length && progress.IsOpen(board + 1))
        {
            StartBoard(board + 1);
        }
    }

    /// <summary>
    /// Back, the card's Back or the pause overlay's Menu: to the board selection; a board under way
    /// asks first.
    /// </summary>
    public void RequestLeave()
    {
        if (UnderWay)
        {
            question.Ask(Leave);
            return;
        }

        Leave();
    }

    /// <summary>Takes the board away and goes back to the board selection.</summary>
    public void Leave()
    {
        TakeDown();
        backToSelection?.Invoke();
    }

    /// <summary>The board and its card go (leaving the mode), nothing is kept of the run.</summary>
    public void TakeDown()
    {
        question.Close();
        card.Hide();
        initializer.Clear();
        bouncers.Retract();
        initializer.SceneObject.Hide();
        state = Idle;
    }

    protected override void Update()
    {
        if (state != Running)
        {
            return;
        }

        elapsed += DeltaTime;
        if (freePlay)
        {
            return;
        }

        var goal = Plan!.goal;
        if (goal.seconds > 0f && elapsed >= goal.seconds)
        {
            Lose(EndTime);
        }
        else if (BallsInPlay == 0)
        {
            Lose(EndNoBall);
        }
    }

    private void Hook()
    {
        var init = initializer;
        init.onCellBroken = cellBroken ??= CellBroken;
        init.onBallLost = ballLost ??= BallLost;
    }

    private Action? cellBroken;
    private Action? ballLost;

    private void CellBroken()
    {
        if (state != Running)
        {
            return;
        }

        broken++;
        if (!freePlay && broken >= target)
        {
            Win();
        }
    }

    private void BallLost()
    {
        if (state != Running)
        {
            return;
        }

        ballsLost++;
        if (freePlay)
        {
            return;
        }

        var maxLost = Plan!.goal.maxLost;
        if (maxLost >= 0 && ballsLost > maxLost)
        {
            Lose(EndTooMany);
        }
        else if (BallsInPlay == 0)
        {
            Lose(EndNoBall);
        }
    }

    /// <summary>The goal is met: in this very frame the balls go, the result is kept and the card shows it.</summary>
    private void Win()
    {
        var plan = Plan!;
        state = Won;
        stars = StarsFor(plan.goal, elapsed);
        var before = progress.Best(plan.id);
        var timeMs = (long)MathF.Round(elapsed * 1000f);
        newBest = before == null || timeMs < before.Value.BestTimeMs;
        progress.Record(plan.id, stars, timeMs);
        StopPlay();
        Log.Write($"Puzzle board {plan.id} cleared in {timeMs} ms with {stars} stars");
        card.ShowWon(this);
    }

    private void Lose(int why)
    {
        state = Lost;
        ending = why;
        StopPlay();
        Log.Write($"Puzzle board {Plan!.id} lost");
        card.ShowLost(this);
    }

    /// <summary>No ball bounces on after the end; the controller stands still (it has nothing to report).</summary>
    private void StopPlay()
    {
        var init = initializer;
        var list = init.balls;
        for (var i = 0; i < list.Count; i++)
        {
            Scene.Destroy(list[i]);
        }

        list.Clear();
        bouncers.Retract();
        init.SceneObject.Hide();
    }

    /// <summary>Three stars within the first time, two within the second, one for the goal met.</summary>
    public static int StarsFor(PuzzleContent.GoalValues goal, float seconds)
    {
        ArgumentNullException.ThrowIfNull(goal);
        return seconds <= goal.stars[0] ? 3 : seconds <= goal.stars[1] ? 2 : 1;
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(content);
        need.Need(initializer);
        need.Need(hexSpawner);
        need.Need(bouncers);
        need.Need(topLeft);
        need.Need(ballStart);
        need.Need(progress);
        need.Need(card);
        need.Need(question);
    }
}
