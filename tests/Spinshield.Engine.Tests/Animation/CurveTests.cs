/*
 * Checks curve evaluation on small key sets whose results can be worked out by hand: values and
 * slopes at keys, flat ends, jumps, steps, smoothing and rejected input. Most tests build a curve,
 * evaluate it at chosen times and compare numbers, while SmoothTangents is also checked directly
 * on the key array it rewrites. The tests share only the read-only key set Wavy.
 */
using Spinshield.Engine.Animation;

namespace Spinshield.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Each key gives time, value, incoming tangent and outgoing tangent. The spans are
    /// deliberately unequal (0.5, 1.5 and 1), so an error in scaling by span length can show up.
    /// </summary>
    private static readonly Keyframe[] Wavy =
    {
        new(0f, 1f, 0f, 3f),
        new(0.5f, 4f, -2f, -2f),
        new(2f, -1f, 1f, 1f),
        new(3f, 2f, 0f, 0f),
    };

    [Fact]
    public void Passes_through_every_key()
    {
        var curve = new Curve(Wavy);
        foreach (var k in Wavy)
        {
            Assert.Equal(k.Value, curve.Evaluate(k.Time), 5);
        }
    }

    [Fact]
    public void Leaves_and_reaches_keys_with_their_tangents_over_uneven_spans()
    {
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(4f, 0f, -1f, 0f));
        // The slope is measured over a tiny step next to each key. Tangents are in value per unit
        // of time, so they must be scaled by the span of 4; unscaled, the first slope would come
        // out near 0.5 instead of 2.
        const float h = 1e-3f;
        Assert.Equal(2f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 1);
        Assert.Equal(-1f, (curve.Evaluate(4f) - curve.Evaluate(4f - h)) / h, 1);
    }

    /// <summary>
    /// Times before the first key give its value, 1, and times after the last give 2. NaN counts as
    /// before the first key, so a bad time does not spread into the result.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(99f, 2f)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(float.NaN, 1f)]
    public void Is_held_flat_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, new Curve(Wavy).Evaluate(t));

    /// <summary>
    /// The slope is (10 - 2) / 4 = 2, so time 1 gives 2 + 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 8f)]
    public void Linear_curve_is_a_straight_line(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 2f, 4f, 10f).Evaluate(t), 4);

    [Fact]
    public void Keys_in_any_order_are_sorted()
    {
        var shuffled = new Curve(Wavy[2], Wavy[0], Wavy[3], Wavy[1]);
        var sorted = new Curve(Wavy);
        for (var t = -0.5f; t < 3.5f; t += 0.05f)
        {
            // Compared without tolerance: once sorted, both curves hold the same keys and must do
            // the same arithmetic.
            Assert.Equal(sorted.Evaluate(t), shuffled.Evaluate(t));
        }
    }

    [Fact]
    public void Empty_constant_and_single_key_curves()
    {
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(-3f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(1000f));
        // Both ends share time 1, so there is no span to slope over; the second value wins, even
        // before that time.
        Assert.Equal(3f, Curve.Linear(1f, 9f, 1f, 3f).Evaluate(0f));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // An infinite tangent put through the usual blend would give infinity or NaN, so such a
        // span has to be treated as a step.
        var step = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump()
    {
        var jump = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        Assert.Equal(0f, jump.Evaluate(0.999f), 3);
        Assert.Equal(5f, jump.Evaluate(1.001f), 3);
    }

    [Fact]
    public void Smooth_tangents_follow_neighbours_and_flatten_peaks()
    {
        var keys = new Keyframe[] { new(0f, 0f), new(1f, 2f), new(3f, 6f), new(4f, 1f) };
        // Works in place on the array, which the asserts below then read.
        Curve.SmoothTangents(keys);

        Assert.Equal(2f, keys[0].OutTangent);            // first segment's slope
        Assert.Equal(2f, keys[1].InTangent);             // (6 - 0) / (3 - 0)
        Assert.Equal(2f, keys[1].OutTangent);
        // The neighbours alone would give (1 - 2) / (4 - 1), about -0.33, but 6 is above both of
        // them, so the tangent is flattened to keep the curve from rising past the key.
        Assert.Equal(0f, keys[2].OutTangent);            // a peak
        Assert.Equal(-5f, keys[3].InTangent);            // last segment's slope

        var curve = new Curve(keys);
        for (var t = 0f; t <= 4f; t += 0.01f)
        {
            Assert.True(curve.Evaluate(t) <= 6f + 1e-4f, $"overshoots the peak at {t}");
        }
    }

    [Fact]
    public void Smooth_curve_through_two_keys_is_linear()
    {
        // The tangents of 9 are overwritten by the slope (5 - 1) / 2 = 2, giving 3 at time 1.
        var curve = Curve.Smooth(new Keyframe(0f, 1f, 9f, 9f), new Keyframe(2f, 5f));
        Assert.Equal(3f, curve.Evaluate(1f), 4);
        Assert.Equal(2f, curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void A_key_that_is_not_a_number_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(0f, 0f), new Keyframe(float.NaN, 1f)));
        // The message names the offending key by its zero-based index.
        Assert.Contains("Key 1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Evaluation_allocates_nothing()
    {
        var curve = new Curve(Wavy);
        // A first call gets one-time costs out of the way before counting. The loop then runs to
        // 3.996, covering each span and the flat part after the last key at 3.
        curve.Evaluate(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            sum += curve.Evaluate(i * 0.004f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
