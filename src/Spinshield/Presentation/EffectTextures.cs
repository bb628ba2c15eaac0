using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>Textures of the play effects, painted once in memory.</summary>
public static class EffectTextures
{
    private static readonly Lazy<Texture> PlayRingTexture = new(() => Ring());

    /// <summary>The plain <see cref="Ring"/>, painted once for every playfield that draws it.</summary>
    public static Texture PlayRing => PlayRingTexture.Value;

    /// <summary>A soft white ring: bright at <paramref name="ringAt"/> of the radius, fading inward and outward.</summary>
    public static Texture Ring(int size = 256, float ringAt = 0.86f, float width = 0.1f, float innerGlow = 0.18f)
    {
        var r = size / 2f;
        return Texture.Painted(size, size, "ring", (y, row) =>
        {
            var dy = (y + 0.5f - r) / r;
            for (var x = 0; x < row.Length; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d >= 1f)
                {
                    row[x] = Color.Clear;
                    continue;
                }

                var band = MathF.Exp(-((d - ringAt) * (d - ringAt)) / (2f * width * width));
                var glow = innerGlow * d * d;
                var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                row[x] = new Color(1f, 1f, 1f, Math.Clamp(band + glow, 0f, 1f) * edge);
            }
        });
    }

    /// <summary>
    /// How far out, as a fraction of its radius, <see cref="Ball"/> is fully opaque: its rim fades
    /// over the outer 1/58 of the radius at 128 px, so 0.95 leaves a margin for smaller sizes.
    /// </summary>
    public const float BallOpaqueRadii = 0.95f;

    /// <summary>A ball: a disc with a brighter core and a soft rim, tinted by the ball's colour.</summary>
    public static Texture Ball(int size = 128)
    {
        var r = size / 2f;
        return Texture.Painted(size, size, "ball", (y, row) =>
        {
            var dy = (y + 0.5f - r) / r;
            var hy = dy - 0.32f;
            for (var x = 0; x < row.Length; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var edge = Math.Clamp((1f - d) * r * 0.9f, 0f, 1f);

                // A highlight up and to the left, so the ball reads round.
                var hx = dx + 0.32f;
                var light = 1f - (0.25f * Math.Clamp(MathF.Sqrt((hx * hx) + (hy * hy)), 0f, 1f));
                var white = 0.35f * MathF.Max(0f, 1f - (MathF.Sqrt((hx * hx) + (hy * hy)) / 0.35f));
                var v = Math.Clamp(light + white, 0f, 1f);
                row[x] = new Color(v, v, v, edge);
            }
        });
    }
}
