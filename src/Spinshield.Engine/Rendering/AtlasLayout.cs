namespace Spinshield.Engine.Rendering;

/// <summary>
/// Places small pictures in one square texture of a power-of-two size. Each gets a square cell of
/// the next power of two at least as large as its longer side, aligned to its own size (a buddy
/// layout): when the texture's mipmaps halve it again and again, a cell's pixels only ever mix with
/// their own, so a picture keeps clean edges however small it is drawn.
/// </summary>
internal sealed class AtlasLayout
{
    private const int MinCell = 4;

    private readonly List<(int X, int Y)>[] free;
    private readonly int levels;

    public AtlasLayout(int size)
    {
        if (size < MinCell || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The atlas size must be a power of two.");
        }

        Size = size;
        levels = Level(size) + 1;
        free = new List<(int X, int Y)>[levels];
        for (var i = 0; i < levels; i++)
        {
            free[i] = new List<(int X, int Y)>();
        }

        free[levels - 1].Add((0, 0));
    }

    /// <summary>Side of the largest cell: the layout's first square.</summary>
    public int Size { get; }

    /// <summary>
    /// Another square of <see cref="Size"/> to place pictures in, at (x, y): the atlas has grown
    /// there. Cells are taken from the squares there before in the order they came.
    /// </summary>
    public void AddSquare(int x, int y) => free[levels - 1].Insert(0, (x, y));

    /// <summary>The cell size a picture of this size takes.</summary>
    public static int CellFor(int width, int height)
    {
        var cell = MinCell;
        while (cell < width || cell < height)
        {
            cell *= 2;
        }

        return cell;
    }

    /// <summary>Finds a cell for a picture; false when it is too large or the atlas is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        var cell = CellFor(width, height);
        if (cell > Size)
        {
            return false;
        }

        if (!TryTake(Level(cell), out var at))
        {
            return false;
        }

        (x, y) = at;
        return true;
    }

    private bool TryTake(int level, out (int X, int Y) at)
    {
        var list = free[level];
        if (list.Count > 0)
        {
            at = list[^1];
            list.RemoveAt(list.Count - 1);
            return true;
        }

        if (level + 1 >= levels || !TryTake(level + 1, out var parent))
        {
            at = default;
            return false;
        }

        // Split the larger block in four: keep the first, free the other three (last taken first).
        var half = MinCell << level;
        list.Add((parent.X + half, parent.Y + half));
        list.Add((parent.X, parent.Y + half));
        list.Add((parent.X + half, parent.Y));
        at = parent;
        return true;
    }

    private static int Level(int cell)
    {
        var level = 0;
        for (var c = MinCell; c < cell; c *= 2)
        {
            level++;
        }

        return level;
    }
}
