using System.Numerics;

namespace Spinshield.Shape;

/// <summary>
/// The last few direction vectors the shape's angle operations were asked to show, as unit-circle
/// segments about the shape's centre. A development view may draw them; nothing else reads them.
/// </summary>
public sealed class ShapeDebugLines
{
    public const int Capacity = 4;

    private readonly Vector2[] from = new Vector2[Capacity];
    private readonly Vector2[] to = new Vector2[Capacity];
    private int next;

    public int Count { get; private set; }

    public void Record(Vector2 start, Vector2 end)
    {
        from[next] = start;
        to[next] = end;
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>The i-th most recent segment (0 is the newest).</summary>
    public (Vector2 From, Vector2 To) Get(int i)
    {
        var k = ((next - 1 - i) % Capacity + Capacity) % Capacity;
        return (from[k], to[k]);
    }
}
