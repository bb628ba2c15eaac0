using System.Numerics;
using Spinshield.Engine.Rendering;
using static Spinshield.Presentation.Shading;

namespace Spinshield.Presentation;

/// <summary>
/// The colour symbols: one mark per colour index 1 to 4 (a dot, a bar, a triangle, a ring), so the
/// colours can be told apart without seeing colour. White on clear, tinted where drawn; white (0)
/// and any other index have none.
/// </summary>
public static class SymbolPainter
{
    public const int MarkCount = 4;

    /// <summary>The mark of a colour index, or null when the index has none.</summary>
    public static Texture? Mark(int colorIndex, int size = 64) => colorIndex switch
    {
        1 => Paint("mark dot", size, p => p.Length() - 0.5f),
        2 => Paint("mark bar", size, p => RoundedBox(p, new Vector2(0.78f, 0.2f), 0.12f)),
        3 => Paint("mark triangle", size, Triangle),
        4 => Paint("mark ring", size, p => MathF.Abs(p.Length() - 0.62f) - 0.14f),
        _ => null,
    };

    /// <summary>Every mark, index k − 1 holding colour k's.</summary>
    public static Texture[] Marks(int size = 64)
    {
        var marks = new Texture[MarkCount];
        for (var i = 0; i < MarkCount; i++)
        {
            marks[i] = Mark(i + 1, size)!;
        }

        return marks;
    }

    private static Texture Paint(string name, int size, Func<Vector2, float> distance)
    {
        var px = 2f / size;
        return Texture.Painted(size, size, name, (y, row) =>
        {
            var py = ((y + 0.5f) * px) - 1f;
            for (var x = 0; x < row.Length; x++)
            {
                var p = new Vector2(((x + 0.5f) * px) - 1f, py);
                row[x] = Color.White.WithAlpha(Coverage(distance(p) / px));
            }
        });
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>An upright triangle with its base low and its point high.</summary>
    private static float Triangle(Vector2 p)
    {
        // Three half-planes: the base, and the two slanted edges meeting at (0, 0.72).
        var baseLine = -0.52f - p.Y;
        var n = Vector2.Normalize(new Vector2(1.24f, 0.72f));
        var right = Vector2.Dot(p - new Vector2(0f, 0.72f), n);
        var left = Vector2.Dot(p - new Vector2(0f, 0.72f), new Vector2(-n.X, n.Y));
        return MathF.Max(baseLine, MathF.Max(right, left));
    }
}
