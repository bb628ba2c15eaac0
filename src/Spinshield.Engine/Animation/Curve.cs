namespace Spinshield.Engine.Animation;

/// <summary>
/// An authored number-to-number curve: cubic Hermite pieces between keys, held flat before the first
/// key and after the last. An empty curve reads 0. Evaluation allocates nothing, so curves can be
/// read every frame.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    /// <summary>Builds a curve from keys in any order; they are sorted by time.</summary>
    public Curve(params Keyframe[] keys)
        : this((IEnumerable<Keyframe>)(keys ?? throw new ArgumentNullException(nameof(keys))))
    {
    }

    public Curve(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var given = keys.ToArray();
        for (var i = 0; i < given.Length; i++)
        {
            var k = given[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            {
                throw new ArgumentException($"Key {i} of the curve has a time or value that is not a finite number.", nameof(keys));
            }

            if (float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
            {
                throw new ArgumentException($"Key {i} of the curve has a tangent that is not a number.", nameof(keys));
            }
        }

        // A stable sort, so keys sharing a time keep their authored order (a jump at that time).
        this.keys = given.OrderBy(k => k.Time).ToArray();
    }

    public ReadOnlySpan<Keyframe> Keys => keys;

    public int Count => keys.Length;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t1 == t0)
        {
            return new Curve(new Keyframe(t0, v1));
        }

        var slope = (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A curve through the given keys whose tangents are chosen for a smooth path (see <see cref="SmoothTangents"/>).</summary>
    public static Curve Smooth(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = new Curve(keys).keys;
        SmoothTangents(copy);
        return new Curve(copy);
    }

    /// <summary>
    /// Replaces the tangents of time-sorted keys with smooth ones: an inner key takes the slope between
    /// its neighbours, or 0 where it is a peak or a dip (so the curve never overshoots there); the end
    /// keys take the slope of their one segment.
    /// </summary>
    public static void SmoothTangents(Span<Keyframe> keys)
    {
        var n = keys.Length;
        if (n < 2)
        {
            if (n == 1)
            {
                keys[0] = keys[0] with { InTangent = 0f, OutTangent = 0f };
            }

            return;
        }

        // Slopes of the original segments, read before any key is rewritten.
        var first = Slope(keys[0], keys[1]);
        var last = Slope(keys[n - 2], keys[n - 1]);
        var previous = keys[0];
        for (var i = 1; i < n - 1; i++)
        {
            var current = keys[i];
            var next = keys[i + 1];
            var before = current.Value - previous.Value;
            var after = next.Value - current.Value;
            var m = before * after <= 0f ? 0f : Slope(previous, next);
            previous = current;
            keys[i] = current with { InTangent = m, OutTangent = m };
        }

        keys[0] = keys[0] with { InTangent = first, OutTangent = first };
        keys[n - 1] = keys[n - 1] with { InTangent = last, OutTangent = last };
    }

    /// <summary>The curve's value at <paramref name="t"/>; the end values outside the key range.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        var n = k.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (!(t > k[0].Time))
        {
            // Also catches NaN: an undefined time reads as the start.
            return k[0].Value;
        }

        if (t >= k[n - 1].Time)
        {
            return k[n - 1].Value;
        }

        // Binary search for the segment [k[lo], k[lo + 1]) holding t.
        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(k[lo], k[hi], t);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float t)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        var dt = b.Time - a.Time;
        return dt <= 0f ? 0f : (b.Value - a.Value) / dt;
    }
}
