using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>
/// Paints the story's pictures: the enemy looks from their recipes (greys, tinted by colour when an
/// enemy starts), the bright edge that marks a clever enemy, the colour swatches enemies read their
/// tint from, and the story ball in each colour. Pictures are painted a row at a time when first
/// shown (or read), not while the scene is built.
/// </summary>
public static class EnemyPainter
{
    /// <summary>Height of an enemy picture in pixels; the width follows the recipe's aspect.</summary>
    public const int LookHeight = 128;

    /// <summary>Width of the dark line drawn round every look, so it stands out on any background.</summary>
    private const float OutlineWidth = 0.07f;

    /// <summary>
    /// The look in greys: light body, darker rim and seams, a dark eye with a glint, a dark line round
    /// it, clear outside. A shield's plate is an energy band instead: bright rim, see-through middle, a halo.
    /// </summary>
    public static Texture Paint(EnemyLookRecipe recipe, string name = "")
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var plate = recipe.outline == EnemyOutline.Plate;
        return PaintPicture(recipe, name, (px, py, pixel) =>
        {
            var d = Outline(recipe, px, py);
            if (plate)
            {
                return Energy(recipe, d, pixel);
            }

            var inside = Coverage(d / pixel);
            var line = Coverage((d - OutlineWidth) / pixel) * 0.75f;
            if (inside <= 0f && line <= 0f)
            {
                return Color.Clear;
            }

            var v = inside > 0f ? Body(recipe, px, py, d, pixel) : 0f;
            var shade = v * inside;
            var alpha = inside + ((1f - inside) * line);
            return new Color(shade / MathF.Max(alpha, 1e-4f), shade / MathF.Max(alpha, 1e-4f), shade / MathF.Max(alpha, 1e-4f), alpha);
        });
    }

    /// <summary>A closed lid over the eye: drawn over a square that does not shoot.</summary>
    public static Texture PaintEyelid(EnemyLookRecipe recipe, string name = "")
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return PaintPicture(recipe, name, (px, y, pixel) =>
        {
            var py = y - recipe.eyeY;
            var socket = recipe.outline == EnemyOutline.Tower
                ? RoundedBox(px, py, (recipe.eye * 1.6f) + 0.07f, (recipe.eye * 0.55f) + 0.07f, 1f)
                : Circle(px, py, recipe.eye + 0.07f);

            // The lid: the socket, grey, with a dark lash line across the middle.
            var lid = Coverage(socket / pixel);
            var lash = Coverage((MathF.Abs(py + 0.01f) - 0.035f) / pixel);
            var v = 0.62f - (0.5f * lash) + (0.18f * Math.Clamp(py / MathF.Max(recipe.eye, 0.01f), 0f, 1f));
            return new Color(v, v, v, lid);
        });
    }

    /// <summary>A soft white disc, brightest in the middle: a burst's flash.</summary>
    public static Texture Flash(int size = 64)
    {
        var r = size / 2f;
        return Texture.Painted(size, size, "flash", (y, row) =>
        {
            var dy = (y + 0.5f - r) / r;
            for (var x = 0; x < row.Length; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(1f - d, 0f, 1f);
                row[x] = new Color(1f, 1f, 1f, MathF.Min(1f, a * 1.6f) * a);
            }
        });
    }

    /// <summary>A small white shard (a sliver with a bright edge): what flies from a broken enemy, tinted by its colour.</summary>
    public static Texture Shard(int size = 32)
    {
        var half = size / 2f;
        var pixel = 1f / half;
        return Texture.Painted(size, size, "shard", (y, row) =>
        {
            var py = ((y + 0.5f) - half) / half;
            for (var x = 0; x < row.Length; x++)
            {
                var px = ((x + 0.5f) - half) / half;

                // A kite: narrow at both ends.
                var d = ((MathF.Abs(px) * 1.8f) + MathF.Abs(py) - 0.9f) * 0.5f;
                var a = Coverage(d / pixel);
                var v = 0.75f + (0.25f * Math.Clamp(0.5f - px, 0f, 1f));
                row[x] = new Color(v, v, v, a);
            }
        });
    }

    /// <summary>A bright band just inside the look's outline, clear elsewhere: drawn over a clever enemy.</summary>
    public static Texture PaintEdge(EnemyLookRecipe recipe, string name = "")
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var band = MathF.Max(recipe.rim, 0.06f);
        return PaintPicture(recipe, name, (px, py, pixel) =>
        {
            var d = Outline(recipe, px, py);
            var inside = Coverage(d / pixel);
            var edge = Coverage((-d - band) / pixel);
            var glow = MathF.Exp(-MathF.Max(-d - band, 0f) / (band * 0.8f)) * 0.35f;
            var a = inside * MathF.Max(edge, glow);
            return new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
        });
    }

    /// <summary>A small plain picture of one colour: an entry of an enemy's colour table (its tint is pixel (0, 0)).</summary>
    public static Texture Swatch(Color color, string name = "")
    {
        var texture = new Texture(2, 2, name);
        texture.FillRows((_, row) => row.Fill(color));
        return texture;
    }

    /// <summary>The ball picture in one colour: the shaded ball times the colour, its highlight kept white.</summary>
    public static Texture ColouredBall(Texture ball, Color color, string name = "")
    {
        ArgumentNullException.ThrowIfNull(ball);
        var width = ball.Width;
        return Texture.Painted(width, ball.Height, name, (y, row) =>
        {
            var source = width <= 512 ? stackalloc Color[width] : new Color[width];
            ball.ReadRow(y, source);
            for (var x = 0; x < row.Length; x++)
            {
                var p = source[x];

                // Above the ball's base shade the surplus is highlight: it whitens instead of tinting.
                var shade = MathF.Min(p.R, 0.8f) / 0.8f;
                var light = MathF.Max(p.R - 0.8f, 0f) / 0.2f;
                row[x] = new Color(
                    Math.Clamp((color.R * shade) + ((1f - color.R) * light), 0f, 1f),
                    Math.Clamp((color.G * shade) + ((1f - color.G) * light), 0f, 1f),
                    Math.Clamp((color.B * shade) + ((1f - color.B) * light), 0f, 1f),
                    p.A);
            }
        });
    }

    /// <summary>
    /// A look-sized picture, each pixel painted from its centre in half-heights about the middle
    /// (x across, y along the rows) and the size of one pixel in those units.
    /// </summary>
    private static Texture PaintPicture(EnemyLookRecipe recipe, string name, Func<float, float, float, Color> paint)
    {
        var (width, height) = PictureSize(recipe);
        var half = height / 2f;
        var pixel = 1f / half;
        return Texture.Painted(width, height, name, (y, row) =>
        {
            var py = ((y + 0.5f) - half) / half;
            for (var x = 0; x < row.Length; x++)
            {
                row[x] = paint(((x + 0.5f) - (width / 2f)) / half, py, pixel);
            }
        });
    }

    /// <summary>Width and height in pixels of a look's picture.</summary>
    public static (int Width, int Height) PictureSize(EnemyLookRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return (Math.Max(8, (int)MathF.Round(LookHeight * recipe.aspect)), LookHeight);
    }

    // ---- outlines: signed distance in half-heights, negative inside ----

    private static float Outline(EnemyLookRecipe r, float x, float y)
    {
        var a = r.aspect;
        const float margin = 0.04f + OutlineWidth;
        switch (r.outline)
        {
            case EnemyOutline.Square:
                return RoundedBox(x, y, a - margin, 1f - margin, r.corner);
            case EnemyOutline.Hull:
                {
                    // A low hull with a dome on top.
                    var hull = RoundedBox(x, y + 0.24f, a - margin, 0.66f, r.corner);
                    var dome = Circle(x, y - 0.3f, 0.56f);
                    return MathF.Min(hull, MathF.Max(dome, -(y - 0.05f)));
                }

            case EnemyOutline.Tower:
                {
                    var body = RoundedBox(x, y, a - margin, 1f - margin, r.corner);

                    // Three notches in the crown.
                    var notch = float.MaxValue;
                    for (var i = -1; i <= 1; i += 2)
                    {
                        notch = MathF.Min(notch, Box(x - (i * a * 0.36f), y - 1f, a * 0.14f, 0.16f));
                    }

                    return MathF.Max(body, -notch);
                }

            case EnemyOutline.Plate:
                {
                    // A band along a wide circle above the plate, so its middle bows down toward the shape.
                    var radius = 8.4f;
                    var d = Circle(x, y - 7.9f, radius);
                    var band = MathF.Abs(d) - 0.36f;
                    return MathF.Max(band, MathF.Abs(x) - (a - 0.3f)) - 0.1f;
                }

            case EnemyOutline.Barrel:
            default:
                return RoundedBox(x, y, a - margin, 1f - margin, r.corner);
        }
    }

    /// <summary>An energy plate: a bright rim, a see-through bright middle and a soft halo outside.</summary>
    private static Color Energy(EnemyLookRecipe r, float d, float pixel)
    {
        var inside = Coverage(d / pixel);
        var rim = Coverage((MathF.Abs(d + (r.rim * 0.35f)) - (r.rim * 0.35f)) / pixel);
        var halo = d > 0f && d < 0.3f ? MathF.Exp(-d / 0.09f) * 0.55f * (1f - (d / 0.3f)) : 0f;
        var core = Math.Clamp(1f - (MathF.Abs(d + 0.2f) / 0.12f), 0f, 1f);
        var a = MathF.Max(MathF.Max(inside * 0.72f, rim), halo);
        a = MathF.Max(a, core * 0.95f * inside);
        var v = Math.Clamp(0.8f + (0.2f * MathF.Max(rim, core)), 0f, 1f);
        return new Color(v, v, v, Math.Clamp(a, 0f, 1f));
    }

    /// <summary>The grey of a point inside the outline.</summary>
    private static float Body(EnemyLookRecipe r, float x, float y, float d, float pixel)
    {
        var a = r.aspect;
        if (r.outline == EnemyOutline.Barrel)
        {
            // A cylinder lit from the left, dark inside the opening at the bottom, with rings.
            var u = Math.Clamp(x / a, -1f, 1f);
            var round = MathF.Sqrt(MathF.Max(0f, 1f - (u * u)));
            var v = 0.32f + (0.38f * round) + (0.18f * MathF.Max(0f, -u));
            for (var i = 1; i <= r.panels; i++)
            {
                var ringY = 1f - (i * 2f / (r.panels + 1));
                v -= 0.12f * Coverage((MathF.Abs(y - ringY) - 0.025f) / pixel);
            }

            var mouth = Coverage((MathF.Abs(y + 0.9f) - 0.08f) / pixel);
            return Math.Clamp(v + (0.5f * mouth), 0f, 1f);
        }

        // Light from the upper left over a bright body.
        var light = Math.Clamp(0.55f - (0.25f * x / a) + (0.35f * y), 0f, 1f);
        var shade = 0.74f + (0.26f * light);

        // A darker rim inside the outline, with a thin bright bevel on its inner edge.
        var rim = Coverage((d + r.rim) / pixel);
        shade = Lerp(shade, shade * 0.62f, 1f - rim);
        shade += 0.12f * Coverage((MathF.Abs(-d - r.rim) - 0.015f) / pixel) * light;

        // Panel seams across the body.
        for (var i = 1; i <= r.panels; i++)
        {
            var seamY = -1f + (i * 2f / (r.panels + 1));
            if (r.outline == EnemyOutline.Plate)
            {
                continue;
            }

            var seam = Coverage((MathF.Abs(y - seamY) - 0.018f) / pixel) * rim;
            shade -= 0.1f * seam;
        }

        if (r.outline == EnemyOutline.Hull)
        {
            // Vents on both flanks.
            for (var side = -1; side <= 1; side += 2)
            {
                var vent = RoundedBox(x - (side * a * 0.68f), y + 0.3f, a * 0.1f, 0.26f, 0.8f);
                shade = Lerp(shade, 0.28f, Coverage(vent / pixel));
            }
        }

        if (r.outline == EnemyOutline.Plate)
        {
            // An energy plate: bright all through, brightest along its middle.
            var core = Math.Clamp(1f - (MathF.Abs(d + 0.17f) / 0.2f), 0f, 1f);
            shade = Math.Clamp(0.78f + (0.22f * core), 0f, 1f);
        }

        if (r.eye > 0f)
        {
            shade = Eye(r, x, y, shade, pixel);
        }

        return Math.Clamp(shade, 0f, 1f);
    }

    /// <summary>A dark eye in a light socket, with a white glint at its upper left; a slit on a tower.</summary>
    private static float Eye(EnemyLookRecipe r, float x, float y, float shade, float pixel)
    {
        var ey = y - r.eyeY;
        float eye;
        if (r.outline == EnemyOutline.Tower)
        {
            eye = RoundedBox(x, ey, r.eye * 1.6f, r.eye * 0.55f, 1f);
        }
        else
        {
            eye = Circle(x, ey, r.eye);
        }

        var socket = Coverage((eye - 0.07f) / pixel);
        shade = Lerp(shade, 1f, socket);
        shade = Lerp(shade, 0.08f, Coverage(eye / pixel));
        var glint = Circle(x + (r.eye * 0.35f), ey - (r.eye * 0.3f), r.eye * 0.28f);
        return Lerp(shade, 1f, Coverage(glint / pixel));
    }

    private static float RoundedBox(float x, float y, float halfWidth, float halfHeight, float corner)
    {
        var r = corner * MathF.Min(halfWidth, halfHeight);
        var qx = MathF.Abs(x) - (halfWidth - r);
        var qy = MathF.Abs(y) - (halfHeight - r);
        var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Box(float x, float y, float halfWidth, float halfHeight) => RoundedBox(x, y, halfWidth, halfHeight, 0f);

    private static float Circle(float x, float y, float radius) => MathF.Sqrt((x * x) + (y * y)) - radius;

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
