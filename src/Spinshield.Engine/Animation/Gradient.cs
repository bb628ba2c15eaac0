using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Animation;

/// <summary>How a gradient reads between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between the two keys around the time.</summary>
    Blend,

    /// <summary>Each key's value holds from its own time up to the next key, with no blending.</summary>
    Fixed,
}

/// <summary>A colour of a gradient at a time in [0, 1]; the key's own alpha is ignored.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An opacity of a gradient at a time in [0, 1].</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// An authored colour ramp over [0, 1]: colour keys and alpha keys read separately and combined.
/// Times outside [0, 1] are clamped, and so is the range before the first and after the last key.
/// No colour keys reads white, no alpha keys reads opaque. Evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] colorKeys;
    private readonly GradientAlphaKey[] alphaKeys;

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey>? alphaKeys = null, GradientMode mode = GradientMode.Blend)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        var colors = colorKeys.ToArray();
        var alphas = alphaKeys?.ToArray() ?? Array.Empty<GradientAlphaKey>();
        for (var i = 0; i < colors.Length; i++)
        {
            if (!float.IsFinite(colors[i].Time))
            {
                throw new ArgumentException($"Colour key {i} of the gradient has a time that is not a finite number.", nameof(colorKeys));
            }
        }

        for (var i = 0; i < alphas.Length; i++)
        {
            if (!float.IsFinite(alphas[i].Time) || !float.IsFinite(alphas[i].Alpha))
            {
                throw new ArgumentException($"Alpha key {i} of the gradient is not a finite number.", nameof(alphaKeys));
            }
        }

        this.colorKeys = colors.OrderBy(k => k.Time).ToArray();
        this.alphaKeys = alphas.OrderBy(k => k.Time).ToArray();
        Mode = mode;
    }

    public GradientMode Mode { get; }

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>One colour everywhere.</summary>
    public static Gradient Solid(Color color) =>
        new(new[] { new GradientColorKey(0f, color) }, new[] { new GradientAlphaKey(0f, color.A) });

    /// <summary>From one colour (and its alpha) at 0 to another at 1.</summary>
    public static Gradient Between(Color from, Color to, GradientMode mode = GradientMode.Blend) =>
        new(
            new[] { new GradientColorKey(0f, from), new GradientColorKey(1f, to) },
            new[] { new GradientAlphaKey(0f, from.A), new GradientAlphaKey(1f, to.A) },
            mode);

    public Color Evaluate(float t)
    {
        // NaN reads as the start.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var c = EvaluateColor(t);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (k.Length == 0)
        {
            return Color.White;
        }

        var i = LastAtOrBefore(k, t);
        if (i < 0)
        {
            return k[0].Color;
        }

        if (i >= k.Length - 1 || Mode == GradientMode.Fixed)
        {
            return k[i].Color;
        }

        var a = k[i];
        var b = k[i + 1];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (k.Length == 0)
        {
            return 1f;
        }

        var i = LastAtOrBefore(k, t);
        if (i < 0)
        {
            return k[0].Alpha;
        }

        if (i >= k.Length - 1 || Mode == GradientMode.Fixed)
        {
            return k[i].Alpha;
        }

        var a = k[i];
        var b = k[i + 1];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Alpha : a.Alpha + ((b.Alpha - a.Alpha) * Math.Clamp((t - a.Time) / span, 0f, 1f));
    }

    // Index of the last key at or before t, or -1 when t is before every key.
    private static int LastAtOrBefore(GradientColorKey[] keys, float t)
    {
        var found = -1;
        for (var i = 0; i < keys.Length && keys[i].Time <= t; i++)
        {
            found = i;
        }

        return found;
    }

    private static int LastAtOrBefore(GradientAlphaKey[] keys, float t)
    {
        var found = -1;
        for (var i = 0; i < keys.Length && keys[i].Time <= t; i++)
        {
            found = i;
        }

        return found;
    }
}
