using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>Small helpers for painting pictures in code: smooth steps, coverage, hashes.</summary>
internal static class Shading
{
    public static float Saturate(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>A quick start that slows into place: 0 at t = 0, 1 at t = 1 (the looks that swell or fade in use it).</summary>
    public static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Saturate((x - edge0) / (edge1 - edge0));
        return t * t * (3f - (2f * t));
    }

    /// <summary>Anti-aliased coverage of a shape from its signed distance in pixels (negative inside).</summary>
    public static float Coverage(float signedDistance) => Saturate(0.5f - signedDistance);

    /// <summary>A repeatable value in [0, 1) for integer coordinates.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Blend towards a colour by an amount (alpha of the top layer).</summary>
    public static Color Over(Color under, Color top, float amount)
    {
        amount = Saturate(amount);
        return new Color(
            under.R + ((top.R - under.R) * amount),
            under.G + ((top.G - under.G) * amount),
            under.B + ((top.B - under.B) * amount),
            under.A + ((top.A - under.A) * amount));
    }

    /// <summary>Brightens by adding light, as a glow does.</summary>
    public static Color Add(Color c, Color light, float amount) =>
        new(c.R + (light.R * amount), c.G + (light.G * amount), c.B + (light.B * amount), c.A);

    public static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>How bright a colour looks (Rec. 601 weights), 0 … 1.</summary>
    public static float Luminance(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    /// <summary>The colour darkened, keeping its hue, so it looks no brighter than <paramref name="ceiling"/>.</summary>
    public static Color NoBrighterThan(Color c, Color ceiling)
    {
        var l = Luminance(c);
        var most = Luminance(ceiling);
        return l <= most || l <= 0f ? c : Scale(c, most / l);
    }

    /// <summary>A faint repeatable noise of about half a colour step, so gradients do not band.</summary>
    public static Color Dither(Color c, int x, int y)
    {
        var n = (Hash(x, y, 977) - 0.5f) / 255f;
        return new Color(Saturate(c.R + n), Saturate(c.G + n), Saturate(c.B + n), Saturate(c.A));
    }
}
