using System.Numerics;

namespace Spinshield.Engine.UI;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner, y up.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Right => X + Width;

    public float Bottom => Y;

    public float Top => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UIRect Intersect(UIRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(Right, other.Right);
        var y1 = MathF.Min(Top, other.Top);
        return new UIRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The smallest rectangle holding the four corners of this one mapped through a transform.</summary>
    public UIRect Transform(in Matrix3x2 m)
    {
        if (m.M12 == 0f && m.M21 == 0f && m.M11 >= 0f && m.M22 >= 0f)
        {
            return FromMinMax(Vector2.Transform(Min, m), Vector2.Transform(Max, m));
        }

        var a = Vector2.Transform(Min, m);
        var b = Vector2.Transform(new Vector2(Right, Y), m);
        var c = Vector2.Transform(Max, m);
        var d = Vector2.Transform(new Vector2(X, Top), m);
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
