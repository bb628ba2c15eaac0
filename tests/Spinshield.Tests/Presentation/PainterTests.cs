/*
 * Checks the game's painted pictures by their pixels: repeatable output, dark and distinct
 * backgrounds, and round portraits. The background test boils a picture down to an average with
 * Mean and turns that into one brightness with Luminance. Another test saves the pictures as PNG
 * files, so they can also be judged by eye. The tests share only the shipped content and need no
 * order among themselves.
 */
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Presentation;

public class PainterTests
{
    private readonly GameContent content = TestContent.Shipped;

    [Fact]
    public void A_recipe_always_paints_the_same_picture()
    {
        var recipe = content.Backgrounds[0].recipe;
        var a = BackgroundPainter.Paint(recipe, 60, 100);
        var b = BackgroundPainter.Paint(recipe, 60, 100);
        Assert.True(a.PackedRgba.SequenceEqual(b.PackedRgba));
    }

    [Fact]
    public void Every_background_is_a_dark_opaque_portrait_of_its_own()
    {
        var backgrounds = content.CreateBackgrounds();
        var means = new List<Color>();
        foreach (var bg in backgrounds)
        {
            var t = bg.backgroundTexture!;
            Assert.Equal((BackgroundPainter.DefaultWidth, BackgroundPainter.DefaultHeight), (t.Width, t.Height));
            Assert.All(t.CopyPixels(), p => Assert.Equal(1f, p.A));

            // The play area stays dark so the bright play colours stand out in front.
            var mean = Mean(t, t.Width / 4, t.Height / 4, t.Width * 3 / 4, t.Height * 3 / 4);
            // The mean covers the middle half of the width and height, so a bright edge does not
            // count against the limit.
            Assert.True(Luminance(mean) < 0.2f, $"{bg.Name} is too bright behind the play area ({Luminance(mean):0.00})");
            // The comparison below uses the mean of the whole picture, not the one of the play
            // area.
            means.Add(Mean(t, 0, 0, t.Width, t.Height));
        }

        // No two backgrounds look alike on average.
        for (var i = 0; i < means.Count; i++)
        {
            for (var j = i + 1; j < means.Count; j++)
            {
                // The distance is the sum of the three channel differences: (0.10, 0.10, 0.10)
                // against (0.11, 0.10, 0.105) gives 0.015, which is too close.
                var d = MathF.Abs(means[i].R - means[j].R) + MathF.Abs(means[i].G - means[j].G) + MathF.Abs(means[i].B - means[j].B);
                Assert.True(d > 0.02f, $"{backgrounds[i].Name} and {backgrounds[j].Name} look alike");
            }
        }
    }

    [Fact]
    public void A_portrait_is_a_round_badge()
    {
        var t = content.Levels[0].speakerSprite!.Texture;
        // Opposite corners must be fully transparent and the centre fully opaque, as for a disc
        // inside its square.
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0f, t.GetPixel(t.Width - 1, t.Height - 1).A);
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);
    }

    /// <summary>Writes every background and portrait as PNG, to SPINSHIELD_PNG_DIR when set (to look at them), else a temporary directory.</summary>
    [Fact]
    public void Pictures_can_be_written_out_to_look_at()
    {
        var requested = Environment.GetEnvironmentVariable("SPINSHIELD_PNG_DIR");
        var directory = requested ?? Path.Combine(Path.GetTempPath(), "spinshield-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var backgrounds = content.CreateBackgrounds();
            foreach (var bg in backgrounds)
            {
                PngEncoder.Save(bg.backgroundTexture!, Path.Combine(directory, $"background-{bg.itemID}.png"));
            }

            foreach (var level in content.Levels)
            {
                PngEncoder.Save(level.speakerSprite!.Texture, Path.Combine(directory, $"speaker-{level.levelID}.png"));
            }

            // Files are named by id, so a repeated id would overwrite a picture and leave the
            // count short. A requested directory must hold no other PNG files, or the count comes
            // out too high.
            Assert.Equal(backgrounds.Length + content.Levels.Count, Directory.GetFiles(directory, "*.png").Length);
        }
        finally
        {
            // Only the temporary directory is removed; a requested one keeps its pictures.
            if (requested == null)
            {
                Directory.Delete(directory, recursive: true);
            }
        }
    }

    /// <summary>
    /// Averages the pixels from (x0, y0) up to but not including (x1, y1). The rectangle must hold
    /// at least one pixel, since an empty one divides zero by zero and gives NaN.
    /// </summary>
    private static Color Mean(Texture t, int x0, int y0, int x1, int y1)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = t.GetPixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        return new Color(r / n, g / n, b / n);
    }

    /// <summary>
    /// The weights add up to 1, so a grey of 0.2 has a luminance of 0.2. Green counts most and blue
    /// least.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
}
