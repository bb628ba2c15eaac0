using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>
/// The puzzle board's pictures, painted once in memory: the bevel laid over every cell, the effect
/// cell's face, the shine over a ball and the glow of a bouncer bar. Pictures are white where the
/// material's colour should show, so one picture serves every colour. Each is painted a row at a
/// time when first shown, not while the scene is built.
/// </summary>
public static class PuzzleLooks
{
    private const float Apothem = 0.8660254f;

    private static readonly Lazy<Texture> CellSheenTexture = new(() => CellSheen());
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Color, Texture> EffectFaces = new();
    private static readonly Lazy<Texture> BallShineTexture = new(() => BallShine());
    private static readonly Lazy<Texture> BarTexture = new(() => Bar());

    public static Texture SharedCellSheen => CellSheenTexture.Value;

    public static Texture SharedBallShine => BallShineTexture.Value;

    public static Texture SharedBar => BarTexture.Value;

    /// <summary>The effect cell's face in that colour, painted once per colour.</summary>
    public static Texture SharedEffectFace(Color tint) => EffectFaces.GetOrAdd(tint, static c => EffectFace(c));

    /// <summary>
    /// Over a cell (mapped on the square about a flat-topped hexagon): a light rim along the upper
    /// edges, a shadowed one along the lower, and a faint gloss across the top half.
    /// </summary>
    public static Texture CellSheen(int size = 128) => Texture.Painted(size, size, "cell-sheen", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = CellSheenAt(x, y, size);
        }
    });

    private static Color CellSheenAt(int x, int y, int size)
    {
        var (px, py) = Unit(x, y, size);
        var edge = EdgeDistance(px, py);
        if (edge <= 0f)
        {
            return Color.Clear;
        }

        var rim = Math.Clamp(1f - (edge / 0.16f), 0f, 1f);
        var aa = Math.Clamp(edge * size * 0.5f, 0f, 1f);
        if (py > 0f)
        {
            var gloss = 0.14f * Math.Clamp(py / Apothem, 0f, 1f);
            return new Color(1f, 1f, 1f, (Math.Max(rim * 0.55f, gloss)) * aa);
        }

        return new Color(0f, 0f, 0.05f, rim * 0.45f * aa);
    }

    /// <summary>The effect cell: a face in <paramref name="tint"/>, a bright ring inside the edge and a white four-pointed spark.</summary>
    public static Texture EffectFace(Color tint, int size = 128) => Texture.Painted(size, size, "effect-face", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = EffectFaceAt(tint, x, y, size);
        }
    });

    private static Color EffectFaceAt(Color tint, int x, int y, int size)
    {
        var (px, py) = Unit(x, y, size);
        var edge = EdgeDistance(px, py);
        if (edge <= 0f)
        {
            return Color.Clear;
        }

        var aa = Math.Clamp(edge * size * 0.5f, 0f, 1f);
        var r = MathF.Sqrt((px * px) + (py * py));

        // The spark: two thin crossed beams fading out from the centre, and a round core.
        var beam = MathF.Max(Beam(px, py), Beam(py, px));
        var core = Math.Clamp(1f - (r / 0.2f), 0f, 1f);
        var ring = MathF.Exp(-((edge - 0.12f) * (edge - 0.12f)) / 0.0012f);
        var light = Math.Clamp((beam * 0.9f) + core + (ring * 0.7f), 0f, 1f);
        var face = 0.8f + (0.2f * (1f - r));
        var c = Color.Lerp(new Color(tint.R * face, tint.G * face, tint.B * face), Color.White, light);
        return c.WithAlpha(aa);
    }

    /// <summary>Over a ball: a soft highlight up and to the left and a thin dark rim, so a ball reads against a cell of its colour.</summary>
    public static Texture BallShine(int size = 96) => Texture.Painted(size, size, "ball-shine", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = BallShineAt(x, y, size);
        }
    });

    private static Color BallShineAt(int x, int y, int size)
    {
        var (px, py) = Unit(x, y, size);
        var d = MathF.Sqrt((px * px) + (py * py));
        if (d >= 1f)
        {
            return Color.Clear;
        }

        var aa = Math.Clamp((1f - d) * size * 0.5f, 0f, 1f);
        var hx = px + 0.35f;
        var hy = py - 0.35f;
        var spot = Math.Clamp(1f - (MathF.Sqrt((hx * hx) + (hy * hy)) / 0.45f), 0f, 1f);
        var rim = Math.Clamp((d - 0.78f) / 0.22f, 0f, 1f);
        if (rim > spot)
        {
            return new Color(0.02f, 0.03f, 0.08f, rim * 0.7f * aa);
        }

        return new Color(1f, 1f, 1f, spot * spot * 0.75f * aa);
    }

    /// <summary>A bouncer bar: a bright core with rounded ends in a soft glow.</summary>
    public static Texture Bar(int width = 256, int height = 32) => Texture.Painted(width, height, "bouncer-bar", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = BarAt(x, y, width, height);
        }
    });

    private static Color BarAt(int x, int y, int width, int height)
    {
        var half = height / 2f;
        var cx = Math.Clamp(x + 0.5f, half, width - half);
        var dx = (x + 0.5f - cx) / half;
        var dy = (y + 0.5f - half) / half;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (d >= 1f)
        {
            return Color.Clear;
        }

        var core = Math.Clamp((0.55f - d) / 0.1f, 0f, 1f);
        var glow = (1f - d) * (1f - d);
        var white = 0.75f + (0.25f * core);
        return new Color(white, white, white, Math.Clamp(core + (glow * 0.8f), 0f, 1f));
    }

    /// <summary>A flat-topped white hexagon with a smooth edge, filling the square: a cell drawn on a menu card.</summary>
    public static Texture SharedHexagon => HexagonTexture.Value;

    private static readonly Lazy<Texture> HexagonTexture = new(() => Texture.Painted(96, 96, "hexagon", (y, row) =>
    {
        for (var x = 0; x < row.Length; x++)
        {
            var (px, py) = Unit(x, y, 96);
            row[x] = new Color(1f, 1f, 1f, Math.Clamp(EdgeDistance(px, py) * 96f * 0.5f, 0f, 1f));
        }
    }));

    /// <summary>Pixel centre in [−1, 1]², y up.</summary>
    private static (float X, float Y) Unit(int x, int y, int size) => (((x + 0.5f) / size * 2f) - 1f, ((y + 0.5f) / size * 2f) - 1f);

    /// <summary>How far inside a flat-topped hexagon of corner radius 1 a point is; negative outside.</summary>
    private static float EdgeDistance(float x, float y)
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        return Apothem - MathF.Max(ay, (ax * Apothem) + (ay * 0.5f));
    }

    private static float Beam(float along, float across)
    {
        var width = 0.05f * (1f - Math.Clamp(MathF.Abs(along) / 0.7f, 0f, 1f));
        return width <= 0f ? 0f : Math.Clamp(1f - (MathF.Abs(across) / width), 0f, 1f) * (1f - Math.Clamp(MathF.Abs(along) / 0.7f, 0f, 1f));
    }
}
