using Spinshield.Platform.GameServices;

namespace Spinshield.Puzzle;

/// <summary>
/// The player's puzzle progress: the boards cleared with their best stars and times. Kept in the
/// services store beside the saved game (never in the save text), read when the board selection
/// first opens and written when a board is cleared.
/// </summary>
public sealed class PuzzleProgress
{
    private readonly Dictionary<string, PuzzleBoardProgress> rows = new(StringComparer.Ordinal);
    private readonly PuzzleContent.BoardPlan[] boards;
    private readonly LocalGameServicesClient? store;
    private bool loaded;

    /// <param name="store">Where progress is kept; none keeps it for this run only.</param>
    public PuzzleProgress(PuzzleContent.BoardPlan[] boards, LocalGameServicesClient? store)
    {
        this.boards = boards ?? throw new ArgumentNullException(nameof(boards));
        this.store = store;
    }

    /// <summary>Reads the kept progress, once.</summary>
    public void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var kept = store?.GetPuzzleProgress();
        if (kept == null)
        {
            return;
        }

        foreach (var row in kept)
        {
            rows[row.Board] = row;
        }
    }

    /// <summary>The board's best, null while it has not been cleared.</summary>
    public PuzzleBoardProgress? Best(string board)
    {
        Load();
        return rows.TryGetValue(board, out var row) ? row : null;
    }

    public bool IsCleared(int index) => index >= 0 && index < boards.Length && Best(boards[index].id) != null;

    /// <summary>The first board is always open; every other opens once the one before it is cleared.</summary>
    public bool IsOpen(int index) => index == 0 || IsCleared(index - 1);

    /// <summary>Boards cleared, in order from the first, until the first one not cleared.</summary>
    public int ClearedInARow()
    {
        var n = 0;
        while (n < boards.Length && IsCleared(n))
        {
            n++;
        }

        return n;
    }

    /// <summary>Keeps a clear: the better stars and the better time of this one and the one kept.</summary>
    public void Record(string board, int stars, long timeMs)
    {
        Load();
        var kept = store?.RecordPuzzleResult(board, stars, timeMs);
        if (kept is { } row)
        {
            rows[board] = row;
            return;
        }

        // Not kept (the store could not be written): this run still counts it.
        rows[board] = rows.TryGetValue(board, out var old)
            ? old with { Stars = Math.Max(old.Stars, stars), BestTimeMs = Math.Min(old.BestTimeMs, timeMs) }
            : new PuzzleBoardProgress(board, stars, timeMs, DateTimeOffset.UnixEpoch);
    }
}
