using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>Textures of the play effects, painted once in memory.</summary>
public static class EffectTextures
{
    /// <summary>A soft white ring: bright at <paramref name="ringAt"/> of the radius, fading inward and outward.</summary>
    public static Texture Ring(int size = 256, float ringAt = 0.86f, float width = 0.1f, float innerGlow = 0.18f)
    {
        var t = new Texture(size, size, "ring");
        var r = size / 2f;
        t.Fill((x, y) =>
        {
            var dx = (x + 0.5f - r) / r;
            var dy = (y + 0.5f - r) / r;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            if (d >= 1f)
            {
                return Color.Clear;
            }

            var band = MathF.Exp(-((d - ringAt) * (d - ringAt)) / (2f * width * width));
            var glow = innerGlow * d * d;
            var edge = Math.Clamp((1f - d) * r, 0f, 1f);
            return new Color(1f, 1f, 1f, Math.Clamp(band + glow, 0f, 1f) * edge);
        });
        return t;
    }

    /// <summary>A ball: a disc with a brighter core and a soft rim, tinted by the ball's colour.</summary>
    public static Texture Ball(int size = 128)
    {
        var t = new Texture(size, size, "ball");
        var r = size / 2f;
        t.Fill((x, y) =>
        {
            var dx = (x + 0.5f - r) / r;
            var dy = (y + 0.5f - r) / r;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var edge = Math.Clamp((1f - d) * r * 0.9f, 0f, 1f);

            // A highlight up and to the left, so the ball reads round.
            var hx = dx + 0.32f;
            var hy = dy - 0.32f;
            var light = 1f - (0.25f * Math.Clamp(MathF.Sqrt((hx * hx) + (hy * hy)), 0f, 1f));
            var white = 0.35f * MathF.Max(0f, 1f - (MathF.Sqrt((hx * hx) + (hy * hy)) / 0.35f));
            var v = Math.Clamp(light + white, 0f, 1f);
            return new Color(v, v, v, edge);
        });
        return t;
    }
}
