/*
 * Checks how a gradient turns a position into a colour, with colour keys and alpha keys looked up
 * separately, in both blend and fixed mode. Make builds the shared three-colour example for a
 * given mode, and AssertColor compares the result channel by channel.
 */
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Animation;

public class GradientTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>
    /// The first colour key sits at 0.2 rather than 0, leaving a stretch before it to test, and the
    /// alpha keys have their own positions.
    /// </summary>
    private static Gradient Make(GradientMode mode) => new(
        new[] { new GradientColorKey(0.2f, Red), new GradientColorKey(0.6f, Green), new GradientColorKey(1f, Blue) },
        new[] { new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f) },
        mode);

    /// <summary>
    /// At 0.4, halfway between red at 0.2 and green at 0.6, the colour is half of each, while alpha
    /// falls from 1 over the whole range to 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0f, 0f, 0.8f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0f, 0.6f)]
    [InlineData(0.8f, 0f, 0.5f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]       // before the first colour key
    [InlineData(-3f, 1f, 0f, 0f, 1f)]      // clamped to 0
    [InlineData(7f, 0f, 0f, 1f, 0f)]       // clamped to 1
    public void Blend_mixes_neighbouring_keys(float t, float r, float g, float b, float a) =>
        AssertColor(new Color(r, g, b, a), Make(GradientMode.Blend).Evaluate(t));

    /// <summary>
    /// A key takes effect exactly at its position: 0.59 is still red and 0.6 is green. Alpha is
    /// held the same way, staying 1 until it drops to 0 at the end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.59f, 1f, 0f, 0f, 1f)]
    [InlineData(0.6f, 0f, 1f, 0f, 1f)]
    [InlineData(0.99f, 0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    public void Fixed_holds_each_key_until_the_next(float t, float r, float g, float b, float a) =>
        AssertColor(new Color(r, g, b, a), Make(GradientMode.Fixed).Evaluate(t));

    [Fact]
    public void Without_keys_it_is_opaque_white_and_keys_in_any_order_are_sorted()
    {
        AssertColor(Color.White, new Gradient(Array.Empty<GradientColorKey>()).Evaluate(0.5f));
        var reversed = new Gradient(new[] { new GradientColorKey(1f, Blue), new GradientColorKey(0f, Red) });
        // No mode or alpha keys are given, so this also shows blending and full opacity as the
        // defaults.
        AssertColor(new Color(0.5f, 0f, 0.5f), reversed.Evaluate(0.5f));
    }

    [Fact]
    public void Between_carries_the_end_colours_alpha()
    {
        // Alpha runs from 0 to 1 along with the colour, hence 0.5 in the middle.
        var g = Gradient.Between(Red.WithAlpha(0f), Blue);
        AssertColor(new Color(0.5f, 0f, 0.5f, 0.5f), g.Evaluate(0.5f));
    }

    /// <summary>
    /// Four decimals per channel allow for rounding in the blend.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
